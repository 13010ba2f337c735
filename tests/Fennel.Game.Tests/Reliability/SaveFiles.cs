using System.Formats.Nrbf;

namespace Fennel.Game.Tests.Reliability;

/// <summary>Save files as the game writes them, and an independent reader that checks what is on disk.</summary>
internal static class SaveFiles
{
    /// <summary>The file holding this JSON text as the game would write it.</summary>
    public static byte[] Wrap(string? json)
        => Nrbf.WriteClassWithStringArray(GameAssembly.LibraryName, "LocalData", "data", new[] { json });

    public static byte[] Encode(UserData record) => Wrap(Json(record));

    public static string Json(UserData record) => JsonTool.SerializeObject(record);

    /// <summary>A plausible mid-game record; the seed varies every value so two records never match by chance.</summary>
    public static UserData Played(int seed)
    {
        var r = new Random(seed);
        var d = new UserData
        {
            currentLevel = r.Next(2, 40),
            coin = Math.Round(r.NextDouble() * 5000, 2),
            CoinComplete = 100 * MathF.Pow(1.25f, r.Next(1, 20)),
            meleeCost = 300 + 305 * r.Next(0, 9),
            rangeCost = 300 + 305 * r.Next(0, 9),
        };
        for (int i = 0; i < LocalDataManager.BoardCells; i++)
        {
            d.boardData.Add(r.Next(-1, LocalDataManager.FighterLevels));
            d.characterType.Add(r.Next(2));
        }
        for (int i = 0; i < LocalDataManager.FighterLevels; i++)
        {
            d.meleeLock.Add(i == 0 ? 0 : r.Next(2));
            d.rangeLock.Add(i == 0 ? 0 : r.Next(2));
        }
        return d;
    }

    /// <summary>
    /// Reads a file with the platform's decoder directly rather than the game's loader, so the tests do
    /// not grade the loader with itself. Null when the file is not a save the game could have written.
    /// </summary>
    public static UserData? Decode(byte[] bytes)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var root = (ClassRecord)NrbfDecoder.Decode(stream, leaveOpen: true);
            if (stream.Position != stream.Length || root.TypeName.FullName != "LocalData") return null;
            var items = ((SZArrayRecord<string>)root.GetArrayRecord("data")!).GetArray();
            return items.Length == 1 && items[0] is string json ? JsonTool.DeserializeObject<UserData>(json) : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    public static UserData? DecodeFile(string path) => File.Exists(path) ? Decode(File.ReadAllBytes(path)) : null;

    /// <summary>The record's JSON, the form two records are compared in.</summary>
    public static string? JsonOf(UserData? record) => record is null ? null : Json(record);
}

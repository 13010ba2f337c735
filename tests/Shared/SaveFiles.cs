using System.Formats.Nrbf;
using Fennel.Engine;
using Fennel.Game.Save;

namespace Fennel.Tests.Shared;

/// <summary>
/// Save files as the game writes them, and an independent reader that checks what is on disk. Shared by
/// every test project that starts a game from a prepared save.
/// </summary>
internal static class SaveFiles
{
    /// <summary>The save file's name inside the data folder.</summary>
    public const string FileName = "Fennel.qor";

    /// <summary>
    /// The record of a game that has just begun (one melee and one range fighter on the board, the first
    /// fighter level of each kind open), changed by <paramref name="edit"/>.
    /// </summary>
    public static UserData Fresh(Action<UserData>? edit = null)
    {
        var d = new UserData
        {
            boardData = new() { -1, -1, 0, -1, -1, -1, -1, -1, -1, -1, -1, -1, 0, -1, -1 },
            characterType = new() { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0 },
            currentLevel = 1, CoinComplete = 100, meleeCost = 300, rangeCost = 300,
            meleeLock = new() { 0, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, rangeLock = new() { 0, 1, 1, 1, 1, 1, 1, 1, 1, 1 },
        };
        edit?.Invoke(d);
        return d;
    }

    /// <summary>Writes the record as the game's save file into a data folder.</summary>
    public static void WriteTo(string dataFolder, UserData record) => File.WriteAllBytes(Path.Combine(dataFolder, FileName), Encode(record));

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

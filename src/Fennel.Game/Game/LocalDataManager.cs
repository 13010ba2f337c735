using System.Text.Json;

namespace Fennel.Game;

/// <summary>
/// Owner of the player record. The record is loaded at the first access to <see cref="Instance"/>
/// and written back whenever the application is paused; everything else changes it in memory.
/// </summary>
public sealed class LocalDataManager
{
    public const string AssetPath = "Data manager";
    public const string SaveFileName = "/Fennel.qor";
    public const int BoardCells = 15;
    public const int FighterLevels = 10;

    private static readonly WorldLocal<LocalDataManager?> current = new();
    private static readonly WorldLocal<bool> saveHooked = new();

    /// <summary>The current world's record owner, or null before the first access to <see cref="Instance"/>.</summary>
    public static LocalDataManager? instance { get => current.Value; set => current.Value = value; }

    /// <summary>The player record, shared and changed in place by every part of the game.</summary>
    public UserData userData = new();


    public static LocalDataManager Instance
    {
        get
        {
            if (instance == null) Setup();
            return instance!;
        }
    }

    public static void Setup()
    {
        DDOL.Setup();
        instance = LoadSource.LoadObject<LocalDataManager>(AssetPath);
        if (instance == null)
        {
            Log.Warning($"Asset \"{AssetPath}\" not found; using an empty data manager");
            instance = new LocalDataManager();
        }
        BinaryDataManager<LocalData>.dataPath = SaveFileName;
        instance.LoadLocalData();
        if (!saveHooked.Value)
        {
            saveHooked.Value = true;
            DDOL.onApplicationPause += paused =>
            {
                if (paused) instance?.SaveLocalData();
            };
        }
    }

    public void LoadLocalData()
    {
        var root = BinaryDataManager<LocalData>.LoadData();
        if (!TryParseRecord(root.data[0] ?? "", out var record, out var error))
        {
            // LoadData only returns decodable files, so this is a default object gone wrong; never keep null.
            Log.Warning($"Player record unreadable ({error}); starting a new game");
            record = new UserData();
        }
        userData = record;
    }

    public void SaveLocalData()
    {
        // JSON has no form for an infinite or NaN number, so one would make every save from now on fail.
        KeepNumbersFinite(userData);
        var root = new LocalData();
        root.data[0] = JsonTool.SerializeObject(userData);
        try
        {
            BinaryDataManager<LocalData>.SaveData(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the save file: {e.Message}");
        }
    }

    /// <summary>Decodes the JSON text of a player record and brings its tables to the board's shape.</summary>
    public static bool TryParseRecord(string json, out UserData record, out string error)
    {
        record = null!;
        error = "";
        try
        {
            var parsed = JsonTool.DeserializeObject<UserData>(json);
            if (parsed == null) { error = "the text is not a player record"; return false; }
            Sanitize(parsed);
            record = parsed;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            error = "the text is not a player record: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// Tables that do not fit the board are padded with empty cells or cut, levels outside 0 … 9 are
    /// clamped (below −1: empty) and types outside 0 … 1 read as range, each with a warning, so no bad
    /// entry can reach a fighter later in play. An empty board stays empty: it means a first run.
    /// Numbers that are not finite are brought into range whatever the board holds.
    /// </summary>
    internal static void Sanitize(UserData d)
    {
        d.LevelData ??= new List<string>();
        d.boardData ??= new List<int>();
        d.characterType ??= new List<int>();
        d.meleeLock ??= new List<int>();
        d.rangeLock ??= new List<int>();
        KeepNumbersFinite(d);
        if (d.boardData.Count == 0) return;

        Fit(d.boardData, BoardCells, -1, "boardData");
        Fit(d.characterType, BoardCells, 0, "characterType");
        for (int i = 0; i < BoardCells; i++)
        {
            int lv = d.boardData[i];
            if (lv < -1) { Log.Warning($"Saved board cell {i} holds level {lv}; treated as empty"); d.boardData[i] = -1; }
            else if (lv >= FighterLevels) { Log.Warning($"Saved board cell {i} holds level {lv}; clamped to {FighterLevels - 1}"); d.boardData[i] = FighterLevels - 1; }
            int t = d.characterType[i];
            if (t != 0 && t != 1) { Log.Warning($"Saved board cell {i} holds type {t}; read as range"); d.characterType[i] = 1; }
        }
        Fit(d.meleeLock, FighterLevels, 1, "meleeLock");
        Fit(d.rangeLock, FighterLevels, 1, "rangeLock");
        if (d.currentLevel < 1) { Log.Warning($"Saved level {d.currentLevel} is below 1; starting at level 1"); d.currentLevel = 1; }
    }

    /// <summary>
    /// A number too large for its type (text such as 1e400 reads as infinity, and a reward raised often
    /// enough overflows) becomes the largest finite value of its sign; NaN becomes 0.
    /// </summary>
    internal static void KeepNumbersFinite(UserData d)
    {
        if (!double.IsFinite(d.coin))
        {
            double coin = double.IsNaN(d.coin) ? 0 : Math.CopySign(double.MaxValue, d.coin);
            Log.Warning($"Coin balance {d.coin} is not a finite number; set to {coin}");
            d.coin = coin;
        }
        if (!float.IsFinite(d.CoinComplete))
        {
            float reward = float.IsNaN(d.CoinComplete) ? 0 : MathF.CopySign(float.MaxValue, d.CoinComplete);
            Log.Warning($"Level reward {d.CoinComplete} is not a finite number; set to {reward}");
            d.CoinComplete = reward;
        }
    }

    private static void Fit(List<int> list, int length, int fill, string name)
    {
        if (list.Count == length) return;
        Log.Warning($"Saved {name} has {list.Count} entries instead of {length}; {(list.Count < length ? "padded" : "cut")}");
        if (list.Count > length) list.RemoveRange(length, list.Count - length);
        while (list.Count < length) list.Add(fill);
    }
}

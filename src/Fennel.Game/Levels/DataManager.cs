using Fennel.Game.Fighters;
using Fennel.Game.Save;
using Qor;

namespace Fennel.Game.Levels;

/// <summary>
/// Owner of the game's read-only data (level data, fighter pictures, first-run values) and the bridge
/// between the player's board and the saved record.
/// </summary>
public sealed class DataManager : Component
{
    private static readonly WorldLocal<DataManager?> instance = new();
    /// <summary>The current world's data manager.</summary>
    public static DataManager? Instance { get => instance.Value; set => instance.Value = value; }

    private static readonly WorldLocal<Func<IPlayerBoard?>?> findPlayerBoard = new();
    /// <summary>Finds the board the player arranges now, or null when there is none; the level flow sets it as it wakes.</summary>
    public static Func<IPlayerBoard?>? FindPlayerBoard { get => findPlayerBoard.Value; set => findPlayerBoard.Value = value; }

    private static readonly int[] StartBoard = { -1, -1, 0, -1, -1, -1, -1, -1, -1, -1, -1, -1, 0, -1, -1 };
    private static readonly int[] StartTypes = { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0 };
    private static readonly int[] StartLocks = { 0, 1, 1, 1, 1, 1, 1, 1, 1, 1 };
    private const int StartLevel = 1;
    private const float StartReward = Economy.FirstReward;
    /// <summary>Price of the first fighter of each type in a new record: the coins of the first course buy one.</summary>
    public const int StartPrice = Economy.FirstPrice;

    public readonly int[] boardData = (int[])StartBoard.Clone();
    public readonly int[] characterData = (int[])StartTypes.Clone();
    public readonly int[] meleeLock = (int[])StartLocks.Clone();
    public readonly int[] rangeLock = (int[])StartLocks.Clone();
    public readonly int currentLevel = StartLevel;
    public readonly float CoinComplete = StartReward;
    public readonly int meleeCost = StartPrice;
    public readonly int rangeCost = StartPrice;

    /// <summary>A record holding every first-run value (coins 0); also the value a lost field of a saved record takes.</summary>
    public static UserData FirstRun() => new()
    {
        boardData = new List<int>(StartBoard),
        characterType = new List<int>(StartTypes),
        currentLevel = StartLevel,
        CoinComplete = StartReward,
        meleeCost = StartPrice,
        rangeCost = StartPrice,
        meleeLock = new List<int>(StartLocks),
        rangeLock = new List<int>(StartLocks),
    };

    public CharacterSpriteData? characterSpriteData;
    /// <summary>
    /// The current level's enemies, read from the level data by <see cref="GetEnemyData"/>: at most one per
    /// cell of the player-sized board (a later entry for a cell replaces an earlier one), in cell order.
    /// Null when the level data could not be read. The parsed text itself is not kept: a text with
    /// thousands of entries costs memory only while it is read.
    /// </summary>
    public List<EnemyEntry>? levelData;
    /// <summary>The level data JSON text; set in the scene.</summary>
    public TextAsset? textLevel;

    // Every level spawn reads the enemies; the same text is read once, into one short list per level.
    private string? _parsedText;
    private List<EnemyEntry>?[]? _table;


    public List<EnemyEntry>? LevelData => levelData;
    public CharacterSpriteData? CharacterSpriteData => characterSpriteData;

    protected override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
        LoadData();
    }

    protected override void Start() => LoadCollectionData();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Copies the first-run values into the saved record when its board is empty.</summary>
    public void LoadData()
    {
        var d = LocalDataManager.Instance.userData;
        if (d.boardData.Count > 0) return;
        d.boardData = new List<int>(boardData);
        d.characterType = new List<int>(characterData);
        d.currentLevel = currentLevel;
        d.CoinComplete = CoinComplete;
        d.rangeCost = rangeCost;
        d.meleeCost = meleeCost;
        d.meleeLock = new List<int>(meleeLock);
        d.rangeLock = new List<int>(rangeLock);
    }

    public void LoadCollectionData()
    {
        characterSpriteData ??= LoadSource.LoadObject<CharacterSpriteData>(CharacterSpriteData.AssetPath);
    }

    /// <summary>
    /// Reads the level data (once per text) and selects the saved level's enemies. A saved level past the
    /// last entry gets the army <see cref="ArmyRule"/> builds for it; a null entry (or a table whose last
    /// entry is null) reuses the last entry, with a warning, so that every fight has enemies and can end. Level data of the wrong shape is reported once, with what is wrong, and gives no enemies.
    /// </summary>
    public void GetEnemyData()
    {
        levelData = null;
        var text = textLevel?.Text;
        if (string.IsNullOrEmpty(text)) { Log.Error("Level data is missing; the enemy board stays empty"); return; }
        if (!ReferenceEquals(text, _parsedText))
        {
            _parsedText = text;
            _table = LevelTable.Read(text);
        }
        var table = _table;
        if (table == null) return;
        int level = LocalDataManager.Instance.userData.currentLevel;
        levelData = level >= 0 && level < table.Length ? table[level] : null;
        // Past the table's end the army rule builds every level's army upward from the last one.
        if (levelData == null && level >= table.Length) levelData = ArmyRule.For(table, level);
        if (levelData == null && table.Length > 1)
        {
            int last = table.Length - 1;
            Log.Warning($"Level data has no entry for level {level}; using the army of level {last}");
            levelData = table[last];
        }
        levelData ??= new List<EnemyEntry>();
    }

    /// <summary>
    /// The current level's enemies that fit a board of <paramref name="cellCount"/> cells; those naming a cell
    /// beyond it are skipped with a warning. (Entries beyond the player-sized board, with a level outside
    /// 1 … 10 or an unknown type were already dropped, with a message, when the text was read.)
    /// </summary>
    public List<EnemyEntry> EnemyEntries(int cellCount)
    {
        var list = new List<EnemyEntry>();
        if (levelData == null) return list;
        foreach (var e in levelData)
        {
            if (e.posIndex < cellCount) list.Add(e);
            else Log.Warning($"Enemy on cell {e.posIndex} is not on this enemy board of {cellCount} cells; skipped");
        }
        return list;
    }

    /// <summary>Writes the player's board into the saved record (in memory only).</summary>
    public void SavePlayerData()
    {
        var board = FindPlayerBoard?.Invoke();
        if (board == null) { Log.Warning("No player board to save"); return; }
        var d = LocalDataManager.Instance.userData;
        int cells = board.CellCount;
        while (d.boardData.Count < cells) d.boardData.Add(-1);
        while (d.characterType.Count < cells) d.characterType.Add(0);
        for (int i = 0; i < cells; i++)
        {
            var (skin, type) = board.FighterAt(i);
            d.boardData[i] = skin;
            d.characterType[i] = type != CharacterType.Melee ? 1 : 0;
        }
    }
}

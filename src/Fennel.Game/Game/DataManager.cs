namespace Fennel.Game;

/// <summary>
/// Owner of the game's read-only data (level data, fighter pictures, first-run values) and the bridge
/// between the player's board and the saved record.
/// </summary>
public sealed class DataManager : Component
{
    private static readonly WorldLocal<DataManager?> instance = new();
    /// <summary>The current world's data manager.</summary>
    public static DataManager? Instance { get => instance.Value; set => instance.Value = value; }

    public readonly int[] boardData = { -1, -1, 0, -1, -1, -1, -1, -1, -1, -1, -1, -1, 0, -1, -1 };
    public readonly int[] characterData = { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0 };
    public readonly int[] meleeLock = { 0, 1, 1, 1, 1, 1, 1, 1, 1, 1 };
    public readonly int[] rangeLock = { 0, 1, 1, 1, 1, 1, 1, 1, 1, 1 };
    public readonly int currentLevel = 1;
    public readonly float CoinComplete = 100;
    public readonly int meleeCost = 300;
    public readonly int rangeCost = 300;

    public CharacterSpriteData? characterSpriteData;
    public JsonNode? jsNodeLevel;
    public JsonNode? levelData;
    /// <summary>The level data JSON text; set in the scene.</summary>
    public TextAsset? textLevel;

    private string? _parsedText;
    private JsonNode? _parsedTree;


    public JsonNode? LevelData => levelData;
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
    /// Parses the level data and selects the saved level's entry. A saved level past the last entry
    /// reuses the last level's army, so that every fight has enemies and can end.
    /// </summary>
    public void GetEnemyData()
    {
        jsNodeLevel = null;
        levelData = null;
        var text = textLevel?.Text;
        if (string.IsNullOrEmpty(text)) { Log.Error("Level data is missing; the enemy board stays empty"); return; }
        // Every level spawn reads the enemies; the tree of the same text is read once.
        if (ReferenceEquals(text, _parsedText) && _parsedTree != null)
        {
            jsNodeLevel = _parsedTree;
        }
        else
        {
            try
            {
                jsNodeLevel = JsonNode.Parse(text);
            }
            catch (JsonNodeException e)
            {
                Log.Error($"Level data is not valid JSON: {e.Message}");
                return;
            }
            _parsedText = text;
            _parsedTree = jsNodeLevel;
        }
        int level = LocalDataManager.Instance.userData.currentLevel;
        levelData = jsNodeLevel[level];
        if (levelData.IsNull && jsNodeLevel.Count > 1)
        {
            int last = jsNodeLevel.Count - 1;
            Log.Warning($"Level data has no entry for level {level}; using the army of level {last}");
            levelData = jsNodeLevel[last];
        }
    }

    /// <summary>
    /// The current level's enemy entries that fit a board of <paramref name="cellCount"/> cells: entries naming a
    /// cell outside the board, or a level outside 1 … 10, are skipped with a warning.
    /// </summary>
    public List<EnemyEntry> EnemyEntries(int cellCount)
    {
        var list = new List<EnemyEntry>();
        if (levelData == null) return list;
        var entries = levelData["liEOData"];
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            int pos = e["posIndex"].AsInt;
            int lv = e["lv"].AsInt;
            string type = e["type"].Value;
            if (pos < 0 || pos >= cellCount)
            {
                Log.Warning($"Enemy entry {i}: cell {pos} is not on the enemy board; skipped");
                continue;
            }
            if (lv < 1 || lv > LocalDataManager.FighterLevels)
            {
                Log.Warning($"Enemy entry {i}: level {lv} is outside 1 to {LocalDataManager.FighterLevels}; skipped");
                continue;
            }
            list.Add(new EnemyEntry(pos, lv - 1, type == "CHARACTER" ? CharacterType.Range : CharacterType.Melee, type));
        }
        return list;
    }

    /// <summary>Writes the player's board into the saved record (in memory only).</summary>
    public void SavePlayerData()
    {
        var board = GameManager.Instance?.LevelManager?.FinishBoxing?.mergeBoard;
        if (board == null) { Log.Warning("No player board to save"); return; }
        var d = LocalDataManager.Instance.userData;
        while (d.boardData.Count < board.cells.Length) d.boardData.Add(-1);
        while (d.characterType.Count < board.cells.Length) d.characterType.Add(0);
        for (int i = 0; i < board.cells.Length; i++)
        {
            var fighter = board.cells[i].character;
            d.boardData[i] = fighter.SceneObject.ActiveSelf ? fighter.currentSkinIndex : -1;
            d.characterType[i] = fighter.characterType != CharacterType.Melee ? 1 : 0;
        }
    }
}

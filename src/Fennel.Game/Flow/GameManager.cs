using Fennel.Game.Combat;
using Fennel.Game.Combat.Builders;
using Fennel.Game.Course;
using Fennel.Game.Levels;
using Fennel.Game.Money;
using Fennel.Game.Save;
using Fennel.Game.Services;
using Fennel.Game.Services.Vibration;
using Qor;

namespace Fennel.Game.Flow;

/// <summary>
/// The game's entry into its own logic and the owner of the level sequence: sets up the device,
/// spawns, restarts and advances levels, opens the board phase at the finish, keeps the two armies
/// the fight starts with, and shows the unlock card the first time a fighter level is reached.
/// </summary>
public sealed class GameManager : Component
{
    public const int LastTemplate = 24;
    public const string LevelPathPrefix = "Level_New/Level_";

    private static readonly WorldLocal<GameManager?> instance = new();
    /// <summary>The current world's game manager.</summary>
    public static GameManager? Instance { get => instance.Value; set => instance.Value = value; }

    public int curLevel;
    public LevelManager? levelManager;
    public SceneObject? spawnPlayerPanel;
    public SceneObject? startPanel;
    public List<Character> enemyList = new();
    public List<Character> playerList = new();


    // The level on screen has reached its finish and opened the board phase.
    private bool _boardPhaseOpened;
    private readonly FighterShelf _shelf = new();
    // Frames until the collection that follows a spawn (0: none due).
    private int _collectIn;

    /// <summary>The fighter models and parts kept from the replaced level for the next level's fighters.</summary>
    public FighterShelf Shelf => _shelf;

    public LevelManager? LevelManager => levelManager.IsAlive() ? levelManager : null;
    public List<Character> EnemyList => enemyList;
    public List<Character> PlayerList => playerList;

    protected override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
        DataManager.FindPlayerBoard = () => Instance?.LevelManager?.FinishBoxing?.mergeBoard;
        var world = SceneObject.World!;
        world.Device.ScreenNeverSleeps = true;
        world.Application.TargetFrameRate = world.Device.RefreshRate;
        int memory = world.Device.SystemMemoryMB;
        Log.Info($"System memory: {memory} MB");
        if (memory <= 4199)
        {
            world.Device.QualityLevel = 1;
            world.Device.Shadows = ShadowQuality.HardOnly;
        }
        this.Listen<EventKey.OnStartGame>(OnStartGame);
        this.Listen<EventKey.OnFinishGame>(OnFinishGame);
        this.Listen<EventKey.MergeCharacter>(MergeCharacter);
        Haptics.Init();
    }

    protected override void Start()
    {
        SpawnLevel(LocalDataManager.Instance.userData.currentLevel);
        AdsManager.Instance.ShowBanner();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Replaces the current level with the template of the given level number (past 24: the course made for that number).</summary>
    public void SpawnLevel(int level_)
    {
        startPanel?.SetActive(true);
        spawnPlayerPanel?.SetActive(false);
        _boardPhaseOpened = false;
        WinClaim.Clear();
        curLevel = level_;
        SoundManager.Instance.EnsureMusic(SFXType.MusicMenu); // the result card's menu music carries on
        if (levelManager.IsAlive())
        {
            // Put away at once, not only at the end of the frame: until then its runners could still
            // cross its finish, and the new level's crowd, already listening, would take that finish as its own.
            levelManager!.SceneObject.SetActive(false);
            // Hidden, its fighters' models are back to their own look; they and the fighters' other parts serve the new level's fighters.
            _shelf.Keep(levelManager.FinishBoxing, SceneObject);
            SceneObject.Destroy(levelManager.SceneObject);
        }
        levelManager = null;
        // The armies of the last fight belong to the level just destroyed; held here they would keep it alive.
        enemyList = new List<Character>();
        playerList = new List<Character>();

        var template = LevelTemplates.Find(SceneObject.World!.Resources, curLevel);
        if (template == null)
        {
            Log.Error($"Level template \"{LevelPathPrefix}{curLevel}\" not found");
        }
        else
        {
            var level = SceneObject.Instantiate(template, Transform);
            levelManager = level.GetComponent<LevelManager>();
            if (levelManager == null) Log.Error($"Level template \"{LevelPathPrefix}{curLevel}\" has no LevelManager");
        }
        EventDispatcher.Instance.Dispatch(new EventKey.StartNewLevel { level = curLevel });
        EventDispatcher.Instance.Dispatch(new EventKey.GetCoin());
        _collectIn = 2;
    }

    // A spawn leaves the replaced level as garbage beside the new one, both young. Once a whole frame
    // has ended (the old level is destroyed with it), one collection of the youngest generation moves
    // the new level out of it at a quiet moment, on the start screen, instead of a later spawn's frame
    // paying for it with the old level still alive.
    protected override void Update()
    {
        if (_collectIn == 0 || --_collectIn > 0) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }

    public void RestartLevel() => SpawnLevel(LocalDataManager.Instance.userData.currentLevel);

    public void NextLevel()
    {
        var record = LocalDataManager.Instance.userData;
        record.currentLevel = Saturating.NextLevel(record.currentLevel);
        SpawnLevel(LocalDataManager.Instance.userData.currentLevel);
    }

    /// <summary>Reloads the scene with build index 0.</summary>
    public void RestartGame() => SceneObject.World!.Scenes.LoadScene(0);

    /// <summary>
    /// Skips the current level (after a rewarded video on the result or lose panel): the next level is
    /// spawned and the reward grows as if this one had been paid.
    /// </summary>
    public void SkipLevel()
    {
        var d = LocalDataManager.Instance.userData;
        Wallet.SkipReward();
        d.currentLevel = Saturating.NextLevel(d.currentLevel);
        RestartLevel();
    }

    /// <summary>Rebuilds the player's army from the fighters standing on the player's board.</summary>
    public void GetPlayerList()
    {
        var board = LevelManager?.FinishBoxing?.mergeBoard;
        playerList = board != null ? board.ListPlayer() : new List<Character>();
    }

    /// <summary>
    /// Starts the fight, the one way every caller does it (the fight button, the balance fights, the
    /// bench): the board is stored in the record, the player's army is rebuilt from it, the level's
    /// enemy is handed over, and the fight is announced. Returns the player's army.
    /// </summary>
    public List<Character> StartFight()
    {
        DataManager.Instance?.SavePlayerData();
        GetPlayerList();
        if (LevelManager is { } lm) enemyList = lm.enemy;
        EventDispatcher.Instance.Dispatch(new EventKey.OnStartFight(playerList, enemyList));
        return playerList;
    }

    private void OnStartGame()
    {
        var lm = LevelManager;
        if (lm != null) enemyList = lm.enemy;
    }

    private void OnFinishGame()
    {
        // Every member of the crowd that touches the finish announces it, some only while jumping onto
        // the board after the fight has started: the board phase opens once per level, at the first.
        if (_boardPhaseOpened || spawnPlayerPanel == null) return;
        _boardPhaseOpened = true;
        if (spawnPlayerPanel.ActiveInHierarchy) return;
        spawnPlayerPanel.SetActive(true);
        FirebaseManager.Instance?.GetSessionRunWin("level_" + LocalDataManager.Instance.userData.currentLevel);
    }

    private void MergeCharacter(EventKey.MergeCharacter data)
    {
        Log.Info("id merge: " + data.id + "Type: " + data.type);
        Wallet.Unlock(data.type, data.id);
    }
}

using Fennel.Game.Combat;
using Fennel.Game.Flow;
using Fennel.Game.Merge;
using Fennel.Game.Run;
using Fennel.Game.Save;
using Fennel.Game.Services.Advertising;
using Fennel.Game.UI;

namespace Fennel.Tools.Monkey;

/// <summary>
/// What the monkey reads from the running game after each frame to choose its next press and to
/// check the invariants: which level is up, which phase it is in, the board, the ad on screen. It
/// only reads; nothing here changes the game.
/// </summary>
public sealed class GameFacts
{
    private LevelManager? _level;
    private float _leadZ = float.NaN;

    public GameManager? Game { get; private set; }
    /// <summary>The level on screen (a new object for every spawn, a retry included).</summary>
    public LevelManager? Level => _level.IsAlive() ? _level : null;
    public PlayerManager? Crowd { get; private set; }
    public HorizontalMovement? Lead { get; private set; }
    public MergeBoard? Board { get; private set; }
    public MergeBoard? EnemyBoard { get; private set; }
    public SpawnCharacterPanel? MergePanel { get; private set; }
    public StartPanel? Start { get; private set; }
    public UserData? Record { get; private set; }

    /// <summary>The ad on screen, if any.</summary>
    public AdUnit? Ad { get; private set; }
    /// <summary>The ad on screen may be closed now without losing what it pays.</summary>
    public bool AdDone { get; private set; }
    public AdOverlay? AdOverlay { get; private set; }

    /// <summary>The buy and fight buttons are showing.</summary>
    public bool MergePhase { get; private set; }
    /// <summary>The start layer is showing and takes a touch.</summary>
    public bool StartShowing { get; private set; }
    /// <summary>This level's crowd has started running.</summary>
    public bool RunStarted { get; private set; }
    /// <summary>The crowd is running and has someone left.</summary>
    public bool RunUnderWay { get; private set; }
    /// <summary>This level's board phase has shown.</summary>
    public bool SawMergePhase { get; private set; }
    /// <summary>The board phase ended (the fight button was pressed) and the fight is not decided.</summary>
    public bool FightUnderWay { get; private set; }
    /// <summary>The whole crowd was lost on the course.</summary>
    public bool RunLost { get; private set; }
    /// <summary>The fight is decided.</summary>
    public bool Decided { get; private set; }
    /// <summary>The level is over: lost on the course or fight decided.</summary>
    public bool LevelOver => RunLost || Decided;
    /// <summary>The crowd's lead runner is off the ground (a jump).</summary>
    public bool InAir { get; private set; }

    /// <summary>Reads the game of the current world.</summary>
    public void Refresh(World world)
    {
        Game = GameManager.Instance.IsAlive() ? GameManager.Instance : null;
        Record = LocalDataManager.instance?.userData;
        var level = Game?.LevelManager;
        if (level != _level)
        {
            _level = level;
            Crowd = level?.GetComponentInChildren<PlayerManager>(includeInactive: true);
            Lead = Crowd?.horizontalMovement;
            Board = level?.FinishBoxing?.mergeBoard;
            EnemyBoard = level?.FinishBoxing?.enemyBoard;
            RunStarted = false;
            SawMergePhase = false;
            RunLost = false;
        }
        MergePanel = Game?.spawnPlayerPanel?.GetComponent<SpawnCharacterPanel>();
        Start = Game?.startPanel?.GetComponent<StartPanel>();
        MergePhase = Game?.spawnPlayerPanel?.ActiveInHierarchy ?? false;
        StartShowing = Start != null && Start.SceneObject.ActiveInHierarchy;
        if (MergePhase) SawMergePhase = true;
        bool moving = Lead != null && Lead.IsAlive() && Lead.canMove;
        if (moving) RunStarted = true;
        int runners = Crowd != null && Crowd.IsAlive() ? Crowd.character.Count : 0;
        // Under way means getting somewhere: a crowd that stands still with its flag still set is not.
        float z = Lead != null && Lead.IsAlive() ? Lead.Transform.Position.Z : float.NaN;
        bool advancing = z > _leadZ + 1e-4f;
        _leadZ = z;
        RunUnderWay = moving && advancing && runners > 0 && !SawMergePhase;
        if (RunStarted && runners == 0 && !SawMergePhase) RunLost = true;
        Decided = level != null && level.IsDecided;
        FightUnderWay = level != null && SawMergePhase && !MergePhase && !Decided;
        InAir = Lead != null && Lead.IsAlive() && Lead.Transform.Position.Y > 0.5f;

        var network = AdNetwork.Current;
        Ad = network.ShowingUnit;
        AdDone = Ad != null && network.CanClose && (Ad != AdUnit.RewardedVideo || network.ShowingWatched);
        AdOverlay = network.Overlay;
    }

    /// <summary>The progress as it stands: the live board in the board phase, else the record's.</summary>
    public ProgressRecord? Progress()
    {
        if (Record == null) return null;
        if (MergePhase && Board != null && Board.IsAlive()) return ProgressRecord.Live(Record, Board);
        return ProgressRecord.FromRecord(Record);
    }

    /// <summary>The screen point of a world position through the main camera, or null behind it.</summary>
    public static Vector2? ScreenOf(Vector3 position)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var p = cam.WorldToScreenPoint(position);
        if (p.Z <= 0f) return null;
        return new Vector2(p.X, p.Y);
    }
}

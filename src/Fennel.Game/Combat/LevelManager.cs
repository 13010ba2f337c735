using Fennel.Game.Flow;
using Fennel.Game.Merge;
using Fennel.Game.Money;
using Fennel.Game.Save;
using Fennel.Game.Services;
using Fennel.Game.UI;
using Qor;

namespace Fennel.Game.Combat;

/// <summary>
/// Root component of every level. Brings the run's allies onto the player's board, keeps the two
/// armies as lists of living fighters during the fight, retargets the side opposite each death and
/// decides the battle once.
/// </summary>
public class LevelManager : Component
{
    /// <summary>Height of an ally's jump onto the board.</summary>
    public const float JumpHeight = 2f;
    /// <summary>Seconds of an ally's jump onto the board.</summary>
    public const float JumpTime = 0.5f;
    /// <summary>Coins a runner that finds no free cell on the board brings instead, paid as it lands.</summary>
    public const int SpareRunnerCoins = 10;
    /// <summary>Seconds between the jumps of runners without a cell, so their coins come in one by one.</summary>
    public const float SpareRunnerStagger = 0.08f;
    private static readonly string SparePop = "+" + SpareRunnerCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>Name of the run's obstacle course, hidden when the fight starts.</summary>
    public const string ObstaclesName = "OBSTACKLES";

    /// <summary>The run's allies still to be placed (the crowd's own list, shared).</summary>
    public List<SceneObject> character = new();
    /// <summary>The arena holding both boards.</summary>
    public FinishBoxing? finishBoxing;
    /// <summary>The player's living fighters; the game manager's list from the fight start on.</summary>
    public List<Character> player = new();
    /// <summary>The enemy's living fighters, filled before the first frame; the game manager shares this list.</summary>
    public List<Character> enemy = new();
    public int freeSlot;

    private bool _decided;
    private bool _fighting;
    // Allies in the air on their way to a free cell.
    private int _landing;

    public FinishBoxing? FinishBoxing => finishBoxing;
    public List<Character> Enemy => enemy;

    /// <summary>True once the fight has been decided.</summary>
    public bool IsDecided => _decided;

    /// <summary>True while allies of the run are still jumping onto free cells; the fight waits for them.</summary>
    public bool AlliesLanding => _landing > 0;

    private static string LevelName => "level_" + LocalDataManager.Instance.userData.currentLevel;

    protected override void Start()
    {
        this.Listen<EventKey.JumpToBoard>(OnJumpToBoard);
        this.Listen<EventKey.OnStartFight>(OnStartFight);
        this.Listen<EventKey.SortPositionCombat>(OnSortPositionCombat);
        this.Listen<EventKey.OnCharacterDead>(OnCharacterDead);
        enemy.Clear();
        var board = finishBoxing?.enemyBoard;
        if (board != null) enemy.AddRange(board.ListPlayer());
    }

    /// <summary>Number of empty cells of the player's board.</summary>
    public int FreeCell() => finishBoxing?.mergeBoard?.FreeCellCount() ?? 0;

    // ------------------------------------------------------------------ the allies' arrival

    private void OnJumpToBoard(EventKey.JumpToBoard e)
    {
        FirebaseManager.Instance?.GetSessionFight(LevelName);
        character = e.listChar ?? new List<SceneObject>();
        GameManager.Instance?.GetPlayerList();
        var board = finishBoxing?.mergeBoard;
        if (board == null)
        {
            Log.Warning("No player board to jump onto");
            return;
        }
        // Every runner jumps onto the board: the first ones onto the free cells in index order, the
        // rest (no cell left for them) onto the cells in turn, where each vanishes and pays its coins.
        int spare = 0;
        for (int i = 0; i < board.cells.Length; i++)
        {
            DropGone();
            if (character.Count == 0) return;
            if (!board.IsFree(board.cells[i])) continue;
            Jump(board, i, place: true);
        }
        while (true)
        {
            DropGone();
            if (character.Count == 0) return;
            Jump(board, spare % board.cells.Length, place: false, delay: spare * SpareRunnerStagger);
            spare++;
        }
    }

    private void Jump(MergeBoard board, int index, bool place, float delay = 0f)
    {
        var runner = character[0];
        character.RemoveAt(0);
        if (place) _landing++;
        Tween.Jump(runner.Transform, board.cells[index].Transform.Position, JumpHeight, 1, JumpTime)
            .SetDelay(delay)
            .OnComplete(() => Land(board, runner, index, place));
    }

    private void DropGone()
    {
        while (character.Count > 0 && !character[0].IsAlive()) character.RemoveAt(0);
    }

    private void Land(MergeBoard board, SceneObject runner, int index, bool place)
    {
        if (place) _landing--;
        runner.SetActive(false);
        if (!place)
        {
            PaySpareRunner(runner.Transform.Position);
            return;
        }
        // The fight button waits for the allies in the air, but a fight started some other way has
        // saved the board and drawn up the armies already; a late ally would be a fighter outside both.
        if (_fighting || !board.IsAlive()) return;
        var cell = board.cells[index];
        if (board.IsFree(cell))
        {
            board.OnFinishRun(index);
            return;
        }
        // The cell filled while the ally was in the air (a purchase or a drop); never overwrite that fighter.
        var free = board.FirstFreeCell();
        if (free != null) board.OnFinishRun(free.id);
    }

    // A runner without a cell is worth coins: a "+10" pops where it lands, the counter counts them in,
    // and the file gets them as the board's landings get their fighters.
    private static void PaySpareRunner(Vector3 at)
    {
        PopText.Show(at, SparePop, PopText.LevelUp, 1.2f);
        Wallet.Credit(SpareRunnerCoins);
        EventDispatcher.Instance.Dispatch(new EventKey.RunnerLanded(false));
        SoundManager.Instance.PlaySFX(SFXType.CollectCoin);
    }

    // ------------------------------------------------------------------ the fight

    private void OnStartFight(EventKey.OnStartFight e)
    {
        _fighting = true;
        player = e.characters ?? new List<Character>();
        var obstacles = Transform.FindDeep(ObstaclesName)?.SceneObject ?? SceneObject.Find(ObstaclesName);
        if (obstacles != null) obstacles.SetActive(false);
        else Log.Warning($"Level has no \"{ObstaclesName}\" object to hide");

        // With nobody on one side no death could ever end the fight, so it is decided now.
        if (_decided) return;
        if (player.Count == 0) Lose();
        else if (enemy.Count == 0) Win();
    }

    private void OnSortPositionCombat(EventKey.SortPositionCombat e)
    {
        if (_decided) return;
        for (int i = 0; i < enemy.Count; i++) enemy[i].AssignTarget(player);
        for (int i = 0; i < player.Count; i++) player[i].AssignTarget(enemy);
    }

    private void OnCharacterDead(EventKey.OnCharacterDead e)
    {
        var side = e.isEnemy ? enemy : player;
        side.Remove(e.charDead);
        if (_decided) return;
        if (e.isEnemy)
        {
            if (enemy.Count == 0) { Win(); return; }
            for (int i = 0; i < player.Count; i++) player[i].AssignTarget(enemy);
        }
        else
        {
            if (player.Count == 0) { Lose(); return; }
            for (int i = 0; i < enemy.Count; i++) enemy[i].AssignTarget(player);
        }
    }

    private void Win()
    {
        _decided = true;
        Log.Info("Win");
        SoundManager.Instance.PlaySFX(SFXType.WinBattle);
        EventDispatcher.Instance.Dispatch(new EventKey.CompleteLevel(true));
        FirebaseManager.Instance?.GetSessionFightWin(LevelName);
        for (int i = 0; i < player.Count; i++) player[i].OnWin();
    }

    private void Lose()
    {
        _decided = true;
        SoundManager.Instance.PlaySFX(SFXType.LoseBattle);
        EventDispatcher.Instance.Dispatch(new EventKey.CompleteLevel(false));
        FirebaseManager.Instance?.GetSessionFightLose(LevelName);
        for (int i = 0; i < enemy.Count; i++) enemy[i].OnPlayerDead();
    }
}

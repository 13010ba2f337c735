using Fennel.Game.Fighters;

namespace Fennel.Game.Tests.Merge;

/// <summary>Reaches into the live level's arena and arranges its boards for a test.</summary>
internal static class ArenaKit
{
    /// <summary>Boots the game, optionally with other level data, and runs the first frame (the level is spawned and started).</summary>
    public static GameHarness Boot(string? levelData = null, Action<GameHarness>? beforeBoot = null)
    {
        var h = new GameHarness(beforeBoot);
        if (levelData != null) DataManager.Instance!.textLevel = new TextAsset("LevelData", levelData);
        h.Step();
        // The board phase comes after the start touch, which hides the start screen and its touch layer.
        h.Game.startPanel?.SetActive(false);
        return h;
    }

    /// <summary>Level data whose level 1 holds the given enemies ("posIndex", "lv", "type").</summary>
    public static string LevelOne(params (int pos, int lv, string type)[] enemies)
    {
        var entries = string.Join(",", enemies.Select(e => $"{{\"posIndex\":{e.pos},\"lv\":{e.lv},\"type\":\"{e.type}\"}}"));
        return $"[{{\"liEOData\":[]}},{{\"liEOData\":[{entries}]}}]";
    }

    public static LevelManager Level(GameHarness h) => h.Game.LevelManager!;
    public static FinishBoxing Arena(GameHarness h) => Level(h).FinishBoxing!;
    public static MergeBoard Player(GameHarness h) => Arena(h).mergeBoard!;
    public static MergeBoard Enemy(GameHarness h) => Arena(h).enemyBoard!;
    public static CharacterMerge Fighter(MergeBoard b, int cell) => b.cells[cell].character.characterMerge ?? b.cells[cell].character.GetComponent<CharacterMerge>()!;

    /// <summary>Puts the main camera where the crowd controller puts it at the finish.</summary>
    public static void FrameBoards(GameHarness h)
    {
        var pose = Arena(h).camMovePos!;
        var cam = Camera.Main!;
        // At the finish the run camera stops following the crowd; without that it would swing back to the lead.
        var follow = cam.GetComponent<CameraFollow>();
        if (follow != null) follow.canFollow = false;
        cam.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        cam.FieldOfView = 45f;
    }

    /// <summary>Empties the board, puts the given fighters on it and runs a frame so that new fighters start.</summary>
    public static void Fill(GameHarness h, MergeBoard board, params (int cell, CharacterType type, int level)[] fighters)
    {
        foreach (var c in board.cells)
        {
            c.character.SceneObject.SetActive(false);
            c.canPut = true;
        }
        foreach (var (cell, type, level) in fighters) Put(board, cell, type, level);
        h.Step();
    }

    public static void Put(MergeBoard board, int cell, CharacterType type, int level)
    {
        var c = board.cells[cell];
        c.character.characterType = type;
        c.character.currentSkinIndex = level;
        c.character.SceneObject.SetActive(true);
        c.canPut = false;
        c.character.GetCharacter();
    }

    /// <summary>The board as text, e.g. "2:M0 12:R0": the shown fighters in cell order.</summary>
    public static string Describe(MergeBoard board)
    {
        var parts = new List<string>();
        foreach (var c in board.cells)
        {
            var f = c.character;
            if (!f.SceneObject.ActiveSelf) continue;
            parts.Add($"{c.id}:{(f.characterType == CharacterType.Melee ? "M" : "R")}{f.currentSkinIndex}");
        }
        return string.Join(" ", parts);
    }

    /// <summary>Exactly what the fight button does before it hides its panel.</summary>
    public static void StartFight(GameHarness h)
    {
        DataManager.Instance!.SavePlayerData();
        h.Game.GetPlayerList();
        EventDispatcher.Instance.Dispatch(new EventKey.OnStartFight(h.Game.PlayerList, Level(h).Enemy));
    }

    /// <summary>Screen point of a fighter's chest.</summary>
    public static Vector2 ScreenOfFighter(GameHarness h, MergeBoard board, int cell)
        => h.ScreenOf(board.cells[cell].character.Transform.Position + new Vector3(0, 1f, 0));

    /// <summary>Screen point that carries a fighter pressed at its chest over a cell: the chest of a fighter standing there.</summary>
    public static Vector2 ScreenOfCell(GameHarness h, MergeBoard board, int cell)
        => h.ScreenOf(board.cells[cell].Transform.Position + new Vector3(0, 1f, 0));

    /// <summary>Presses a fighter, drags it over a cell with the real pointer and releases it there.</summary>
    public static void DragFighter(GameHarness h, MergeBoard board, int from, int to)
    {
        var start = ScreenOfFighter(h, board, from);
        var end = ScreenOfCell(h, board, to);
        h.Press(start);
        for (int i = 1; i <= 12; i++) h.MoveTo(Vector2.Lerp(start, end, i / 12f));
        for (int i = 0; i < 6; i++) h.MoveTo(end);
        h.Release();
    }

    /// <summary>Records the payloads of one event type until disposed.</summary>
    public sealed class Recorder<T> : IDisposable where T : IEventParams
    {
        public readonly List<T> Seen = new();
        private readonly Action<T> _handler;

        public Recorder(Action<T>? also = null)
        {
            _handler = e => { Seen.Add(e); also?.Invoke(e); };
            EventDispatcher.Instance.RegisterListener(_handler);
        }

        public void Dispose() => EventDispatcher.Instance.RemoveListener(_handler);
    }
}

namespace Fennel.Game.Tests.UI;

/// <summary>Boots the game for interface tests (a save of chosen values, an instant ad network, a chosen network state) and presses UI elements for real.</summary>
internal static class UiTestKit
{
    /// <summary>The first-run record, edited.</summary>
    public static UserData Record(Action<UserData>? edit = null) => SaveFiles.Fresh(edit);

    public static void WriteSave(GameHarness h, UserData d) => SaveFiles.WriteTo(h.DataDir, d);

    /// <summary>
    /// Boots with the record (the first-run one when edit is null and save is false), an ad network that
    /// answers at once, and analytics online unless asked otherwise; then runs the first frames.
    /// </summary>
    public static GameHarness Boot(Action<UserData>? edit = null, Action<AdNetworkSettings>? ads = null, bool online = true,
        Action<GameHarness>? before = null)
    {
        var h = new GameHarness(x =>
        {
            if (edit != null) WriteSave(x, Record(edit));
            var settings = AdNetworkSettings.Instant();
            ads?.Invoke(settings);
            AdNetwork.Current.Settings = settings;
            AnalyticsSink.Current.ReachabilityOverride = online ? NetworkReachability.ViaLocalArea : NetworkReachability.NotReachable;
            before?.Invoke(x);
        });
        h.Step(3);
        return h;
    }

    /// <summary>Presses and releases at the centre of the element's box on screen.</summary>
    public static void Tap(this GameHarness h, Component element) => h.Tap(element.SceneObject);

    public static void Tap(this GameHarness h, SceneObject element) => h.Finger.Tap(element);

    /// <summary>Closes the interstitial on screen with its close button, as the player would.</summary>
    public static void CloseAd(this GameHarness h)
    {
        var overlay = AdNetwork.Current.Overlay ?? throw new InvalidOperationException("no ad overlay");
        h.Step();
        h.Tap(overlay.CloseButton);
        h.Step(3);
    }

    public static T Find<T>(this GameHarness h) where T : Component
        => h.World.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    /// <summary>Gives the level a player board of 15 empty cells when its arena has none yet.</summary>
    public static MergeBoard EnsureBoard(this GameHarness h)
    {
        var arena = h.Game.LevelManager!.FinishBoxing!;
        if (arena.mergeBoard != null) return arena.mergeBoard;
        var board = new SceneObject("TestBoard");
        board.Transform.SetParent(arena.Transform, false);
        var mb = board.AddComponent<MergeBoard>();
        mb.cells = new Cell[LocalDataManager.BoardCells];
        for (int i = 0; i < mb.cells.Length; i++)
        {
            var cellObj = new SceneObject("Cell" + i);
            cellObj.Transform.SetParent(board.Transform, false);
            var cell = cellObj.AddComponent<Cell>();
            cell.id = i;
            mb.cells[i] = cell;
            var fighter = new SceneObject("Fighter" + i);
            fighter.Transform.SetParent(cellObj.Transform, false);
            cell.character = fighter.AddComponent<CharacterManager>();
            fighter.SetActive(false);
        }
        arena.mergeBoard = mb;
        return mb;
    }

    /// <summary>Fills every cell of the board (or empties it).</summary>
    public static void FillBoard(this MergeBoard board, bool full)
    {
        foreach (var c in board.cells) c.character.SceneObject.SetActive(full);
    }

    /// <summary>Counts the dispatches of a payload from now on.</summary>
    public static List<T> Record<T>(this GameHarness h) where T : IEventParams
    {
        var seen = new List<T>();
        EventDispatcher.Instance.RegisterListener<T>(seen.Add);
        return seen;
    }
}

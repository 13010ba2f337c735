using Fennel.Game.Course;

namespace Fennel.Game.Tests.Run;

/// <summary>
/// A place to try run components: either the real game with its current level, or a bare world in
/// which tests put runners and track pieces from the real templates.
/// </summary>
internal sealed class RunStage : IDisposable
{
    public GameHarness H { get; }

    /// <param name="boot">True to boot the game scene (level 1 spawns); false for a bare world.</param>
    /// <param name="level">With boot, a level file that stands in for level 1's.</param>
    public RunStage(bool boot = false, string? level = null)
    {
        H = new GameHarness(null, boot);
        if (!boot) GameContent.Register(H.World.Resources);
        if (level != null)
        {
            var file = LevelFile.Parse(level, "test level");
            H.World.Resources.Register(GameManager.LevelPathPrefix + 1, new Template("Level_1", root => LevelBuilder.Build(root, file)));
        }
        H.Step();
    }

    public World World => H.World;

    /// <summary>The crowd controller of the current level.</summary>
    public PlayerManager Crowd => H.Game.LevelManager!.GetComponentInChildren<PlayerManager>()!;
    public HorizontalMovement Lead => Crowd.horizontalMovement!;
    public CameraFollow CameraFollow => Crowd.cameraFollow!;

    /// <summary>Starts the run as the start panel does: the panel goes and <c>OnStartGame</c> is dispatched.</summary>
    public void StartRun()
    {
        H.Game.startPanel?.SetActive(false);
        EventDispatcher.Instance.Dispatch(new EventKey.OnStartGame());
    }

    /// <summary>A template built at a world position as a new root.</summary>
    public SceneObject Place(Template template, Vector3 at)
    {
        var obj = SceneObject.Instantiate(template);
        obj.Transform.Position = at;
        return obj;
    }

    /// <summary>A runner from the real templates, already running unless told otherwise.</summary>
    public HorizontalMovement Runner(Vector3 at, float? mass = null, bool run = true)
    {
        var obj = Place(RunnerPrefab.Ally, at);
        var movement = obj.GetComponent<HorizontalMovement>()!;
        if (mass is { } m) obj.GetComponent<Rigidbody>()!.Mass = m;
        H.Step();
        if (run) movement.AllowRunning();
        return movement;
    }

    /// <summary>An object that is not a runner but has a body and a volume, so it touches triggers.</summary>
    public SceneObject Crate(Vector3 at)
    {
        var obj = new SceneObject("Crate");
        obj.Transform.Position = at;
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        return obj;
    }

    /// <summary>Steps until the condition holds or the seconds run out; true if it held.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / GameHarness.Frame);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            H.Step();
        }
        return done();
    }

    public void Dispose() => H.Dispose();
}

/// <summary>Counts the dispatches of one event while it is alive.</summary>
internal sealed class EventCount<T> : IDisposable where T : IEventParams
{
    public EventCount() => EventDispatcher.Instance.RegisterListener<T>(OnEvent);

    public int Count { get; private set; }
    public T Last { get; private set; } = default!;

    private void OnEvent(T e)
    {
        Count++;
        Last = e;
    }

    public void Dispose() => EventDispatcher.Instance.RemoveListener<T>(OnEvent);
}

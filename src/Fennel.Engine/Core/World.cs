namespace Fennel.Engine;

/// <summary>
/// The headless engine: every scene object, the clock, physics, tweens, pointer and UI, stepped
/// one frame at a time by <see cref="Tick"/>. Engine statics (Time, Log, Resources…) read <see cref="Current"/>.
/// </summary>
public sealed partial class World
{
    // The current world belongs to the flow of control that made it current (a test, and the threads
    // and tasks it starts), not to the process: tests running side by side each see their own. The
    // game is one flow, so for it this is the one world of the process.
    private static readonly AsyncLocal<World?> CurrentWorld = new(static change => _onThisThread = change.CurrentValue);

    // The flow's current world as this thread sees it, kept by the runtime on every change and every
    // switch of flow (a continuation, a thread started in the flow): the engine statics read it every
    // frame, thousands of times, and a thread-static read costs a fraction of an async-local one.
    [ThreadStatic] private static World? _onThisThread;

    /// <summary>The world the engine statics read in this flow of control. Set by the constructor.</summary>
    public static World Current => _onThisThread ?? throw new InvalidOperationException("No world has been created.");
    /// <summary>The current world, or null when none exists.</summary>
    public static World? CurrentOrNull => _onThisThread;
    /// <summary>Makes a world (or none) the current one of this flow.</summary>
    public static void SetCurrent(World? world) => CurrentWorld.Value = world;

    /// <summary>
    /// Runs code from outside the frame (a host's key handler, a timed run's set-up) with this world
    /// as the one the engine statics read; the previous current world, if any, is current again after.
    /// </summary>
    public T RunAsCurrent<T>(Func<T> action)
    {
        var prev = _onThisThread;
        CurrentWorld.Value = this;
        try { return action(); }
        finally { if (prev != null) CurrentWorld.Value = prev; }
    }

    /// <inheritdoc cref="RunAsCurrent{T}(Func{T})"/>
    public void RunAsCurrent(Action action) => RunAsCurrent(() => { action(); return 0; });

    /// <summary>
    /// Raised by <see cref="ResetStatics"/> before the flow's statics are replaced; code that keeps
    /// state needing more than forgetting (a writer thread to stop) ends this flow's here.
    /// </summary>
    public static event Action? StaticsReset;

    /// <summary>
    /// The one reset of the state kept outside every world: forgets the current world, tells every
    /// listener (the game's statics among them) to end its own, and gives the running flow of control
    /// fresh statics (<see cref="FlowLocal{T}"/>, the values of <see cref="WorldLocal{T}"/> outside every
    /// world, the save crash hook and the fsync test hook), so that one test, bot or bench run cannot
    /// see what an earlier one left behind, nor one running beside it. Only this flow's statics are
    /// touched: a test running at the same time keeps its own. The data folder stays. Call it before
    /// building a new world, outside any async method (a value set inside one ends with it).
    /// </summary>
    public static void ResetStatics()
    {
        CurrentWorld.Value = null;
        StaticsReset?.Invoke();
        Storage.KeepFolderThrough(NewStaticsForThisFlow);
    }

    /// <summary>
    /// Gives the running flow of control fresh statics of its own, as <see cref="ResetStatics"/> does,
    /// unless it has its own already (from a reset or an earlier call); the current world and the data
    /// folder stay. For code that sets a static (a hook, a folder) without resetting first, so that
    /// what it sets stays its own when other flows run beside it.
    /// </summary>
    public static void IsolateStatics()
    {
        if (!HasOwnStatics) Storage.KeepFolderThrough(NewStaticsForThisFlow);
    }

    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _updates = new();
    private readonly List<Component> _fixedUpdates = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<Component> _pauseListeners = new();
    private readonly List<Component> _startQueue = new();
    // The batch being started, kept between frames so a pass allocates nothing.
    private readonly List<Component> _startBatch = new();
    private readonly List<Component> _pointerScratch = new();
    private readonly List<IFrameService> _frameServices = new();
    private long _order;
    private SceneObject? _pressed;
    private bool _drawOrderChanged = true;
    // Set when a woken component may have been destroyed, so the hook lists need compacting.
    private bool _hooksHaveDead;

    /// <summary>Makes an empty world and makes it current.</summary>
    public World()
    {
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        UI = new UISystem(this);
        Scenes = new SceneManager(this);
        CurrentWorld.Value = this;
    }

    private string? _dataFolder;

    /// <summary>
    /// The data folder of this world's game (its save, settings, preferences and logs), made when it is
    /// set. Null: the process's folder (<see cref="Storage.PersistentDataPath"/>'s own). While this world
    /// is current every file of the data folder is read from and written to here, so two games in one
    /// process on two folders each touch only their own files.
    /// </summary>
    public string? DataFolder
    {
        get => _dataFolder;
        set
        {
            DataFolderProblem = null;
            if (string.IsNullOrEmpty(value)) { _dataFolder = null; return; }
            _dataFolder = Path.GetFullPath(value);
            try { Directory.CreateDirectory(_dataFolder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                DataFolderProblem = $"the folder {_dataFolder} cannot be made: {e.Message}";
            }
        }
    }

    /// <summary>Why <see cref="DataFolder"/> cannot be used, or null.</summary>
    internal string? DataFolderProblem { get; private set; }

    /// <summary>The engine console.</summary>
    public EngineLog Log { get; } = new();
    /// <summary>Scaled, unscaled and fixed time.</summary>
    public Clock Clock { get; } = new();
    /// <summary>
    /// The generator behind Rng: seeded alike in every world unless the host or a test gives it one
    /// (the desktop host gives the player's game a fresh one each launch).
    /// </summary>
    public Random Random { get; set; } = new(DefaultSeed);

    /// <summary>The seed of a world's dice when nobody gives it other ones.</summary>
    public const int DefaultSeed = 1;
    /// <summary>The primary pointer, fed by the host or a test.</summary>
    public PointerState Pointer { get; } = new();
    /// <summary>The keyboard, fed by the host or a test like the pointer.</summary>
    public KeyboardState Keyboard { get; } = new();
    /// <summary>The first gamepad, fed by the host or a test like the pointer.</summary>
    public GamepadState Gamepad { get; } = new();
    /// <summary>The window size the camera and UI work in.</summary>
    public ScreenInfo Screen { get; } = new();
    /// <summary>Templates and assets by path.</summary>
    public ResourceCatalog Resources { get; } = new();
    /// <summary>Facts about the device and rendering settings.</summary>
    public DeviceInfo Device { get; } = new();
    /// <summary>Pause state and the request to quit.</summary>
    public ApplicationState Application { get; } = new();
    /// <summary>Scenes by build index.</summary>
    public SceneManager Scenes { get; }
    /// <summary>Bodies, colliders, triggers and ray casts.</summary>
    public PhysicsWorld Physics { get; }
    /// <summary>Running tweens and delayed calls.</summary>
    public TweenRunner Tweens { get; }
    /// <summary>Canvases, layout and UI pointer events.</summary>
    public UISystem UI { get; }
    /// <summary>Where audio sources play: silence unless the host sets one.</summary>
    public IAudioBackend Audio { get; set; } = new SilentAudioBackend();
    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public List<Camera> Cameras { get; } = new();

    /// <summary>True while a template's recipe runs: objects made now are unborn until instantiated.</summary>
    public bool IsBuilding => _buildDepth > 0;
    /// <summary>Live root objects in sibling order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Set when the hierarchy or sibling order changed; the renderer clears it after re-sorting.</summary>
    public bool DrawOrderChanged { get => _drawOrderChanged; set => _drawOrderChanged = value; }

    /// <summary>Number of live components the world calls every frame (a cheap health figure for soak runs).</summary>
    public int LiveUpdateCount => _updates.Count;

    internal static long NextOrder() => _onThisThread is { } w ? ++w._order : 0;

    // ------------------------------------------------------------------ the frame

    /// <summary>Runs one frame of the given real duration, in the fixed order of the engine.</summary>
    public void Tick(float realSeconds)
    {
        var prev = _onThisThread;
        CurrentWorld.Value = this;
        try
        {
            // A host clock hiccup (NaN, a negative step) must not poison every later frame.
            if (float.IsNaN(realSeconds) || realSeconds < 0f) realSeconds = 0f;
            float unscaled = Math.Min(realSeconds, Clock.MaxDelta);
            Clock.UnscaledDeltaTime = unscaled;
            Clock.DeltaTime = unscaled * Clock.TimeScale;
            Clock.Time += Clock.DeltaTime;
            Clock.UnscaledTime += unscaled;
            Clock.RealTime += realSeconds;
            Clock.FrameCount++;
            Pointer.BeginFrame();
            Keyboard.BeginFrame();
            Gamepad.BeginFrame();

            RunStarts();

            int steps = Clock.Accumulator.Advance(Clock.DeltaTime);
            for (int s = 0; s < steps; s++)
            {
                Clock.InFixedStep = true;
                try
                {
                    RunList(_fixedUpdates, Phase.Fixed);
                    Physics.Step(Clock.FixedStep);
                }
                finally { Clock.InFixedStep = false; }
            }

            RunPointer();
            RunList(_updates, Phase.Update);
            Tweens.Update(Clock.DeltaTime, unscaled);
            RunList(_lateUpdates, Phase.Late);
            RunFrameServices(unscaled);
            FlushDestroys();
            Scenes.RunPendingLoad();
            FlushDestroys();
            UI.Layout();
            Pointer.EndFrame();
        }
        finally
        {
            if (prev != null && prev != this) CurrentWorld.Value = prev;
        }
    }

    private enum Phase { Fixed, Update, Late }

    /// <summary>Adds a service that this world steps every frame after <c>LateUpdate</c>; adding one twice keeps one.</summary>
    public void AddFrameService(IFrameService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!_frameServices.Contains(service)) _frameServices.Add(service);
    }

    /// <summary>Stops stepping a service.</summary>
    public void RemoveFrameService(IFrameService service) => _frameServices.Remove(service);

    private void RunFrameServices(float unscaled)
    {
        int n = _frameServices.Count;
        for (int i = 0; i < n && i < _frameServices.Count; i++) _frameServices[i].Step(unscaled);
    }

    private static void RunList(List<Component> list, Phase phase)
    {
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.Started || !c.IsActiveAndEnabled) continue;
            switch (phase)
            {
                case Phase.Fixed: c.FixedUpdate(); break;
                case Phase.Update: c.Update(); break;
                default: c.LateUpdate(); break;
            }
        }
    }

    private void RunStarts()
    {
        // Components made during a Start are started in the same pass loop.
        for (int guard = 0; guard < 64 && _startQueue.Count > 0; guard++)
        {
            var batch = _startBatch;
            batch.Clear();
            batch.AddRange(_startQueue);
            _startQueue.Clear();
            bool any = false;
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                c.InStartQueue = false;
                if (c.IsDestroyed || c.Started) continue;
                if (!c.IsActiveAndEnabled) continue; // re-queued at its next OnEnable
                c.Started = true;
                any = true;
                c.Start();
            }
            batch.Clear();
            if (!any) break;
        }
    }

    private void RunPointer()
    {
        bool uiTook = UI.ProcessPointer(Pointer);
        if (Pointer.WentDown && !uiTook)
        {
            _pressed = null;
            var cam = Camera.Main;
            if (cam != null && Physics.Raycast(cam.ScreenPointToRay(Pointer.Position), out var hit, float.PositiveInfinity, includeTriggers: true))
            {
                _pressed = hit.Collider.SceneObject;
                SendPointer(_pressed, 0);
            }
        }
        else if (Pointer.Held && !Pointer.WentDown && _pressed.IsAlive())
        {
            SendPointer(_pressed!, 1);
        }
        if (Pointer.WentUp && _pressed != null)
        {
            var p = _pressed;
            _pressed = null;
            if (p.IsAlive()) SendPointer(p, 2);
        }
    }

    private void SendPointer(SceneObject target, int kind)
    {
        _pointerScratch.Clear();
        // By index: a foreach over the read-only view would box its enumerator on every held frame.
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Hooks.Pointer && !c.IsDestroyed) _pointerScratch.Add(c);
        }
        foreach (var c in _pointerScratch)
        {
            if (c.IsDestroyed) continue;
            if (kind == 0) c.OnPointerDown(); else if (kind == 1) c.OnPointerDrag(); else c.OnPointerUp();
        }
        // The last pressed object's components would otherwise keep it, and a destroyed level around it, alive.
        _pointerScratch.Clear();
    }

    /// <summary>Tells every component that wants it that the application was paused (true) or resumed (false).</summary>
    public void SendApplicationPause(bool paused)
    {
        var prev = _onThisThread;
        CurrentWorld.Value = this;
        try
        {
            Application.IsPaused = paused;
            foreach (var c in _pauseListeners.ToArray())
                if (!c.IsDestroyed) c.OnApplicationPause(paused);
        }
        finally { if (prev != null) CurrentWorld.Value = prev; }
    }
}

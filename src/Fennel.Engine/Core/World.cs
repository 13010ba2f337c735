using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// The headless engine: every scene object, the clock, physics, tweens, pointer and UI, stepped
/// one frame at a time by <see cref="Tick"/>. Engine statics (Time, Log, Resources…) read <see cref="Current"/>.
/// </summary>
public sealed partial class World
{
    private static World? _current;

    /// <summary>The world the engine statics read. Set by the constructor.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world has been created.");
    /// <summary>The current world, or null when none exists.</summary>
    public static World? CurrentOrNull => _current;
    /// <summary>Makes a world (or none) the current one.</summary>
    public static void SetCurrent(World? world) => _current = world;

    /// <summary>
    /// Runs code from outside the frame (a host's key handler, a timed run's set-up) with this world
    /// as the one the engine statics read; the previous current world, if any, is current again after.
    /// </summary>
    public T RunAsCurrent<T>(Func<T> action)
    {
        var prev = _current;
        _current = this;
        try { return action(); }
        finally { if (prev != null) _current = prev; }
    }

    /// <inheritdoc cref="RunAsCurrent{T}(Func{T})"/>
    public void RunAsCurrent(Action action) => RunAsCurrent(() => { action(); return 0; });

    /// <summary>Raised by <see cref="ResetStatics"/>; code that keeps process-wide state clears it here.</summary>
    public static event Action? StaticsReset;

    /// <summary>
    /// Forgets the current world and tells every listener to drop its process-wide state, so that
    /// one test cannot see what an earlier test left behind. Call it before building a new world.
    /// </summary>
    public static void ResetStatics()
    {
        _current = null;
        StaticsReset?.Invoke();
    }

    private readonly List<SceneObject> _roots = new();
    // Parentless objects made while a recipe runs; they become roots when the outermost build ends.
    private readonly List<SceneObject> _unbornRoots = new();
    private readonly List<Component> _updates = new();
    private readonly List<Component> _fixedUpdates = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<Component> _pauseListeners = new();
    private readonly List<Component> _startQueue = new();
    // The batch being started or destroyed, kept between frames so a pass allocates nothing.
    private readonly List<Component> _startBatch = new();
    private readonly List<Component> _componentDestroyBatch = new();
    private readonly List<SceneObject> _destroyBatch = new();
    private readonly Stack<Component[]> _componentCopies = new();
    private readonly Stack<Transform[]> _childCopies = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<Component> _pointerScratch = new();
    private long _order;
    private int _buildDepth;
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
        _current = this;
    }

    /// <summary>The engine console.</summary>
    public EngineLog Log { get; } = new();
    /// <summary>Scaled, unscaled and fixed time.</summary>
    public Clock Clock { get; } = new();
    /// <summary>The generator behind Rng; tests replace it with a seeded one.</summary>
    public Random Random { get; set; } = new();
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

    internal static long NextOrder() => _current == null ? 0 : ++_current._order;

    // ------------------------------------------------------------------ the frame

    /// <summary>Runs one frame of the given real duration, in the fixed order of the engine.</summary>
    public void Tick(float realSeconds)
    {
        var prev = _current;
        _current = this;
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
            FlushDestroys();
            Scenes.RunPendingLoad();
            FlushDestroys();
            UI.Layout();
            Pointer.EndFrame();
        }
        finally
        {
            if (prev != null && prev != this) _current = prev;
        }
    }

    private enum Phase { Fixed, Update, Late }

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
        var prev = _current;
        _current = this;
        try
        {
            Application.IsPaused = paused;
            foreach (var c in _pauseListeners.ToArray())
                if (!c.IsDestroyed) c.OnApplicationPause(paused);
        }
        finally { if (prev != null) _current = prev; }
    }

    // ------------------------------------------------------------------ objects

    internal void AddUnborn(SceneObject obj) => _unbornRoots.Add(obj);

    internal void AddRoot(SceneObject obj)
    {
        obj.World = this;
        if (!_roots.Contains(obj)) _roots.Add(obj);
        _drawOrderChanged = true;
        if (!obj.Born && !IsBuilding) Birth(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        _drawOrderChanged = true;
    }

    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        _drawOrderChanged = true;
    }

    internal void MarkDrawOrderChanged() => _drawOrderChanged = true;

    /// <summary>Brings an unborn tree into the world and wakes what is active.</summary>
    internal void Birth(SceneObject root)
    {
        MarkBorn(root);
        RefreshActivation(root);
        _drawOrderChanged = true;
    }

    private void MarkBorn(SceneObject o)
    {
        o.World = this;
        o.Born = true;
        foreach (var c in o.Transform.Children) MarkBorn(c.SceneObject);
    }

    internal void RefreshActivation(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        bool parentActive = parent == null || parent.SceneObject.ActiveInHierarchy;
        Apply(obj, parentActive);
    }

    private void Apply(SceneObject obj, bool parentActive)
    {
        if (obj.IsDestroyed || !obj.Born) return;
        bool was = obj.ActiveInHierarchyCached;
        bool now = parentActive && obj.ActiveSelf;
        obj.ActiveInHierarchyCached = now;
        if (now != was && !NotifyComponents(obj, now)) return;
        if (was == now) return; // nothing below changes
        var children = obj.Transform.Children;
        int n = children.Count;
        if (n == 0) return;
        // Hooks may re-parent or destroy children while we walk, so walk a copy; a kept one,
        // because showing and hiding objects (shots, runners, fighters) happens all through play.
        var copy = RentCopy(_childCopies, n);
        try
        {
            for (int i = 0; i < n; i++) copy[i] = children[i];
            for (int i = 0; i < n; i++)
            {
                var child = copy[i];
                if (obj.IsDestroyed) return;
                if (child.Parent != obj.Transform) continue;
                Apply(child.SceneObject, obj.ActiveInHierarchyCached);
            }
        }
        finally
        {
            ReturnCopy(_childCopies, copy, n);
        }
    }

    /// <summary>Wakes and enables, or disables, the object's components; false when a hook deactivated or destroyed the object meanwhile.</summary>
    private bool NotifyComponents(SceneObject obj, bool now)
    {
        var comps = obj.Components;
        int n = comps.Count;
        if (n == 0) return true;
        var copy = RentCopy(_componentCopies, n);
        try
        {
            for (int i = 0; i < n; i++) copy[i] = comps[i];
            for (int i = 0; i < n; i++)
            {
                var c = copy[i];
                if (now)
                {
                    if (obj.IsDestroyed || !obj.ActiveInHierarchyCached) return false;
                    if (c.IsDestroyed) continue;
                    WakeAndEnable(c);
                }
                else
                {
                    if (c.IsDestroyed || !c.EnableSent) continue;
                    c.EnableSent = false;
                    c.OnDisable();
                }
            }
            return true;
        }
        finally
        {
            ReturnCopy(_componentCopies, copy, n);
        }
    }

    // The world's own spares rather than the shared array pool, which hands out new arrays when the
    // thread moves to another core or after it trims itself: one spare per level of nesting is enough.
    private static T[] RentCopy<T>(Stack<T[]> spares, int n)
    {
        if (spares.TryPop(out var spare) && spare.Length >= n) return spare;
        return new T[Math.Max(8, (int)BitOperations.RoundUpToPowerOf2((uint)n))];
    }

    private static void ReturnCopy<T>(Stack<T[]> spares, T[] copy, int n)
    {
        Array.Clear(copy, 0, n);
        spares.Push(copy);
    }

    private void WakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Register(c);
            c.Awake();
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnableSent)
        {
            c.EnableSent = true;
            c.OnEnable();
            QueueStart(c);
        }
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.InStartQueue) return;
        c.InStartQueue = true;
        _startQueue.Add(c);
    }

    private void Register(Component c)
    {
        if (c.Hooks.Update) _updates.Add(c);
        if (c.Hooks.FixedUpdate) _fixedUpdates.Add(c);
        if (c.Hooks.LateUpdate) _lateUpdates.Add(c);
        if (c.Hooks.Pause) _pauseListeners.Add(c);
    }

    internal void ComponentAdded(Component c)
    {
        if (c.SceneObject.ActiveInHierarchy) WakeAndEnable(c);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.Awoken || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnableSent)
        {
            c.EnableSent = true;
            c.OnEnable();
            QueueStart(c);
        }
        else if (!c.Enabled && c.EnableSent)
        {
            c.EnableSent = false;
            c.OnDisable();
        }
    }

    // ------------------------------------------------------------------ templates

    /// <summary>
    /// Builds the template's tree, attaches it under parent (or makes it a root), then wakes it:
    /// Awake and OnEnable in hierarchy order. Inside another recipe the tree stays unborn and wakes
    /// with the outer one.
    /// </summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var prev = _current;
        _current = this;
        try
        {
            SceneObject root = null!;
            var made = RunBuild(() =>
            {
                root = new SceneObject(template.Name) { SourceTemplate = template };
                template.Build(root);
            });
            if (parent != null) root.Transform.SetParent(parent, false);
            if (made != null) BirthRoots(made);
            return root;
        }
        finally { if (prev != null) _current = prev; }
    }

    /// <summary>Runs a recipe that creates unborn objects (for example a scene's content), then wakes the new roots in creation order.</summary>
    public void Build(Action recipe)
    {
        var prev = _current;
        _current = this;
        try
        {
            var made = RunBuild(recipe);
            if (made != null) BirthRoots(made);
        }
        finally { if (prev != null) _current = prev; }
    }

    /// <summary>
    /// Runs a recipe with objects kept unborn. At the outermost level returns the parentless objects
    /// it made (to be woken by the caller); nested, returns null and the outer build owns them.
    /// A recipe that throws leaves nothing behind: what it made is discarded as destroyed.
    /// </summary>
    private SceneObject[]? RunBuild(Action recipe)
    {
        _buildDepth++;
        try { recipe(); }
        catch
        {
            if (--_buildDepth == 0) DiscardUnborn();
            throw;
        }
        if (--_buildDepth > 0) return null;
        var made = _unbornRoots.ToArray();
        _unbornRoots.Clear();
        return made;
    }

    private void BirthRoots(SceneObject[] made)
    {
        foreach (var o in made)
        {
            if (o.IsDestroyed || o.Born) continue;
            var parent = o.Transform.Parent;
            if (parent == null) AddRoot(o);
            else if (parent.SceneObject.Born) Birth(o); // hung under a live object by the recipe
        }
    }

    private void DiscardUnborn()
    {
        var all = new List<SceneObject>();
        foreach (var o in _unbornRoots)
        {
            if (o.Born || o.IsDestroyed) continue;
            // Something hung under a live object must not stay there as a dead child.
            if (o.Transform.Parent is { } p && p.SceneObject.Born) o.Transform.DetachFromParentSilently();
            Collect(o, all);
        }
        _unbornRoots.Clear();
        foreach (var o in all)
        {
            if (o.Born) continue;
            foreach (var c in o.Components) c.IsDestroyed = true;
            o.IsDestroyed = true;
        }
    }

    // ------------------------------------------------------------------ destruction

    internal void QueueDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.IsDestroyed || _componentDestroyQueue.Contains(c)) return;
        _componentDestroyQueue.Add(c);
    }

    private void FlushDestroys()
    {
        for (int guard = 0; guard < 32 && (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0); guard++)
        {
            var comps = _componentDestroyBatch;
            comps.AddRange(_componentDestroyQueue);
            _componentDestroyQueue.Clear();
            for (int i = 0; i < comps.Count; i++) DestroyNow(comps[i]);
            comps.Clear();
            var objs = _destroyBatch;
            objs.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (int i = 0; i < objs.Count; i++) DestroyNow(objs[i]);
            objs.Clear();
        }
        // Walking every hook list costs as much as a frame's worth of calls to nothing; only
        // a destroy can leave a dead entry behind.
        if (!_hooksHaveDead) return;
        _hooksHaveDead = false;
        Compact(_updates);
        Compact(_fixedUpdates);
        Compact(_lateUpdates);
        Compact(_pauseListeners);
    }

    private static void Compact(List<Component> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
            if (!list[r].IsDestroyed) list[w++] = list[r];
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var prev = _current;
        _current = this;
        _hooksHaveDead = true;
        try
        {
            var all = new List<SceneObject>();
            Collect(obj, all);
            foreach (var o in all)
                foreach (var c in o.Components.ToArray())
                    if (!c.IsDestroyed && c.EnableSent) { c.EnableSent = false; c.OnDisable(); }
            foreach (var o in all)
                foreach (var c in o.Components.ToArray())
                {
                    if (c.IsDestroyed) continue;
                    if (c.Awoken) c.OnDestroy();
                    c.IsDestroyed = true;
                }
            foreach (var o in all)
            {
                o.IsDestroyed = true;
                o.ActiveInHierarchyCached = false;
            }
            if (obj.Transform.Parent == null) RemoveRoot(obj);
            else { obj.Transform.DetachFromParentSilently(); _drawOrderChanged = true; }
            if (_pressed != null && _pressed.IsDestroyed) _pressed = null;
        }
        finally { if (prev != null) _current = prev; }
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.Children) Collect(c.SceneObject, into);
    }

    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        _hooksHaveDead = true;
        if (c.EnableSent) { c.EnableSent = false; c.OnDisable(); }
        if (c.Awoken) c.OnDestroy();
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponentEntry(c);
    }

    // ------------------------------------------------------------------ search

    /// <summary>
    /// The first active object with this name, or, for a path such as "Canvas/Panel/Button" (a leading
    /// slash allowed), the active object at that path below a root of that name.
    /// </summary>
    public SceneObject? Find(string name)
    {
        bool rooted = name.StartsWith('/');
        var path = rooted ? name[1..] : name;
        int cut = path.IndexOf('/');
        if (cut >= 0 || rooted)
        {
            string rootName = cut >= 0 ? path[..cut] : path;
            foreach (var r in _roots)
            {
                if (!r.ActiveInHierarchy || r.Name != rootName) continue;
                if (cut < 0) return r;
                var t = r.Transform.Find(path[(cut + 1)..]);
                if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
            return null;
        }
        foreach (var r in _roots)
        {
            if (!r.ActiveInHierarchy) continue;
            if (r.Name == name) return r;
            var f = FindActive(r, name);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        foreach (var c in o.Transform.Children)
        {
            var so = c.SceneObject;
            if (!so.ActiveInHierarchy) continue;
            if (so.Name == name) return so;
            var f = FindActive(so, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first component of type T on an active object (or any live one).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // No hook runs while searching, so the root list can be walked as it is.
        foreach (var r in _roots)
        {
            if (r.IsDestroyed) continue;
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of type T on active objects (or all live ones).</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots)
            if (!r.IsDestroyed) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Every root that is not marked to survive scene loads, destroyed at once.</summary>
    internal void DestroySceneRoots()
    {
        foreach (var r in _roots.ToArray())
            if (!r.SurvivesSceneLoad) DestroyNow(r);
    }

    /// <summary>Screen point of a world position through the main camera, or null without a camera.</summary>
    public Vector3? WorldToScreen(Vector3 p) => Camera.Main?.WorldToScreenPoint(p);
}

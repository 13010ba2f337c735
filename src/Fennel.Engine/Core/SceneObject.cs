namespace Fennel.Engine;

/// <summary>
/// An object of the scene: a name, a tag, an active flag, a transform and components.
/// Objects made while a template builds are unborn until the template is instantiated; objects
/// made at any other time join the world at once as roots.
/// </summary>
public sealed class SceneObject
{
    // Made with the first component, room for one: most objects are a bare node or carry a single mesh.
    private List<Component>? _components;
    private static readonly List<Component> NoComponents = new();
    private bool _activeSelf = true;
    internal bool ActiveInHierarchyCached;
    internal bool Born;
    /// <summary>Components here that override the trigger-stay hook (destroyed ones of a destroyed object included).</summary>
    internal int TriggerStayHooks;

    /// <summary>Makes an object: a live root at run time, unborn inside a recipe.</summary>
    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        Transform = new Transform(this);
        var w = World.CurrentOrNull;
        if (w == null) return;
        World = w;
        // Inside a recipe the object waits, unborn, until the build is done.
        if (w.IsBuilding) w.AddUnborn(this);
        else w.AddRoot(this);
    }

    /// <summary>The object's name, used by Find.</summary>
    public string Name { get; set; }
    /// <summary>A free label (the main camera is tagged "MainCamera").</summary>
    public string Tag { get; set; } = "Untagged";
    /// <summary>Pose and place in the hierarchy.</summary>
    public Transform Transform { get; }
    /// <summary>The world the object belongs to.</summary>
    public World? World { get; internal set; }
    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;

    /// <summary>Marked to survive scene loads (meaningful on root objects).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>The template this object was built from, used to copy a live object.</summary>
    public Template? SourceTemplate { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;
    /// <summary>Active itself and under active parents, born and not destroyed.</summary>
    public bool ActiveInHierarchy => Born && !IsDestroyed && ActiveInHierarchyCached;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components ?? NoComponents;

    /// <summary>Sets the own active flag; waking or disabling what is below as needed.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        if (Born) World!.RefreshActivation(this);
    }

    /// <summary>Adds a component; on an active live object it wakes at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a component of a component type known to the caller.</summary>
    public Component AddComponent([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.SceneObject = this;
        c.Hooks = HookSet.For(c.GetType());
        c.Order = World.NextOrder();
        (_components ??= new List<Component>(1)).Add(c);
        if (c.Hooks.TriggerStay) TriggerStayHooks++;
        if (c is Rigidbody) World?.Physics.BodiesMoved();
        if (Born) World!.ComponentAdded(c);
        return c;
    }

    internal void RemoveComponentEntry(Component c)
    {
        if (_components != null && _components.Remove(c) && c.Hooks.TriggerStay) TriggerStayHooks--;
    }

    /// <summary>The first live component of type T on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        if (_components == null) return null;
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    /// <summary>GetComponent as a try-pattern.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every live component of type T on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        if (_components != null) foreach (var c in _components) if (!c.IsDestroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>This object first, then its descendants depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && Born && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!includeInactive && !child.SceneObject.ActiveSelf) continue;
            var r = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Components of this object and its descendants, depth-first; the same objects <see cref="GetComponentInChildren{T}"/> looks at.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (!includeInactive && Born && !ActiveInHierarchy) return list;
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (_components != null) foreach (var c in _components) if (!c.IsDestroyed && c is T t) list.Add(t);
        var transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (includeInactive || child.ActiveSelf) child.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>The first component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        var w = World;
        if (w == null) return;
        w.Physics.BodiesMoved();
        var parent = Transform.Parent;
        if (!Born)
        {
            // Joining a live tree wakes the object, but never while a recipe is still running.
            if (w.IsBuilding) { if (parent == null || parent.SceneObject.Born) w.AddUnborn(this); }
            else if (parent != null && parent.SceneObject.Born) w.Birth(this);
            return;
        }
        if (oldParent == null && parent != null) w.RemoveRoot(this);
        else if (oldParent != null && parent == null) w.AddRoot(this);
        w.RefreshActivation(this);
        w.MarkDrawOrderChanged();
    }

    // ---- static helpers in the way engine code usually reaches them ----

    /// <summary>Builds the template's tree under parent, then wakes it (Awake, OnEnable in hierarchy order).</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null)
        => World.Current.Instantiate(template, parent);

    /// <summary>A copy of a live object, made by running its template's recipe again.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        if (original.SourceTemplate == null)
            throw new InvalidOperationException($"'{original.Name}' was not built from a template and cannot be copied.");
        return World.Current.Instantiate(original.SourceTemplate, parent);
    }

    /// <summary>A copy of a component's object (by its template); returns the copy's T.</summary>
    public static T Instantiate<T>(T originalComponent, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(originalComponent.SceneObject, parent);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"Copy of '{copy.Name}' lacks {typeof(T).Name}.");
    }

    /// <summary>Destroys at the end of the current frame.</summary>
    public static void Destroy(SceneObject? obj) { if (obj != null) World.Current.QueueDestroy(obj); }
    /// <summary>Destroys a component at the end of the current frame.</summary>
    public static void Destroy(Component? c) { if (c != null) World.Current.QueueDestroy(c); }
    /// <summary>Destroys an object and everything below it at once.</summary>
    public static void DestroyImmediate(SceneObject? obj) { if (obj != null) World.Current.DestroyNow(obj); }
    /// <summary>Destroys a component at once.</summary>
    public static void DestroyImmediate(Component? c) { if (c != null) World.Current.DestroyNow(c); }

    /// <summary>Marks the object's root (and so its whole tree) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => obj.Transform.Root.SceneObject.SurvivesSceneLoad = true;

    /// <summary>The first active object with this name (or at this "Root/Child" path), searched over every root.</summary>
    public static SceneObject? Find(string name) => World.Current.Find(name);

    /// <summary>The first component of type T on an active object.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);
    /// <summary>Every component of type T on active objects (or all live objects).</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => Name;
}

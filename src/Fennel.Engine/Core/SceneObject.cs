namespace Fennel.Engine;

/// <summary>
/// An object of the scene: a name, a tag, an active flag, a transform and components.
/// Objects made while a template builds are unborn until the template is instantiated; objects
/// made at any other time join the world at once as roots.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    internal bool ActiveInHierarchyCached;
    internal bool Born;

    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        Transform = new Transform(this);
        var w = World.CurrentOrNull;
        if (w != null)
        {
            if (w.IsBuilding) w.TrackUnborn(this);
            else w.AddRoot(this);
        }
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public World? World { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;

    /// <summary>Marked to survive scene loads (meaningful on root objects).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>The template this object was built from, used to copy a live object.</summary>
    public Template? SourceTemplate { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => Born && !IsDestroyed && ActiveInHierarchyCached;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        if (Born) World!.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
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
        _components.Add(c);
        if (Born) World!.ComponentAdded(c);
        return c;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (!c.IsDestroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>This object first, then its descendants depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && Born && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject.ActiveSelf) continue;
            var r = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components) if (!c.IsDestroyed && c is T t) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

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
        var parent = Transform.Parent;
        if (parent != null && parent.SceneObject.Born && !Born)
        {
            w.RemoveRoot(this);
            w.Birth(this);
            return;
        }
        if (!Born) return;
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

    public static T Instantiate<T>(T originalComponent, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(originalComponent.SceneObject, parent);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"Copy of '{copy.Name}' lacks {typeof(T).Name}.");
    }

    /// <summary>Destroys at the end of the current frame.</summary>
    public static void Destroy(SceneObject? obj) { if (obj != null) World.Current.QueueDestroy(obj); }
    public static void Destroy(Component? c) { if (c != null) World.Current.QueueDestroy(c); }
    public static void DestroyImmediate(SceneObject? obj) { if (obj != null) World.Current.DestroyNow(obj); }
    public static void DestroyImmediate(Component? c) { if (c != null) World.Current.DestroyNow(c); }

    public static void DontDestroyOnLoad(SceneObject obj) => obj.Transform.Root.SceneObject.SurvivesSceneLoad = true;

    /// <summary>The first active object with this name, searched over every root.</summary>
    public static SceneObject? Find(string name) => World.Current.Find(name);

    /// <summary>The first component of type T on an active object.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => Name;
}

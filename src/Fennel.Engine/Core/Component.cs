using System.Reflection;

namespace Fennel.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object. Override the hooks you need; the world
/// calls only the hooks a type overrides.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken;
    internal bool Started;
    internal bool EnableSent;
    internal bool InStartQueue;
    internal long Order;
    internal HookSet Hooks = null!;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.World?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, not destroyed, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject != null && SceneObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>A press landed on this object's collider through the main camera.</summary>
    protected internal virtual void OnPointerDown() { }
    /// <summary>Every frame after a press on this object while the pointer is held, wherever it is.</summary>
    protected internal virtual void OnPointerDrag() { }
    /// <summary>The press that started on this object ended, wherever the pointer is.</summary>
    protected internal virtual void OnPointerUp() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}

/// <summary>Which hooks a component type overrides, found once per type.</summary>
internal sealed class HookSet
{
    public bool Update, FixedUpdate, LateUpdate, Triggers, Pointer, Pause;

    private static readonly Dictionary<Type, HookSet> Cache = new();

    public static HookSet For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var h)) return h;
            h = new HookSet
            {
                Update = Overrides(t, nameof(Component.Update)),
                FixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
                LateUpdate = Overrides(t, nameof(Component.LateUpdate)),
                Triggers = Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider))
                    || Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider))
                    || Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider)),
                Pointer = Overrides(t, nameof(Component.OnPointerDown)) || Overrides(t, nameof(Component.OnPointerDrag)) || Overrides(t, nameof(Component.OnPointerUp)),
                Pause = Overrides(t, nameof(Component.OnApplicationPause), typeof(bool)),
            };
            Cache[t] = h;
            return h;
        }
    }

    // Looked up by exact signature: a component may well have an unrelated overload with a hook's name.
    private static bool Overrides(Type t, string name, params Type[] parameters)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly;
        for (var c = t; c != null && c != typeof(Component); c = c.BaseType)
        {
            var m = c.GetMethod(name, flags, null, parameters, null);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}

public static class ComponentExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive(this Component? c) => c is not null && !c.IsDestroyed;
    public static bool IsAlive(this SceneObject? o) => o is not null && !o.IsDestroyed;
}

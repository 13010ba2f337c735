using System.Diagnostics.CodeAnalysis;

namespace Fennel.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object. Override the hooks you need; the world
/// calls only the hooks a type overrides.
/// </summary>
/// <remarks>The attribute keeps every component type's methods in a trimmed build, where the world looks for the overridden hooks.</remarks>
[DynamicallyAccessedMembers(HookMembers)]
public abstract class Component
{
    /// <summary>What the world reads of a component type: its methods, to see which hooks it overrides.</summary>
    internal const DynamicallyAccessedMemberTypes HookMembers = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;
    /// <summary>The transform of the object this component is on.</summary>
    public Transform Transform => SceneObject.Transform;
    /// <summary>The name of the object this component is on.</summary>
    public string Name => SceneObject.Name;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken;
    internal bool Started;
    internal bool EnableSent;
    internal bool InStartQueue;
    internal long Order;
    internal HookSet Hooks = null!;

    /// <summary>Whether the component runs; changing it sends OnEnable / OnDisable when its object is active.</summary>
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

    /// <summary>The first live component of type T on the same object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    /// <summary>Adds a component to the same object.</summary>
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    /// <summary>The first component of type T on the same object or below it.</summary>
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

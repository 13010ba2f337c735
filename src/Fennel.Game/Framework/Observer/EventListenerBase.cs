namespace Qor.Observer;

/// <summary>
/// Ties one bus registration to the life of its scene object. <c>listener(true)</c> registers
/// the bound handler, <c>listener(false)</c> removes it; the derived kinds decide when. A binding
/// made before the owner has woken (its object was never active) registers when it wakes, not at
/// once: an object destroyed without ever being active hears no destroy hook, so a handler
/// registered early would outlive it.
/// </summary>
public abstract class EventListenerBase : Component
{
    /// <summary>The binding; empty until a <c>SetListener</c> call.</summary>
    protected Action<bool>? listener;

    private bool _woken;

    /// <summary>True when the handler should be registered now: the kinds say when, never before the owner woke.</summary>
    protected abstract bool Listening { get; }

    /// <summary>True once the component has woken (its object was active at some point).</summary>
    protected bool HasWoken => _woken;

    protected override void Awake()
    {
        _woken = true;
        OnWoken();
    }

    /// <summary>Runs once the component has woken.</summary>
    protected virtual void OnWoken()
    {
    }

    /// <summary>Binds a parameterless handler of the integer key and registers it (once the owner has woken).</summary>
    public void SetListener(int key, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Bind(on =>
        {
            if (on) EventDispatcher.Instance.RegisterListener(key, handler);
            else EventDispatcher.Instance.RemoveListener(key, handler);
        });
    }

    /// <summary>Binds a handler of the integer key taking the payload and registers it (once the owner has woken).</summary>
    public void SetListener(int key, Action<object?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Bind(on =>
        {
            if (on) EventDispatcher.Instance.RegisterListener(key, handler);
            else EventDispatcher.Instance.RemoveListener(key, handler);
        });
    }

    /// <summary>Binds a handler of T taking the payload and registers it (once the owner has woken).</summary>
    public void SetListener<T>(Action<T> handler) where T : IEventParams
    {
        ArgumentNullException.ThrowIfNull(handler);
        Bind(on =>
        {
            if (on) EventDispatcher.Instance.RegisterListener(handler);
            else EventDispatcher.Instance.RemoveListener(handler);
        });
    }

    /// <summary>Binds a parameterless handler of T and registers it (once the owner has woken).</summary>
    public void SetListener<T>(Action handler) where T : IEventParams
    {
        ArgumentNullException.ThrowIfNull(handler);
        Bind(on =>
        {
            if (on) EventDispatcher.Instance.RegisterListener<T>(handler);
            else EventDispatcher.Instance.RemoveListener<T>(handler);
        });
    }

    private void Bind(Action<bool> binding)
    {
        listener = binding;
        if (Listening) listener(true);
    }
}

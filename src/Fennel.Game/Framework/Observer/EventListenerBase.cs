namespace Qor.Observer;

/// <summary>
/// Ties one bus registration to the life of its scene object. <c>listener(true)</c> registers
/// the bound handler, <c>listener(false)</c> removes it; the derived kinds decide when.
/// </summary>
public abstract class EventListenerBase : Component
{
    /// <summary>The binding; empty until a <c>SetListener</c> call.</summary>
    protected Action<bool>? listener;

    /// <summary>Binds a parameterless handler of the integer key and registers it at once.</summary>
    public void SetListener(int key, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Bind(on =>
        {
            if (on) EventDispatcher.Instance.RegisterListener(key, handler);
            else EventDispatcher.Instance.RemoveListener(key, handler);
        });
    }

    /// <summary>Binds a handler of the integer key taking the payload and registers it at once.</summary>
    public void SetListener(int key, Action<object?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Bind(on =>
        {
            if (on) EventDispatcher.Instance.RegisterListener(key, handler);
            else EventDispatcher.Instance.RemoveListener(key, handler);
        });
    }

    /// <summary>Binds a handler of T taking the payload and registers it at once.</summary>
    public void SetListener<T>(Action<T> handler) where T : IEventParams
    {
        ArgumentNullException.ThrowIfNull(handler);
        Bind(on =>
        {
            if (on) EventDispatcher.Instance.RegisterListener(handler);
            else EventDispatcher.Instance.RemoveListener(handler);
        });
    }

    /// <summary>Binds a parameterless handler of T and registers it at once.</summary>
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
        listener(true);
    }
}

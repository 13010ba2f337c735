namespace Qor.Observer;

/// <summary>Handlers keyed by payload type: the payload's type is the event.</summary>
public class ParamsEventObserver : EventObserver<Type, IEventParams?>
{
    /// <summary>Registers a handler that receives its own copy of each payload of T.</summary>
    public void RegisterListener<T>(Action<T> handler) where T : IEventParams
    {
        ArgumentNullException.ThrowIfNull(handler);
        LogPrefix = typeof(T).FullName ?? typeof(T).Name;
        AddByHashCode(typeof(T), HandlerIdentity.Of(handler), p => handler((T)p!));
    }

    /// <summary>Registers a handler of T that ignores the payload.</summary>
    public void RegisterListener<T>(Action handler) where T : IEventParams
    {
        ArgumentNullException.ThrowIfNull(handler);
        LogPrefix = typeof(T).FullName ?? typeof(T).Name;
        AddByHashCode(typeof(T), HandlerIdentity.Of(handler), _ => handler());
    }

    /// <summary>Removes the handler of T equal to this one.</summary>
    public void RemoveListener<T>(Action<T> handler) where T : IEventParams
    {
        ArgumentNullException.ThrowIfNull(handler);
        LogPrefix = typeof(T).FullName ?? typeof(T).Name;
        RemoveByHashCode(typeof(T), HandlerIdentity.Of(handler));
    }

    /// <summary>Removes the parameterless handler of T equal to this one.</summary>
    public void RemoveListener<T>(Action handler) where T : IEventParams
    {
        ArgumentNullException.ThrowIfNull(handler);
        LogPrefix = typeof(T).FullName ?? typeof(T).Name;
        RemoveByHashCode(typeof(T), HandlerIdentity.Of(handler));
    }

    /// <summary>Drops every handler of T.</summary>
    public void RemoveListener<T>() where T : IEventParams
    {
        LogPrefix = typeof(T).FullName ?? typeof(T).Name;
        RemoveListener(typeof(T));
    }

    /// <summary>Dispatches param to the handlers of T. The payload is boxed once; each handler unboxes its own copy.</summary>
    public void Dispatch<T>(T param) where T : IEventParams
    {
        LogPrefix = typeof(T).FullName ?? typeof(T).Name;
        Dispatch(typeof(T), param);
    }

    /// <summary>Dispatches T without a payload; only handlers that take nothing can run under it.</summary>
    public void Dispatch<T>() where T : IEventParams
    {
        LogPrefix = typeof(T).FullName ?? typeof(T).Name;
        Dispatch(typeof(T), null);
    }

    /// <summary>Removes the handler registered under the payload type <paramref name="key"/> (a subscription ending).</summary>
    internal void RemoveListener(Type key, Delegate handler)
    {
        LogPrefix = key.FullName ?? key.Name;
        RemoveByHashCode(key, HandlerIdentity.Of(handler));
    }
}

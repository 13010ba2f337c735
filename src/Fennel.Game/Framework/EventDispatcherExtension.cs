using Qor.Observer;

namespace Qor;

/// <summary>
/// Bus operations called on a component. The registering forms bind the handler to a listener
/// component on the owner's object, so the handler goes away with the object (or while it is
/// disabled, with untilDisable). One binding per object and listener kind: a second call
/// replaces the first binding.
/// </summary>
public static class EventDispatcherExtension
{
    /// <summary>Registers a handler of the integer key taking the payload, bound to the owner's object.</summary>
    public static void RegisterListener(this Component owner, int key, Action<object?> handler, bool untilDisable)
        => ListenerFor(owner, untilDisable).SetListener(key, handler);

    /// <summary>Registers a parameterless handler of the integer key, bound to the owner's object.</summary>
    public static void RegisterListener(this Component owner, int key, Action handler, bool untilDisable)
        => ListenerFor(owner, untilDisable).SetListener(key, handler);

    /// <summary>Registers a handler of T taking the payload, bound to the owner's object.</summary>
    public static void RegisterListener<T>(this Component owner, Action<T> handler, bool untilDisable) where T : IEventParams
        => ListenerFor(owner, untilDisable).SetListener(handler);

    /// <summary>Registers a parameterless handler of T, bound to the owner's object.</summary>
    public static void RegisterListener<T>(this Component owner, Action handler, bool untilDisable) where T : IEventParams
        => ListenerFor(owner, untilDisable).SetListener<T>(handler);

    /// <summary>Dispatches the integer key without a payload.</summary>
    public static void Dispatch(this Component owner, int key) => EventDispatcher.Instance.Dispatch(key, null);

    /// <summary>Dispatches the integer key with param.</summary>
    public static void Dispatch(this Component owner, int key, object? param) => EventDispatcher.Instance.Dispatch(key, param);

    /// <summary>Dispatches T without a payload.</summary>
    public static void Dispatch<T>(this Component owner) where T : IEventParams => EventDispatcher.Instance.Dispatch<T>();

    /// <summary>Dispatches para to the handlers of T.</summary>
    public static void Dispatch<T>(this Component owner, T para) where T : IEventParams => EventDispatcher.Instance.Dispatch(para);

    private static EventListenerBase ListenerFor(Component owner, bool untilDisable)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return untilDisable ? GetOrAddComponent<EvenDisableListener>(owner) : GetOrAddComponent<EventDestroyListener>(owner);
    }

    private static C GetOrAddComponent<C>(Component owner) where C : Component, new()
        => owner.GetComponent<C>() ?? owner.AddComponent<C>();
}

using Qor.Observer;

namespace Qor;

/// <summary>
/// The one way a component listens: to a bus event (<see cref="Listen{T}(Component, Action{T})"/>)
/// or to a <see cref="Signal"/>. The handler is registered at once (or, on an object that has not
/// woken yet, when it wakes: one destroyed without ever being active hears no destroy hook) and
/// removed when the component's object is destroyed (see <see cref="Subscriptions"/>), so no
/// component writes its own removal.
/// </summary>
public static class ListenExtensions
{
    /// <summary>Registers a handler of T taking the payload for the life of the component.</summary>
    public static void Listen<T>(this Component owner, Action<T> handler) where T : IEventParams
    {
        var bus = EventDispatcher.Instance;
        var holder = HolderOf(owner);
        if (holder.Woken) bus.RegisterListener(handler);
        holder.Add(owner, bus, typeof(T), handler, holder.Woken ? null : Later(bus, handler));
    }

    /// <summary>Registers a parameterless handler of T for the life of the component.</summary>
    public static void Listen<T>(this Component owner, Action handler) where T : IEventParams
    {
        var bus = EventDispatcher.Instance;
        var holder = HolderOf(owner);
        if (holder.Woken) bus.RegisterListener<T>(handler);
        holder.Add(owner, bus, typeof(T), handler, holder.Woken ? null : Later<T>(bus, handler));
    }

    /// <summary>Adds a handler to the signal for the life of the component.</summary>
    public static void Listen(this Component owner, Signal signal, Action handler)
    {
        ArgumentNullException.ThrowIfNull(signal);
        var holder = HolderOf(owner);
        if (holder.Woken) signal.Add(handler);
        holder.Add(owner, signal, handler, holder.Woken ? null : Later(signal, handler));
    }

    // The registrations an object that has not woken yet makes when it does (apart, so a listen on a
    // woken object makes no closure).
    private static Action Later<T>(EventDispatcher bus, Action<T> handler) where T : IEventParams => () => bus.RegisterListener(handler);

    private static Action Later<T>(EventDispatcher bus, Action handler) where T : IEventParams => () => bus.RegisterListener<T>(handler);

    private static Action Later(Signal signal, Action handler) => () => signal.Add(handler);

    private static Subscriptions HolderOf(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.GetComponent<Subscriptions>() ?? owner.AddComponent<Subscriptions>();
    }
}

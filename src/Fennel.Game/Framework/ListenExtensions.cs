using Qor.Observer;

namespace Qor;

/// <summary>
/// The one way a component listens: to a bus event (<see cref="Listen{T}(Component, Action{T})"/>)
/// or to a <see cref="Signal"/>. The handler is registered at once and removed when the component's
/// object is destroyed (see <see cref="Subscriptions"/>), so no component writes its own removal.
/// </summary>
public static class ListenExtensions
{
    /// <summary>Registers a handler of T taking the payload for the life of the component.</summary>
    public static void Listen<T>(this Component owner, Action<T> handler) where T : IEventParams
    {
        var bus = EventDispatcher.Instance;
        bus.RegisterListener(handler);
        HolderOf(owner).Add(owner, bus, typeof(T), handler);
    }

    /// <summary>Registers a parameterless handler of T for the life of the component.</summary>
    public static void Listen<T>(this Component owner, Action handler) where T : IEventParams
    {
        var bus = EventDispatcher.Instance;
        bus.RegisterListener<T>(handler);
        HolderOf(owner).Add(owner, bus, typeof(T), handler);
    }

    /// <summary>Adds a handler to the signal for the life of the component.</summary>
    public static void Listen(this Component owner, Signal signal, Action handler)
    {
        ArgumentNullException.ThrowIfNull(signal);
        signal.Add(handler);
        HolderOf(owner).Add(owner, signal, handler);
    }

    private static Subscriptions HolderOf(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.GetComponent<Subscriptions>() ?? owner.AddComponent<Subscriptions>();
    }
}

namespace Qor;

/// <summary>
/// A plain notification with its handlers, for what is not a bus event (a setting changed). A
/// component listens with <see cref="ListenExtensions.Listen(Component, Signal, Action)"/>, which
/// ends the subscription with the component.
/// </summary>
public sealed class Signal
{
    private Action? _handlers;

    /// <summary>Handlers listening now.</summary>
    public int Count => _handlers?.GetInvocationList().Length ?? 0;

    public void Add(Action handler) => _handlers += handler ?? throw new ArgumentNullException(nameof(handler));

    public void Remove(Action handler) => _handlers -= handler;

    /// <summary>Calls every handler, in the order they were added.</summary>
    public void Raise() => _handlers?.Invoke();

    /// <summary>Drops every handler.</summary>
    public void Clear() => _handlers = null;
}

namespace Qor.Observer;

/// <summary>
/// The identity of a handler: equal for two delegates built from the same method bound to the same
/// object, so a component can remove a handler by building it again. It compares the target by
/// reference and the method itself, so two different handlers are never taken for one another,
/// whatever their hash codes.
/// </summary>
public readonly struct HandlerIdentity : IEquatable<HandlerIdentity>
{
    // The delegate itself: delegates compare their target by reference and their method without
    // reflection, where asking a delegate for its method made a method object at every listen and
    // every removal (a level spawn does hundreds).
    private readonly Delegate? _handler;

    private HandlerIdentity(Delegate handler) => _handler = handler;

    public static HandlerIdentity Of(Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return new HandlerIdentity(handler);
    }

    public bool Equals(HandlerIdentity other) => _handler is null ? other._handler is null : _handler.Equals(other._handler);

    public override bool Equals(object? obj) => obj is HandlerIdentity other && Equals(other);

    // Only a bucket hint: equal hash codes are told apart by Equals.
    public override int GetHashCode() => _handler?.GetHashCode() ?? 0;

    public static bool operator ==(HandlerIdentity a, HandlerIdentity b) => a.Equals(b);
    public static bool operator !=(HandlerIdentity a, HandlerIdentity b) => !a.Equals(b);
}

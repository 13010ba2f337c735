using System.Reflection;
using System.Runtime.CompilerServices;

namespace Qor.Observer;

/// <summary>
/// The identity of a handler: equal for two delegates built from the same method bound to the same
/// object, so a component can remove a handler by building it again. It compares the target by
/// reference and the method itself, so two different handlers are never taken for one another,
/// whatever their hash codes.
/// </summary>
public readonly struct HandlerIdentity : IEquatable<HandlerIdentity>
{
    private readonly object? _target;
    private readonly MethodInfo _method;

    private HandlerIdentity(object? target, MethodInfo method)
    {
        _target = target;
        _method = method;
    }

    /// <summary>The identity of a handler: its target object (none when static) and its method.</summary>
    public static HandlerIdentity Of(Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return new HandlerIdentity(handler.Target, handler.Method);
    }

    public bool Equals(HandlerIdentity other) => ReferenceEquals(_target, other._target) && Equals(_method, other._method);

    public override bool Equals(object? obj) => obj is HandlerIdentity other && Equals(other);

    // Only a bucket hint: equal hash codes are told apart by Equals.
    public override int GetHashCode()
        => HashCode.Combine(_target is null ? 0 : RuntimeHelpers.GetHashCode(_target), _method?.GetHashCode() ?? 0);

    public static bool operator ==(HandlerIdentity a, HandlerIdentity b) => a.Equals(b);
    public static bool operator !=(HandlerIdentity a, HandlerIdentity b) => !a.Equals(b);
}

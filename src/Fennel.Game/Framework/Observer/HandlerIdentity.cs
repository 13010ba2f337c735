using System.Reflection;
using System.Runtime.CompilerServices;

namespace Qor.Observer;

/// <summary>
/// The identity code of a handler: equal for two delegates built from the same method bound to
/// the same object, so a component can remove a handler by building it again.
/// </summary>
public static class HandlerIdentity
{
    /// <summary>Code from the handler's target object (by reference, 0 when static) and its method.</summary>
    public static int Of(Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        int target = handler.Target is null ? 0 : RuntimeHelpers.GetHashCode(handler.Target);
        return HashCode.Combine(target, MethodCode(handler.Method));
    }

    private static int MethodCode(MethodInfo method)
    {
        try
        {
            // The handle is unique per method and per generic instantiation.
            return method.MethodHandle.Value.GetHashCode();
        }
        catch (InvalidOperationException)
        {
            // Methods emitted at run time have no handle; their method object is their identity.
            return RuntimeHelpers.GetHashCode(method);
        }
    }
}

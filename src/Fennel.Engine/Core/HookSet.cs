/*
 * Uses reflection to work out which hooks a component type overrides, and keeps the answer as a
 * set of flags. For asks Overrides about each hook by name and parameter types, then stores the
 * result in a static cache. Later calls for that type return the same instance, so its writable
 * fields must stay unchanged once cached.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Fennel.Engine;

/// <summary>Which hooks a component type overrides, found once per type.</summary>
internal sealed class HookSet
{
    public bool Update, FixedUpdate, LateUpdate, Triggers, TriggerEnter, TriggerStay, TriggerExit, Pointer, Pause;

    private static readonly Dictionary<Type, HookSet> Cache = new();

    public static HookSet For([DynamicallyAccessedMembers(Component.HookMembers)] Type t)
    {
        // Held across lookup, reflection and insert, so two threads can't build separate sets for
        // one type.
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var h)) return h;
            h = new HookSet
            {
                Update = Overrides(t, nameof(Component.Update)),
                FixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
                LateUpdate = Overrides(t, nameof(Component.LateUpdate)),
                TriggerEnter = Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider)),
                TriggerStay = Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider)),
                TriggerExit = Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider)),
                Pointer = Overrides(t, nameof(Component.OnPointerDown)) || Overrides(t, nameof(Component.OnPointerDrag)) || Overrides(t, nameof(Component.OnPointerUp)),
                Pause = Overrides(t, nameof(Component.OnApplicationPause), typeof(bool)),
            };
            // Set after the initializer because it combines three of its results.
            h.Triggers = h.TriggerEnter || h.TriggerStay || h.TriggerExit;
            Cache[t] = h;
            return h;
        }
    }

    // Looked up by exact signature: a component may well have an unrelated overload with a hook's name.
    [UnconditionalSuppressMessage("Trimming", "IL2070:UnrecognizedReflectionPattern", Justification = "Component keeps the methods of every type derived from it, base types included.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075:UnrecognizedReflectionPattern", Justification = "Component keeps the methods of every type derived from it, base types included.")]
    private static bool Overrides(Type t, string name, params Type[] parameters)
    {
        // Hooks are protected internal, hence NonPublic; DeclaredOnly leaves the climb to the
        // loop.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly;
        // Stops before Component, whose own virtual methods would pass the test below and mark
        // every hook as overridden.
        for (var c = t; c != null && c != typeof(Component); c = c.BaseType)
        {
            var m = c.GetMethod(name, flags, null, parameters, null);
            // A method that hides a hook with new is its own base definition, so it doesn't count
            // and the climb goes on.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}

using System.Diagnostics.CodeAnalysis;

namespace Fennel.Engine;

/// <summary>Liveness checks that read naturally on possibly-null references.</summary>
public static class ComponentExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? c) => c is not null && !c.IsDestroyed;
    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? o) => o is not null && !o.IsDestroyed;
}

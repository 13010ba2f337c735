using System.Numerics;

namespace Fennel.Engine;

/// <summary>Static access to the current world's pointer.</summary>
public static class Input
{
    private static PointerState P => World.Current.Pointer;
    /// <summary>True on the frame the pointer went down.</summary>
    public static bool PointerDown => P.WentDown;
    /// <summary>True while the pointer is held.</summary>
    public static bool PointerHeld => P.Held;
    /// <summary>True on the frame the pointer was released.</summary>
    public static bool PointerUp => P.WentUp;
    /// <summary>Pointer position in pixels from the top-left.</summary>
    public static Vector2 PointerPosition => P.Position;
}

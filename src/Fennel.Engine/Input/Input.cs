using System.Numerics;

namespace Fennel.Engine;

/// <summary>Static access to the current world's pointer.</summary>
public static class Input
{
    private static PointerState P => World.Current.Pointer;
    public static bool PointerDown => P.WentDown;
    public static bool PointerHeld => P.Held;
    public static bool PointerUp => P.WentUp;
    public static Vector2 PointerPosition => P.Position;
}

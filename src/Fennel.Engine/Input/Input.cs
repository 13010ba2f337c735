using System.Numerics;

namespace Fennel.Engine;

/// <summary>Static access to the current world's pointer, keyboard and gamepad.</summary>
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

    /// <summary>True while the key is held.</summary>
    public static bool KeyHeld(Key key) => World.Current.Keyboard.IsHeld(key);
    /// <summary>True on the frame the key went down.</summary>
    public static bool KeyDown(Key key) => World.Current.Keyboard.WentDown(key);
    /// <summary>True on the frame the gamepad button went down.</summary>
    public static bool ButtonDown(GamepadButton button) => World.Current.Gamepad.WentDown(button);
    /// <summary>The gamepad's left stick (dead zone removed), zero without a pad.</summary>
    public static Vector2 LeftStick => World.Current.Gamepad.LeftStick;
}

namespace Fennel.Engine;

/// <summary>The keyboard keys the engine knows about; the host maps its device's keys onto these.</summary>
public enum Key
{
    Escape, Enter, Space, Tab, Backspace,
    Left, Right, Up, Down,
    A, D, W, S, M,
    F3, F11,
    LeftShift, RightShift,
}

/// <summary>The buttons of a standard gamepad (A bottom, B right, X left, Y top).</summary>
public enum GamepadButton
{
    A, B, X, Y,
    Start, Back,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftShoulder, RightShoulder,
}

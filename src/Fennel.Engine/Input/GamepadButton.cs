namespace Fennel.Engine;

/// <summary>The buttons of a standard gamepad (A bottom, B right, X left, Y top).</summary>
public enum GamepadButton
{
    A, B, X, Y,
    Start, Back,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftShoulder, RightShoulder,
}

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

using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// The first gamepad as the world sees it: buttons latched like keys and the left stick, both fed by
/// the host before each frame. Without a pad nothing is fed and everything reads as released.
/// </summary>
public sealed class GamepadState
{
    /// <summary>Stick deflections smaller than this read as zero (worn sticks rest slightly off centre).</summary>
    public const float DeadZone = 0.2f;

    private ButtonLatch _latch;
    private Vector2 _nextStick;
    private bool _nextConnected;

    /// <summary>True while a pad is attached.</summary>
    public bool Connected { get; private set; }

    /// <summary>The left stick, each axis from −1 to 1 (x right, y down), with the dead zone removed.</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>Sets a button for the next frame.</summary>
    public void Feed(GamepadButton button, bool held, bool pressedSinceLastFrame = false)
        => _latch.Feed((int)button, held, pressedSinceLastFrame);

    /// <summary>Sets the left stick for the next frame (raw device values).</summary>
    public void FeedStick(Vector2 leftStick, bool connected = true)
    {
        _nextStick = leftStick;
        _nextConnected = connected;
    }

    /// <summary>Holds the button from the next frame on.</summary>
    public void Press(GamepadButton button) => Feed(button, true);
    /// <summary>Lets go of the button from the next frame on.</summary>
    public void Release(GamepadButton button) => Feed(button, false);
    /// <summary>A press and release before the next frame.</summary>
    public void Tap(GamepadButton button) => Feed(button, false, pressedSinceLastFrame: true);

    public bool IsHeld(GamepadButton button) => (_latch.Held & (1UL << (int)button)) != 0;
    public bool WentDown(GamepadButton button) => (_latch.Down & (1UL << (int)button)) != 0;
    public bool WentUp(GamepadButton button) => (_latch.Up & (1UL << (int)button)) != 0;
    /// <summary>True when any button is held, went down or came up this frame, or the stick is off centre (the player is at the pad).</summary>
    public bool AnyActive => (_latch.Held | _latch.Down | _latch.Up) != 0 || LeftStick != Vector2.Zero;

    internal void BeginFrame()
    {
        _latch.BeginFrame();
        Connected = _nextConnected;
        LeftStick = new Vector2(Shape(_nextStick.X), Shape(_nextStick.Y));
    }

    // Past the dead zone the axis rises from 0 again, so a small push gives a small move.
    private static float Shape(float raw)
    {
        if (float.IsNaN(raw)) return 0f;
        float v = Math.Clamp(raw, -1f, 1f);
        float a = MathF.Abs(v);
        if (a < DeadZone) return 0f;
        return MathF.Sign(v) * (a - DeadZone) / (1f - DeadZone);
    }
}

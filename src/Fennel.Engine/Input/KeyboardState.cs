namespace Fennel.Engine;

/// <summary>
/// The keyboard as the world sees it. The host feeds the keys before each frame (<see cref="Feed"/>);
/// tests use <see cref="Press"/>, <see cref="Release"/> and <see cref="Tap"/>. Edges last one frame.
/// </summary>
public sealed class KeyboardState
{
    private ButtonLatch _latch;

    /// <summary>Sets a key for the next frame; pressedSinceLastFrame keeps a tap that is already over.</summary>
    public void Feed(Key key, bool held, bool pressedSinceLastFrame = false) => _latch.Feed((int)key, held, pressedSinceLastFrame);

    /// <summary>Holds the key from the next frame on.</summary>
    public void Press(Key key) => Feed(key, true);
    /// <summary>Lets go of the key from the next frame on.</summary>
    public void Release(Key key) => Feed(key, false);
    /// <summary>A press and release that both happen before the next frame: that frame sees the key go down and up.</summary>
    public void Tap(Key key) => Feed(key, false, pressedSinceLastFrame: true);

    /// <summary>True while the key is held.</summary>
    public bool IsHeld(Key key) => (_latch.Held & (1UL << (int)key)) != 0;
    /// <summary>True on the frame the key went down.</summary>
    public bool WentDown(Key key) => (_latch.Down & (1UL << (int)key)) != 0;
    /// <summary>True on the frame the key came up.</summary>
    public bool WentUp(Key key) => (_latch.Up & (1UL << (int)key)) != 0;
    /// <summary>True when any key went down this frame.</summary>
    public bool AnyWentDown => _latch.Down != 0;
    /// <summary>True when any key is held, went down or came up this frame (the player is at the keyboard).</summary>
    public bool AnyActive => (_latch.Held | _latch.Down | _latch.Up) != 0;

    internal void BeginFrame() => _latch.BeginFrame();
}

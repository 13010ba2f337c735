using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// The primary pointer, touch-like: it exists only while held. The host feeds it before each frame
/// (<see cref="Feed"/>); edges are computed against the previous frame.
/// </summary>
public sealed class PointerState
{
    private bool _fed;
    private bool _prevHeld;
    private bool _nextHeld;
    private Vector2 _nextPos;

    /// <summary>True while the pointer is held.</summary>
    public bool Held { get; private set; }
    /// <summary>True on the frame the pointer went down.</summary>
    public bool WentDown { get; private set; }
    /// <summary>True on the frame the pointer was released.</summary>
    public bool WentUp { get; private set; }
    /// <summary>Pixels from the top-left corner of the screen.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Sets the pointer for the next frame.</summary>
    public void Feed(bool held, Vector2 position)
    {
        _fed = true;
        _nextHeld = held;
        _nextPos = position;
    }

    /// <summary>Presses (or keeps holding) at a point from the next frame on.</summary>
    public void Press(Vector2 position) => Feed(true, position);
    /// <summary>Moves the pointer, keeping whether it is held.</summary>
    public void Move(Vector2 position) => Feed(_fed ? _nextHeld : _prevHeld, position);
    /// <summary>Releases the pointer where it is.</summary>
    public void Release() => Feed(false, _fed ? _nextPos : Position);

    internal void BeginFrame()
    {
        bool held = _fed ? _nextHeld : _prevHeld;
        if (_fed) Position = _nextPos;
        Held = held;
        WentDown = held && !_prevHeld;
        WentUp = !held && _prevHeld;
        _prevHeld = held;
        _fed = false;
    }

    internal void EndFrame() { }
}

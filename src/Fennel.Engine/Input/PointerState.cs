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

    public bool Held { get; private set; }
    public bool WentDown { get; private set; }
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

    public void Press(Vector2 position) => Feed(true, position);
    public void Move(Vector2 position) => Feed(_fed ? _nextHeld : _prevHeld, position);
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

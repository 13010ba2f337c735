namespace Fennel.Engine;

/// <summary>
/// Held state and per-frame edges of up to 64 buttons, fed between frames and latched when a frame
/// begins, like the pointer. A button that is not fed keeps its state. A press and release fed before
/// the same frame still count as one press (a quick tap is never lost).
/// </summary>
internal struct ButtonLatch
{
    private ulong _next;
    private ulong _tapped;
    private ulong _prev;

    public ulong Held { get; private set; }
    public ulong Down { get; private set; }
    public ulong Up { get; private set; }

    public void Feed(int index, bool held, bool pressedSinceLastFrame)
    {
        ulong bit = 1UL << index;
        if (held) _next |= bit; else _next &= ~bit;
        if (pressedSinceLastFrame || held) _tapped |= bit;
    }

    public void BeginFrame()
    {
        // A tap whose key is already up again went down and up within one frame.
        ulong pressed = _tapped & ~_prev;
        Held = _next;
        Down = pressed | (_next & ~_prev);
        Up = (_prev & ~_next) | (pressed & ~_next);
        _prev = _next;
        _tapped = 0;
    }

    public void Clear()
    {
        _next = _tapped = _prev = 0;
        Held = Down = Up = 0;
    }
}

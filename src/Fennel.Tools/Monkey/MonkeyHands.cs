namespace Fennel.Tools.Monkey;

/// <summary>
/// The monkey's finger and keys: where the finger is and whether it is down, fed into the pointer
/// before each frame as the window feeds the mouse, and the gestures built from that (a tap, a drag
/// that may stop half-way or meet Escape on the way, a key pressed with or without Shift).
/// </summary>
internal sealed class MonkeyHands
{
    private readonly MonkeySession _session;
    private bool _wasHeld;

    public MonkeyHands(MonkeySession session) => _session = session;

    /// <summary>Whether the finger is on the screen.</summary>
    public bool Held { get; set; }
    /// <summary>Where the finger is (or was last), in screen pixels.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Lifts the finger for a new session without feeding a release.</summary>
    public void Reset()
    {
        Held = false;
        _wasHeld = false;
    }

    /// <summary>Feeds the finger into the world's pointer; true on the frame it goes down.</summary>
    public bool Feed(World world)
    {
        world.Pointer.Feed(Held, Position);
        bool pressed = Held && !_wasHeld;
        _wasHeld = Held;
        return pressed;
    }

    /// <summary>Puts the finger down at a point (or moves it there if it is down already).</summary>
    public void Down(Vector2 point)
    {
        Held = true;
        Position = point;
    }

    public void Tap(ShowingControl control) => Tap(control.Point);

    public void Tap(Vector2 point)
    {
        Held = true;
        Position = point;
        _session.Frame();
        Held = false;
        _session.Frame();
    }

    /// <summary>Press on a fighter, move in steps, sometimes let go half-way or press Escape while holding, release.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        int steps = 4 + _session.Dice.Next(13);
        int stopAt = _session.Dice.NextDouble() < 0.15 ? 1 + _session.Dice.Next(steps) : steps;
        bool escape = _session.Dice.NextDouble() < 0.1;
        Held = true;
        Position = from;
        _session.Frame();
        for (int i = 1; i <= stopAt; i++)
        {
            Position = Vector2.Lerp(from, to, i / (float)steps);
            _session.Frame(escape && i == stopAt / 2 ? Key.Escape : null);
        }
        for (int i = 0; i < 3; i++) _session.Frame();
        Held = false;
        _session.Frame();
        _session.Frame();
    }

    /// <summary>One frame with a key tapped, Shift held around it when asked.</summary>
    public void TapKey(Key key, bool shift)
    {
        var keys = _session.World?.Keyboard;
        if (shift) keys?.Press(Key.LeftShift);
        _session.Frame(key);
        if (shift) keys?.Release(Key.LeftShift);
    }
}

namespace Fennel.Tools.Monkey;

/// <summary>
/// The monkey's finger and keys: the pointer is driven through the engine's <see cref="Finger"/>, the
/// one the autoplay bot and the tests press with, and the gestures are built on it (a tap, a drag
/// that may stop half-way or meet Escape on the way, a key pressed with or without Shift). Between
/// gestures the finger stays as it was left, held or not, while the session runs its frames.
/// </summary>
internal sealed class MonkeyHands
{
    private readonly MonkeySession _session;
    private Finger? _finger;
    private bool _wasHeld;
    private Key? _nextKey;

    public MonkeyHands(MonkeySession session) => _session = session;

    /// <summary>The finger on the session's world.</summary>
    private Finger Finger => _finger ?? throw new InvalidOperationException("The monkey has no game to touch.");

    /// <summary>Whether the finger is on the screen.</summary>
    public bool Held => _finger?.Down ?? false;
    /// <summary>Where the finger is (or was last), in screen pixels.</summary>
    public Vector2 Position => _finger?.At ?? default;

    /// <summary>A finger on a new session's world, lifted (no release is fed), where the last one was.</summary>
    public void Reset(World world)
    {
        var at = Position;
        _finger = new Finger(world, () => _session.Frame(TakeKey()));
        _finger.Slide(at);
        _wasHeld = false;
    }

    private Key? TakeKey()
    {
        var key = _nextKey;
        _nextKey = null;
        return key;
    }

    /// <summary>True on the frame the finger goes down (called once per frame, before it runs).</summary>
    public bool WentDown()
    {
        bool pressed = Held && !_wasHeld;
        _wasHeld = Held;
        return pressed;
    }

    /// <summary>Puts the finger down at a point (or moves it there), from the coming frame on.</summary>
    public void Down(Vector2 point) => Finger.PutDown(point);

    /// <summary>Moves the finger, held or not, from the coming frame on.</summary>
    public void Slide(Vector2 point) => Finger.Slide(point);

    /// <summary>Lifts the finger from the coming frame on.</summary>
    public void Lift() => Finger.Lift();

    public void Tap(ShowingControl control) => Tap(control.Point);

    public void Tap(Vector2 point) => Finger.Tap(point);

    /// <summary>Press on a fighter, move in steps, sometimes let go half-way or press Escape while holding, release.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        int steps = 4 + _session.Dice.Next(13);
        int stopAt = _session.Dice.NextDouble() < 0.15 ? 1 + _session.Dice.Next(steps) : steps;
        bool escape = _session.Dice.NextDouble() < 0.1;
        var finger = Finger;
        finger.Press(from);
        for (int i = 1; i <= stopAt; i++)
        {
            if (escape && i == stopAt / 2) _nextKey = Key.Escape;
            finger.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        }
        for (int i = 0; i < 3; i++) _session.Frame();
        finger.Release();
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

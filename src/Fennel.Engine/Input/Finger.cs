using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// Drives a world through its pointer the way a player's finger does: each press, move and release is
/// fed as the window feeds the mouse and followed by one frame, run by the caller's step (a tick, and
/// whatever the caller does every frame). The autoplay bot, the monkey and the tests all press through it.
/// </summary>
public sealed class Finger
{
    private readonly World _world;
    private readonly Action _step;

    /// <param name="world">The world whose pointer is fed.</param>
    /// <param name="step">Runs one frame.</param>
    public Finger(World world, Action step)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _step = step ?? throw new ArgumentNullException(nameof(step));
    }

    /// <summary>Whether this finger is on the screen (from the coming frame on).</summary>
    public bool Down { get; private set; }

    /// <summary>Where this finger is, or was last, in screen pixels.</summary>
    public Vector2 At { get; private set; }

    /// <summary>
    /// Puts the finger down at a screen point (or moves it there if it is down already) for the coming
    /// frame, without running it: for a caller that holds the finger while it runs frames of its own.
    /// </summary>
    public void PutDown(Vector2 at)
    {
        _world.Pointer.Press(at);
        Down = true;
        At = at;
    }

    /// <summary>Moves the finger, down or not, for the coming frame, without running it.</summary>
    public void Slide(Vector2 at)
    {
        _world.Pointer.Move(at);
        At = at;
    }

    /// <summary>Lifts the finger where it is for the coming frame, without running it.</summary>
    public void Lift()
    {
        _world.Pointer.Release();
        Down = false;
    }

    /// <summary>Puts the finger down at a screen point, then one frame.</summary>
    public void Press(Vector2 at)
    {
        PutDown(at);
        _step();
    }

    /// <summary>Moves the finger (down or not) to a screen point, then one frame.</summary>
    public void MoveTo(Vector2 at)
    {
        Slide(at);
        _step();
    }

    /// <summary>Lifts the finger where it is, then one frame.</summary>
    public void Release()
    {
        Lift();
        _step();
    }

    /// <summary>A press and a release at a screen point: two frames.</summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    /// <summary>A tap at the centre of an element's box on screen.</summary>
    public void Tap(SceneObject element) => Tap(CentreOf(element));

    /// <summary>
    /// Press at one point, move in <paramref name="steps"/> even steps to another (a frame each), hold
    /// still there for <paramref name="holdFrames"/> frames, release.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps, int holdFrames = 0)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        for (int i = 0; i < holdFrames; i++) _step();
        Release();
    }

    /// <summary>The centre of an element's box on screen.</summary>
    public static Vector2 CentreOf(SceneObject element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var rect = element.GetComponent<UIRect>() ?? throw new InvalidOperationException($"{element.Name} has no box to press.");
        return rect.ScreenRect.Center;
    }

    /// <summary>The screen point of a world position through the main camera.</summary>
    public static Vector2 ScreenOf(Vector3 world)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("No main camera.");
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}

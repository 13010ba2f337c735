namespace Fennel.Game.UI;

/// <summary>
/// Scales its canvas so that the whole reference layout always fits the window: by width on windows
/// narrower than the reference, by height on wider ones. The extra room goes to the anchored edges.
/// A landscape window (wider than tall) is laid out for a shorter frame, <see cref="LandscapeShare"/> of
/// the reference height: everything is that much larger than in a portrait window of the same height,
/// the screens that are laid out for it spread into the width, and the cards are fitted to the height
/// (<see cref="SafeAreaFit"/>).
/// </summary>
public class CanvasFit : Component
{
    /// <summary>The share of the reference height a landscape window's height stands for.</summary>
    public const float LandscapeShare = 800f / 960f;

    private Canvas? _canvas;
    private Vector2 _reference;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        if (_canvas != null) _reference = _canvas.ReferenceResolution;
        Apply();
    }

    protected override void Update() => Apply();

    /// <summary>Picks width or height matching, and the frame, for the current window size.</summary>
    public void Apply()
    {
        if (_canvas == null) return;
        var screen = new Vector2(Screen.Width, Screen.Height);
        _canvas.ReferenceResolution = ReferenceFor(screen, _reference);
        _canvas.MatchWidthOrHeight = MatchFor(screen, _reference);
    }

    /// <summary>True for a window wider than it is tall.</summary>
    public static bool IsLandscape(Vector2 screen) => screen.X > screen.Y;

    /// <summary>True while the current window is wider than it is tall.</summary>
    public static bool Landscape => IsLandscape(new Vector2(Screen.Width, Screen.Height));

    /// <summary>The frame a window is laid out for: the reference, or its shorter landscape form.</summary>
    public static Vector2 ReferenceFor(Vector2 screen, Vector2 reference)
        => IsLandscape(screen) ? new Vector2(reference.X, reference.Y * LandscapeShare) : reference;

    /// <summary>0 (match width) when the window is narrower than the reference shape, else 1 (match height).</summary>
    public static float MatchFor(Vector2 screen, Vector2 reference)
    {
        float screenAspect = MathF.Max(1f, screen.X) / MathF.Max(1f, screen.Y);
        float referenceAspect = MathF.Max(1f, reference.X) / MathF.Max(1f, reference.Y);
        return screenAspect < referenceAspect ? 0f : 1f;
    }
}

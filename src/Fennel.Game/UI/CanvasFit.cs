namespace Fennel.Game.UI;

/// <summary>
/// Scales its canvas so that the whole reference layout always fits the window: by width on windows
/// narrower than the reference, by height on wider ones. The extra room goes to the anchored edges.
/// </summary>
public class CanvasFit : Component
{
    private Canvas? _canvas;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        Apply();
    }

    protected override void Update() => Apply();

    /// <summary>Picks width or height matching for the current window size.</summary>
    public void Apply()
    {
        if (_canvas == null) return;
        _canvas.MatchWidthOrHeight = MatchFor(new Vector2(Screen.Width, Screen.Height), _canvas.ReferenceResolution);
    }

    /// <summary>0 (match width) when the window is narrower than the reference shape, else 1 (match height).</summary>
    public static float MatchFor(Vector2 screen, Vector2 reference)
    {
        float screenAspect = MathF.Max(1f, screen.X) / MathF.Max(1f, screen.Y);
        float referenceAspect = MathF.Max(1f, reference.X) / MathF.Max(1f, reference.Y);
        return screenAspect < referenceAspect ? 0f : 1f;
    }
}

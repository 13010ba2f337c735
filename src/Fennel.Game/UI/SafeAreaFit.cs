namespace Fennel.Game.UI;

/// <summary>
/// A panel's safe area: in a portrait window the box between the top bar and the banner; in a landscape
/// one the whole height above the banner (the top bar's labels sit in its corners, clear of a centred
/// card), with its cards scaled down just enough that the tallest of them fits.
/// </summary>
public sealed class SafeAreaFit : Component
{
    /// <summary>Room kept above a card in a landscape window, canvas units.</summary>
    public const float LandscapeTop = 10f;

    /// <summary>
    /// Height of the tallest card the area holds, its ribbon included, canvas units; 0 measures the
    /// showing children instead (pages that are cards themselves, shown one at a time).
    /// </summary>
    public float contentHeight;
    /// <summary>The area's top and bottom margins in a portrait window.</summary>
    public float top, bottom;

    private UIRect? _rect;
    private bool? _landscape;

    protected override void Awake()
    {
        _rect = GetComponent<UIRect>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    /// <summary>The scale the area's cards are drawn at: 1 in portrait, at most 1 in landscape.</summary>
    public float CardScale => Transform.LocalScale.X;

    private float TallestShowingChild()
    {
        float tallest = 0f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<UIRect>() is { } rect) tallest = MathF.Max(tallest, rect.Size.Y);
        }
        return tallest > 0f ? tallest + Builders.UiKit.RibbonOverhang : 0f;
    }

    /// <summary>Lays the area out for the window's shape.</summary>
    public void Apply()
    {
        if (_rect == null) return;
        bool landscape = CanvasFit.Landscape;
        float upper = landscape ? LandscapeTop : top;
        _rect.SizeDelta = new Vector2(0f, -(upper + bottom));
        _rect.AnchoredPosition = new Vector2(0f, (upper - bottom) / 2f);
        float scale = 1f;
        float content = contentHeight > 0f ? contentHeight : TallestShowingChild();
        if (landscape && content > 0f)
        {
            var canvas = SceneObject.GetComponentInParent<Canvas>();
            float height = canvas != null && canvas.ScaleFactor > 0f ? Screen.Height / canvas.ScaleFactor : 0f;
            float room = height - upper - bottom;
            if (room > 0f) scale = MathF.Min(1f, room / content);
        }
        if (_landscape != landscape || MathF.Abs(Transform.LocalScale.X - scale) > 1e-4f)
            Transform.LocalScale = new Vector3(scale, scale, 1f);
        _landscape = landscape;
    }
}

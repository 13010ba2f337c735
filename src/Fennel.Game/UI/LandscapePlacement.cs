namespace Fennel.Game.UI;

/// <summary>
/// Gives an element a second place for landscape windows: its anchor and position there, put back to
/// the portrait ones when the window turns tall again.
/// </summary>
public sealed class LandscapePlacement : Component
{
    public Vector2 anchor;
    public Vector2 position;

    private UIRect? _rect;
    private Vector2 _anchorMin, _anchorMax, _position;
    private bool? _landscape;

    protected override void Awake()
    {
        _rect = GetComponent<UIRect>();
        if (_rect == null) return;
        (_anchorMin, _anchorMax, _position) = (_rect.AnchorMin, _rect.AnchorMax, _rect.AnchoredPosition);
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (_rect == null) return;
        bool landscape = CanvasFit.Landscape;
        if (_landscape == landscape) return;
        _landscape = landscape;
        if (landscape)
        {
            _rect.SetAnchors(anchor, anchor);
            _rect.AnchoredPosition = position;
        }
        else
        {
            _rect.SetAnchors(_anchorMin, _anchorMax);
            _rect.AnchoredPosition = _position;
        }
    }

    /// <summary>Adds the landscape place to an element.</summary>
    public static void Add(Component element, Vector2 anchor, Vector2 position)
    {
        var place = element.SceneObject.AddComponent<LandscapePlacement>();
        place.anchor = anchor;
        place.position = position;
        place._landscape = null;
        place.Awake();
    }
}

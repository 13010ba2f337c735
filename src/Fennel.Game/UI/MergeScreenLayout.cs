using Fennel.Game.Merge;

namespace Fennel.Game.UI;

/// <summary>
/// Places the merge screen's buttons for the window's shape. In portrait the two buy buttons flank
/// FIGHT in a row under the board; in a landscape window the board stands in the middle with the
/// width to spare, so the buy buttons stand one above the other on its left and FIGHT on its right,
/// level with it, and the merge hint's line goes under the board.
/// </summary>
public sealed class MergeScreenLayout : Component
{
    /// <summary>How far from the middle the side columns stand in landscape, canvas units (clear of the board's cells).</summary>
    public const float LandscapeColumn = 330f;
    /// <summary>Height of the board's middle above the bottom edge in landscape, canvas units.</summary>
    public const float LandscapeRowY = -330f;
    /// <summary>Gap between the two stacked buy buttons in landscape, canvas units.</summary>
    public const float LandscapeStackGap = 22f;
    /// <summary>Height of the hint's line above the bottom edge in landscape, canvas units.</summary>
    public const float LandscapeHintY = -122f;

    public SpawnCharacterPanel? panel;
    public UIRect? hintCaption;

    private Vector2 _melee, _range, _fight, _hint;
    private bool _captured;
    private bool? _landscape;

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Moves the buttons to the places of the window's shape when the shape changes.</summary>
    public void Apply()
    {
        if (panel == null) return;
        var melee = Box(panel.buyAlly);
        var range = Box(panel.buyAlly1);
        var fight = Box(panel.fightButton);
        if (melee == null || range == null || fight == null) return;
        if (!_captured)
        {
            (_melee, _range, _fight) = (melee.AnchoredPosition, range.AnchoredPosition, fight.AnchoredPosition);
            if (hintCaption != null) _hint = hintCaption.AnchoredPosition;
            _captured = true;
        }
        bool landscape = CanvasFit.Landscape;
        if (_landscape == landscape) return;
        _landscape = landscape;
        if (!landscape)
        {
            (melee.AnchoredPosition, range.AnchoredPosition, fight.AnchoredPosition) = (_melee, _range, _fight);
            if (hintCaption != null) hintCaption.AnchoredPosition = _hint;
            return;
        }
        float half = (melee.Size.Y + LandscapeStackGap) / 2f;
        melee.AnchoredPosition = new Vector2(-LandscapeColumn, LandscapeRowY - half);
        range.AnchoredPosition = new Vector2(-LandscapeColumn, LandscapeRowY + half);
        fight.AnchoredPosition = new Vector2(LandscapeColumn, LandscapeRowY);
        if (hintCaption != null) hintCaption.AnchoredPosition = new Vector2(0f, LandscapeHintY);
    }

    private static UIRect? Box(Component? button) => button != null ? button.GetComponent<UIRect>() : null;
}

namespace Fennel.Engine;

/// <summary>
/// A 0..1 bar: the fill's right anchor follows the value and the handle's anchors sit at the value.
/// It shows a value; it does not take input of its own.
/// </summary>
public sealed class Slider : Component
{
    private float _value;
    private UIRect? _fillRect;
    private UIRect? _handleRect;

    /// <summary>Clamped to [0, 1]; NaN reads as 0.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
            Apply();
        }
    }

    /// <summary>The fill box, usually anchored from (0, 0) to (value, 1) with no margin.</summary>
    public UIRect? FillRect { get => _fillRect; set { _fillRect = value; Apply(); } }

    /// <summary>The handle box, anchored at the value along x.</summary>
    public UIRect? HandleRect { get => _handleRect; set { _handleRect = value; Apply(); } }

    /// <summary>Kept for templates that mark a slider as not interactive.</summary>
    public bool Interactable { get; set; } = true;

    protected internal override void OnEnable() => Apply();

    private void Apply()
    {
        if (_fillRect.IsAlive())
            _fillRect!.AnchorMax = new(_value, _fillRect.AnchorMax.Y);
        if (_handleRect.IsAlive())
            _handleRect!.SetAnchors(new(_value, _handleRect.AnchorMin.Y), new(_value, _handleRect.AnchorMax.Y));
    }
}

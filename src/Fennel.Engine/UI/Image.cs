using System.Numerics;

namespace Fennel.Engine;

/// <summary>A filled box: a plain colour, or a sprite tinted by the colour, with optional rounded corners.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Radius of the rounded corners in canvas units (0 = square).</summary>
    public float CornerRadius { get; set; }

    /// <summary>
    /// Width in canvas units of a line drawn just outside the box instead of filling it (a frame, a
    /// focus outline); 0 fills the box. Ignored for sprites.
    /// </summary>
    public float OutlineWidth { get; set; }

    /// <summary>Draws the sprite at its own aspect ratio, fitted and centred inside the box.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the box to the sprite's pixel size (anchors collapse to AnchorMin); nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        var rect = UIRect;
        if (Sprite == null || rect == null) return;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }
}

namespace Fennel.Engine;

/// <summary>A line of text drawn inside its box.</summary>
public sealed class Text : Graphic
{
    private string _value = "";

    /// <summary>The text shown; null reads as empty.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }

    /// <summary>Colour of an outline drawn around the glyphs, or none.</summary>
    public Color? Outline { get; set; }

    /// <summary>Glyph height in screen pixels, through the scale of the transform chain.</summary>
    public float ScreenFontSize => FontSize * MathF.Abs(Transform.LossyScale.Y);
}

namespace Fennel.Engine;

/// <summary>
/// A picture: a native size and where its pixels come from (raw RGBA pixels, a model to render, or a
/// plain colour). The renderer turns it into a texture on demand.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row by row from the top, when the picture is made in code.</summary>
    public byte[]? Pixels { get; set; }
    /// <summary>A model the renderer draws into the picture (fighter portraits).</summary>
    public Template? ModelSource { get; set; }
    /// <summary>Yaw of the model when it is rendered, in degrees.</summary>
    public float ModelYaw { get; set; } = 180f;
    public Color Tint { get; set; } = Color.White;
    public override string ToString() => $"Sprite {Name} {Width}x{Height}";
}

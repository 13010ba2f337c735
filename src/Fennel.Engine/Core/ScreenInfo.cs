namespace Fennel.Engine;

/// <summary>The window's size in pixels.</summary>
public sealed class ScreenInfo
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; set; } = 540;
    /// <summary>Height in pixels.</summary>
    public int Height { get; set; } = 960;
    /// <summary>Dots per inch of the display.</summary>
    public float Dpi { get; set; } = 96f;
}

namespace Fennel.Desktop.Rendering;

/// <summary>What every pass needs to know about the frame being drawn.</summary>
/// <param name="Width">Render width in pixels (the engine's screen width).</param>
/// <param name="Height">Render height in pixels.</param>
/// <param name="ShowFrameRate">True while the frame-rate label is switched on.</param>
public readonly record struct RenderContext(int Width, int Height, bool ShowFrameRate);

using Fennel.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// The frames-per-second readout, shown while toggled on: top centre, where the game's top bar
/// leaves a gap between its level and coin labels, on a dark backing so it reads over any scene.
/// </summary>
public sealed class FrameRateLabel : IRenderPass
{
    private const int MaxCached = 1000;
    private readonly string?[] _labels = new string?[MaxCached];

    public void Draw(World world, in RenderContext context)
    {
        if (!context.ShowFrameRate) return;
        int fps = Math.Clamp(Raylib.GetFPS(), 0, MaxCached - 1);
        string label = _labels[fps] ??= fps + " fps";
        int size = Math.Max(14, context.Height / 48);
        int width = Raylib.MeasureText(label, size);
        int x = (context.Width - width) / 2, y = Math.Max(4, context.Height / 96);
        var backing = new Rectangle(x - size * 0.5f, y - size * 0.25f, width + size, size * 1.5f);
        Raylib.DrawRectangleRounded(backing, 0.5f, 0, new Color(20, 24, 40, 190));
        Raylib.DrawText(label, x, y, size, new Color(120, 255, 140, 255));
    }

    public void Dispose() { }
}

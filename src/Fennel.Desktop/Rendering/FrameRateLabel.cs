using Fennel.Engine;
using Raylib_cs;

namespace Fennel.Desktop.Rendering;

/// <summary>The frames-per-second readout in the top-left corner, shown while toggled on.</summary>
public sealed class FrameRateLabel : IRenderPass
{
    public void Draw(World world, in RenderContext context)
    {
        if (context.ShowFrameRate) Raylib.DrawFPS(10, 10);
    }

    public void Dispose() { }
}

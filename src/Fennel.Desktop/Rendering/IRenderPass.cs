using Fennel.Engine;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// One layer of the picture, drawn in order each frame: the 3D scene first, then what sits on top
/// of it (particles, world-space UI, screen UI, overlays). Passes own their GPU resources.
/// </summary>
public interface IRenderPass : IDisposable
{
    /// <summary>Draws this layer of the world's current state.</summary>
    void Draw(World world, in RenderContext context);
}

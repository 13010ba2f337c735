using Fennel.Desktop.Rendering;
using Fennel.Engine;

namespace Fennel.Desktop.Tests;

/// <summary>Writes down every application pause it is told about.</summary>
public sealed class PauseRecorder : Component
{
    public List<bool> Pauses { get; } = new();
    protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);
}

/// <summary>A pass that draws nothing and remembers what it was given.</summary>
public sealed class RecordingPass : IRenderPass
{
    public List<RenderContext> Frames { get; } = new();
    public void Draw(World world, in RenderContext context) => Frames.Add(context);
    public void Dispose() { }
}

using Fennel.Desktop.Rendering;
using Fennel.Engine;

namespace Fennel.Desktop.Tests;

/// <summary>Writes down every application pause it is told about.</summary>
public sealed class PauseRecorder : Component
{
    public List<bool> Pauses { get; } = new();
    /// <summary>How many pauses it had heard when it was destroyed (−1 while alive).</summary>
    public int PausesBeforeDestroy { get; private set; } = -1;
    protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    protected override void OnDestroy() => PausesBeforeDestroy = Pauses.Count;
}

/// <summary>A pass that draws nothing and remembers what it was given.</summary>
public sealed class RecordingPass : IRenderPass
{
    public List<RenderContext> Frames { get; } = new();
    public void Draw(World world, in RenderContext context) => Frames.Add(context);
    public void Dispose() { }
}

namespace Fennel.Engine;

/// <summary>STUB: completed by the tween work.</summary>
public sealed class TweenRunner
{
    private readonly World _world;
    internal TweenRunner(World world) { _world = world; }
    internal void Update(float scaledDelta, float unscaledDelta) { _ = _world; _ = scaledDelta; _ = unscaledDelta; }
}

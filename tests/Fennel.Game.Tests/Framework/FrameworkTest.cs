/*
 * Resets static state around a test, relying on xUnit to construct and dispose one instance per
 * test.
 */
using Fennel.Engine;

namespace Fennel.Game.Tests.Framework;

/// <summary>Gives every test a clean process state and a fresh world.</summary>
public abstract class FrameworkTest : IDisposable
{
    protected FrameworkTest()
    {
        World.ResetStatics();
        World = new World();
    }

    protected World World { get; }

    protected void Step(float seconds, float delta = 1 / 60f)
    {
        // Rounded to whole frames: 0.1 seconds at the default delta gives 6 ticks.
        int frames = (int)MathF.Round(seconds / delta);
        for (int i = 0; i < frames; i++) World.Tick(delta);
    }

    public void Dispose()
    {
        World.ResetStatics();
        GC.SuppressFinalize(this);
    }
}

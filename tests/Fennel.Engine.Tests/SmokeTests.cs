/*
 * Checks that one tick of a new World counts one frame.
 */
namespace Fennel.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void WorldTicks() { var w = new World(); w.Tick(1 / 60f); Assert.Equal(1, w.Clock.FrameCount); }
}

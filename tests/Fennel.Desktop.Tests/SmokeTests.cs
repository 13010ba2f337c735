/*
 * Ticks a new world once and expects one counted frame.
 */
using Fennel.Engine;
namespace Fennel.Desktop.Tests;

public class DesktopSmokeTests
{
    [Fact]
    public void WorldTicks() { var w = new World(); w.Tick(1 / 60f); Assert.Equal(1, w.Clock.FrameCount); }
}

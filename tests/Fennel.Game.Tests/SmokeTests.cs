/*
 * Checks that one tick of a new world counts one frame.
 */
using Fennel.Engine;
namespace Fennel.Game.Tests;

public class GameSmokeTests
{
    [Fact]
    public void WorldTicks() { var w = new World(); w.Tick(1 / 60f); Assert.Equal(1, w.Clock.FrameCount); }
}

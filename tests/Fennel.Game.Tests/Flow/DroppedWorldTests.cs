namespace Fennel.Game.Tests.Flow;

/// <summary>A world dropped without shutting down (a crash, in a test or a soak that boots again) must not be kept alive by the game's statics.</summary>
public class DroppedWorldTests
{
    [Fact]
    public void AWorldDroppedAfterAResetOfTheStaticsCanBeCollected()
    {
        var dropped = PlayAndDrop();
        // A thread of the dropped game still winding down, or a pool thread that ran its work, lets go
        // of it a moment later on a busy machine (tests run side by side); a static never does.
        for (int i = 0; i < 40 && dropped.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            if (dropped.IsAlive) Thread.Sleep(50);
        }
        Assert.False(dropped.IsAlive, "something static still holds the dropped world");
    }

    // Kept out of the test so that no local of the test's frame holds the world.
    private static WeakReference PlayAndDrop()
    {
        using var game = new GameHarness();
        game.Step(30);
        // The settings' listeners are the menus of this world.
        GameSettings.SetMuted(!GameSettings.Current.Muted);
        game.Step(2);
        return new WeakReference(game.World);
    }
}

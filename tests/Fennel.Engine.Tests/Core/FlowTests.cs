namespace Fennel.Engine.Tests.Core;

/// <summary>
/// The current world and the statics kept outside every world belong to the flow of control that set
/// them: two tests running side by side (here two threads) each see their own, and what one resets
/// the other keeps.
/// </summary>
public class FlowTests
{
    private static readonly FlowLocal<string?> Mark = new();

    /// <summary>Runs two flows at once, each through the same steps in lock step, and gives back what each saw.</summary>
    private static (T A, T B) SideBySide<T>(Func<string, Barrier, T> flow)
    {
        using var together = new Barrier(2);
        T a = default!, b = default!;
        var ta = new Thread(() => a = flow("a", together));
        var tb = new Thread(() => b = flow("b", together));
        ta.Start();
        tb.Start();
        Assert.True(ta.Join(TimeSpan.FromSeconds(20)) && tb.Join(TimeSpan.FromSeconds(20)), "a flow hung");
        return (a, b);
    }

    [Fact]
    public void TwoFlowsEachSeeTheirOwnWorldAndStaticsAndAResetInOneLeavesTheOtherAlone()
    {
        var seen = SideBySide((name, together) =>
        {
            World.ResetStatics();
            string folder = Path.Combine(Path.GetTempPath(), "fennel-flow-" + name);
            Storage.PersistentDataPath = folder;
            var world = new World();
            Mark.Value = name;
            together.SignalAndWait();
            // Both have set theirs; "b" resets now, while "a" looks.
            if (name == "b") World.ResetStatics();
            together.SignalAndWait();
            var after = (Current: World.CurrentOrNull == world, Mark: Mark.Value, Folder: Storage.PersistentDataPath == Path.GetFullPath(folder));
            // A thread started in the flow carries both its world and its statics.
            bool threadSees = false;
            var mine = World.CurrentOrNull;
            var child = new Thread(() => threadSees = World.CurrentOrNull == mine && Mark.Value == after.Mark);
            child.Start();
            child.Join();
            return (after.Current, after.Mark, after.Folder, threadSees);
        });

        Assert.Equal((true, "a", true, true), seen.A);
        // The reset forgot b's world and b's statics, and kept b's data folder.
        Assert.Equal((false, (string?)null, true, true), seen.B);
    }

    [Fact]
    public void AFlowWithoutStaticsOfItsOwnGetsThemOnceAndKeepsItsWorld()
    {
        var seen = SideBySide((name, together) =>
        {
            var world = new World();
            World.IsolateStatics();
            Mark.Value = name;
            World.IsolateStatics(); // already its own: nothing is dropped
            together.SignalAndWait();
            return (World.CurrentOrNull == world, Mark.Value);
        });
        Assert.Equal((true, "a"), seen.A);
        Assert.Equal((true, "b"), seen.B);
    }

    [Fact]
    public async Task TheWorldStaysCurrentAcrossAnAwaitThatResumesOnAnotherThread()
    {
        var world = new World();
        await Task.Run(() => Assert.Same(world, World.Current));
        await Task.Yield();
        Assert.Same(world, World.Current);
        // Whichever thread this is now, the engine statics read this world.
        world.Clock.TimeScale = 0.5f;
        Assert.Equal(0.5f, Time.TimeScale);
    }
}

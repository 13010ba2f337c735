namespace Fennel.Game.Tests.Reliability;

/// <summary>
/// A pause and the quit that find a save still in flight on a slow disk: each waits a bounded time and
/// the log says plainly whether the last change reached the disk, or that it may be lost.
/// </summary>
public class SlowDiskTests
{
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(10);

    private static double CoinsOnDisk(GameHarness h) => (SaveFiles.DecodeFile(h.SavePath) ?? throw new InvalidOperationException("no readable save")).coin;

    /// <summary>A save point's write (coins + 10) held on the disk after its bytes are written and before they are flushed.</summary>
    private static HeldWrite WriteInFlight(GameHarness h, out double before)
    {
        before = CoinsOnDisk(h);
        var held = HeldWrite.Of(SaveFiles.FileName);
        LocalDataManager.Instance.userData.coin = before + 10;
        LocalDataManager.SaveSoon();
        h.World.Tick(GameHarness.Frame);
        Assert.True(held.WaitUntilHeld(Long), "the save point's write never reached the disk");
        return held;
    }

    [Fact]
    public void APauseBehindAStuckWriteWaitsABoundedTimeThenSaysTheLastChangeIsNotOnDiskUntilItIs()
    {
        using var h = new GameHarness();
        h.Step();
        using var held = WriteInFlight(h, out double before);

        LocalDataManager.PauseTimeout = TimeSpan.FromMilliseconds(300);
        LocalDataManager.Instance.userData.coin = before + 20;
        var started = DateTime.UtcNow;
        h.Pause();
        var waited = DateTime.UtcNow - started;

        Assert.InRange(waited, TimeSpan.FromMilliseconds(250), TimeSpan.FromSeconds(3));
        Assert.Contains(h.Warnings, w => w.Message.Contains("the last change is not on disk until it is written", StringComparison.Ordinal));
        Assert.Equal(before, CoinsOnDisk(h));
        Assert.False(h.Logged(LocalDataManager.LastChangeReachedDisk));

        held.Release();
        h.Step();
        Assert.Equal(before + 20, CoinsOnDisk(h));
        Assert.Equal(1, h.LoggedCount(LocalDataManager.LastChangeReachedDisk));
        Assert.Empty(h.Errors);
    }

    public enum Disk { Slow, Stuck }

    [Theory]
    [InlineData(Disk.Slow)]
    [InlineData(Disk.Stuck)]
    public void TheQuitWaitsForTheSaveBoundedAndSaysWhetherTheLastChangeReachedTheDisk(Disk disk)
    {
        using var h = new GameHarness();
        h.Step();
        using var held = WriteInFlight(h, out double before);

        // Longer than a pause would wait: the quit is the last chance to keep the change.
        LocalDataManager.PauseTimeout = TimeSpan.FromMilliseconds(100);
        LocalDataManager.QuitTimeout = disk == Disk.Slow ? Long : TimeSpan.FromMilliseconds(500);
        if (disk == Disk.Slow) held.ReleaseAfter(TimeSpan.FromMilliseconds(600));
        LocalDataManager.Instance.userData.coin = before + 20;
        var started = DateTime.UtcNow;
        h.World.Application.BeginClosing();
        h.Pause();
        var waited = DateTime.UtcNow - started;

        if (disk == Disk.Slow)
        {
            Assert.InRange(waited, TimeSpan.FromMilliseconds(500), Long);
            Assert.Equal(before + 20, CoinsOnDisk(h));
            Assert.Contains(h.Log, e => e.Level == LogLevel.Info && e.Message.StartsWith(LocalDataManager.LastChangeOnDisk, StringComparison.Ordinal));
            Assert.Empty(h.Errors);
        }
        else
        {
            Assert.InRange(waited, TimeSpan.FromMilliseconds(450), TimeSpan.FromSeconds(4));
            Assert.Equal(before, CoinsOnDisk(h));
            Assert.Contains(h.Errors, e => e.Message.StartsWith(LocalDataManager.LastChangeMayBeLost, StringComparison.Ordinal));
            Assert.DoesNotContain(h.Log, e => e.Message.StartsWith(LocalDataManager.LastChangeOnDisk, StringComparison.Ordinal));
        }
    }
}

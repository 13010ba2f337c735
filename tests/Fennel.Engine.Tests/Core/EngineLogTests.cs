/*
 * Checks that the engine log stays within its capacity and passes what is written on to its sink.
 */
namespace Fennel.Engine.Tests.Core;

public class EngineLogTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(100, 100)]
    public void TheLogNeverGrowsPastItsCapacity(int capacity, int bound)
    {
        // A capacity of 0 behaves like 1, so the newest entry survives. Only an upper bound is
        // checked, as trimming may leave fewer entries than the capacity.
        var log = new EngineLog { Capacity = capacity };
        for (int i = 0; i < 1000; i++) log.Write(LogLevel.Info, "m" + i);
        Assert.InRange(log.Entries.Count, 1, bound);
        Assert.Equal("m999", log.Entries[^1].Message); // the newest entry is always kept
    }

    [Fact]
    public void EntriesAreKeptWithTheirLevel_AndEchoedToTheSink()
    {
        var echoed = new List<LogEntry>();
        var log = new EngineLog { Sink = echoed.Add };
        log.Write(LogLevel.Warning, "careful");
        log.Write(LogLevel.Info, "careful");
        Assert.True(log.Contains("careful", LogLevel.Warning));
        Assert.False(log.Contains("careful", LogLevel.Error));
        // Count without a level adds up both entries with this text, while Contains above tells
        // the levels apart.
        Assert.Equal(2, log.Count("careful"));
        Assert.Equal(2, echoed.Count);
    }
}

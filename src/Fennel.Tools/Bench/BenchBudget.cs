namespace Fennel.Tools.Bench;

/// <summary>
/// A scenario's limits: median and 99th percentile at most <see cref="FrameShare"/> of a frame, and,
/// when <see cref="NoQuietAllocation"/> is set, not one byte allocated in a sample in which nothing happened in the game;
/// when <see cref="MaxBytesMean"/> is above 0, at most that many bytes allocated per sample on average.
/// </summary>
public readonly record struct BenchBudget(double FrameShare, bool NoQuietAllocation, long MaxBytesMean = 0)
{
    /// <summary>True when the figures keep to this budget.</summary>
    public bool Holds(BenchFigures f)
        => f.Samples > 0 && f.Median <= FrameShare && f.P99 <= FrameShare
           && (!NoQuietAllocation || (f.QuietSamples > 0 && f.QuietBytesMean == 0))
           && (MaxBytesMean <= 0 || f.BytesMean <= MaxBytesMean);
}

namespace Fennel.Tools.Bench;

/// <summary>
/// What a scenario measured. Times are ratios to a 16.7 ms frame; allocations are bytes per sample,
/// over all samples and split into quiet samples (nothing happened in the game) and event samples.
/// </summary>
public readonly record struct BenchFigures(
    int Samples,
    double Median,
    double P99,
    long BytesMedian,
    double BytesMean,
    int QuietSamples,
    double QuietBytesMean,
    double EventBytesMean)
{
    /// <summary>The frame the ratios are measured against, in milliseconds.</summary>
    public const double FrameMillis = 1000.0 / 60.0;
}

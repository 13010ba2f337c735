namespace Fennel.Tools.Bench;

/// <summary>How much each scenario runs: frames to warm up, frames to time, rounds of level spawns.</summary>
public sealed record BenchSettings(int WarmupFrames, int Frames, int SpawnRounds)
{
    /// <summary>
    /// The command's default: a warm-up as long as a whole run of the longest track, so every kind of
    /// obstacle, pickup and fighter has run its code before timing starts, and enough samples for a
    /// stable 99th percentile.
    /// </summary>
    public static readonly BenchSettings Full = new(2400, 3000, 10);

    /// <summary>A few frames each: shows that the scenarios build and run, measures nothing worth reading.</summary>
    public static readonly BenchSettings Smoke = new(5, 20, 1);
}

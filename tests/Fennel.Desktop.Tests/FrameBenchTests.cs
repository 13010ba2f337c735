/*
 * Checks the arithmetic and wording of the frame benchmark's report with made-up samples, and the
 * recognition of software renderers by name.
 */
using Fennel.Desktop.Host;

namespace Fennel.Desktop.Tests;

public class FrameBenchTests
{
    /// <summary>
    /// The rank is the share times the count, rounded up, in sorted order: for four samples 0.5
    /// gives rank 2, and 0.99 gives 3.96 and so rank 4. No samples give 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, 0.99, 0)]
    [InlineData(new double[] { 5 }, 0.99, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0.5, 2)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0.99, 4)]
    public void PercentilesAreNearestRank(double[] samples, double share, double expected)
        => Assert.Equal(expected, FrameBench.Percentile(samples, share));

    [Fact]
    public void TheReportGivesTheRateOverTheWholeRunAndTheSlowFrames()
    {
        var frames = new double[100];
        Array.Fill(frames, 10.0);
        // The total is 99 × 10 + 50 = 1040 ms, hence 96.2 fps. Rank 99 of 100 is still 10 ms, so
        // this frame shows only in the rate.
        frames[7] = 50.0; // one slow frame in a hundred
        var ticks = new double[100];
        Array.Fill(ticks, 1.5);

        string line = FrameBench.Report(frames, ticks, 24, 200, 180, 540, 960);

        // 100 frames in 1.04 s.
        Assert.Equal("bench-frames: level 24 clear, crowd 200 (fewest 180), 100 frames at 540x960: 96.2 fps, 99th percentile 10.0 ms, median 10.0 ms (game tick 1.5 ms)", line);
    }

    /// <summary>
    /// The smaller crowd is passed first but printed last: 12.5 / 10.0 = 1.25.
    /// </summary>
    [Fact]
    public void TheLastLineComparesTheLargestCrowdWithTheSmallest()
        => Assert.Equal("bench-frames: crowd 1000 / crowd 200 median frame time 1.25",
            FrameBench.Ratio((200, 10.0), (1000, 12.5)));

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("SwiftShader Device", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void SoftwareRasterisersAreKnownByName(string? renderer, bool software)
        => Assert.Equal(software, GlRenderer.IsSoftware(renderer));
}

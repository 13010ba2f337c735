/*
 * Fills buffers from one slot over and over, since the slot carries the read position between
 * calls, to check that LoopStreams.Fill wraps seamlessly while Loop is set and ends in silence
 * once it is cleared.
 */
using Fennel.Desktop.Audio;

namespace Fennel.Desktop.Tests;

public class LoopStreamTests
{
    /// <summary>
    /// Samples rise from 0.001 and none is zero, so a skipped or repeated sample shows up and
    /// silence cannot pass for clip data.
    /// </summary>
    private static float[] Clip(int length) => Enumerable.Range(0, length).Select(i => (i + 1) / 1000f).ToArray();

    [Theory]
    [InlineData(7, 3)]     // buffers smaller than the clip, seams inside buffers
    [InlineData(5, 12)]    // buffers longer than the clip: several seams in one
    [InlineData(4, 4)]
    public void A_streamed_loop_reads_the_clip_round_and_round_with_no_sample_missing_or_added(int clipLength, int bufferLength)
    {
        var clip = Clip(clipLength);
        var slot = new LoopStreams.Slot { Samples = clip, Loop = true };
        var heard = new List<float>();
        var buffer = new float[bufferLength];
        for (int call = 0; call < 20; call++)
        {
            LoopStreams.Fill(slot, buffer);
            heard.AddRange(buffer);
        }
        for (int i = 0; i < heard.Count; i++) Assert.Equal(clip[i % clipLength], heard[i]);
    }

    [Fact]
    public void A_loop_switched_off_finishes_its_pass_then_falls_silent()
    {
        var clip = Clip(6);
        var slot = new LoopStreams.Slot { Samples = clip, Loop = true };
        var buffer = new float[4];
        LoopStreams.Fill(slot, buffer);
        slot.Loop = false;
        LoopStreams.Fill(slot, buffer);
        // The first fill took samples 0 to 3, leaving 4 and 5; the zeros must overwrite samples
        // left in the reused buffer.
        Assert.Equal(new[] { clip[4], clip[5], 0f, 0f }, buffer);
        Assert.True(slot.Ended);
        LoopStreams.Fill(slot, buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
    }
}

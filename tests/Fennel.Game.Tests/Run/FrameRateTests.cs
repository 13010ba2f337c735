using Fennel.Game.Course;

namespace Fennel.Game.Tests.Run;

/// <summary>
/// The run is the same under every hand: at any frame rate, held or lifted and put down again, the
/// crowd takes the path the finger asks for and meets the same obstacles.
/// </summary>
public class FrameRateTests
{
    /// <summary>
    /// Two columns of allies met slightly off-centre (so they join with an offset, and are met even by
    /// a hand that aims a third of a unit off) and saws either side of the middle.
    /// </summary>
    private const string AlliesAndSaws = """
        { "length": 150, "finish": 130,
          "allies": [ { "x": 0.35, "z": 12, "count": 3 }, { "x": -0.35, "z": 30, "count": 3 } ],
          "obstacles": [ { "kind": "CircleSaw", "x": 3.2, "z": 70 }, { "kind": "CircleSaw", "x": -3.2, "z": 100 } ],
          "bot": [ { "z": 0, "x": 0 } ] }
        """;

    private static HandBot.Result Play(HandBot.Hand hand, int level = 0)
    {
        using var s = level == 0 ? new RunStage(boot: true, level: AlliesAndSaws) : new RunStage(boot: true);
        if (level > 1)
        {
            s.H.Game.SpawnLevel(level);
            s.H.Step();
        }
        var file = level == 0 ? LevelFile.Parse(AlliesAndSaws, "allies and saws") : LevelFile.Load(level);
        var result = new HandBot(s, file).Play(hand, file.Finish / 15f + 10f);
        Assert.True(result.Finished, $"{hand} did not reach the finish");
        return result;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(12)]
    public void ALevelsBotPathGivesTheSameCrowdPathAndHitsAtEveryFrameRate(int level)
    {
        var baseline = Play(new HandBot.Hand(60), level);
        foreach (int fps in new[] { 30, 120, 144 })
        {
            var run = Play(new HandBot.Hand(fps), level);
            var (gap, where) = HandBot.LargestGap(run, baseline);
            Assert.True(gap < 0.1f, $"level {level} at {fps} fps strays {gap:F3} from its path at 60: {where}");
            Assert.Equal((baseline.Hits, baseline.Crowd), (run.Hits, run.Crowd));
        }
    }

    public static TheoryData<float, float, int> Hands()
    {
        var data = new TheoryData<float, float, int>();
        foreach (float repress in new[] { 0f, 1f, 1.7f })
            foreach (float error in new[] { 0f, 0.3f })
                foreach (int fps in new[] { 30, 60, 144 })
                    data.Add(repress, error, fps);
        return data;
    }

    [Theory]
    [MemberData(nameof(Hands))]
    public void LiftingTheFingerAndChangingTheFrameRateSpreadAndHitTheCrowdAsOneHeldTouchAt60(float repressEvery, float aimError, int fps)
    {
        var held = Play(new HandBot.Hand(60, 0f, aimError));
        var run = Play(new HandBot.Hand(fps, repressEvery, aimError));
        // The saws either side take the crowd's outer members, never the whole crowd.
        Assert.InRange(held.Crowd, 2, 6);
        Assert.Equal((held.Hits, held.Crowd), (run.Hits, run.Crowd));
        var (gap, where) = HandBot.LargestSpreadGap(run, held);
        Assert.True(gap < 0.1f, where);
    }
}

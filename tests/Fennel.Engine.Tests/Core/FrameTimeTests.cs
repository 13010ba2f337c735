/*
 * Checks how the world turns frame times into scaled time, unscaled time and fixed steps of 0.02
 * s. The tests tick the world with chosen frame lengths and read the clock, next to a StepCounter
 * component that counts its own fixed steps and updates. Time not used up by whole steps is
 * carried into the next frame, and the expected step counts rest on that.
 */
namespace Fennel.Engine.Tests.Core;

public class FrameTimeTests : WorldTest
{
    private int[] StepsPerFrame(float frame, int frames)
    {
        var counter = new SceneObject("Counter").AddComponent<StepCounter>();
        var steps = new int[frames];
        for (int i = 0; i < frames; i++)
        {
            int before = counter.FixedSteps;
            World.Tick(frame);
            steps[i] = counter.FixedSteps - before;
        }
        return steps;
    }

    /// <summary>
    /// At 0.05 s the first frame runs 2 steps and keeps 0.01 s, so the next has 0.06 s and runs 3.
    /// At 1/60 s, six frames make 0.1 s and so 5 steps, with the empty frame first.
    /// </summary>
    [Theory]
    [InlineData(0.01f, new[] { 0, 1, 0, 1, 0, 1 })]
    [InlineData(0.02f, new[] { 1, 1, 1, 1, 1, 1 })]
    [InlineData(0.05f, new[] { 2, 3, 2, 3, 2, 3 })]
    [InlineData(1 / 60f, new[] { 0, 1, 1, 1, 1, 1, 0, 1, 1, 1, 1, 1 })]
    public void FixedStepsFollowTheScaledClock(float frame, int[] expected)
        => Assert.Equal(expected, StepsPerFrame(frame, expected.Length));

    [Fact]
    public void ALongFrame_IsCappedAtAThirdOfASecond()
    {
        var counter = new SceneObject("Counter").AddComponent<StepCounter>();
        World.Tick(5f);
        Assert.Equal(1 / 3f, World.Clock.DeltaTime, 5);
        Assert.Equal(1 / 3f, World.Clock.UnscaledDeltaTime, 5);
        Assert.Equal(16, counter.FixedSteps); // 0.3333 s of 0.02 s steps; the rest carries over
        Assert.Equal(0.02f, counter.LastFixedDelta);

        World.Tick(0.02f); // 0.0133 carried + 0.02 = one more step
        Assert.Equal(17, counter.FixedSteps);
    }

    [Fact]
    public void TimeScaleZero_RunsNoFixedSteps_AndUpdatesWithZeroDelta_WhileUnscaledTimeAdvances()
    {
        var counter = new SceneObject("Counter").AddComponent<StepCounter>();
        World.Tick(0.02f);
        Time.TimeScale = 0f;
        float now = Time.Now;
        double unscaled = World.Clock.UnscaledTime;

        for (int i = 0; i < 10; i++) World.Tick(0.05f);

        // The single step and one of the 11 updates come from the tick before the pause. The ten
        // paused ticks add updates only.
        Assert.Equal(1, counter.FixedSteps);
        Assert.Equal(11, counter.Updates);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.05f, Time.UnscaledDeltaTime);
        Assert.Equal(now, Time.Now);
        Assert.Equal(unscaled + 0.5, World.Clock.UnscaledTime, 5);

        Time.TimeScale = 2f;
        World.Tick(0.02f);
        Assert.Equal(0.04f, Time.DeltaTime, 6);
        // 0.02 s at scale 2 is 0.04 s of game time, so two steps join the first.
        Assert.Equal(3, counter.FixedSteps);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void ABrokenFrameTime_CountsAsAnEmptyFrame_AndDoesNotPoisonTheClock(float bad)
    {
        var counter = new SceneObject("Counter").AddComponent<StepCounter>();
        World.Tick(bad);
        Assert.Equal(0f, World.Clock.DeltaTime);
        // A NaN added to a running sum would stay there for good, so normal frames follow to show
        // that time and steps still add up: 5 x 0.02 s = 0.1 s.
        for (int i = 0; i < 5; i++) World.Tick(0.02f);
        Assert.Equal(5, counter.FixedSteps);
        Assert.Equal(0.1, World.Clock.Time, 5);
        Assert.False(double.IsNaN(World.Clock.RealTime));
    }

    [Fact]
    public void NegativeTimeScale_IsTreatedAsZero()
    {
        World.Clock.TimeScale = -1f;
        World.Tick(0.1f);
        Assert.Equal(0f, World.Clock.DeltaTime);
        Assert.Equal(0.0, World.Clock.Time);
    }
}

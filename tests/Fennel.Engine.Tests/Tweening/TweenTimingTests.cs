/*
 * Covers the clock side of tweens: loops, delays, speed-based durations, zero durations, and real
 * against scaled time. The shared rule is that a tween settles its start value and its duration at
 * its first update after the delay, not at creation. Several tests therefore change the object
 * between those two moments. Steps are exact fractions of a second, so a loop or delay ends in a
 * frame that can be worked out.
 */
using System.Numerics;

namespace Fennel.Engine.Tests.Tweening;

public class TweenTimingTests : TweenTestBase
{
    [Theory]
    // loop type, ease, loops, time, expected value of a 0 -> 1 tween of 1 s
    [InlineData(LoopType.Restart, Ease.Linear, 3, 0.5f, 0.5f)]
    [InlineData(LoopType.Restart, Ease.Linear, 3, 1.25f, 0.25f)]
    [InlineData(LoopType.Restart, Ease.Linear, 3, 2.75f, 0.75f)]
    [InlineData(LoopType.Restart, Ease.Linear, 3, 3.5f, 1f)]
    [InlineData(LoopType.Yoyo, Ease.Linear, 3, 1.25f, 0.75f)]
    [InlineData(LoopType.Yoyo, Ease.Linear, 3, 2f, 0f)]
    [InlineData(LoopType.Yoyo, Ease.Linear, 3, 2.25f, 0.25f)]
    [InlineData(LoopType.Yoyo, Ease.Linear, 3, 3.5f, 1f)]
    [InlineData(LoopType.Yoyo, Ease.Linear, 2, 3f, 0f)]
    // the way back follows the same eased curve: OutQuad(1 - 0.25)
    [InlineData(LoopType.Yoyo, Ease.OutQuad, 2, 1.25f, 0.9375f)]
    [InlineData(LoopType.Restart, Ease.OutQuad, 2, 1.25f, 0.4375f)]
    public void LoopsRestartOrComeBack(LoopType type, Ease ease, int loops, float time, float expected)
    {
        // Starts at -1, a value that no case expects, so a setter that never ran cannot pass.
        float value = -1;
        int steps = 0, completes = 0;
        var tw = Tween.Value(Owner, 0f, 1f, 1f, v => value = v).SetEase(ease).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        Run(time);

        Assert.Equal(expected, value, 5);
        // Each loop lasts 1 s, so the number of loops is also the total length, and the whole part
        // of time is the number of loops finished so far.
        bool over = time >= loops;
        Assert.Equal(over ? loops : (int)time, steps);
        Assert.Equal(over ? 1 : 0, completes);
        Assert.Equal(!over, tw.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.Yoyo)]
    public void ForeverLoopsNeverComplete(LoopType type)
    {
        int steps = 0, completes = 0;
        var tw = Tween.Value(Owner, 0f, 1f, 0.5f, _ => { }).SetLoops(-1, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        // 50 s of 0.5 s loops make 100 steps, each exactly two frames long.
        Run(50f, 0.25f);

        Assert.Equal(100, steps);
        Assert.Equal(0, completes);
        Assert.True(tw.IsActive);
        Assert.Equal(1, World.Tweens.ActiveCount);
    }

    [Fact]
    public void SeveralLoopsFinishedInOneFrameEachReportOnce()
    {
        int steps = 0, completes = 0;
        float value = -1;
        Tween.Value(Owner, 0f, 1f, 0.1f, v => value = v).SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        // 0.25 s holds two loops of 0.1 s and half of the third, so OnStepComplete has to fire
        // twice in one tick.
        World.Tick(0.25f);
        Assert.Equal((2, 0), (steps, completes));
        World.Tick(0.25f);
        Assert.Equal((3, 1), (steps, completes));
        // An odd number of yoyo loops ends on the far value, and the time left over in the second
        // tick changes nothing.
        Assert.Equal(1f, value);
    }

    [Theory]
    // degrees to turn about y, speed in degrees per second, seconds it should take
    [InlineData(90f, 45f, 2f)]
    [InlineData(-90f, 45f, 2f)]
    [InlineData(30f, 60f, 0.5f)]
    public void SpeedBasedRotationTakesChangeOverSpeed(float yaw, float speed, float seconds)
    {
        var obj = new SceneObject("spinner");
        bool done = false;
        // The third argument is a speed here, not a duration. A turn of -90 at 45 must also give a
        // positive 2 s, so the size of the change counts and not its sign.
        var tw = Tween.Rotate(obj.Transform, new Vector3(0, yaw, 0), speed).SetSpeedBased().SetEase(Ease.Linear)
            .OnComplete(() => done = true);

        Assert.Equal(0f, tw.Duration); // unknown until it starts
        // Stops one frame short of the end, so that completion can be pinned to exactly the next
        // one.
        Run(seconds - Step);
        Assert.Equal(seconds, tw.Duration, 4);
        Assert.False(done);
        Run(Step);
        Assert.True(done);
        // Read back within 0 to 360, so -90 is compared as 270.
        Assert.Equal(Rotations.Wrap360(yaw), obj.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void SpeedBasedDurationUsesTheDistanceAtStartNotAtCreation()
    {
        var obj = new SceneObject("mover");
        var tw = Tween.Move(obj.Transform, new Vector3(10, 0, 0), 5f).SetSpeedBased().SetDelay(0.5f);
        Run(0.25f);
        obj.Transform.Position = new Vector3(4, 0, 0);
        // Passes the end of the 0.5 s delay. By then 6 of the 10 units remain, giving 1.2 s at
        // speed 5 instead of the 2 s that the distance at creation would give.
        Run(0.5f);
        Assert.Equal(6f / 5f, tw.Duration, 5);
    }

    [Fact]
    public void SpeedBasedWithNoChangeCompletesAtOnce()
    {
        // No distance at any speed means a duration of 0, so the tween must end on its first
        // update instead of dividing by it or waiting forever.
        var obj = new SceneObject("still");
        obj.Transform.Position = new Vector3(1, 2, 3);
        int completes = 0;
        Tween.Move(obj.Transform, new Vector3(1, 2, 3), 5f).SetSpeedBased().OnComplete(() => completes++);
        World.Tick(1 / 60f);
        Assert.Equal(1, completes);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void ZeroDurationAppliesTheEndAndCompletesOnItsFirstUpdate()
    {
        var obj = new SceneObject("snap");
        int completes = 0;
        Tween.Move(obj.Transform, new Vector3(3, 4, 5), 0f).OnComplete(() => completes++);
        // Creation alone moves nothing, even with no time to wait; the first tick does.
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        World.Tick(1 / 60f);
        Assert.Equal(new Vector3(3, 4, 5), obj.Transform.Position);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void DelayWaitsThenStartsFromTheValueAtThatMoment()
    {
        var obj = new SceneObject("mover");
        int starts = 0;
        var tw = Tween.Move(obj.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.375f)
            .OnStart(() => starts++);

        Run(0.25f);
        Assert.Equal(0, starts);
        Assert.Equal(0f, tw.Elapsed);
        obj.Transform.Position = new Vector3(2, 0, 0); // moved during the delay: this is the start
        // Reaches 0.5 s in total, 0.125 s beyond the delay. The move from 2 to 10 is then an
        // eighth done, at x = 3.
        Run(0.25f);
        Assert.Equal(1, starts);
        Assert.Equal(0.125f, tw.Elapsed, 5); // the frame's time past the delay counts
        Assert.Equal(2f + 8f * 0.125f, obj.Transform.Position.X, 4);
    }

    [Fact]
    public void StartValueIsReadAtTheFirstUpdateNotAtCreation()
    {
        var obj = new SceneObject("mover");
        Tween.MoveX(obj.Transform, 10f, 1f).SetEase(Ease.Linear);
        obj.Transform.Position = new Vector3(6, 7, 8);
        Run(0.5f);
        // Halfway from 6 to 10, while y and z keep what was set after creation.
        Assert.Equal(new Vector3(8, 7, 8), obj.Transform.Position);
    }

    [Fact]
    public void RealTimeDelayedCallFiresUnderTimeScaleZeroWhileAScaledOneWaits()
    {
        World.Clock.TimeScale = 0f;
        bool real = false, scaled = false;
        Tween.Delay(Owner, 0.5f, () => real = true).SetRealTime();
        Tween.Delay(Owner, 0.5f, () => scaled = true);

        Run(1f);

        Assert.True(real);
        Assert.False(scaled);
        World.Clock.TimeScale = 1f;
        // The scaled delay gained nothing while the scale was 0, so it needs its whole 0.5 s now.
        Run(0.5f);
        Assert.True(scaled);
    }

    [Fact]
    public void ScaledTweensFollowTheTimeScale()
    {
        World.Clock.TimeScale = 0.5f;
        float scaled = 0, real = 0;
        Tween.Value(Owner, 0f, 1f, 1f, v => scaled = v).SetEase(Ease.Linear);
        Tween.Value(Owner, 0f, 1f, 1f, v => real = v).SetEase(Ease.Linear).SetRealTime();
        Run(0.5f);
        Assert.Equal(0.25f, scaled, 5);
        Assert.Equal(0.5f, real, 5);
    }
}

/*
 * Covers how tweens end and who may end them: completion, Kill, KillAll, and destruction of the
 * owner, the target or its parent. It also fixes the order of callbacks and the frame in which a
 * tween made during a tick first advances. Tests count callbacks and look at
 * World.Tweens.ActiveCount to see that ended tweens leave the runner. The fade test at the end
 * builds its own world and does not use the shared base class.
 */
using System.Globalization;
using System.Numerics;

namespace Fennel.Engine.Tests.Tweening;

public class TweenLifetimeTests : TweenTestBase
{
    [Fact]
    public void CallbacksRunInOrderEachUpdate()
    {
        var log = new List<string>();
        float value = 0;
        // A loop of 0.25 s is two frames of 0.125 s, so both loops fit exactly into the four
        // frames run below.
        Tween.Value(Owner, 0f, 1f, 0.25f, v => { value = v; log.Add("value"); }).SetEase(Ease.Linear).SetLoops(2)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => log.Add("update " + value.ToString(CultureInfo.InvariantCulture)))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"));

        Run(0.5f);

        Assert.Equal(new[]
        {
            "start", "value", "update 0.5",
            "value", "update 1", "step",
            "value", "update 0.5",
            "value", "update 1", "step", "complete",
        }, log);
        // A completed tween is silent: the log stays at its 12 entries.
        Run(0.5f);
        Assert.Equal(12, log.Count);
    }

    /// <summary>
    /// Without complete the object stays where it was: at 6 when running, at 2 when still in the
    /// delay. With complete it lands on 10 and OnComplete fires once, even if the delay had not
    /// ended, but OnUpdate does not fire for that jump.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void KillLeavesTheValueOrJumpsToTheEnd(bool complete, bool duringDelay)
    {
        var obj = new SceneObject("mover");
        obj.Transform.Position = new Vector3(2, 0, 0);
        int updates = 0, completes = 0;
        var tw = Tween.Move(obj.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear)
            .SetDelay(duringDelay ? 1f : 0f).OnUpdate(() => updates++).OnComplete(() => completes++);
        Run(0.5f);
        var before = obj.Transform.Position;
        int updatesBefore = updates;

        tw.Kill(complete);
        Run(2f);

        Assert.False(tw.IsActive);
        Assert.Equal(complete, tw.IsComplete);
        Assert.Equal(complete ? new Vector3(10, 0, 0) : before, obj.Transform.Position);
        Assert.Equal(complete ? 1 : 0, completes);
        Assert.Equal(updatesBefore, updates);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void KillWithCompleteOnAYoyoLandsWhereItsLastLoopEnds()
    {
        float value = -1;
        var tw = Tween.Value(Owner, 0f, 1f, 1f, v => value = v).SetLoops(2, LoopType.Yoyo);
        Run(0.5f);
        tw.Kill(complete: true);
        // Read with no tick after Kill, so Kill itself must apply the end value. Two yoyo loops go
        // 0 to 1 and back, which makes that value 0, not the tween's target of 1.
        Assert.Equal(0f, value);
    }

    public enum Doomed { Owner, Target, TargetsParent }

    [Theory]
    [InlineData(Doomed.Owner)]
    [InlineData(Doomed.Target)]
    [InlineData(Doomed.TargetsParent)]
    public void DestroyingTheOwnerOrTheTargetEndsTheTweenSilently(Doomed which)
    {
        var level = new SceneObject("level");
        var target = new SceneObject("target");
        target.Transform.SetParent(level.Transform);
        var owner = new SceneObject("manager");
        int calls = 0;
        // SetOwner separates the owner from the object being moved, so that either can be
        // destroyed alone.
        var tw = Tween.Move(target.Transform, new Vector3(5, 0, 0), 1f).SetOwner(owner)
            .OnUpdate(() => calls++).OnStepComplete(() => calls++).OnComplete(() => calls++);
        Run(0.5f);
        // The updates of the first half second are expected; only calls after the destruction
        // count.
        calls = 0;

        // Destroying the level takes the target with it, as its child, so the tween must also
        // notice a target that was destroyed indirectly.
        SceneObject.DestroyImmediate(which switch { Doomed.Owner => owner, Doomed.Target => target, _ => level });
        Run(1f);

        Assert.Equal(0, calls);
        Assert.False(tw.IsActive);
        Assert.False(tw.IsComplete);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void OwnerDestroyedAtTheEndOfAFrameNeverCallsBackAgain()
    {
        int calls = 0;
        Tween.Delay(Owner, 0.5f, () => calls++);
        Tween.Value(Owner, 0f, 1f, 1f, _ => { }).OnComplete(() => calls++);
        Run(0.25f);

        SceneObject.Destroy(Owner); // takes effect after this frame's tweens
        // Long enough for the delay and the value tween both to have ended, had they survived.
        Run(2f);

        Assert.Equal(0, calls);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void KillAllEndsOnlyTheOwnersTweens()
    {
        var other = new SceneObject("other");
        int mine = 0, theirs = 0;
        Tween.Delay(Owner, 0.25f, () => mine++);
        // No owner is set here, yet KillAll(Owner) must reach this tween, so the object being
        // scaled counts as its owner. It is killed before its first update, which is why the scale
        // is still one below.
        var moving = Tween.Scale(Owner.Transform, 2f, 1f);
        Tween.Delay(other, 0.25f, () => theirs++);

        Tween.KillAll(Owner);
        Run(0.5f);

        Assert.Equal((0, 1), (mine, theirs));
        Assert.False(moving.IsActive);
        Assert.Equal(Vector3.One, Owner.Transform.LocalScale);
    }

    [Fact]
    public void KillAllWithCompleteFinishesEachTween()
    {
        int completes = 0;
        // Only 0.25 s of the 5 s will have passed; completing a delay runs its callback early.
        Tween.Delay(Owner, 5f, () => completes++);
        Tween.Scale(Owner.Transform, 2f, 1f).OnComplete(() => completes++);
        Run(0.25f);
        Tween.KillAll(Owner, complete: true);
        Assert.Equal(2, completes);
        Assert.Equal(new Vector3(2), Owner.Transform.LocalScale);
    }

    [Fact]
    public void TweenCreatedInACallbackFirstAdvancesOnTheNextUpdate()
    {
        Tween? second = null;
        int secondStarts = 0;
        Tween.Delay(Owner, 0.25f, () =>
            second = Tween.Value(Owner, 0f, 1f, 1f, _ => { }).OnStart(() => secondStarts++));

        // The delay fires in the last of these frames. The new tween is active at once but must
        // not take that frame's time, or it would already stand at one step.
        Run(0.25f);
        Assert.NotNull(second);
        Assert.Equal(0, secondStarts);
        Assert.Equal(0f, second!.Elapsed);
        Assert.True(second.IsActive);

        World.Tick(Step);
        Assert.Equal(1, secondStarts);
        Assert.Equal(Step, second.Elapsed, 5);
    }

    private sealed class StartsATween : Component
    {
        public Tween? Made;
        protected internal override void Update()
        {
            // Made only in the first Update, so the elapsed time read in the test belongs to a
            // single tween.
            Made ??= Tween.Value(SceneObject, 0f, 1f, 1f, _ => { });
        }
    }

    [Fact]
    public void TweenCreatedInAComponentUpdateAdvancesInTheSameFrame()
    {
        var c = new SceneObject("maker").AddComponent<StartsATween>();
        World.Tick(Step);
        // One full step after one tick means that component updates run before the tweens within a
        // frame.
        Assert.Equal(Step, c.Made!.Elapsed, 5);
    }

    [Fact]
    public void ChainedDelaysEachWaitTheirOwnTime()
    {
        var fired = new List<float>();
        Tween.Delay(Owner, 0.25f, () =>
        {
            fired.Add((float)World.Clock.Time);
            Tween.Delay(Owner, 0.25f, () => fired.Add((float)World.Clock.Time));
        });
        Run(1f);
        // The second wait starts counting on the frame after the first ended, with that frame's whole delta.
        Assert.Equal(new[] { 0.25f, 0.5f }, fired);
    }

    [Fact]
    public void SteadyStateUpdateDoesNotAllocate()
    {
        var mover = new SceneObject("mover");
        var child = new SceneObject("child");
        child.Transform.SetParent(mover.Transform);
        float sink = 0;
        // Created once up front, so the measurement covers the runner and not the building of
        // delegates.
        Action<float> onValue = v => sink = v;
        Tween.Move(mover.Transform, new Vector3(5, 0, 0), 10f).SetLoops(-1, LoopType.Yoyo);
        Tween.Rotate(child.Transform, new Vector3(0, -360, 0), 40f, RotateMode.FullAmount).SetSpeedBased().SetLoops(-1);
        Tween.Jump(child.Transform, new Vector3(0, 0, 10), 2f, 2, 0.75f).SetLoops(-1);
        Tween.Value(mover, 0f, 1f, 1f, onValue).SetLoops(-1).SetRealTime();
        Tween.Delay(mover, 100f, () => { });
        // Warm-up: every tween starts here, so work done once at the start stays out of the
        // measurement.
        for (int i = 0; i < 20; i++) World.Tweens.Update(1 / 60f, 1 / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // 200 updates are about 3.3 s, so the 0.75 s jump and the 1 s value tween wrap around
        // several times while measured. Update is called directly to leave the rest of the world's
        // tick out.
        for (int i = 0; i < 200; i++) World.Tweens.Update(1 / 60f, 1 / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // None of the five may have ended, or the loop above would have measured less work than
        // intended.
        Assert.Equal(5, World.Tweens.ActiveCount);
    }
}

public class GraphicFadeTests
{
    [Fact]
    public void FadeChangesOnlyTheAlphaFromWhereItIs()
    {
        var w = new World();
        var canvas = UIBuild.Canvas("c");
        var img = UIBuild.Image("i", canvas.Transform, new Color(0.2f, 0.4f, 0.6f, 0.5f));
        img.FadeTo(1f, 1f).SetEase(Ease.Linear);
        // 30 frames are half of the 1 s fade, so alpha is midway between 0.5 and 1. A step of 1/60
        // is not exact in a float, hence the range.
        for (int i = 0; i < 30; i++) w.Tick(1 / 60f);
        Assert.InRange(img.Alpha, 0.74f, 0.76f);
        Assert.Equal(0.2f, img.Color.R, 3);
        // One frame more than the half second needs, so rounding cannot leave the fade just short
        // of its end.
        for (int i = 0; i < 31; i++) w.Tick(1 / 60f);
        Assert.Equal(1f, img.Alpha, 3);
    }
}

/*
 * Checks that Replay makes an existing tween behave like a newly created one: it reads its start
 * value and duration afresh, waits for the next frame when called during the tween step, and
 * allocates nothing. Two small movers serve as the yardstick. FreshChain creates a tween per leg,
 * ReplayedChain keeps one per direction, and both must give the same positions in every frame. The
 * remaining tests replay one tween at awkward moments.
 */
using System.Numerics;

namespace Fennel.Engine.Tests.Tweening;

public class TweenReplayTests : TweenTestBase
{
    /// <summary>A back-and-forth mover that makes a new tween for every leg, the way a chain is usually written.</summary>
    private sealed class FreshChain
    {
        private readonly Transform _t;
        private bool _out = true;
        public FreshChain(Transform t) { _t = t; Leg(); }
        private void Leg()
        {
            // Speed-based, so the first leg from 0 to 4 takes 2 s and later ones, 8 units long,
            // take 4 s.
            Tween.Move(_t, new Vector3(_out ? 4 : -4, 0, 0), 2f).SetSpeedBased().SetEase(Ease.InOutSine)
                .OnComplete(() => { _out = !_out; Leg(); });
        }
    }

    /// <summary>The same mover keeping one tween per leg and replaying them.</summary>
    private sealed class ReplayedChain
    {
        private readonly Transform _t;
        private bool _out = true;
        private Tween? _there, _back;
        public ReplayedChain(Transform t) { _t = t; Leg(); }
        private void Leg()
        {
            // A reference to the field itself, so the assignment below stores the new tween in
            // _there or _back for later rounds.
            ref var leg = ref _out ? ref _there : ref _back;
            // The outward tween first ran from 0 and now starts at -4, so Replay has to work out
            // both start and duration again; keeping the old 2 s would break step with FreshChain.
            if (leg != null) { leg.Replay(); return; }
            leg = Tween.Move(_t, new Vector3(_out ? 4 : -4, 0, 0), 2f).SetSpeedBased().SetEase(Ease.InOutSine).OnComplete(Done);
        }
        private void Done() { _out = !_out; Leg(); }
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    [InlineData(0.125f)]
    public void AReplayedChainMovesFrameForFrameLikeAChainOfNewTweens(float dt)
    {
        var fresh = new SceneObject("fresh");
        var replayed = new SceneObject("replayed");
        _ = new FreshChain(fresh.Transform);
        _ = new ReplayedChain(replayed.Transform);

        // 20 s cover several changes of direction. Most legs end partway through a frame at these
        // steps, and any difference in how that leftover time is treated would show in the exact
        // comparison.
        for (int frame = 0; frame < (int)(20f / dt); frame++)
        {
            World.Tick(dt);
            Assert.Equal(fresh.Transform.Position, replayed.Transform.Position);
        }
    }

    [Fact]
    public void ReplayingAllocatesNothingOnceEveryTweenOfTheCycleExists()
    {
        var mover = new SceneObject("mover");
        _ = new ReplayedChain(mover.Transform);
        // Both tweens exist after the first 2 s, and the return leg ends at about 6 s, so a replay
        // has also happened before measuring. The next 10 s include further replays, around 14 and
        // 18 s.
        Run(10f, 1f / 64f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(10f, 1f / 64f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReplayMadeInTheTweenStepWaitsForTheNextFrameWhereverTheTweenStandsInTheList(bool replayedTweenComesFirst)
    {
        // Both end in the same tween step; the replayed one is then either already done (earlier in
        // the list) or about to be advanced (later in it).
        var mover = new SceneObject("mover");
        Tween? moved = null;
        if (replayedTweenComesFirst) moved = Tween.Move(mover.Transform, new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear);
        // The lambda reads the variable when it fires, so it also works when moved is assigned
        // only on the next line.
        Tween.Delay(Owner, 1f, () => moved!.Replay());
        if (!replayedTweenComesFirst) moved = Tween.Move(mover.Transform, new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear);
        Run(1f);
        Assert.True(moved!.IsActive);
        var stood = mover.Transform.Position;

        World.SetCurrent(World);
        // Moved back to 0 before the first update of the replay, so 0.25 after a quarter second
        // shows the start was not remembered from the earlier run.
        mover.Transform.Position = Vector3.Zero;
        // Nothing moved it in the frame of the replay; its start is read afresh at its first update.
        Assert.Equal(replayedTweenComesFirst ? new Vector3(1, 0, 0) : new Vector3(0.875f, 0, 0), stood);
        World.Tick(0.25f);
        Assert.Equal(new Vector3(0.25f, 0, 0), mover.Transform.Position);
        Run(1f);
        Assert.Equal(new Vector3(1, 0, 0), mover.Transform.Position);
        Assert.False(moved.IsActive);
    }

    [Fact]
    public void ReplayingARunningTweenStartsItOverFromWhereItStands()
    {
        var mover = new SceneObject("mover");
        int completes = 0;
        var tw = Tween.Move(mover.Transform, new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        Run(0.5f);
        Assert.Equal(new Vector3(4, 0, 0), mover.Transform.Position);

        // The second run goes from 4 to 8 over a full second, so half a second later it stands at
        // 6. The run that was cut short reports no completion.
        tw.Replay();
        Run(0.5f);

        Assert.Equal(new Vector3(6, 0, 0), mover.Transform.Position);
        Assert.Equal(0, completes);
        Run(0.5f);
        Assert.Equal(new Vector3(8, 0, 0), mover.Transform.Position);
        Assert.Equal(1, completes);
    }
}

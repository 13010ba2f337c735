/*
 * Checks how CameraFollow moves a camera towards its Goal(), which is the target's position plus a
 * fixed offset, with the sideways part reduced. Side and height close exponentially, while the
 * distance along the track is held exactly except during a short blend after a change of target.
 * Each test builds its camera and target through Rig, moves the target, steps frames and compares
 * positions.
 */
namespace Fennel.Game.Tests.Run;

public class CameraFollowTests
{
    /// <summary>
    /// The camera is placed before the step, with the target still at the origin, so the offset
    /// comes out equal to the camera's own position, (0, 10, -12).
    /// </summary>
    private static (CameraFollow follow, Transform target) Rig(RunStage s, bool locked = false)
    {
        var target = new SceneObject("Target").Transform;
        var cam = new SceneObject("Cam");
        cam.Transform.Position = new Vector3(0f, 10f, -12f);
        var follow = cam.AddComponent<CameraFollow>();
        follow.transformToFollow = target;
        follow.lockHorizontalAxis = locked;
        s.H.Step();
        return (follow, target);
    }

    /// <summary>
    /// The goal takes two thirds of the target's side: 6 gives 4 and -3 gives -2. A locked axis
    /// keeps it at 0. Along the track it is 30 - 12 = 18.
    /// </summary>
    [Theory]
    [InlineData(6f, false, 4f)]
    [InlineData(-3f, false, -2f)]
    [InlineData(6f, true, 0f)]
    public void TheGoalFollowsTheTargetsSideOnlyInPart(float targetX, bool locked, float goalX)
    {
        using var s = new RunStage();
        var (follow, target) = Rig(s, locked);
        Assert.Equal(new Vector3(0f, 10f, -12f), follow.Offset);
        target.Position = new Vector3(targetX, 0f, 30f);
        Assert.Equal(new Vector3(goalX, 10f, 18f), follow.Goal());
        // The approach is exponential, so it needs many frames before the remaining gap drops
        // under the tolerance.
        s.H.Step(600);
        Assert.True(Vector3.Distance(new Vector3(goalX, 10f, 18f), follow.Transform.Position) < 1e-3f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void EverySecondLeavesTheSameShareOfTheSideAndHeightGapAtAnyFrameRateAndNoneAlongTheTrack(int fps)
    {
        using var s = new RunStage();
        var (follow, target) = Rig(s);
        target.Position = new Vector3(6f, 3f, 20f);
        for (int i = 0; i < fps; i++)
        {
            s.World.Tick(1f / fps);
            // Checked on every frame, the first included: 20 - 12 = 8, with no lag along the
            // track.
            Assert.Equal(8f, follow.Transform.Position.Z, 4);
        }
        // At 5 per second one second leaves e^-5 of the 4-unit side gap and the 3-unit height gap.
        var p = follow.Transform.Position;
        // The side gap is 4, not 6, because the goal is already reduced. After one second X is
        // about 3.973 and Y about 12.980, whatever the number of ticks.
        Assert.Equal(4f * (1f - MathF.Exp(-5f)), p.X, 3);
        Assert.Equal(10f + 3f * (1f - MathF.Exp(-5f)), p.Y, 3);
    }

    [Fact]
    public void ANewTargetIsReachedAlongTheTrackOverAThirdOfASecondWithoutAJump()
    {
        using var s = new RunStage();
        var (follow, first) = Rig(s);
        s.H.Step(60);
        // The member followed goes; the next one runs 2.25 behind it.
        var next = new SceneObject("Next").Transform;
        next.Position = new Vector3(0f, 0f, -2.25f);
        follow.transformToFollow = next;
        float z = follow.Transform.Position.Z;
        float largest = 0f;
        for (int i = 0; i < 18; i++)
        {
            s.H.Step();
            float now = follow.Transform.Position.Z;
            largest = MathF.Max(largest, MathF.Abs(now - z));
            z = now;
        }
        // The camera has 2.25 to cover in 18 frames, 0.125 a frame on average, so a limit of 0.2
        // allows some easing but fails a jump.
        Assert.True(largest < 0.2f, $"the camera moved {largest:F3} along the track in one frame");
        Assert.Equal(-12f - 2.25f, follow.Transform.Position.Z, 3);
        // From then on it keeps the exact distance again.
        next.Position = new Vector3(0f, 0f, 10f);
        // One step is enough for 10 - 12 = -2, which shows that the blend has ended and no longer
        // delays the camera.
        s.H.Step();
        Assert.Equal(-2f, follow.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void AReductionThatIsNotPositiveIsRefusedWithAWarning(float reduction)
    {
        using var s = new RunStage();
        var (follow, target) = Rig(s);
        follow.horizontalReduction = reduction;
        target.Position = new Vector3(6f, 0f, 0f);
        s.H.Step(600);
        Assert.Equal(CameraFollow.DefaultHorizontalReduction, follow.horizontalReduction);
        Assert.Equal(4f, follow.Transform.Position.X, 3);
        // One warning over 600 frames: the refused value is replaced by the default, so later
        // frames find nothing to report.
        Assert.Single(s.H.Warnings, w => w.Message.Contains("horizontal reduction"));
    }

    [Fact]
    public void WithoutATargetOrWithFollowingOffTheCameraStays()
    {
        using var s = new RunStage();
        var (follow, target) = Rig(s);
        // Following would draw the camera towards (2, 10, 28), so an unchanged position proves
        // that it is held.
        target.Position = new Vector3(3f, 0f, 40f);
        follow.canFollow = false;
        s.H.Step(5);
        Assert.Equal(new Vector3(0f, 10f, -12f), follow.Transform.Position);
        follow.canFollow = true;
        follow.transformToFollow = null;
        s.H.Step(5);
        Assert.Equal(new Vector3(0f, 10f, -12f), follow.Transform.Position);
    }
}

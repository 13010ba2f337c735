/*
 * Pins down how a HorizontalMovement runner runs, steers, leans, jumps and dies. Tests place a
 * runner on a RunStage, feed pointer input through the harness and step frames, then read the
 * steering target, the position or the flags. A press sets the origin of a drag, later moves shift
 * TargetPlayerPosX relative to it, and the position eases towards that target. Exact numbers
 * therefore depend on the frame length and on how many steps are taken between inputs.
 */
namespace Fennel.Game.Tests.Run;

public class MovementTests
{
    private static readonly Vector2 Centre = new(270f, 600f);

    /// <summary>
    /// Gives the screen x that is a drag of the given world units away from Centre. It describes a
    /// distance dragged, not a place on the track, so it only fits drags that begin at 270.
    /// </summary>
    private static float ScreenXFor(float units) => 270f + units / HorizontalMovement.DefaultSensitivity * 540f;

    [Fact]
    public void ForwardSpeedRampsTo15InAbout043SecondsAndTheFinishStopsItAtOnce()
    {
        using var s = new RunStage();
        var runner = s.Runner(Vector3.Zero);
        float t = 0f;
        // The two-second bound stops the loop if the speed never arrives. Reaching 15 in about
        // 0.43 seconds means gaining roughly 35 units per second each second.
        while (runner.ActualMoveSpeed < runner.forwardMoveSpeed && t < 2f)
        {
            s.H.Step();
            t += GameHarness.Frame;
        }
        Assert.InRange(t, 0.42f, 0.45f);
        s.H.Step(30);
        // Exact equality after thirty more frames shows that the ramp stops at the limit and does
        // not overshoot.
        Assert.Equal(15f, runner.ActualMoveSpeed);

        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        float z = runner.Transform.Position.Z;
        s.H.Step(10);
        // The finish does not let the runner coast: z must not change at all, unlike after a kill,
        // where the speed runs down.
        Assert.Equal(z, runner.Transform.Position.Z);
        Assert.False(runner.canMove);
        Assert.False(runner.AllowHorizontalMovement);
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(270f)]
    [InlineData(520f)]
    public void ANewTouchNeverThrowsTheLeadSideways(float pressX)
    {
        using var s = new RunStage();
        var runner = s.Runner(Vector3.Zero);
        runner.isHit = true;
        s.H.Drag(Centre, new Vector2(ScreenXFor(3f), 600f), steps: 6);
        s.H.Step(60);
        float settled = runner.Transform.Position.X;
        Assert.Equal(3f, settled, 2);

        s.H.Press(new Vector2(pressX, 300f));
        // A press takes the runner's present place as its origin. If the screen position were used
        // directly, pressing at 40 would send the target far to the left.
        Assert.Equal(settled, runner.TargetPlayerPosX, 3);
        s.H.Step(30);
        Assert.Equal(settled, runner.Transform.Position.X, 2);
    }

    [Fact]
    public void NewTouchesLeaveARunnerInItsLaneAndKeepWhereTheTargetWas()
    {
        using var s = new RunStage();
        // Starts off centre at 0.4, because a runner at 0 would hide a target wrongly reset to the
        // middle.
        var ally = s.Runner(new Vector3(0.4f, 0f, 0f), run: false);
        ally.isHit = true;
        ally.AllowRunning();
        s.H.Step(60);
        Assert.Equal(0.4f, ally.Transform.Position.X, 3);
        // Six taps anywhere on the screen, then a drag worth one unit: one unit from the lane, no drift.
        foreach (float x in new[] { 40f, 500f, 270f, 100f, 400f, 270f })
        {
            s.H.Press(new Vector2(x, 500f));
            s.H.Step(20);
            s.H.Release();
        }
        Assert.Equal(0.4f, ally.TargetPlayerPosX, 3);
        // Subtracting 170 moves the drag's origin from 270 to 100 while keeping its length at one
        // unit, so the runner must end at 0.4 + 1 = 1.4.
        s.H.Drag(new Vector2(100f, 500f), new Vector2(ScreenXFor(1f) - 170f, 500f));
        s.H.Step(60);
        Assert.Equal(1.4f, ally.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(144)]
    public void TheSidewaysEasingTakesTheSameTimeAtAnyFrameRate(int fps)
    {
        using var s = new RunStage();
        var runner = s.Runner(Vector3.Zero);
        s.World.Pointer.Press(Centre);
        // A frame passes between press and move so that the press registers at the centre and the
        // move counts as a full three-unit drag.
        s.World.Tick(1f / fps);
        s.World.Pointer.Move(new Vector2(ScreenXFor(3f), 600f));
        // Every frame lies on the one curve of a critically damped step, x(t) = 3 (1 - (1 + ωt) e^(-ωt)), ω = 2/τ.
        for (int i = 1; i <= fps / 2; i++)
        {
            s.World.Tick(1f / fps);
            // This is ωt with t = i / fps, so frame rates are compared at equal times rather than
            // equal frame counts. The tolerance of 0.03 is one percent of the three-unit step.
            float w = 2f * i / fps / HorizontalMovement.SmoothingTime;
            float ideal = 3f * (1f - (1f + w) * MathF.Exp(-w));
            float x = runner.Transform.Position.X;
            Assert.True(MathF.Abs(ideal - x) < 0.03f, $"{fps} fps at {i / (float)fps:F3} s: {x:F3}, the curve {ideal:F3}");
        }
        Assert.Equal(3f, runner.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void ADragPastTheEdgeHoldsTheTargetAtTheBound(float side)
    {
        using var s = new RunStage();
        var runner = s.Runner(Vector3.Zero);
        s.H.Press(Centre);
        // One frame of drag worth 15 units: the target passes the bound this frame…
        s.H.MoveTo(new Vector2(ScreenXFor(15f * side), 600f));
        // The bound is half of the 12-unit track. The target is clamped at once, even though the
        // finger has gone well past it.
        Assert.Equal(6f * side, runner.TargetPlayerPosX);
        // …and from the next frame it is the bound, so dragging back a unit moves it a unit in from the edge.
        s.H.Step(40);
        Assert.Equal(6f * side, runner.Transform.Position.X, 2);
        s.H.MoveTo(new Vector2(ScreenXFor(14f * side), 600f));
        // The finger moved from 15 to 14, and the target goes from 6 to 5. Without moving the
        // origin at the bound, the finger would have to travel back nine units before anything
        // happened.
        Assert.Equal(5f * side, runner.TargetPlayerPosX, 3);
    }

    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 1f)]
    [InlineData(1280, 720, 2f)]
    [InlineData(1280, 720, 0.5f)]
    public void AMouseCrossesTheTrackInHalfTheWindowAtTheDefaultWhateverItsWidthAndTheSettingScalesIt(int width, int height, float factor)
    {
        using var s = new RunStage();
        // The screen is resized before the press, since a drag is measured as a share of the
        // current width.
        s.World.Screen.Width = width;
        s.World.Screen.Height = height;
        GameSettings.SetSteeringSensitivity(factor);
        var runner = s.Runner(new Vector3(-6f, 0f, 0f));
        // From one edge of the 12-unit track: a drag of a quarter of the window moves the target 6 units at 1×.
        s.H.Press(new Vector2(width * 0.25f, 300f));
        s.H.MoveTo(new Vector2(width * 0.5f, 300f));
        // From -6, factor 0.5 gives -3 and factor 1 gives 0. Factor 2 gives exactly 6, the edge,
        // where Min stands for the clamp.
        Assert.Equal(Math.Min(6f, -6f + 6f * factor), runner.TargetPlayerPosX, 3);
    }

    [Fact]
    public void OneFrameOfSidewaysSmoothingCountsAtMost60UnitsPerSecondOfGap()
    {
        using var s = new RunStage();
        var runner = s.Runner(Vector3.Zero);
        s.H.Press(Centre);
        // A 6-unit jump of the target at 60 frames per second: only 60 × 4/60 = 4 units of it count,
        // and the first frame of the critically damped step covers 0.362 of a unit (0.543 uncapped).
        s.H.MoveTo(new Vector2(ScreenXFor(6f), 600f));
        // One frame covers about 9.06 percent of the gap it is given: 4 × 0.0906 is 0.362, while
        // the uncapped 6 × 0.0906 would be 0.543.
        Assert.Equal(0.3623f, runner.Transform.Position.X, 3);
    }

    [Fact]
    public void YawLeansIntoTheDragWithinTheLimitAndStraightensWhenTheFingerStops()
    {
        using var s = new RunStage();
        var runner = s.Runner(Vector3.Zero);
        s.H.Press(Centre);
        s.H.MoveTo(new Vector2(ScreenXFor(2f), 600f));
        // The limit bounds what the next frame starts from: the frame of the drag still shows more.
        Assert.Equal(28f, runner.SmoothRotOffsetY, 3);
        s.H.Step();
        // At 150 degrees per second a frame removes 2.5. WrapDelta compares the yaw as a signed
        // turn, whichever way the Euler angle is expressed.
        Assert.Equal(28f - 2.5f, Rotations.WrapDelta(runner.Transform.EulerAngles.Y), 1);
        // Straightening at 150 degrees per second: 28 degrees take 0.19 s.
        s.H.Step(10);
        // Eleven frames have removed 27.5 of the 28 degrees, leaving 0.5. The twelfth must stop at
        // exactly 0 and not swing past it.
        Assert.True(runner.SmoothRotOffsetY > 0f);
        s.H.Step(1);
        Assert.Equal(0f, runner.SmoothRotOffsetY);
    }

    [Fact]
    public void ARunnerNeverToldToRunNeitherMovesNorSteers()
    {
        using var s = new RunStage();
        var runner = s.Runner(new Vector3(1f, 0f, 5f), run: false);
        s.H.Drag(Centre, new Vector2(500f, 600f));
        s.H.Step(30);
        Assert.Equal(new Vector3(1f, 0f, 5f), runner.Transform.Position);
    }

    [Fact]
    public void AJumpCarriesTheRunner10ForwardAnd7UpIn075SecondsWithoutSteering()
    {
        using var s = new RunStage();
        var runner = s.Runner(Vector3.Zero);
        s.H.Step(60);
        var start = runner.Transform.Position;
        runner.OnJumping();
        Assert.True(s.H.Logged("Jump"));
        Assert.False(runner.AllowHorizontalMovement);
        float peak = 0f;
        s.H.Press(Centre);
        // Forty-four frames are 0.733 seconds, just short of landing, so the whole loop is
        // airborne. The finger keeps moving to prove that x ignores it.
        for (int i = 0; i < 44; i++)
        {
            s.H.MoveTo(new Vector2(270f + i * 2f, 600f));
            peak = MathF.Max(peak, runner.Transform.Position.Y);
            Assert.Equal(start.X, runner.Transform.Position.X, 3);
        }
        Assert.InRange(peak, 6.9f, 7.01f);
        s.H.Step(2);
        Assert.True(runner.AllowHorizontalMovement);
        Assert.Equal(0f, runner.Transform.Position.Y, 3);
        // The jump lasts 45 frames and 46 were stepped. The extra one adds about 0.25 units of
        // running, hence a range above 10.
        Assert.InRange(runner.Transform.Position.Z - start.Z, 10f, 11f);
    }

    [Fact]
    public void ARunnerKilledInTheAirStaysDownWhenItLands()
    {
        using var s = new RunStage();
        var runner = s.Runner(Vector3.Zero);
        s.H.Press(Centre);
        s.H.Step(30);
        runner.OnJumping();
        s.H.Step(10);
        runner.KillPlayer();
        // Sixty frames outlast the jump, so the landing code has run and must not have switched
        // steering back on for a dead runner.
        s.H.Step(60);
        Assert.True(runner.IsDead);
        Assert.False(runner.AllowHorizontalMovement);
        float x = runner.Transform.Position.X;
        s.H.MoveTo(new Vector2(ScreenXFor(3f), 600f));
        s.H.Step(30);
        Assert.Equal(x, runner.Transform.Position.X);
        // Nor does a pad or a new start bring it back.
        runner.OnJumping();
        runner.AllowRunning();
        Assert.False(runner.AllowHorizontalMovement);
    }

    [Fact]
    public void AfterLandingTheWholeFingerTravelDuringTheJumpIsAppliedAtOnce()
    {
        using var s = new RunStage();
        var runner = s.Runner(Vector3.Zero);
        s.H.Press(Centre);
        s.H.Step(30);
        runner.OnJumping();
        s.H.MoveTo(new Vector2(ScreenXFor(2f), 600f));
        s.H.Step(50);
        // The drag made in the air is held back, not dropped: its origin stays at the press, so
        // landing yields the full two units.
        Assert.Equal(2f, runner.TargetPlayerPosX, 3);
    }

    [Fact]
    public void AFingerPutDownInTheAirSteersFromWhereItIsOnLanding()
    {
        using var s = new RunStage();
        var runner = s.Runner(Vector3.Zero);
        s.H.Press(new Vector2(60f, 600f));
        s.H.Step(30);
        runner.OnJumping();
        s.H.Step(10);
        s.H.Release();
        s.H.Press(new Vector2(480f, 600f));
        s.H.Step(50);
        Assert.True(runner.AllowHorizontalMovement);
        // The new finger sets its own origin. Had the first press at 60 stayed in force, the
        // 420-pixel gap would have thrown the target sideways on landing.
        Assert.Equal(0f, runner.TargetPlayerPosX, 3);
        // And it steers from there.
        s.H.MoveTo(new Vector2(480f - 540f / HorizontalMovement.DefaultSensitivity, 600f));
        // 540 divided by the sensitivity is the pixel width of one world unit, so this drag is one
        // unit to the left.
        Assert.Equal(-1f, runner.TargetPlayerPosX, 3);
    }

    [Fact]
    public void ARunnerThatLandsAfterTheFinishDoesNotSteer()
    {
        using var s = new RunStage();
        var runner = s.Runner(Vector3.Zero);
        s.H.Step(30);
        runner.OnJumping();
        s.H.Step(10);
        // Sent in mid-air, because landing normally restores steering and must not do so once the
        // run is over.
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        s.H.Step(50);
        float x = runner.Transform.Position.X;
        s.H.Drag(Centre, new Vector2(ScreenXFor(4f), 600f));
        s.H.Step(30);
        Assert.False(runner.AllowHorizontalMovement);
        Assert.Equal(x, runner.Transform.Position.X);
    }

    [Fact]
    public void KillingARunnerLetsItCoastToAStopWhileItsBonesFall()
    {
        using var s = new RunStage();
        var runner = s.Runner(Vector3.Zero);
        s.H.Step(60);
        var ragdoll = runner.GetComponent<RagdollActivator>()!;
        // Assert.All passes on an empty list, so this keeps the bone checks from succeeding
        // without testing anything.
        Assert.NotEmpty(ragdoll.bones);
        Assert.All(ragdoll.bones, b => Assert.True(b.IsKinematic && !b.UseGravity && !b.Enabled));
        // Counted while the bones are still disabled. After the kill the total must grow by
        // exactly the number of bones, which shows they joined the simulation.
        int bodies = s.H.World.Physics.BodyCount;

        runner.KillPlayer();
        Assert.Equal("dead", runner.animator!.LastTrigger);
        Assert.All(ragdoll.bones, b => Assert.True(!b.IsKinematic && b.UseGravity && b.Enabled));
        Assert.Equal(bodies + ragdoll.bones.Count, s.H.World.Physics.BodyCount);
        Assert.True(s.StepUntil(() => runner.ActualMoveSpeed == 0f, 0.5f));
        // Death leaves canMove set. The runner stops because its speed runs down to 0, so code
        // that needs to know whether a runner is alive must ask IsDead.
        Assert.True(runner.canMove);
    }
}

/*
 * Checks tweens that write to a transform (rotation, jumps, moves, scale), plus the general getter
 * and setter form. A test creates a tween, steps the world through Run, and compares the pose at
 * chosen moments, usually half time and the end. The base class steps by 0.125 s, which a float
 * holds exactly, so several positions can be compared without a tolerance. Angles go through
 * AssertAngle because the same rotation can be read back as different numbers.
 */
using System.Numerics;

namespace Fennel.Engine.Tests.Tweening;

public class TransformTweenTests : TweenTestBase
{
    /// <summary>
    /// Wrapping the difference first makes readings on both sides of zero agree: 359.995 against an
    /// expected 0 is 0.005 off, not 359.995.
    /// </summary>
    private static void AssertAngle(float expected, float actual)
        => Assert.True(MathF.Abs(Rotations.WrapDelta(expected - actual)) < 1e-2f, $"expected {expected}°, got {actual}°");

    /// <summary>
    /// From 350 to 10 the short way is +20, so half time is at 360, read as 0. The full amount is
    /// 10 - 350 = -340, so half time is at 350 - 170 = 180. A turn to -360 has no short way to go
    /// and stands still in Shortest mode.
    /// </summary>
    [Theory]
    // start yaw, target yaw, mode, yaw at half time, yaw at the end
    [InlineData(350f, 10f, RotateMode.Shortest, 0f, 10f)]
    [InlineData(350f, 10f, RotateMode.FullAmount, 180f, 10f)]
    [InlineData(10f, 350f, RotateMode.Shortest, 0f, 350f)]
    [InlineData(0f, -360f, RotateMode.FullAmount, 180f, 0f)]
    [InlineData(0f, -360f, RotateMode.Shortest, 0f, 0f)]
    [InlineData(0f, 270f, RotateMode.Shortest, 315f, 270f)]
    [InlineData(0f, 270f, RotateMode.FullAmount, 135f, 270f)]
    public void RotationTurnsTheShortWayOrTheFullAmount(float fromYaw, float toYaw, RotateMode mode, float half, float end)
    {
        var obj = new SceneObject("turner");
        obj.Transform.EulerAngles = new Vector3(0, fromYaw, 0);
        Tween.Rotate(obj.Transform, new Vector3(0, toYaw, 0), 1f, mode).SetEase(Ease.Linear);

        Run(0.5f);
        AssertAngle(half, obj.Transform.EulerAngles.Y);
        Run(0.5f);
        AssertAngle(end, obj.Transform.EulerAngles.Y);
    }

    [Fact]
    public void FullTurnQuarterwayIsAQuarterTurnBack()
    {
        // A spin toward -360 passes through 270, not 90: it really turns the whole way round.
        var obj = new SceneObject("coin");
        // With SetSpeedBased the 40 is degrees per second, so a loop takes 360 / 40 = 9 s and 2.25
        // s turns -90, read back as 270.
        Tween.Rotate(obj.Transform, new Vector3(0, -360, 0), 40f, RotateMode.FullAmount).SetSpeedBased().SetEase(Ease.Linear).SetLoops(-1);
        Run(2.25f);
        AssertAngle(270f, obj.Transform.EulerAngles.Y);
        Run(9f); // one more whole loop of 9 s
        AssertAngle(270f, obj.Transform.EulerAngles.Y);
    }

    [Fact]
    public void ChainedShortestSwingsCrossZeroBetweenTheirLimits()
    {
        // Each swing starts from the angle the last one left (reading -85 back as 275) and goes the short way.
        var obj = new SceneObject("pendulum");
        var ends = new List<float>();
        bool left = false;
        void Swing()
        {
            // The angle is read in OnComplete, so the end value must already be applied by then.
            // The call to Swing makes the next tween from inside the callback of the last.
            Tween.Rotate(obj.Transform, new Vector3(0, 0, left ? 85 : -85), 70f).SetSpeedBased().SetEase(Ease.InOutSine)
                .OnComplete(() => { ends.Add(obj.Transform.EulerAngles.Z); left = !left; Swing(); });
        }
        Swing();

        // The first swing covers 85 degrees in 1.21 s (10 frames), the second 170 degrees in 2.43
        // s (20 frames), so 32 frames hold two ends and the start of a third swing. Going the long
        // way from 275 to 85 would pass 180 and push widest far above 85.
        float widest = 0;
        for (int i = 0; i < 32; i++)
        {
            World.Tick(Step);
            widest = MathF.Max(widest, MathF.Abs(Rotations.WrapDelta(obj.Transform.EulerAngles.Z)));
        }

        Assert.InRange(widest, 84.9f, 85.01f); // never swung the long way past the bottom
        Assert.Equal(2, ends.Count);
        AssertAngle(-85f, ends[0]);
        AssertAngle(85f, ends[1]);
    }

    /// <summary>
    /// The parent's yaw of 90 must stay out of the tweened local angles and still show in the
    /// child's world yaw.
    /// </summary>
    [Fact]
    public void LocalRotationTurnsAgainstTheParent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        Tween.LocalRotate(child.Transform, new Vector3(0, 0, 85), 1f);
        Run(1f);
        AssertAngle(85f, child.Transform.LocalEulerAngles.Z);
        AssertAngle(90f, child.Transform.EulerAngles.Y);
    }

    /// <summary>
    /// Height is an arc plus the rise to the target, and the rise has its own OutQuad curve. Linear
    /// at half time gives 2 + 3 x 0.75 = 4.25; with two hops the arc is back at 0 there, leaving
    /// 2.25. The default ease has reached 0.75 at half time, so the arc is 2 x 4 x 0.75 x 0.25 =
    /// 1.5 and the rise 3 x 0.9375 = 2.8125, together 4.3125.
    /// </summary>
    [Theory]
    // hops, ease (null = default), expected x and y at half time of a jump from 0 to (10, 3, 0), height 2, 1 s
    [InlineData(1, null, 7.5f, 4.3125f)]
    [InlineData(1, Ease.Linear, 5f, 4.25f)]
    [InlineData(1, Ease.Flash, 5f, 4.25f)]
    [InlineData(2, Ease.Linear, 5f, 2.25f)]
    public void JumpMatchesItsCheckValues(int hops, Ease? ease, float x, float y)
    {
        var obj = new SceneObject("jumper");
        bool done = false;
        var tw = Tween.Jump(obj.Transform, new Vector3(10, 3, 0), 2f, hops, 1f).OnComplete(() => done = true);
        if (ease.HasValue) tw.SetEase(ease.Value);

        Run(0.5f);
        Assert.Equal(x, obj.Transform.Position.X, 4);
        Assert.Equal(y, obj.Transform.Position.Y, 4);
        Assert.Equal(0f, obj.Transform.Position.Z, 4);

        Run(0.5f);
        Assert.True(done);
        Assert.Equal(new Vector3(10, 3, 0), obj.Transform.Position);
    }

    [Fact]
    public void TwoHopJumpTouchesDownHalfway()
    {
        var obj = new SceneObject("jumper");
        obj.Transform.Position = new Vector3(1, 5, 1);
        Tween.Jump(obj.Transform, new Vector3(1, 5, 11), 3f, 2, 1f).SetEase(Ease.Linear);
        // A quarter of the time is the top of the first of two hops: 5 + 3 = 8.
        Run(0.25f);
        Assert.Equal(8f, obj.Transform.Position.Y, 4);
        Run(0.25f);
        Assert.Equal(new Vector3(1, 5, 6), obj.Transform.Position);
    }

    [Fact]
    public void AxisMoveLeavesTheOtherAxesToOthers()
    {
        var obj = new SceneObject("coin");
        obj.Transform.Position = new Vector3(0, 1, 0);
        Tween.MoveY(obj.Transform, 0.9f, 1f).SetEase(Ease.Flash).SetLoops(-1, LoopType.Yoyo);
        Run(0.5f);
        // Changes x and z under the running tween. A tween that wrote the whole position would put
        // them back to 0 on its next update.
        obj.Transform.Position = new Vector3(4, obj.Transform.Position.Y, 7);
        // At 1.5 s the yoyo is halfway back, so y is again midway between 1 and 0.9.
        Run(1f);
        Assert.Equal(new Vector3(4, 0.95f, 7), obj.Transform.Position);
    }

    [Fact]
    public void MoveAndLocalMoveWorkInTheirOwnSpaces()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var a = new SceneObject("a");
        a.Transform.SetParent(parent.Transform, false);
        var b = new SceneObject("b");
        b.Transform.SetParent(parent.Transform, false);
        Tween.Move(a.Transform, new Vector3(1, 2, 3), 0.5f);
        Tween.LocalMove(b.Transform, new Vector3(1, 2, 3), 0.5f);
        Run(0.5f);
        // The world target goes through the parent's offset and scale and back, hence the
        // tolerance. The local target is stored as given and compared exactly; in the world it is
        // 100 + 2 x 1 = 102 along x.
        AssertClose(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.LocalPosition);
        AssertClose(new Vector3(102, 4, 6), b.Transform.Position);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 2.5f)]
    [InlineData(Ease.OutQuad, 0.25f, 1f + 3f * 0.4375f)]
    public void ScaleTweensTheLocalScale(Ease ease, float time, float expected)
    {
        var obj = new SceneObject("grower");
        Tween.Scale(obj.Transform, 4f, 1f).SetEase(ease);
        Run(time);
        Assert.Equal(new Vector3(expected), obj.Transform.LocalScale);
    }

    [Fact]
    public void ToReadsTheGetterAtStartAndDrivesTheSetter()
    {
        float fov = 60f;
        Tween.To(Owner, () => fov, v => fov = v, 45f, 0.75f).SetEase(Ease.Linear).SetDelay(0.25f);
        // Set after creation but before the delay ends, so the tween must start from 75. Halfway
        // to 45 is then 60; a start of 60 would have given 52.5.
        fov = 75f;
        Run(0.25f);
        Assert.Equal(75f, fov);
        Run(0.375f);
        Assert.Equal(60f, fov, 4);
        Run(0.375f);
        Assert.Equal(45f, fov);
    }
}

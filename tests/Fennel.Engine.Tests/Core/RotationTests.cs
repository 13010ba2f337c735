/*
 * Pins down the angle conventions of Rotations and the stepping helpers of Mathx. Euler angles are
 * given in degrees and checked by turning vectors, by comparing with a product of axis rotations
 * and by reading the angles back. The remaining tests feed known values to the wrapping,
 * MoveTowards and SmoothDamp functions and compare within a small tolerance. The tests share no
 * state beyond the Near helper, so they can run in any order.
 */
using System.Numerics;

namespace Fennel.Engine.Tests.Core;

public class RotationTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]    // yaw +90 turns forward to the right
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]   // pitch +90 tips forward down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]    // roll +90 turns right to up
    [InlineData(90, 90, 0, 0, 1, 0, 1, 0, 0)]   // pitch first, then yaw: up -> forward -> right
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]   // roll first, then yaw: right -> up, yaw keeps it up
    public void EulerRotatesVectorsAsExpected(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
        => Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), Rotations.Euler(x, y, z)));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, -80)]
    [InlineData(89, 359, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(35, 0, 0)]
    [InlineData(0, -70, 0)]
    [InlineData(0, 0, 160)]
    [InlineData(-40, 25, 0)]
    [InlineData(-40, 0, 160)]
    [InlineData(0, 25, 160)]
    public void EulerIsYawTimesPitchTimesRoll(float x, float y, float z)
    {
        Quaternion A(Vector3 axis, float deg) => Quaternion.CreateFromAxisAngle(axis, deg * Rotations.Deg2Rad);
        // In a System.Numerics quaternion product the right-hand factor acts first, so this rolls
        // about Z, then pitches about X, then yaws about Y. Swapping factors changes the result as
        // soon as two angles are non-zero.
        var expected = A(Vector3.UnitY, y) * A(Vector3.UnitX, x) * A(Vector3.UnitZ, z);
        // A quaternion and its negation are the same rotation, so the dot product may be near 1 or
        // near -1; the absolute value accepts both.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, Rotations.Euler(x, y, z))) > 0.99999f);
    }

    [Theory]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-30, 200, -10, 330, 200, 350)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(0, -0.001f, 0, 0, 359.999f, 0)] // tiny negatives stay inside [0, 360)
    public void ToEuler_ReadsBackAnglesInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Assert.InRange(e.X, 0f, 359.9999f);
        Assert.InRange(e.Y, 0f, 359.9999f);
        Assert.InRange(e.Z, 0f, 359.9999f);
        Assert.Equal(ex, e.X, 2);
        Assert.Equal(ey, e.Y, 2);
        Assert.Equal(ez, e.Z, 2);
    }

    [Theory]
    [InlineData(120, 10, 20)]  // pitch past 90 reads back as an equivalent rotation
    [InlineData(90, 30, 40)]   // gimbal lock
    [InlineData(-90, 30, 40)]
    [InlineData(-89.99f, 270, 5)]
    public void ToEuler_AlwaysRoundTripsTheRotation(float x, float y, float z)
    {
        // The angles themselves are not compared, because several triples can describe one
        // rotation, as at a pitch of 90 or beyond. Only the rotation rebuilt from the read-back
        // angles has to match.
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.Euler(Rotations.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{Rotations.ToEuler(q)}");
    }

    [Theory]
    [InlineData(370, 10)]
    [InlineData(-10, 350)]
    [InlineData(720, 0)]
    [InlineData(359.99999f, 0)]
    public void Wrap360(float a, float expected) => Assert.Equal(expected, Rotations.Wrap360(a), 3);

    /// <summary>
    /// The result is the shortest signed turn: 190 - 360 = -170, while 540 - 360 = 180 keeps its
    /// positive sign.
    /// </summary>
    [Theory]
    [InlineData(190, -170)]
    [InlineData(-190, 170)]
    [InlineData(540, 180)]
    [InlineData(-360, 0)]
    public void WrapDelta(float d, float expected) => Assert.Equal(expected, Rotations.WrapDelta(d), 3);

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 12f, 10f)]
    [InlineData(5f, -5f, 4f, 1f)]
    [InlineData(2f, 2f, 1f, 2f)]
    [InlineData(0f, 1f, 1f, 1f)] // a gap exactly the step lands on the target
    public void MoveTowardsAFloat(float from, float to, float d, float expected)
        => Assert.Equal(expected, Mathx.MoveTowards(from, to, d), 5);

    [Fact]
    public void MoveTowardsAVector_StepsAlongTheLine()
    {
        // The target is 5 away, so a step of 2 covers 2 / 5 = 0.4 of the line.
        Near(new Vector3(3, 4, 0) * 0.4f, Mathx.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 2f));
        Near(new Vector3(3, 4, 0), Mathx.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 5f));
        Near(Vector3.One, Mathx.MoveTowards(Vector3.One, Vector3.One, 0f));
    }

    [Fact]
    public void SmoothDamp_MatchesTheCriticallyDampedSteps()
    {
        float x = 0, v = 0;
        var seen = new float[3];
        // Both x and v carry over from step to step. With v set back to zero each time, every step
        // would start from rest and the later values would come out too small.
        for (int i = 0; i < 3; i++) seen[i] = x = Mathx.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 0.02f);
        Assert.Equal(0.07957f, seen[0], 4);
        Assert.Equal(0.29472f, seen[1], 4);
        Assert.Equal(0.61041f, seen[2], 4);

        // It never overshoots: a target reached snaps with zero velocity.
        for (int i = 0; i < 1000; i++) x = Mathx.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 0.02f);
        Assert.Equal(10f, x, 4);
    }
}

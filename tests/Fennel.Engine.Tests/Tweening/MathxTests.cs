/*
 * Pins the numbers produced by the Mathx stepping helpers for floats and vectors. SmoothDamp is
 * run as a frame loop would run it, with value and velocity fed back into the next call, while
 * MoveTowards is checked one step at a time.
 */
using System.Numerics;

namespace Fennel.Engine.Tests.Tweening;

public class MathxTests
{
    [Fact]
    public void SmoothDampMatchesItsCheckValues()
    {
        float value = 0, velocity = 0;
        var seen = new float[3];
        for (int i = 0; i < 3; i++)
        {
            value = Mathx.SmoothDamp(value, 10f, ref velocity, 0.3f, float.PositiveInfinity, 0.02f);
            seen[i] = value;
        }
        Assert.Equal(0.07957f, seen[0], 4);
        Assert.Equal(0.29472f, seen[1], 4);
        Assert.Equal(0.61041f, seen[2], 4);
    }

    [Fact]
    public void SmoothDampSettlesOnTheTargetWithoutOvershoot()
    {
        float value = 0, velocity = 0, highest = 0;
        for (int i = 0; i < 500; i++)
        {
            value = Mathx.SmoothDamp(value, 10f, ref velocity, 0.3f, float.PositiveInfinity, 0.02f);
            highest = MathF.Max(highest, value);
        }
        Assert.True(highest <= 10f);
        Assert.Equal(10f, value, 3);
    }

    /// <summary>
    /// The first check value above covers about 0.8% of the distance (0.0796 of 10), so without the
    /// cap 100 units would give a step near 0.8, far outside the range allowed here.
    /// </summary>
    [Fact]
    public void SmoothDampSpeedCapLimitsTheStep()
    {
        var velocity = Vector3.Zero;
        var p = Mathx.SmoothDamp(Vector3.Zero, new Vector3(100, 0, 0), ref velocity, 0.3f, 1f, 0.02f);
        // Capped as if the target were 1 x 0.3 away, so one step is tiny.
        Assert.InRange(p.X, 0f, 0.01f);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowardsStepsAtMostTheGivenAmount(float current, float target, float max, float expected)
        => Assert.Equal(expected, Mathx.MoveTowards(current, target, max));

    /// <summary>
    /// The line is 5 long, so a step of 2 goes 2/5 of the way to (1.2, 1.6), while 5 and 9 both
    /// stop on the target.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.2f, 1.6f)]
    [InlineData(5f, 3f, 4f)]
    [InlineData(9f, 3f, 4f)]
    public void MoveTowardsVectorStepsAlongTheLine(float max, float x, float y)
    {
        var p = Mathx.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), max);
        Assert.Equal(x, p.X, 5);
        Assert.Equal(y, p.Y, 5);
    }
}

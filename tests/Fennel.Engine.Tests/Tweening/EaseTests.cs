/*
 * Checks the easing curves through Tween.Evaluate, at sample points and at both ends, and the ease
 * a tween uses when none is named.
 */
namespace Fennel.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// OutQuad fits 1 - (1 - t)², so 0.25 gives 1 - 0.5625 = 0.4375. The Back curves pass 0 or 1 on
    /// purpose, and the two InOutBack values add up to 1 because that curve is symmetric about its
    /// middle.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.146447f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 0.25f, 0.81741f)]
    [InlineData(Ease.OutBack, 0.5f, 1.087697f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.099682f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.099682f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.Flash, 0.3f, 0.3f)]
    [InlineData(Ease.Flash, 0.8f, 0.8f)]
    public void CurvesMatchTheirCheckValues(Ease ease, float t, float expected)
        => Assert.Equal(expected, Tween.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.Flash)]
    public void EveryCurveStartsAtZeroAndLandsExactlyOnOne(Ease ease)
    {
        // Compared without a tolerance, so that a finished tween rests exactly on its target.
        Assert.Equal(0f, Tween.Evaluate(ease, 0f));
        Assert.Equal(1f, Tween.Evaluate(ease, 1f));
        // Outside 0..1 the curve holds its ends rather than extrapolating.
        Assert.Equal(0f, Tween.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Tween.Evaluate(ease, 1.5f));
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        var world = new World();
        var owner = new SceneObject("o");
        float value = -1;
        Tween.Value(owner, 0f, 1f, 1f, v => value = v);
        world.Tick(0.25f);
        // A quarter of the one second run gives 0.4375 with OutQuad, where Linear would give 0.25.
        Assert.Equal(0.4375f, value, 5);
    }
}

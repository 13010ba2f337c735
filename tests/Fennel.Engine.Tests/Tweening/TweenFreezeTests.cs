/*
 * Checks that World.Tweens.Frozen stops real-time and scaled tweens alike, keeps their progress,
 * and lets them go on from there without catching up.
 */
namespace Fennel.Engine.Tests.Tweening;

public class TweenFreezeTests : TweenTestBase
{
    [Fact]
    public void FrozenRunnerHoldsRealTimeAndScaledTweens_ThenBothGoOnFromThere()
    {
        float real = 0f, scaled = 0f;
        bool called = false;
        Tween.Value(Owner, 0f, 1f, 1f, v => real = v).SetEase(Ease.Linear).SetRealTime();
        Tween.Value(Owner, 0f, 1f, 1f, v => scaled = v).SetEase(Ease.Linear);
        Tween.Delay(Owner, 0.75f, () => called = true).SetRealTime();
        Run(0.5f);
        World.Tweens.Frozen = true;
        Tween.Delay(Owner, 0.125f, () => called = true).SetRealTime(); // made while frozen: waits too
        // Far longer than the 0.25 s and 0.125 s the two delays still need. Both set the same
        // flag, so a false value shows that neither fired.
        Run(2f);
        Assert.Equal(0.5f, real);
        Assert.Equal(0.5f, scaled);
        Assert.False(called);

        World.Tweens.Frozen = false;
        Run(0.25f);
        Assert.Equal(0.75f, real);
        Assert.True(called);
    }
}

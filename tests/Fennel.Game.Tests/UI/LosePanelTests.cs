namespace Fennel.Game.Tests.UI;

public class LosePanelTests
{
    private static LosePanel Open(GameHarness h)
    {
        EventDispatcher.Instance.Dispatch(new EventKey.OnLose());
        var panel = h.Find<LosePanel>();
        h.StepSeconds(0.55f);
        return panel;
    }

    [Fact]
    public void It_grows_in_over_half_a_second_with_in_out_back()
    {
        using var h = UiTestKit.Boot();
        EventDispatcher.Instance.Dispatch(new EventKey.OnLose());
        var panel = h.Find<LosePanel>();
        Assert.Equal(0f, panel.Transform.LocalScale.X);
        h.StepSeconds(0.25f);
        Assert.Equal(Tween.Evaluate(Ease.InOutBack, 0.25f / 0.5f), panel.Transform.LocalScale.X, 1);
        h.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    [Fact]
    public void A_rewarded_skip_from_level_7_spawns_level_8_and_grows_the_reward_to_50()
    {
        using var h = UiTestKit.Boot(d => { d.currentLevel = 7; d.CoinComplete = 40; d.coin = 3; });
        var panel = Open(h);
        h.Tap(panel.skipButton!);
        h.Step(4);
        Assert.Equal(8, h.Record.currentLevel);
        Assert.Equal(8, h.Game.curLevel);
        Assert.Equal("Level_8", h.Game.LevelManager!.SceneObject.Name);
        Assert.Equal(50f, h.Record.CoinComplete);
        Assert.Equal(3, h.Record.coin);
        Assert.DoesNotContain(AnalyticsSink.Current.Events, e => e.StartsWith("af_reward_"));
        h.StepSeconds(0.55f);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
    }

    [Fact]
    public void Retry_respawns_the_same_level_at_once_and_then_shrinks_away()
    {
        using var h = UiTestKit.Boot(d => { d.currentLevel = 7; d.CoinComplete = 40; });
        var before = h.Game.LevelManager;
        var panel = Open(h);
        h.Tap(panel.retryButton!);
        Assert.NotSame(before, h.Game.LevelManager);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(7, h.Record.currentLevel);
        Assert.Equal(40f, h.Record.CoinComplete);
        h.StepSeconds(0.55f);
        Assert.False(panel.SceneObject.ActiveSelf);

        EventDispatcher.Instance.Dispatch(new EventKey.OnLose());
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(0f, panel.Transform.LocalScale.X); // grows from nothing again
    }

    [Fact]
    public void A_skip_without_a_video_shows_the_notice_and_keeps_the_panel()
    {
        using var h = UiTestKit.Boot(d => d.currentLevel = 7, ads: a => a.RewardedFillRate = 0f);
        var panel = Open(h);
        h.Tap(panel.skipButton!);
        h.Step(3);
        Assert.True(UIPanel.Instacne!.notice!.SceneObject.ActiveSelf);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(7, h.Record.currentLevel);
    }

    [Fact]
    public void A_video_closed_early_changes_nothing()
    {
        using var h = UiTestKit.Boot(d => d.currentLevel = 7, ads: a => { a.RewardedLength = 5f; a.CloseWhenFinished = false; });
        var panel = Open(h);
        h.Tap(panel.skipButton!);
        h.StepSeconds(1f);
        h.CloseAd();
        h.StepSeconds(0.6f);
        Assert.Equal(7, h.Record.currentLevel);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }
}

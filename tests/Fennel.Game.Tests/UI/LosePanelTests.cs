/*
 * Checks the card shown after a lost run: how it grows in over its dimmer, and what its retry and
 * skip buttons do to the level, the record and the ads. Most tests set up a record, get a fully
 * grown card from Open, tap a button and then step 0.55 s to see whether the card has gone. Retry
 * works at once, while skip works only after a rewarded video has been seen through.
 */
namespace Fennel.Game.Tests.UI;

public class LosePanelTests
{
    /// <summary>
    /// Returns the panel after 0.55 s, when its card has reached full size and can be tapped. The
    /// growth test sends the event itself because it needs the frames in between.
    /// </summary>
    private static LosePanel Open(GameHarness h)
    {
        EventDispatcher.Instance.Dispatch(new EventKey.OnLose());
        var panel = h.Find<LosePanel>();
        h.StepSeconds(0.55f);
        return panel;
    }

    [Fact]
    public void The_card_grows_in_without_ever_flipping_over_a_dimmer_that_covers_the_screen_from_the_first_frame()
    {
        using var h = UiTestKit.Boot();
        EventDispatcher.Instance.Dispatch(new EventKey.OnLose());
        var panel = h.Find<LosePanel>();
        var card = panel.frameTrans!.Transform;
        var dimmer = panel.dimmer!;
        Assert.Equal(0f, card.LocalScale.X);
        // Starting below zero lets the first frame pass with an alpha of 0.
        float lastAlpha = -1f;
        // 33 frames at 60 a second are the same 0.55 s that Open waits.
        for (int frame = 0; frame < 33; frame++)
        {
            h.Step();
            Assert.True(card.LocalScale.X >= 0f, $"frame {frame}: card scale {card.LocalScale.X}");
            Assert.Equal(Vector3.One, panel.Transform.LocalScale); // the panel (and its dimmer) is never scaled
            var box = dimmer.UIRect!.ScreenRect;
            Assert.Equal(540f, box.Width, 1);
            Assert.True(box.Height > 800f, $"the dimmer covers the screen below the top bar ({box.Height})");
            Assert.True(dimmer.Alpha >= lastAlpha, "the dimmer fades in");
            lastAlpha = dimmer.Alpha;
        }
        Assert.Equal(Vector3.One, card.LocalScale);
        Assert.Equal(UiKit.Dim.A, dimmer.Alpha, 3);
    }

    [Fact]
    public void Once_retry_is_pressed_the_shrinking_card_takes_no_more_presses()
    {
        using var h = UiTestKit.Boot(d => { d.currentLevel = 7; d.CoinComplete = 40; });
        var panel = Open(h);
        var spawned = new List<LevelManager?>();
        h.Tap(panel.retryButton!);
        // The level made by the first press is kept, so a second respawn would show up as a
        // different object.
        spawned.Add(h.Game.LevelManager);
        h.Tap(panel.retryButton!); // the double tap
        h.Tap(panel.skipButton!);
        h.Step(4);
        Assert.Same(spawned[0], h.Game.LevelManager);
        // Shows that the late tap on skip started no video either.
        Assert.Null(AdNetwork.Current.ShowingUnit);
        Assert.Equal(7, h.Record.currentLevel);
        h.StepSeconds(0.55f);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(panel.frameTrans!.Transform.LocalScale.X >= 0f);
    }

    [Fact]
    public void A_rewarded_skip_from_level_7_spawns_level_8_and_grows_the_reward_to_50()
    {
        using var h = UiTestKit.Boot(d => { d.currentLevel = 7; d.CoinComplete = 40; d.coin = 3; });
        var panel = Open(h);
        h.Tap(panel.skipButton!);
        // With the kit's default ads these few steps are enough for the video to run, close and
        // grant the skip.
        h.Step(4);
        Assert.Equal(8, h.Record.currentLevel);
        Assert.Equal(8, h.Game.curLevel);
        Assert.Equal("Level_8", h.Game.LevelManager!.SceneObject.Name);
        Assert.Equal(50f, h.Record.CoinComplete);
        // The skip raises the reward for the next level from 40 to 50 but pays out no coins, so
        // the 3 stay.
        Assert.Equal(3, h.Record.coin);
        Assert.DoesNotContain(AnalyticsSink.Current.Events, e => e.StartsWith("af_reward_"));
        h.StepSeconds(0.55f);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, panel.frameTrans!.Transform.LocalScale);
    }

    [Fact]
    public void Retry_respawns_the_same_level_at_once_and_then_shrinks_away()
    {
        using var h = UiTestKit.Boot(d => { d.currentLevel = 7; d.CoinComplete = 40; });
        var before = h.Game.LevelManager;
        var panel = Open(h);
        h.Tap(panel.retryButton!);
        // The new level is there before any further step, while the card is still on screen.
        Assert.NotSame(before, h.Game.LevelManager);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(7, h.Record.currentLevel);
        Assert.Equal(40f, h.Record.CoinComplete);
        h.StepSeconds(0.55f);
        Assert.False(panel.SceneObject.ActiveSelf);

        EventDispatcher.Instance.Dispatch(new EventKey.OnLose());
        // The check uses the old reference, so it also shows that the same panel object is opened
        // again.
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(0f, panel.frameTrans!.Transform.LocalScale.X); // grows from nothing again
    }

    [Fact]
    public void A_skip_without_a_video_shows_the_notice_and_keeps_the_panel()
    {
        // A fill rate of 0 means that no rewarded video is available when skip is tapped.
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
        // The video lasts 5 s and does not close by itself, so closing it after 1 s leaves it
        // unfinished and the skip is not granted.
        using var h = UiTestKit.Boot(d => d.currentLevel = 7, ads: a => { a.RewardedLength = 5f; a.CloseWhenFinished = false; });
        var panel = Open(h);
        h.Tap(panel.skipButton!);
        h.StepSeconds(1f);
        h.CloseAd();
        h.StepSeconds(0.6f);
        Assert.Equal(7, h.Record.currentLevel);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, panel.frameTrans!.Transform.LocalScale);
    }
}

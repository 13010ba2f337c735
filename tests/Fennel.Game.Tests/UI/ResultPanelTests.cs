/*
 * Checks the win and loss card from the end of a fight to the next level. Apart from the segment
 * table, a test boots a harness with a prepared record and ad settings, brings the card up through
 * Open, then presses buttons and steps time forward. Results are read from the record, the ad
 * network, the labels and the logged events. Waits are picked to fall just before or just after
 * one of the card's timers, so a changed delay or reward growth means revisiting the numbers here.
 * Setting a fill rate to 0 takes that kind of ad out of the path.
 */
namespace Fennel.Game.Tests.UI;

public class ResultPanelTests
{
    /// <summary>
    /// The range splits into five equal segments whose upper edge belongs to the lower one: 0.2 is
    /// still segment 0 and 0.2001 is already 1. Zero and negative values fall into segment 0, so an
    /// undershoot of the slider still has a valid index.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-0.5f, 0)]
    [InlineData(0.1f, 0)]
    [InlineData(0.2f, 0)]
    [InlineData(0.2001f, 1)]
    [InlineData(0.4f, 1)]
    [InlineData(0.6f, 2)]
    [InlineData(0.8f, 3)]
    [InlineData(0.81f, 4)]
    [InlineData(1.0f, 4)]
    public void The_slider_value_picks_its_segment(float value, int segment)
        => Assert.Equal(segment, RewardNeedle.SegmentOf(value));

    /// <summary>Ends a fight and waits for the panel: 3 s after a win, 1.5 s after a loss.</summary>
    private static ResultPanel Open(GameHarness h, bool win)
    {
        // The card is reached through the event that ends a level, not by showing the panel
        // directly, so the delay and the choice between win and loss are exercised too.
        EventDispatcher.Instance.Dispatch(new EventKey.CompleteLevel(win));
        // The extra 0.05 s carries the clock just past the delay. The card has therefore been up
        // for a moment when this returns, and later waits in the tests count from there.
        h.StepSeconds(win ? 3.05f : 1.55f);
        var panel = h.Find<ResultPanel>();
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        h.Step();
        return panel;
    }

    [Fact]
    public void A_plain_claim_pays_the_reward_rounded_down_and_grows_the_next_one()
    {
        // The fraction in 100.9 tells rounding down from rounding to nearest, which would show and
        // pay 101.
        using var h = UiTestKit.Boot(d => { d.CoinComplete = 100.9f; d.coin = 0; });
        var panel = Open(h, true);
        Assert.Equal("100", panel.earnedTxt!.Value);
        Assert.True(panel.WinPanel!.ActiveSelf);
        Assert.False(panel.LosePanel!.ActiveSelf);
        // With the 0.05 s left over from Open this stays a little under the 1.5 s timer, and the
        // next 0.1 s crosses it.
        h.StepSeconds(1.4f);
        Assert.False(panel.buttonNextx1!.SceneObject.ActiveSelf);
        h.StepSeconds(0.1f);
        Assert.True(panel.buttonNextx1.SceneObject.ActiveSelf); // 1.5 s after the panel opened

        h.Tap(panel.buttonNextx1!);
        h.StepSeconds(1.1f); // the second icon has arrived
        Assert.Equal(100, h.Record.coin);
        // Growth works on the unrounded reward: 100.9 x 1.25 = 126.125. Growing the 100 that was
        // paid would give 125 and lose the fraction.
        Assert.Equal(126.125f, h.Record.CoinComplete);
        Assert.Equal("100", panel.coinText!.Value);
        // Payment and reward growth come before the level changes; the level waits for the last
        // icon and for the ad to close.
        Assert.Equal(1, h.Record.currentLevel);

        h.StepSeconds(0.4f); // the last icon: an interstitial first, then the next level
        Assert.Equal(AdUnit.Interstitial, AdNetwork.Current.ShowingUnit);
        h.CloseAd();
        Assert.Equal(2, h.Record.currentLevel);
        Assert.False(panel.SceneObject.ActiveSelf);
        // Read again after the ad, because closing it must advance the level without crediting the
        // reward a second time.
        Assert.Equal(100, h.Record.coin);
    }

    [Fact]
    public void A_claimed_reward_is_animated_once_the_top_bar_takes_the_total_at_the_credit()
    {
        // Without an interstitial the last icon leads straight into the next level, so the loop
        // below sees both the credit and the spawn.
        using var h = UiTestKit.Boot(d => { d.CoinComplete = 1000; d.coin = 500; }, ads: a => a.InterstitialFillRate = 0f);
        var hud = UIPanel.Instacne!;
        var panel = Open(h, true);
        h.StepSeconds(1.6f);
        h.Tap(panel.buttonNextx1!);
        var shown = new List<string>();
        for (int i = 0; i < 180; i++)
        {
            h.Step();
            // Frames before the credit are skipped. From the first frame where the record holds
            // 500 + 1000, the top bar must already read the total.
            if (h.Record.coin == 1500) shown.Add(hud.coinText!.Value);
        }
        Assert.Equal(2, h.Record.currentLevel);
        // Assert.All passes on an empty list, so this proves that the credit happened within the
        // loop.
        Assert.NotEmpty(shown);
        Assert.All(shown, text => Assert.Equal("1.50K", text)); // never back to 500 and counted up again
    }

    [Fact]
    public void Enter_on_VICTORY_never_starts_a_video_it_claims_the_plain_reward_once_that_shows()
    {
        using var h = UiTestKit.Boot(d => { d.CoinComplete = 100; d.coin = 0; }, ads: a => a.InterstitialFillRate = 0f);
        var panel = Open(h, true);
        var focus = h.Find<KeyboardFocus>();
        Assert.Null(focus.Focused); // only the video claim shows yet: nothing for Enter to start
        // Enter is tapped while the video claim is the one button showing. Without focus there is
        // nothing to press, so no ad may come up.
        h.World.Keyboard.Tap(Key.Enter);
        h.Step();
        Assert.Null(AdNetwork.Current.ShowingUnit);

        h.StepSeconds(1.6f);
        // Focus goes to the plain claim as soon as it appears, which makes the second Enter pay
        // the unmultiplied 100.
        Assert.Same(panel.buttonNextx1!.SceneObject, focus.Focused);
        h.World.Keyboard.Tap(Key.Enter);
        h.StepSeconds(2f);
        Assert.Null(AdNetwork.Current.ShowingUnit);
        Assert.Equal(100, h.Record.coin);
        Assert.Equal(2, h.Record.currentLevel);
    }

    [Fact]
    public void The_menu_music_the_card_starts_carries_on_into_the_next_level()
    {
        using var h = UiTestKit.Boot(d => d.CoinComplete = 100, ads: a => a.InterstitialFillRate = 0f);
        var music = SoundManager.Instance.Music!;
        // Battle music is set first so that the switch made by the card can be seen; otherwise the
        // menu track might already have been playing.
        SoundManager.Instance.PlayMusic(SFXType.MusicBattle);
        var panel = Open(h, true);
        Assert.Equal(SoundNames.MusicMenu, music.Clip!.Name);
        h.StepSeconds(1.6f);
        h.Tap(panel.buttonNextx1!);
        h.StepSeconds(1.5f);
        Assert.Equal(2, h.Record.currentLevel); // spawned
        Assert.Equal(SoundNames.MusicMenu, music.Clip.Name);
        Assert.True(music.IsPlaying);
        // The waits since the card opened add up to 3.1 s, so a track that ran on reads past 3.
        // One restarted at the spawn, inside the last 1.5 s, could not get that far.
        Assert.True(music.PlaybackTime > 3f, $"the track started over at the spawn ({music.PlaybackTime:0.00} s in)");
    }

    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, true)]
    public void The_card_dims_the_whole_window_and_the_top_bar_labels_stay_over_it(int width, int height, bool win)
    {
        // The size is set in the before hook, so the layout is checked for a window that starts in
        // this shape, not for one resized later.
        using var h = UiTestKit.Boot(before: x => { x.World.Screen.Width = width; x.World.Screen.Height = height; });
        var hud = UIPanel.Instacne!;
        Assert.False(hud.topDim!.SceneObject.ActiveSelf);
        var panel = Open(h, win);
        var backdrop = panel.GetComponentInChildren<Dimmer>()!.GetComponent<UIRect>()!.ScreenRect;
        var top = hud.topDim.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(hud.topDim.SceneObject.ActiveInHierarchy);
        // The dimming is made of two pieces, one in the top bar and one on the card. Their colours
        // must match or the seam between them would show.
        Assert.Equal(panel.GetComponentInChildren<Dimmer>()!.GetComponent<Image>()!.Color, hud.topDim.Color);
        // Together they cover the window edge to edge, with no band left between them.
        Assert.Equal(0f, top.Y, 1);
        Assert.Equal(top.YMax, backdrop.Y, 1);
        Assert.True(backdrop.YMax >= height - 0.5f, $"{backdrop}");
        foreach (var r in new[] { top, backdrop }) Assert.True(r.X <= 0.5f && r.XMax >= width - 0.5f, $"{r}");
        // Drawn behind the labels, which stay readable.
        Assert.True(hud.topDim.Transform.GetSiblingIndex() < hud.LevelText!.Transform.Parent!.GetSiblingIndex());

        panel.Hide(null);
        // The top bar's dimming is given two frames to follow the card, so it need not vanish in
        // the same call as Hide.
        h.Step(2);
        Assert.False(hud.topDim.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_multiplied_claim_pays_the_amount_shown_for_the_segment_under_the_slider()
    {
        using var h = UiTestKit.Boot(d => { d.CoinComplete = 100; d.coin = 5; });
        var panel = Open(h, true);
        h.StepSeconds(0.3f);
        Assert.InRange(panel.needle!.slider!.Value, 0.001f, 1f); // it sweeps
        // The sweep has to be killed before a value is set by hand, or its next frame would move
        // the needle off the chosen segment.
        panel.needle!.tween!.Kill();
        panel.needle!.OnValue(0.3f); // stopped over the second segment
        // 0.3 lies above 0.2 and not above 0.4, which is segment 1 with multiplier 3, so a reward
        // of 100 shows as 300.
        Assert.Equal(3, panel.needle!.multiple);
        Assert.Equal("300", panel.needle!.amountText!.Value);
        Assert.True(panel.needle!.segments[1].activeObject!.ActiveSelf);
        Assert.Equal(1, panel.needle!.segments.Count(s => s.activeObject!.ActiveSelf));

        h.Tap(panel.buttonNext!);
        h.StepSeconds(1.3f);
        Assert.Equal(305, h.Record.coin);
        // The next reward grows from the base 100, not from the 300 paid, so a multiplied claim
        // does not inflate later levels.
        Assert.Equal(125f, h.Record.CoinComplete);
        Assert.Contains("af_reward_bonus", AnalyticsSink.Current.Events);
        Assert.Equal(1, h.Audio.Count(AudioEventKind.Play, "CoinAdd"));
        Assert.True(h.Audio.Count(AudioEventKind.Play, "CollectCoin") >= 2);

        h.StepSeconds(0.5f);
        Assert.Equal(2, h.Record.currentLevel);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_press_while_the_coins_fly_does_nothing()
    {
        using var h = UiTestKit.Boot(d => { d.CoinComplete = 100; d.coin = 0; });
        var panel = Open(h, true);
        h.StepSeconds(1.6f);
        h.Tap(panel.buttonNextx1!);
        h.Tap(panel.buttonNextx1!);
        h.Tap(panel.buttonNext!);
        // The third tap was on the video claim, so a showing ad here would mean the first press
        // had not locked both buttons.
        Assert.Null(AdNetwork.Current.ShowingUnit);
        h.StepSeconds(1.2f);
        Assert.Equal(100, h.Record.coin);
        // One growth step gives 125; a second claim getting through would give 156.25, as well as
        // paying twice.
        Assert.Equal(125f, h.Record.CoinComplete);
    }

    [Fact]
    public void Without_a_video_the_multiplied_claim_shows_the_notice_and_waits_0_75s()
    {
        using var h = UiTestKit.Boot(ads: a => a.RewardedFillRate = 0f);
        var panel = Open(h, true);
        var hud = UIPanel.Instacne!;
        h.Tap(panel.buttonNext!);
        Assert.True(hud.notice!.SceneObject.ActiveSelf);
        Assert.False(panel.canClick);
        // The tween serves as the identity of the notice: a new notice makes a new tween, so
        // comparing references shows whether a press was accepted.
        var first = hud.noticeTween;
        Assert.True(panel.needle!.tween!.IsActive, "the slider keeps sweeping");

        h.StepSeconds(0.4f);
        // About 0.4 s after the first press the button is still locked and this tap is ignored.
        // The next 0.4 s passes the 0.75 s limit.
        h.Tap(panel.buttonNext!);
        Assert.Same(first, hud.noticeTween);

        h.StepSeconds(0.4f);
        Assert.True(panel.canClick);
        h.Tap(panel.buttonNext!);
        Assert.NotSame(first, hud.noticeTween);
        Assert.Equal(0, h.Record.coin);
    }

    [Fact]
    public void A_video_closed_before_its_end_pays_nothing_and_the_button_works_again()
    {
        using var h = UiTestKit.Boot(ads: a => { a.RewardedLength = 5f; a.CloseWhenFinished = false; });
        var panel = Open(h, true);
        h.Tap(panel.buttonNext!);
        Assert.Equal(AdUnit.RewardedVideo, AdNetwork.Current.ShowingUnit);
        // The needle stands still while the video runs, so the segment that was pressed cannot
        // change before it is paid.
        Assert.False(panel.needle!.tween!.IsActive);
        // Closing after 1 s of a 5 s video counts as leaving early, which must unlock the buttons
        // and leave the record alone.
        h.StepSeconds(1f);
        h.CloseAd();
        Assert.True(panel.canClick);
        Assert.Equal(0, h.Record.coin);
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void After_a_loss_no_sweep_starts_and_replay_respawns_the_same_level()
    {
        using var h = UiTestKit.Boot(d => d.currentLevel = 4, ads: a => a.InterstitialFillRate = 0f);
        // Replay keeps the level number, so a different LevelManager instance is what proves that
        // the level was spawned anew.
        var before = h.Game.LevelManager;
        var panel = Open(h, false);
        Assert.True(panel.LosePanel!.ActiveSelf);
        Assert.False(panel.WinPanel!.ActiveSelf);
        Assert.Null(panel.needle!.tween);
        h.Tap(panel.buttonReplay!);
        h.Step();
        Assert.Equal(4, h.Record.currentLevel);
        Assert.Equal(4, h.Game.curLevel);
        Assert.NotSame(before, h.Game.LevelManager);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(0, h.Record.coin);
    }

    [Fact]
    public void Replay_after_an_allowed_interstitial_respawns_when_it_closes()
    {
        using var h = UiTestKit.Boot(d => d.currentLevel = 4);
        var before = h.Game.LevelManager;
        var panel = Open(h, false);
        h.Tap(panel.buttonReplay!);
        Assert.Equal(AdUnit.Interstitial, AdNetwork.Current.ShowingUnit);
        // The old level has to stay in place behind the interstitial; the respawn belongs to its
        // close.
        Assert.Same(before, h.Game.LevelManager);
        h.CloseAd();
        Assert.NotSame(before, h.Game.LevelManager);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Skip_after_a_loss_advances_the_level_and_grows_the_reward_without_paying()
    {
        using var h = UiTestKit.Boot(d => { d.currentLevel = 5; d.CoinComplete = 80; d.coin = 10; });
        var panel = Open(h, false);
        h.Tap(panel.buttonSkipLevel!);
        h.Step(4);
        Assert.Equal(6, h.Record.currentLevel);
        Assert.Equal(6, h.Game.curLevel);
        // 80 x 1.25 = 100. Skipping grows the next reward as a win would, while the 10 coins stay
        // as they were.
        Assert.Equal(100f, h.Record.CoinComplete);
        Assert.Equal(10, h.Record.coin);
        Assert.Contains("af_reward_skip", AnalyticsSink.Current.Events);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Skip_without_a_video_shows_the_notice_only()
    {
        using var h = UiTestKit.Boot(d => d.currentLevel = 5, ads: a => a.RewardedFillRate = 0f);
        var panel = Open(h, false);
        h.Tap(panel.buttonSkipLevel!);
        h.Step(3);
        Assert.True(UIPanel.Instacne!.notice!.SceneObject.ActiveSelf);
        Assert.Equal(5, h.Record.currentLevel);
        // The card stays up when no video is available, so the player is not left without a way
        // on.
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_plain_claim_label_fades_in_between_2_and_3_seconds_and_resets_when_hidden()
    {
        using var h = UiTestKit.Boot();
        var panel = Open(h, true);
        var label = panel.claimX1Text!;
        Assert.Equal(0f, label.Alpha);
        h.StepSeconds(1.9f);
        Assert.Equal(0f, label.Alpha, 3);
        h.StepSeconds(1.2f);
        Assert.Equal(1f, label.Alpha, 3);
        panel.Hide(null);
        // No frame is stepped after Hide, so the label, the button and the click lock must be
        // reset within the call itself, ready for the next showing.
        Assert.Equal(0f, label.Alpha);
        Assert.False(panel.buttonNextx1!.SceneObject.ActiveSelf);
        Assert.True(panel.canClick);
    }

    [Fact]
    public void The_coin_counter_on_the_panel_shows_the_current_total_each_time_it_opens()
    {
        using var h = UiTestKit.Boot(d => d.coin = 500);
        var panel = Open(h, true);
        Assert.Equal("500", panel.coinText!.Value);
        panel.Hide(null);
        // The record is written directly, with the card hidden, so the label can be right only if
        // it is read afresh on opening.
        h.Record.coin = 1234;
        Open(h, true);
        Assert.Equal("1.23K", panel.coinText.Value);
    }

    [Fact]
    public void The_needle_stops_when_the_finger_goes_down_and_that_segment_is_paid()
    {
        using var h = UiTestKit.Boot(d => { d.CoinComplete = 100; d.coin = 0; });
        var panel = Open(h, true);
        h.StepSeconds(0.3f); // early in the sweep, where the needle is about to cross several segments
        // The multiplier, label and position are taken before the press, and the payout is
        // compared with them. The test thus holds for whichever segment the needle is over.
        int shown = panel.needle!.multiple;
        string label = panel.needle!.amountText!.Value;
        float at = panel.needle!.slider!.Value;
        var box = panel.buttonNext!.GetComponent<UIRect>()!.ScreenRect;
        h.Press(box.Center);
        h.StepSeconds(0.6f); // a slow press: the needle would have reached another segment by now
        // Compared without a tolerance: the needle must stop on the press itself, not on the
        // release 0.6 s later.
        Assert.Equal(at, panel.needle!.slider!.Value);
        h.Release();
        h.StepSeconds(1.5f);
        Assert.Equal(100 * shown, h.Record.coin);
        Assert.Equal((100 * shown).ToString(System.Globalization.CultureInfo.CurrentCulture), label);
    }

    [Fact]
    public void A_press_that_slides_off_the_button_lets_the_needle_sweep_on_from_where_it_stopped()
    {
        using var h = UiTestKit.Boot();
        var panel = Open(h, true);
        h.StepSeconds(0.3f);
        var box = panel.buttonNext!.GetComponent<UIRect>()!.ScreenRect;
        h.Press(box.Center);
        float at = panel.needle!.slider!.Value;
        // Y grows downwards, so this is 200 pixels above the button's top edge; a release there is
        // not a click on it.
        h.MoveTo(new Vector2(box.Center.X, box.Y - 200f));
        h.Release();
        h.Step();
        Assert.True(panel.needle!.tween!.IsActive);
        h.Step();
        Assert.InRange(panel.needle!.slider!.Value, at, at + 0.1f); // on from the same place, no jump
        Assert.Null(AdNetwork.Current.ShowingUnit);
        Assert.Equal(0, h.Record.coin);
    }

    [Theory]
    [InlineData(5e8f)]
    [InlineData(9.9e8f)] // the largest a record keeps: past the line the load brings it back into proportion
    public void A_huge_reward_multiplies_and_credits_without_wrapping(float reward)
    {
        // Worked out in double, since five times either reward is beyond a 32-bit int: 5 x
        // 500,000,000 = 2,500,000,000 against a limit of 2,147,483,647.
        double paid = 5 * Math.Floor((double)reward);
        using var h = UiTestKit.Boot(d => { d.CoinComplete = reward; d.coin = 1000; });
        var panel = Open(h, true);
        panel.needle!.tween!.Kill();
        panel.needle!.OnValue(0.5f); // the middle segment, x5
        Assert.Equal(5, panel.needle!.multiple);
        Assert.Equal(ConvertCurrency.CurrencyToString(paid), panel.needle!.amountText!.Value);
        // Wrapped to an int, 2.5 billion would turn negative and show a minus sign. 4.95 billion
        // would wrap to a positive 655,032,704, which the comparison above catches.
        Assert.DoesNotContain("-", panel.needle!.amountText!.Value);
        h.Tap(panel.buttonNext!);
        h.StepSeconds(1.5f);
        // The tolerance is a millionth of the payout, 2,500 for the smaller case, to leave room
        // for rounding of large values.
        Assert.Equal(1000 + paid, h.Record.coin, paid * 1e-6);
        // Asks for a finite reward that has not shrunk, not for an exact 1.25 step, because so
        // large a value may be limited.
        Assert.True(float.IsFinite(h.Record.CoinComplete) && h.Record.CoinComplete >= reward);
    }

    [Fact]
    public void A_hidden_panel_stops_its_sweep_and_its_timers()
    {
        using var h = UiTestKit.Boot();
        var panel = Open(h, true);
        h.StepSeconds(0.2f);
        panel.Hide(null);
        float at = panel.needle!.slider!.Value;
        // Long enough for the plain claim's timer to have fired and for the needle to have moved,
        // had either outlived the hiding.
        h.StepSeconds(3f);
        Assert.Equal(at, panel.needle!.slider!.Value);
        Assert.False(panel.buttonNextx1!.SceneObject.ActiveSelf, "the 2 s timer died with the showing");
        Assert.Null(panel.needle!.tween);
    }

    [Fact]
    public void A_watched_video_pays_and_flies_its_coins_only_once_the_page_is_closed()
    {
        // The video ends after 1 s but its page stays up, which separates watching to the end from
        // closing the page. Payment must wait for the second.
        using var h = UiTestKit.Boot(d => { d.CoinComplete = 100; d.coin = 0; }, ads: a => { a.RewardedLength = 1f; a.CloseWhenFinished = false; });
        var panel = Open(h, true);
        h.Tap(panel.buttonNext!);
        h.StepSeconds(2.5f); // watched to the end, the page still up
        Assert.Equal(AdUnit.RewardedVideo, AdNetwork.Current.ShowingUnit);
        Assert.Equal(0, h.Record.coin);
        Assert.All(panel.coin, icon => Assert.False(icon.ActiveSelf));
        h.CloseAd();
        // Checked with no step in between: closing the page starts the coins at once, and the
        // credit follows when they arrive.
        Assert.True(panel.coin[0].ActiveSelf, "the coins fly on the panel that asked");
        h.StepSeconds(1.3f);
        Assert.True(h.Record.coin > 0);
        Assert.Single(AnalyticsSink.Current.Events, e => e == "af_reward_bonus");
    }
}

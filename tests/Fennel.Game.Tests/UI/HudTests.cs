/*
 * Drives a booted game through harness steps and checks the HUD's level and coin labels, its
 * fading notice and the lose panel. Each test boots its own harness, some seeding the save through
 * the callback, so the static UIPanel is read only after the boot. Coins are changed in the record
 * or through Wallet, and the label catches up by event or by purchase; time passes only as the
 * harness is stepped.
 */
using Fennel.Game.Fighters;
using Fennel.Game.UI;

namespace Fennel.Game.Tests.UI;

public class HudTests
{
    [Fact]
    public void The_hud_shows_the_saved_level_and_the_short_coin_total_at_the_top()
    {
        using var h = UiTestKit.Boot(d => { d.currentLevel = 30; d.coin = 12345; });
        var hud = UIPanel.Instacne!;
        Assert.Equal("Level 30", hud.LevelText!.Value);
        Assert.Equal("12.3K", hud.coinText!.Value);
        Assert.Equal(30, h.Game.curLevel);

        foreach (var label in new[] { hud.LevelText, hud.coinText })
            Assert.InRange(label.GetComponent<UIRect>()!.ScreenRect.Center.Y, 0f, 960f * 0.1f);
    }

    [Theory]
    [InlineData(false, 700)]
    [InlineData(true, 1000)]
    public void A_bought_fighter_is_paid_from_the_coins_and_the_label_follows(bool forVideo, double left)
    {
        using var h = UiTestKit.Boot(d => { d.coin = 1000; d.meleeCost = 300; });
        var board = h.EnsureBoard();
        var hud = UIPanel.Instacne!;
        // The stale text makes the label check count in the video case too: the coins stay at 1000
        // there, so an untouched label could otherwise pass.
        hud.coinText!.Value = "stale";
        Assert.True(forVideo ? Wallet.GiveForVideo(board, CharacterType.Melee) : Wallet.Buy(board, CharacterType.Melee));
        Assert.Equal(left, h.Record.coin);
        Assert.Equal(ConvertCurrency.CurrencyToString(left), hud.coinText.Value);
    }

    [Fact]
    public void Coins_gained_are_counted_up_to_the_new_total_and_a_payment_shows_at_once()
    {
        using var h = UiTestKit.Boot(d => d.coin = 100);
        var hud = UIPanel.Instacne!;
        // Writing to the record does not touch the label. The GetCoin event starts the count, and
        // with no frame stepped yet the label still reads 100.
        h.Record.coin += 900;
        EventDispatcher.Instance.Dispatch(new EventKey.GetCoin());
        Assert.Equal("100", hud.coinText!.Value);
        // Rising, never past the total, and there within the count's time.
        var seen = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            h.Step();
            seen.Add(hud.ShownCoins);
        }
        Assert.Contains(seen, v => v > 100 && v < 1000);
        // Comparing the list with its sorted self proves the count never steps back; the check
        // above proves it passes through values between 100 and 1000 instead of jumping.
        Assert.Equal(seen.OrderBy(v => v), seen);
        // Seconds become frames at 60 to the second, and the extra frame makes up for the fraction
        // the cast drops.
        h.Step((int)(UIPanel.CountUpSeconds * 60) + 1);
        Assert.Equal("1.00K", hud.coinText.Value);

        // A payment is not counted: the lower total shows in the same frame.
        h.Record.coin -= 300;
        EventDispatcher.Instance.Dispatch(new EventKey.GetCoin());
        Assert.Equal("700", hud.coinText.Value);
    }

    [Fact]
    public void The_notice_fades_in_for_1s_waits_half_a_second_and_fades_out_for_1s()
    {
        using var h = UiTestKit.Boot();
        var hud = UIPanel.Instacne!;
        var notice = hud.notice!;
        Assert.False(notice.SceneObject.ActiveSelf);

        hud.ShowNoAds();
        Assert.True(notice.SceneObject.ActiveSelf);
        Assert.Equal(notice.Transform.Parent!.ChildCount - 1, notice.Transform.GetSiblingIndex());
        // Checkpoints after the request: full at 1.05 s and 1.5 s, partly faded at 2 s, still
        // active at 2.45 s, off at 2.55 s, which brackets the 2.5 s end.
        h.StepSeconds(1.05f);
        Assert.Equal(1f, notice.Alpha, 3);
        Assert.Equal(1f, hud.noticeText!.Alpha, 3);
        h.StepSeconds(0.45f);
        Assert.Equal(1f, notice.Alpha, 3);
        h.StepSeconds(0.5f);
        Assert.InRange(notice.Alpha, 0.05f, 0.95f);
        h.StepSeconds(0.45f);
        Assert.True(notice.SceneObject.ActiveSelf);
        h.StepSeconds(0.1f);
        Assert.False(notice.SceneObject.ActiveSelf);
        Assert.Equal(0f, hud.noticeText.Alpha, 3);
    }

    [Fact]
    public void A_second_request_restarts_from_the_alpha_reached_and_ends_2_5s_after_it()
    {
        using var h = UiTestKit.Boot();
        var hud = UIPanel.Instacne!;
        var notice = hud.notice!;
        hud.ShowNoAds();
        h.StepSeconds(0.3f);
        float reached = notice.Alpha;
        Assert.InRange(reached, 0.2f, 0.8f);

        hud.ShowNoAds();
        h.Step();
        Assert.True(notice.Alpha >= reached, "the fade goes on from where it was");
        // About 2.7 s after the first request, so its own 2.5 s end has passed; the notice is
        // still up only because the second request restarted the timing.
        h.StepSeconds(2.4f);
        Assert.True(notice.SceneObject.ActiveSelf);
        h.StepSeconds(0.15f);
        Assert.False(notice.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_lost_run_opens_the_lose_panel_through_the_panel_manager()
    {
        using var h = UiTestKit.Boot();
        EventDispatcher.Instance.Dispatch(new EventKey.OnLose());
        var panel = h.Find<LosePanel>();
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.Same(HUDSystem.Instance.Transform, panel.Transform.Parent);
    }
}

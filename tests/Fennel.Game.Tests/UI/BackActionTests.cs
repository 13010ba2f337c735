/*
 * Drives the back key through a booted game and checks which cards it may close. Cards are opened
 * by an event or straight through HUDSystem, time is stepped past their animations, and the
 * outcome is read from the card's active state and from HUDSystem's Top, which must be null once
 * the stack is empty. The waits matter, because cards open and close over several frames.
 */
using Fennel.Game.UI;

namespace Fennel.Game.Tests.UI;

/// <summary>The back key (Escape) over every card: it never strands the player and never brings back a closed card.</summary>
public class BackActionTests
{
    /// <summary>
    /// The card comes up some time after the event, later for a win than for a loss, so the wait
    /// has to outlast that delay before the panel is looked up.
    /// </summary>
    private static ResultPanel OpenResult(GameHarness h, bool win)
    {
        EventDispatcher.Instance.Dispatch(new EventKey.CompleteLevel(win));
        h.StepSeconds(win ? 3.05f : 1.55f);
        return h.Find<ResultPanel>();
    }

    [Fact]
    public void Back_does_nothing_on_the_result_and_lose_cards_and_their_buttons_still_work()
    {
        using var h = UiTestKit.Boot(d => d.currentLevel = 3);
        var result = OpenResult(h, false);
        GameInput.Back();
        h.Step();
        Assert.True(result.SceneObject.ActiveSelf);
        h.Tap(result.buttonReplay!);
        h.CloseAd();
        Assert.False(result.SceneObject.ActiveSelf);
        Assert.Null(HUDSystem.Instance.Top);

        EventDispatcher.Instance.Dispatch(new EventKey.OnLose());
        var lose = h.Find<LosePanel>();
        h.StepSeconds(0.6f);
        GameInput.Back();
        h.Step();
        Assert.True(lose.SceneObject.ActiveSelf);
        h.Tap(lose.retryButton!);
        h.StepSeconds(0.6f);
        Assert.False(lose.SceneObject.ActiveSelf);
        // Neither replaying nor retrying may move the player on from level 3.
        Assert.Equal(3, h.Record.currentLevel);
    }

    [Fact]
    public void A_card_that_closed_itself_leaves_the_stack_so_back_never_shows_it_again()
    {
        using var h = UiTestKit.Boot(d => d.currentLevel = 3);
        // Shown and closed by its own button first, so that a stale entry for it would still be on
        // the stack when back is pressed later.
        var unlock = HUDSystem.Instance.Show<UnlockPanel>(null, HUDSystem.ShowType.KeepCurrent)!;
        h.StepSeconds(0.6f);
        h.Tap(unlock.closeButton!);
        h.StepSeconds(0.6f);
        Assert.False(unlock.SceneObject.ActiveSelf);

        var result = OpenResult(h, true);
        h.StepSeconds(1.6f);
        h.Tap(result.buttonNextx1!);
        h.StepSeconds(1.5f);
        h.CloseAd();
        Assert.Equal(4, h.Record.currentLevel);
        Assert.False(result.SceneObject.ActiveSelf);

        // The start screen of the next level: however often back is pressed, no old card comes back.
        for (int i = 0; i < 3; i++) { GameInput.Back(); h.Step(); }
        Assert.False(result.SceneObject.ActiveSelf);
        Assert.False(unlock.SceneObject.ActiveSelf);
        Assert.Null(HUDSystem.Instance.Top);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_closes_the_unlock_card_and_the_collection_as_their_X_does(bool collection)
    {
        using var h = UiTestKit.Boot();
        // The two panels declare their frame and close button separately, hence the casts below.
        Panel panel = collection
            ? HUDSystem.Instance.Show<CollectionPanel>(null, HUDSystem.ShowType.KeepCurrent)!
            : HUDSystem.Instance.Show<UnlockPanel>(null, HUDSystem.ShowType.KeepCurrent)!;
        var frame = collection ? ((CollectionPanel)panel).frameTrans! : ((UnlockPanel)panel).frameTrans!;
        var close = collection ? ((CollectionPanel)panel).closeButton! : ((UnlockPanel)panel).closeButton!;
        h.StepSeconds(0.6f);

        GameInput.Back();
        // Closing begins inside the call itself, before a frame has run, while the object stays
        // active until the shrink ends.
        Assert.True(panel.IsClosing);
        h.StepSeconds(0.25f);
        Assert.True(panel.SceneObject.ActiveSelf, "it shrinks away first");
        Assert.True(frame.Transform.LocalScale.X < 1f);
        int clicks = h.Audio.Count(AudioEventKind.Play, "ButtonClick");
        h.Tap(close); // a press while it shrinks does nothing
        Assert.Equal(clicks, h.Audio.Count(AudioEventKind.Play, "ButtonClick"));
        h.StepSeconds(0.3f);
        Assert.False(panel.SceneObject.ActiveSelf);
        // A second press must not bring back the card that has just gone.
        GameInput.Back();
        h.Step();
        Assert.False(panel.SceneObject.ActiveSelf);
    }
}

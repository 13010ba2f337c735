using Qor;

namespace Fennel.Game.Tests.UI;

/// <summary>
/// The named lists of what each screen shows to press. Outside drivers of the window find buttons by
/// these names, so a name that changes or a button left off its screen's list breaks them.
/// </summary>
public class PressableControlsTests
{
    // The screens of the sample panels, and a few states they cannot open: the run under way, the merge
    // screen on a full board, and an interstitial still counting down to its close button.
    private const string Running = "Running", BoardFull = "BoardFull", Countdown = "InterstitialCountdown";

    public static TheoryData<string> Screens
    {
        get
        {
            var screens = new TheoryData<string>(PanelShowcase.Names);
            screens.Add(Running);
            screens.Add(BoardFull);
            screens.Add(Countdown);
            return screens;
        }
    }

    /// <summary>Screen opened, owner of the list, the names it lists (space-separated; empty when it shows nothing).</summary>
    public static TheoryData<string, string, string> Lists => new()
    {
        { "StartPanel", nameof(StartPanel), "start" },
        { "StartPanel", nameof(PauseMenu), "pause" },
        { "StartPanel", nameof(UIPanel), "" },
        { "StartPanel", nameof(AdOverlay), "" },
        { Running, nameof(StartPanel), "" },
        { Running, nameof(PauseMenu), "pause" },
        { "SpawnCharacterPanel", nameof(SpawnCharacterPanel), "fight buyMelee buyRange collection board" },
        { BoardFull, nameof(SpawnCharacterPanel), "fight buyMelee buyRange boardFull collection board" },
        { "ResultPanel", nameof(ResultPanel), "win claim claimX1" },
        { "ResultPanelLose", nameof(ResultPanel), "lose replay skip" },
        { "LosePanel", nameof(LosePanel), "runLost retry skipRun" },
        { "UnlockPanel", nameof(UnlockPanel), "unlock unlockClose unlockNice" },
        { "CollectionPanel", nameof(CollectionPanel), "cards cardsMelee cardsRange cardsClose" },
        { "NoAdsNotice", nameof(UIPanel), "notice" },
        { "PauseMenu", nameof(PauseMenu), "pauseMenu resume restartLevel settings quit" },
        { "Settings", nameof(PauseMenu), "settingsPage musicDown musicUp effectsDown effectsUp steeringDown steeringBar steeringUp mute fullScreen frameLimit resetProgress settingsBack" },
        { "ResetConfirm", nameof(PauseMenu), "resetConfirm confirmReset cancelReset" },
        { "Interstitial", nameof(AdOverlay), "ad adClose" },
        { Countdown, nameof(AdOverlay), "ad" },
        { "RewardedVideo", nameof(AdOverlay), "ad adClose" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Each_screen_lists_what_it_shows_by_its_names(string screen, string owner, string expected)
    {
        using var h = Open(screen);
        // Hidden screens are asked too: a list must leave out what is not showing by itself.
        var lists = h.World.FindObjectsOfType<IPressableControls>(includeInactive: true)
            .Where(s => s.GetType().Name == owner).ToList();
        Assert.NotEmpty(lists);
        var names = lists.SelectMany(s => s.ShowingControls()).Select(c => c.Name);
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries), names);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_showing_button_is_listed_once_under_one_name(string screen)
    {
        using var h = Open(screen);
        var listed = h.World.FindObjectsOfType<IPressableControls>().SelectMany(s => s.ShowingControls()).ToList();
        Assert.NotEmpty(listed);
        Assert.All(listed, c => Assert.True(c.Box.SceneObject.ActiveInHierarchy, $"{c.Name} is listed while hidden"));
        var names = listed.Select(c => c.Name).ToList();
        Assert.Equal(names.Distinct().OrderBy(n => n, StringComparer.Ordinal), names.OrderBy(n => n, StringComparer.Ordinal));
        var boxes = listed.Select(c => c.Box).ToHashSet();
        Assert.All(h.World.FindObjectsOfType<ButtonBase>(), b => Assert.True(b.GetComponent<UIRect>() is { } box && boxes.Contains(box),
            $"{b.SceneObject.Name} shows on {screen} but no screen lists it"));
    }

    private static GameHarness Open(string screen)
    {
        var h = UiTestKit.Boot(d => d.coin = 5000, ads: s =>
        {
            // Ads stay on screen until closed, so their page can be looked at.
            s.RewardedLength = 30f;
            s.CloseWhenFinished = false;
            if (screen == Countdown) s.InterstitialCloseDelay = 30f;
        });
        switch (screen)
        {
            case Running:
                var start = h.Find<StartPanel>();
                h.StepSeconds(StartPanel.LockTime + 0.1f);
                h.Tap(start);
                Assert.False(start.SceneObject.ActiveSelf);
                break;
            case BoardFull:
                Assert.True(PanelShowcase.Open("SpawnCharacterPanel"));
                h.EnsureBoard().FillBoard(true);
                break;
            case Countdown:
                Assert.True(PanelShowcase.Open("Interstitial"));
                break;
            default:
                Assert.True(PanelShowcase.Open(screen));
                break;
        }
        // Long enough for the cards to grow in and the x1 claim to appear (2 s after the win card);
        // the notice is looked at before it fades away (2.5 s after it was asked for).
        h.StepSeconds(screen == "NoAdsNotice" ? 0.5f : 2.5f);
        return h;
    }
}

/*
 * Walks one booted game through its screens at each window size and measures where the buttons
 * land. The test opens a screen by event or through PanelShowcase, lets it settle, collects its
 * buttons with Buttons and passes them to Check, then closes it before the next one opens. Check
 * compares screen rectangles with the window, the ad banner, the top bar and one another. The top
 * bar is measured once from the two HUD pills and used for all later screens.
 */
namespace Fennel.Game.Tests.UI;

/// <summary>Every screen at several window sizes: buttons on screen, clear of the top bar, the banner and each other.</summary>
public class LayoutTests
{
    /// <summary>
    /// Four portrait sizes and two landscape ones, so both a narrow and a low window are tried.
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 540, 960 }, { 1080, 1920 }, { 720, 1280 }, { 600, 1300 }, { 960, 540 }, { 1280, 800 },
    };

    /// <summary>
    /// The size is set in the before callback and not on a game already running, so the screens are
    /// laid out for it from the start.
    /// </summary>
    private static GameHarness Boot(int w, int hgt) => UiTestKit.Boot(before: x => { x.World.Screen.Width = w; x.World.Screen.Height = hgt; });

    /// <summary>
    /// Rectangles must share more than half a pixel on both axes to count, which lets neighbours
    /// touch. With a ending at x 100 and b starting at 99.6, 99.6 &lt; 99.5 is false, so they do
    /// not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    private static List<(string Name, Rect Box)> Buttons(SceneObject screen)
        => screen.GetComponentsInChildren<ButtonBase>().Select(b => (b.Name, b.GetComponent<UIRect>()!.ScreenRect)).ToList();

    private static void Check(GameHarness h, string screen, List<(string Name, Rect Box)> buttons, Rect topBar)
    {
        var banner = AdNetwork.Current.Overlay!.Banner.ScreenRect;
        Assert.True(AdNetwork.Current.IsBannerVisible, "the banner is up");
        // Without this an empty list would pass the loops below with nothing checked.
        Assert.NotEmpty(buttons);
        foreach (var (name, box) in buttons)
        {
            Assert.True(box.X >= 0 && box.XMax <= h.World.Screen.Width && box.Y >= 0, $"{screen}/{name} {box} off screen");
            Assert.False(Overlap(box, banner), $"{screen}/{name} {box} under the banner {banner}");
            Assert.False(Overlap(box, topBar), $"{screen}/{name} {box} in the top bar {topBar}");
        }
        // The inner index starts after the outer one, so each pair is compared once and no button
        // with itself.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(Overlap(buttons[i].Box, buttons[j].Box), $"{screen}: {buttons[i].Name} and {buttons[j].Name} overlap");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_keeps_its_buttons_on_screen_and_clear_of_the_bars_and_each_other(int w, int hgt)
    {
        using var h = Boot(w, hgt);
        h.EnsureBoard();
        var hud = UIPanel.Instacne!;
        // The pills the labels sit in.
        var level = hud.LevelText!.Transform.Parent!.SceneObject.GetComponent<UIRect>()!.ScreenRect;
        var coins = hud.coinText!.Transform.Parent!.SceneObject.GetComponent<UIRect>()!.ScreenRect;
        foreach (var label in new[] { level, coins })
            Assert.True(label.Y >= 0 && label.X >= 0 && label.XMax <= w, $"HUD label {label} off screen");
        Assert.False(Overlap(level, coins));
        // The bar spans the full width down to the lower edge of the deeper pill, so a button in
        // the gap between the pills is refused too.
        var topBar = new Rect(0, 0, w, MathF.Max(level.YMax, coins.YMax));

        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        h.StepSeconds(0.2f);
        var merge = h.Find<SpawnCharacterPanel>();
        Check(h, "merge", Buttons(merge.SceneObject), topBar);
        // The merge hint's line sits on screen, clear of the buttons and the banner.
        var caption = merge.GetComponentInChildren<MergeHint>(true)!.caption!;
        // The hint line is switched on by hand so that it can be measured together with the
        // buttons, and off again before the screen is left.
        caption.SetActive(true);
        Check(h, "merge hint", Buttons(merge.SceneObject).Append(("hint line", caption.GetComponent<UIRect>()!.ScreenRect)).ToList(), topBar);
        caption.SetActive(false);

        // The merge screen closes without a fight: a real one could be decided before the pause
        // button is looked at below, and a decided fight keeps the pause closed.
        merge.SceneObject.SetActive(false);
        EventDispatcher.Instance.Dispatch(new EventKey.CompleteLevel(true));
        // The result card comes some seconds after the level is decided, so the wait covers both
        // that delay and the card's growth.
        h.StepSeconds(3f + 1.6f);
        var result = h.Find<ResultPanel>();
        var win = Buttons(result.WinPanel!);
        Assert.Equal(2, win.Count);
        Check(h, "win", win, topBar);
        // The loss page belongs to the same panel, so it is set up directly instead of playing a
        // second level.
        result.InitResult(false);
        Check(h, "loss", Buttons(result.LosePanel!), topBar);
        result.Hide(null);

        EventDispatcher.Instance.Dispatch(new EventKey.OnLose());
        // Cards grow from scale zero, and a rectangle read too early would be too small to show an
        // overlap.
        h.StepSeconds(0.6f);
        var lose = h.Find<LosePanel>();
        Check(h, "lose", Buttons(lose.SceneObject), topBar);
        lose.Hide(null);

        PanelShowcase.Open("UnlockPanel");
        h.StepSeconds(0.6f);
        var unlock = h.Find<UnlockPanel>();
        Check(h, "unlock", Buttons(unlock.SceneObject), topBar);
        var picture = unlock.itemImage!.UIRect!.ScreenRect;
        var card = unlock.frameTrans!.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(picture.X >= card.X && picture.XMax <= card.XMax, "the picture fits the card");
        unlock.Hide(null);

        PanelShowcase.Open("CollectionPanel");
        h.StepSeconds(0.6f);
        var collection = h.Find<CollectionPanel>();
        Check(h, "collection", Buttons(collection.SceneObject), topBar);
        collection.Hide(null);
        h.StepSeconds(0.6f);

        // The pause button shares the top bar with the two pills, clear of both.
        var pause = h.Find<PauseMenu>();
        // This button belongs in the top bar, where Check would refuse it, so it is compared with
        // the two pills alone.
        var pauseButton = pause.pauseButton!.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(pause.pauseButton.SceneObject.ActiveInHierarchy);
        Assert.False(Overlap(pauseButton, level) || Overlap(pauseButton, coins), $"pause button {pauseButton} over a pill");
        pause.Open();
        foreach (var page in new[] { PauseMenu.Page.Menu, PauseMenu.Page.Settings, PauseMenu.Page.Confirm })
        {
            pause.Show(page);
            h.Step();
            var shown = page switch { PauseMenu.Page.Menu => pause.menuPage!, PauseMenu.Page.Settings => pause.settingsPage!, _ => pause.confirmPage! };
            Check(h, "pause " + page, Buttons(shown), topBar);
        }
    }
}

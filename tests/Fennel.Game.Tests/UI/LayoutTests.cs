namespace Fennel.Game.Tests.UI;

/// <summary>
/// Every screen at several window sizes: buttons on screen, clear of the top bar, the banner and each
/// other. A landscape window (full screen included) gets more: no button smaller than in a portrait
/// window of the same height, no text under <see cref="LeastText"/> pixels, and the merge screen's
/// buttons beside the board rather than over it.
/// </summary>
public class LayoutTests
{
    /// <summary>The smallest text a landscape window may show, in window pixels.</summary>
    public const float LeastText = 14f;

    public static TheoryData<int, int> Sizes => new()
    {
        { 540, 960 }, { 1080, 1920 }, { 720, 1280 }, { 600, 1300 }, { 960, 540 }, { 1280, 800 },
        { 1280, 720 }, { 1920, 1080 }, { 2560, 1440 }, { 1280, 1024 },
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

    private static void Check(GameHarness h, string screen, List<(string Name, Rect Box)> buttons, List<Rect> bars, SceneObject? texts = null)
    {
        var banner = AdNetwork.Current.Overlay!.Banner.ScreenRect;
        Assert.True(AdNetwork.Current.IsBannerVisible, "the banner is up");
        Assert.NotEmpty(buttons);
        foreach (var (name, box) in buttons)
        {
            Assert.True(box.X >= 0 && box.XMax <= h.World.Screen.Width && box.Y >= 0, $"{screen}/{name} {box} off screen");
            Assert.False(Overlap(box, banner), $"{screen}/{name} {box} under the banner {banner}");
            foreach (var bar in bars) Assert.False(Overlap(box, bar), $"{screen}/{name} {box} in the top bar {bar}");
        }
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(Overlap(buttons[i].Box, buttons[j].Box), $"{screen}: {buttons[i].Name} and {buttons[j].Name} overlap");
        if (!Landscape(h) || texts == null) return;
        // A portrait window of the same height draws the reference frame at most height/960 to the unit.
        float portrait = h.World.Screen.Height / 960f;
        foreach (var button in texts.GetComponentsInChildren<ButtonBase>())
        {
            var rect = button.GetComponent<UIRect>()!;
            Assert.True(rect.ScreenRect.Height >= rect.Size.Y * portrait - 0.5f,
                $"{screen}/{button.Name} is {rect.ScreenRect.Height:F1} px tall, under the {rect.Size.Y * portrait:F1} of a portrait window as high");
        }
        foreach (var text in texts.GetComponentsInChildren<Text>())
            if (text.Value.Length > 0 && text.Canvas is { Mode: CanvasMode.ScreenOverlay })
                Assert.True(text.ScreenFontSize >= LeastText - 0.05f, $"{screen}: \"{text.Value}\" is {text.ScreenFontSize:F1} px");
    }

    private static bool Landscape(GameHarness h) => h.World.Screen.Width > h.World.Screen.Height;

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
        // In portrait the cards keep below the whole top bar; in landscape they may rise beside its labels.
        var topBar = Landscape(h) ? new List<Rect> { level, coins } : new List<Rect> { new(0, 0, w, MathF.Max(level.YMax, coins.YMax)) };
        foreach (var t in hud.SceneObject.GetComponentsInChildren<Text>())
            Assert.True(!Landscape(h) || t.ScreenFontSize >= LeastText - 0.05f, $"HUD: \"{t.Value}\" is {t.ScreenFontSize:F1} px");

        // The start hint's words keep off the lead runner, and are read at any size.
        var lead = h.Game.LevelManager!.GetComponentInChildren<Fennel.Game.Run.PlayerManager>()!.horizontalMovement!;
        var chest = h.ScreenOf(lead.Transform.Position + new Vector3(0f, 1f, 0f));
        foreach (var t in h.Game.startPanel!.GetComponentsInChildren<Text>())
        {
            var box = t.UIRect!.ScreenRect;
            Assert.False(box.X <= chest.X && chest.X <= box.XMax && box.Y <= chest.Y && chest.Y <= box.YMax, $"start: \"{t.Value}\" {box} over the lead at {chest}");
            Assert.True(!Landscape(h) || t.ScreenFontSize >= LeastText - 0.05f, $"start: \"{t.Value}\" is {t.ScreenFontSize:F1} px");
        }

        h.Game.startPanel!.SetActive(false);
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        // The camera comes round to the board.
        h.StepSeconds(1.5f);
        var merge = h.Find<SpawnCharacterPanel>();
        var board = ("board", merge.boardFocus!.GetComponent<UIRect>()!.ScreenRect);
        Assert.True(board.Item2.Width > w * 0.2f, $"the board {board.Item2} is on screen");
        Check(h, "merge", Buttons(merge.SceneObject).Append(board).ToList(), topBar, merge.SceneObject);
        if (Landscape(h))
        {
            // Beside the board: the buy buttons on its left, FIGHT on its right, level with it.
            var fight = merge.fightButton!.GetComponent<UIRect>()!.ScreenRect;
            var buy = merge.buyAlly!.GetComponent<UIRect>()!.ScreenRect;
            Assert.True(fight.X >= board.Item2.XMax && buy.XMax <= board.Item2.X, $"FIGHT {fight} and buy {buy} beside the board {board.Item2}");
            Assert.InRange(fight.Center.Y, board.Item2.Y, board.Item2.YMax);
        }
        // The merge hint's line sits on screen, clear of the buttons and the banner.
        var caption = merge.GetComponentInChildren<MergeHint>(true)!.caption!;
        caption.SetActive(true);
        Check(h, "merge hint", Buttons(merge.SceneObject).Append(("hint line", caption.GetComponent<UIRect>()!.ScreenRect)).ToList(), topBar, merge.SceneObject);
        caption.SetActive(false);

        // The merge screen closes without a fight: a real one could be decided before the pause
        // button is looked at below, and a decided fight keeps the pause closed.
        merge.SceneObject.SetActive(false);
        EventDispatcher.Instance.Dispatch(new EventKey.CompleteLevel(true));
        h.StepSeconds(3f + 1.6f);
        var result = h.Find<ResultPanel>();
        var win = Buttons(result.WinPanel!);
        Assert.Equal(2, win.Count);
        Check(h, "win", win, topBar, result.WinPanel);
        result.InitResult(false);
        Check(h, "loss", Buttons(result.LosePanel!), topBar, result.LosePanel);
        result.Hide(null);

        EventDispatcher.Instance.Dispatch(new EventKey.OnLose());
        h.StepSeconds(0.6f);
        var lose = h.Find<LosePanel>();
        Check(h, "lose", Buttons(lose.SceneObject), topBar, lose.SceneObject);
        lose.Hide(null);

        PanelShowcase.Open("UnlockPanel");
        h.StepSeconds(0.6f);
        var unlock = h.Find<UnlockPanel>();
        Check(h, "unlock", Buttons(unlock.SceneObject), topBar, unlock.SceneObject);
        var picture = unlock.itemImage!.UIRect!.ScreenRect;
        var card = unlock.frameTrans!.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(picture.X >= card.X && picture.XMax <= card.XMax, "the picture fits the card");
        unlock.Hide(null);

        PanelShowcase.Open("CollectionPanel");
        h.StepSeconds(0.6f);
        var collection = h.Find<CollectionPanel>();
        Check(h, "collection", Buttons(collection.SceneObject), topBar, collection.SceneObject);
        collection.Hide(null);
        h.StepSeconds(0.6f);

        // The pause button shares the top bar with the two pills, clear of both.
        var pause = h.Find<PauseMenu>();
        var pauseButton = pause.pauseButton!.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(pause.pauseButton.SceneObject.ActiveInHierarchy);
        Assert.False(Overlap(pauseButton, level) || Overlap(pauseButton, coins), $"pause button {pauseButton} over a pill");
        pause.Open();
        foreach (var page in new[] { PauseMenu.Page.Menu, PauseMenu.Page.Settings, PauseMenu.Page.Confirm })
        {
            pause.Show(page);
            h.Step();
            var shown = page switch { PauseMenu.Page.Menu => pause.menuPage!, PauseMenu.Page.Settings => pause.settingsPage!, _ => pause.confirmPage! };
            Check(h, "pause " + page, Buttons(shown), topBar, shown);
        }

        // The ad pages are read at the same sizes.
        pause.Close();
        h.StepSeconds(0.3f);
        Assert.True(PanelShowcase.Open("Interstitial"));
        h.StepSeconds(0.5f);
        var ad = AdNetwork.Current.Overlay!;
        foreach (var text in ad.Page.GetComponentsInChildren<Text>().Concat(ad.Banner.SceneObject.GetComponentsInChildren<Text>()))
            Assert.True(!Landscape(h) || text.Value.Length == 0 || text.ScreenFontSize >= LeastText - 0.05f, $"ad: \"{text.Value}\" is {text.ScreenFontSize:F1} px");
        var close = ad.CloseButton.GetComponent<UIRect>()!;
        Assert.True(close.ScreenRect.Height >= close.Size.Y * hgt / 960f * (Landscape(h) ? 1f : 0f) - 0.5f, "the ad's X is no smaller than in portrait");
    }
}

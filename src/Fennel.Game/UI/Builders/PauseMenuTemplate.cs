/*
 * Builds the pause menu's whole object tree in code and returns the PauseMenu component with its
 * fields filled. Build creates the canvas, then the pause button, the dim layer and the safe area
 * in that order, so the dim layer draws over the button and the pages draw over the dim layer.
 * Each page method asks Page for a titled card, stores the holder on the menu and places its
 * controls on the card's face. Nothing is hidden here, so showing the right page is left to
 * PauseMenu.
 */
namespace Fennel.Game.UI.Builders;

/// <summary>
/// The pause menu's canvas: the pause button in the top bar, a dim layer over everything, and the three
/// pages (menu, settings, reset confirmation) as cards laid out for the 540 × 960 frame.
/// </summary>
public static class PauseMenuTemplate
{
    /// <summary>Above the panels, below the ad network's own pages.</summary>
    public const int CanvasOrder = 900;

    public static PauseMenu Build()
    {
        var canvas = UiKit.Canvas("PauseMenu", CanvasOrder);
        var menu = canvas.AddComponent<PauseMenu>();
        var root = canvas.Transform;

        menu.pauseButton = UiKit.RoundButton("PauseButton", root, "II", UiKit.Ink.WithAlpha(0.72f), UiKit.Ink, new Vector2(0, UiKit.TopBarHeight / 2f), 60,
            anchor: new Vector2(0.5f, 0f));
        menu.pauseButton.SceneObject.AddComponent<NotFocusable>();

        var dim = UIBuild.Image("Dim", root, UiKit.Dim);
        // The image is made without a size, so it is stretched to cover the canvas.
        dim.UIRect!.Stretch();
        menu.dim = dim.SceneObject;

        var safe = UiKit.SafeArea("Safe", root);
        BuildMenu(menu, safe.Transform);
        BuildSettings(menu, safe.Transform);
        BuildConfirm(menu, safe.Transform);
        return menu;
    }

    /// <summary>
    /// Buttons are 92 tall and 112 apart, which leaves gaps of 20. The last one ends at 196 + 46 =
    /// 242, inside the card's lower edge at 300; a fifth row would need a taller card.
    /// </summary>
    private static void BuildMenu(PauseMenu menu, Transform parent)
    {
        var (holder, c) = Page("MenuPage", parent, new Vector2(440, 600), "PAUSED", UiKit.Blue, UiKit.BlueDark);
        menu.menuPage = holder;
        var size = new Vector2(360, 92);
        menu.resumeButton = UiKit.Button("ResumeButton", c, "RESUME", UiKit.Green, UiKit.GreenDark, new Vector2(0, -140), size, 40);
        menu.resumeButton.SceneObject.AddComponent<DefaultFocus>();
        menu.restartButton = UiKit.Button("RestartButton", c, "RESTART LEVEL", UiKit.Blue, UiKit.BlueDark, new Vector2(0, -28), size, 36);
        menu.settingsButton = UiKit.Button("SettingsButton", c, "SETTINGS", UiKit.Purple, UiKit.PurpleDark, new Vector2(0, 84), size, 38);
        menu.quitButton = UiKit.Button("QuitButton", c, "QUIT", UiKit.Orange, UiKit.OrangeDark, new Vector2(0, 196), size, 38);
    }

    private static void BuildSettings(PauseMenu menu, Transform parent)
    {
        var (holder, c) = Page("SettingsPage", parent, new Vector2(480, 740), "SETTINGS", UiKit.Purple, UiKit.PurpleDark);
        menu.settingsPage = holder;

        (menu.musicDown, menu.musicValue, menu.musicUp) = VolumeRow(c, "Music", "MUSIC", -250);
        (menu.effectsDown, menu.effectsValue, menu.effectsUp) = VolumeRow(c, "Effects", "EFFECTS", -174);
        (menu.steeringDown, menu.steeringValue, menu.steeringUp) = VolumeRow(c, "Steering", "STEERING", -98);
        // On a linear scale from 0.5 to 2, a factor of 1 lies at (1 - 0.5) / (2 - 0.5) = 1/3, the
        // share SteeringBar passes when it makes the slider.
        menu.steeringSlider = SteeringBar(c, -50);
        // The hit area is 24 tall around y -50, so it spans -62 to -38. That fits between the
        // steering buttons, which end at -66, and the mute button, which begins at -31; a much
        // taller area would overlap them.
        menu.steeringBar = SteeringHitArea(menu.steeringSlider);

        var size = new Vector2(400, 66);
        menu.muteButton = UiKit.Button("MuteButton", c, "SOUND: ON", UiKit.Blue, UiKit.BlueDark, new Vector2(0, 2), size, 30);
        menu.muteLabel = LabelOf(menu.muteButton);
        menu.fullScreenButton = UiKit.Button("FullScreenButton", c, "FULL SCREEN: OFF", UiKit.Blue, UiKit.BlueDark, new Vector2(0, 82), size, 30);
        menu.fullScreenLabel = LabelOf(menu.fullScreenButton);
        menu.frameLimitButton = UiKit.Button("FrameLimitButton", c, "FRAME LIMIT: DISPLAY", UiKit.Blue, UiKit.BlueDark, new Vector2(0, 162), size, 28);
        menu.frameLimitLabel = LabelOf(menu.frameLimitButton);
        menu.resetButton = UiKit.Button("ResetButton", c, "RESET PROGRESS", UiKit.Orange, UiKit.OrangeDark, new Vector2(0, 242), size, 30);
        menu.settingsBackButton = UiKit.Button("SettingsBackButton", c, "BACK", UiKit.Green, UiKit.GreenDark, new Vector2(0, 322), size, 32);
        menu.settingsBackButton.SceneObject.AddComponent<DefaultFocus>();
    }

    /// <summary>
    /// Columns are fixed around x -140, 10, 98 and 186, so the three rows line up, and the steering
    /// bar shares the value's centre at 98. Down and Up have the same type, so swapping them in the
    /// returned tuple would compile and reverse the buttons.
    /// </summary>
    private static (ButtonBase Down, Text Value, ButtonBase Up) VolumeRow(Transform card, string name, string caption, float y)
    {
        UiKit.Label(name + "Caption", card, caption, 30, UiKit.Ink, new Vector2(-140, y), new Vector2(170, 60), align: TextAlign.Left);
        var down = UiKit.RoundButton(name + "Down", card, "-", UiKit.Blue, UiKit.BlueDark, new Vector2(10, y), 64);
        var value = UiKit.Label(name + "Value", card, "100%", 30, UiKit.Ink, new Vector2(98, y), new Vector2(100, 60));
        var up = UiKit.RoundButton(name + "Up", card, "+", UiKit.Blue, UiKit.BlueDark, new Vector2(186, y), 64);
        return (down, value, up);
    }

    /// <summary>A thin bar under the steering row that shows where the factor sits between 0.5× and 2×.</summary>
    private static Slider SteeringBar(Transform card, float y)
        => UIBuild.Slider("SteeringSlider", card, new Vector2(98, y), new Vector2(150, 10), UiKit.PaperShade, UiKit.Blue, 1f / 3f,
            handle: UiKit.BlueDark);

    /// <summary>A clear box over the bar, taller than it, that takes the mouse's presses on the bar.</summary>
    private static SliderPress SteeringHitArea(Slider bar)
    {
        // Being a child of the bar, the area moves with it. raycastTarget is left at its default,
        // where the decorative images pass false, because this clear image exists to be pressed.
        var area = UIBuild.Image("SteeringBarHit", bar.Transform, Color.Clear, Vector2.Zero, new Vector2(150, 24));
        return area.SceneObject.AddComponent<SliderPress>();
    }

    private static void BuildConfirm(PauseMenu menu, Transform parent)
    {
        var (holder, c) = Page("ConfirmPage", parent, new Vector2(460, 480), "RESET PROGRESS?", UiKit.Orange, UiKit.OrangeDark);
        menu.confirmPage = holder;
        UiKit.Label("Question", c, "Start again from level 1?", 28, UiKit.Ink, new Vector2(0, -120), new Vector2(420, 44));
        UiKit.Label("Detail", c, "Coins, the board and every fighter", 22, UiKit.InkSoft, new Vector2(0, -78), new Vector2(420, 34), bold: false);
        UiKit.Label("Detail2", c, "you unlocked are lost.", 22, UiKit.InkSoft, new Vector2(0, -48), new Vector2(420, 34), bold: false);
        var size = new Vector2(360, 92);
        menu.confirmResetButton = UiKit.Button("ConfirmResetButton", c, "RESET", UiKit.Orange, UiKit.OrangeDark, new Vector2(0, 46), size, 38);
        menu.cancelResetButton = UiKit.Button("CancelResetButton", c, "CANCEL", UiKit.Blue, UiKit.BlueDark, new Vector2(0, 158), size, 38);
        // Focus starts on CANCEL, so pressing Enter straight away does not wipe the progress.
        menu.cancelResetButton.SceneObject.AddComponent<DefaultFocus>();
    }

    /// <summary>A card with its ribbon title; returns the card's holder (shown and hidden as the page) and its face.</summary>
    private static (SceneObject Holder, Transform Face) Page(string name, Transform parent, Vector2 size, string title, Color color, Color lip)
    {
        var (holder, card) = UiKit.Card(name, parent, size);
        PanelParts.Ribbon(card.Transform, size.Y, title, color, lip);
        return (holder, card.Transform);
    }

    /// <summary>
    /// Takes the first Text under the button, so the button must have been built with its title;
    /// without a Text the result is null and the menu's label field stays null.
    /// </summary>
    private static Text? LabelOf(ButtonBase button) => button.SceneObject.GetComponentInChildren<Text>();
}

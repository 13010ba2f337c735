using Fennel.Game.Flow;
using Fennel.Game.Save;
using Fennel.Game.Services;
using Fennel.Game.Services.Advertising;
using Fennel.Game.Settings;
using Qor;

namespace Fennel.Game.UI;

/// <summary>
/// The pause menu over the run, the board and the fight: Resume, Restart level, Settings and Quit, with
/// the settings page (volumes, mouse steering, mute, full screen, frame limit, reset progress) and the confirmation that
/// guards the reset. While any page is open the game is held (<see cref="GamePause"/>). A small pause
/// button in the top bar opens it for the mouse; Escape and the pad's Start open it from the keys.
/// </summary>
public sealed class PauseMenu : Component, IPressableControls
{
    public const string QuitMessage = "Quit from the pause menu";
    public const string RestartMessage = "Level restarted from the pause menu";

    public enum Page { Closed, Menu, Settings, Confirm }

    public SceneObject? dim;
    public SceneObject? menuPage;
    public SceneObject? settingsPage;
    public SceneObject? confirmPage;
    /// <summary>The top-bar button that opens the menu.</summary>
    public ButtonBase? pauseButton;

    public ButtonBase? resumeButton;
    public ButtonBase? restartButton;
    public ButtonBase? settingsButton;
    public ButtonBase? quitButton;

    public ButtonBase? musicDown;
    public ButtonBase? musicUp;
    public ButtonBase? effectsDown;
    public ButtonBase? effectsUp;
    public ButtonBase? steeringDown;
    public ButtonBase? steeringUp;
    public ButtonBase? muteButton;
    public ButtonBase? fullScreenButton;
    public ButtonBase? frameLimitButton;
    public ButtonBase? resetButton;
    public ButtonBase? settingsBackButton;
    public Text? musicValue;
    public Text? effectsValue;
    public Text? steeringValue;
    /// <summary>Where the mouse steering factor sits between its least and its most.</summary>
    public Slider? steeringSlider;
    /// <summary>Where the mouse presses the steering bar.</summary>
    public SliderPress? steeringBar;
    public Text? muteLabel;
    public Text? fullScreenLabel;
    public Text? frameLimitLabel;

    public ButtonBase? confirmResetButton;
    public ButtonBase? cancelResetButton;

    /// <summary>The page on screen.</summary>
    public Page Showing { get; private set; } = Page.Closed;

    /// <summary>True while any page of the menu is open.</summary>
    public bool IsOpen => Showing != Page.Closed;

    protected override void Awake()
    {
        Wire(pauseButton, Open);
        Wire(resumeButton, Close);
        Wire(restartButton, RestartLevel);
        Wire(settingsButton, () => Show(Page.Settings));
        Wire(quitButton, Quit);
        Wire(musicDown, () => GameSettings.SetMusicVolume(GameSettings.Current.MusicVolume - GameSettings.VolumeStep));
        Wire(musicUp, () => GameSettings.SetMusicVolume(GameSettings.Current.MusicVolume + GameSettings.VolumeStep));
        Wire(effectsDown, () => GameSettings.SetEffectsVolume(GameSettings.Current.EffectsVolume - GameSettings.VolumeStep));
        Wire(effectsUp, () => GameSettings.SetEffectsVolume(GameSettings.Current.EffectsVolume + GameSettings.VolumeStep));
        Wire(steeringDown, () => GameSettings.SetSteeringSensitivity(GameSettings.Current.SteeringSensitivity - GameSettings.SteeringStep));
        Wire(steeringUp, () => GameSettings.SetSteeringSensitivity(GameSettings.Current.SteeringSensitivity + GameSettings.SteeringStep));
        if (steeringBar != null)
            steeringBar.Pressed = share => GameSettings.SetSteeringSensitivity(GameSettings.MinSteering + share * (GameSettings.MaxSteering - GameSettings.MinSteering));
        Wire(muteButton, () => GameSettings.SetMuted(!GameSettings.Current.Muted));
        Wire(fullScreenButton, () => GameSettings.SetFullScreen(!GameSettings.Current.FullScreen));
        Wire(frameLimitButton, () => GameSettings.SetFrameLimit(GameSettings.Next(GameSettings.Current.FrameLimit)));
        Wire(resetButton, () => Show(Page.Confirm));
        Wire(settingsBackButton, () => Show(Page.Menu));
        Wire(confirmResetButton, ResetProgress);
        Wire(cancelResetButton, () => Show(Page.Settings));
        this.Listen(GameSettings.Changed, RefreshLabels);
        ShowPages(Page.Closed);
    }

    protected override void OnDestroy()
    {
        // Taken down with the world (the quit), the pause may be gone already; asking for the
        // instance then would make a new one on the way out.
        if (IsOpen) GamePause.Live?.Release(GamePause.MenuReason);
    }

    protected override void Update()
    {
        // The top-bar button is there whenever the keys could pause too.
        bool canOpen = !IsOpen && CanOpen();
        if (pauseButton != null && pauseButton.SceneObject.ActiveSelf != canOpen) pauseButton.SceneObject.SetActive(canOpen);
    }

    /// <summary>
    /// True when a pause may open now: no card of the panel stack and no ad page is showing, and the
    /// fight is not already decided (its result card is on the way; restarting under it would let the
    /// card pay out over the new level).
    /// </summary>
    public static bool CanOpen()
    {
        if (AdNetwork.Current.FullScreenShowing) return false;
        if (GameManager.Instance?.LevelManager is { IsDecided: true }) return false;
        var top = HUDSystem.Instance.Top;
        return !top.IsAlive() || !top!.SceneObject.ActiveInHierarchy;
    }

    /// <summary>
    /// Opens the menu and holds the game, when a pause may open (<see cref="CanOpen"/>): the top-bar
    /// button hides a frame late, so a press on it can end after a card has come up. Progress is
    /// written too: a player who pauses may well walk away.
    /// </summary>
    public void Open()
    {
        if (IsOpen || !CanOpen()) return;
        GamePause.Instance.Hold(GamePause.MenuReason);
        Show(Page.Menu);
        LocalDataManager.Instance.SaveLocalData();
    }

    /// <summary>Closes every page and lets the game go on.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        Show(Page.Closed);
        GamePause.Instance.Release(GamePause.MenuReason);
    }

    /// <summary>Escape or the pad's B: one page back (the confirmation to settings, settings to the menu, the menu closes).</summary>
    public void Back()
    {
        switch (Showing)
        {
            case Page.Confirm: Show(Page.Settings); break;
            case Page.Settings: Show(Page.Menu); break;
            case Page.Menu: Close(); break;
        }
    }

    /// <summary>Starts the current level again from its start screen.</summary>
    public void RestartLevel()
    {
        Close();
        Log.Info(RestartMessage);
        SoundManager.Instance.StopRunning();
        // A card that came up under the menu (the run lost in the frame it opened) belongs to the
        // level being replaced; left up, its buttons would act on the new one.
        HUDSystem.Instance.HideAll();
        GameManager.Instance?.RestartLevel();
    }

    /// <summary>Leaves the game the way closing the window does (the host saves on the way out).</summary>
    public void Quit()
    {
        Log.Info(QuitMessage);
        SceneObject.World!.Application.Quit();
    }

    private void ResetProgress()
    {
        Close();
        SoundManager.Instance.StopRunning();
        ProgressReset.Run();
    }

    /// <summary>The top-bar button while it shows, and the open page with its buttons.</summary>
    public IEnumerable<(string Name, UIRect Box)> ShowingControls() => PressableControls.Showing(
        ("pause", pauseButton),
        ("pauseMenu", menuPage?.GetComponent<UIRect>()), ("resume", resumeButton), ("restartLevel", restartButton),
        ("settings", settingsButton), ("quit", quitButton),
        ("settingsPage", settingsPage?.GetComponent<UIRect>()), ("musicDown", musicDown), ("musicUp", musicUp),
        ("effectsDown", effectsDown), ("effectsUp", effectsUp),
        ("steeringDown", steeringDown), ("steeringBar", steeringBar), ("steeringUp", steeringUp), ("mute", muteButton), ("fullScreen", fullScreenButton),
        ("frameLimit", frameLimitButton), ("resetProgress", resetButton), ("settingsBack", settingsBackButton),
        ("resetConfirm", confirmPage?.GetComponent<UIRect>()), ("confirmReset", confirmResetButton), ("cancelReset", cancelResetButton));

    /// <summary>Shows one page (or none).</summary>
    public void Show(Page page)
    {
        Showing = page;
        ShowPages(page);
        if (page == Page.Settings) RefreshLabels();
    }

    private void ShowPages(Page page)
    {
        dim?.SetActive(page != Page.Closed);
        menuPage?.SetActive(page == Page.Menu);
        settingsPage?.SetActive(page == Page.Settings);
        confirmPage?.SetActive(page == Page.Confirm);
    }

    private void RefreshLabels()
    {
        var s = GameSettings.Current;
        if (musicValue != null) musicValue.Value = GameSettings.Percent(s.MusicVolume);
        if (effectsValue != null) effectsValue.Value = GameSettings.Percent(s.EffectsVolume);
        if (steeringValue != null) steeringValue.Value = GameSettings.Factor(s.SteeringSensitivity);
        if (steeringSlider != null)
            steeringSlider.Value = (s.SteeringSensitivity - GameSettings.MinSteering) / (GameSettings.MaxSteering - GameSettings.MinSteering);
        if (muteLabel != null) muteLabel.Value = s.Muted ? "SOUND: OFF" : "SOUND: ON";
        if (fullScreenLabel != null) fullScreenLabel.Value = s.FullScreen ? "FULL SCREEN: ON" : "FULL SCREEN: OFF";
        if (frameLimitLabel != null) frameLimitLabel.Value = "FRAME LIMIT: " + GameSettings.Describe(s.FrameLimit);
    }

    private static void Wire(ButtonBase? button, Action action)
    {
        if (button != null) button.onClick.Add(action);
    }
}

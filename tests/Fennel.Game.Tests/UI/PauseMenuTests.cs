/*
 * Exercises the pause menu through keyboard, gamepad and pointer, and checks what it holds still:
 * time scale, music and the run. Key and Pad tap an input and step one frame so that the game has
 * read it before the next assertion, and Play brings a level to its run or its board phase. The
 * later tests set the menu against the end of a level, where a result or lose card and the menu
 * compete for the screen. Pausing works through static state, so tests check GamePause and Time as
 * well as the menu itself.
 */
using Fennel.Game.UI;

namespace Fennel.Game.Tests.UI;

public class PauseMenuTests
{
    /// <summary>
    /// Inside this class the simple name Key in an expression means this method, which is why
    /// callers write Engine.Key.Escape for the enum value.
    /// </summary>
    private static void Key(GameHarness h, Key key)
    {
        h.World.Keyboard.Tap(key);
        h.Step();
    }

    private static void Pad(GameHarness h, GamepadButton button)
    {
        h.World.Gamepad.Tap(button);
        h.Step();
    }

    private static PauseMenu Menu(GameHarness h) => h.Find<PauseMenu>();

    [Fact]
    public void The_menu_buttons_swell_under_the_finger_while_the_game_stands_still()
    {
        using var h = UiTestKit.Boot();
        h.StepSeconds(1f);
        var menu = Menu(h);
        Key(h, Engine.Key.Escape);
        Assert.Equal(0f, Time.TimeScale);
        var resume = menu.resumeButton!;
        var rest = resume.Transform.LocalScale;

        h.Press(resume.GetComponent<UIRect>()!.ScreenRect.Center);
        // Time scale is 0 here, yet the button must reach its full active scale within 0.2 s of
        // steps, so its animation cannot depend on scaled time.
        h.StepSeconds(0.2f);
        Assert.Equal(rest.X * resume.activeScale, resume.Transform.LocalScale.X, 4);
        h.Release();
        Assert.Equal(rest, resume.Transform.LocalScale);
    }

    [Fact]
    public void Escape_opens_the_menu_over_the_run_and_holds_everything_then_Escape_Resume_or_Start_let_it_go()
    {
        using var h = UiTestKit.Boot();
        h.StepSeconds(1f);
        h.Game.startPanel!.SetActive(false);
        EventDispatcher.Instance.Dispatch(new EventKey.OnStartGame());
        // Music is started by hand so that there is a playing track for the pause to hold and the
        // resume to let go.
        SoundManager.Instance.PlayMusic(SFXType.MusicGamePlay);
        h.StepSeconds(0.5f);
        var menu = Menu(h);
        var lead = h.Game.LevelManager!.GetComponentInChildren<PlayerManager>()!.horizontalMovement!;

        Key(h, Engine.Key.Escape);
        Assert.Equal(PauseMenu.Page.Menu, menu.Showing);
        Assert.True(menu.menuPage!.ActiveInHierarchy);
        Assert.False(menu.pauseButton!.SceneObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(SoundManager.Instance.Music!.IsPaused);
        // The position is taken after the pause has begun; a further second of steps must leave it
        // exactly equal, with no tolerance.
        float z = lead.Transform.Position.Z;
        h.StepSeconds(1f);
        Assert.Equal(z, lead.Transform.Position.Z);

        Key(h, Engine.Key.Escape);
        Assert.False(menu.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(SoundManager.Instance.Music.IsPaused);

        // The focus starts on Resume, so Enter resumes; the pad's Start toggles; the top-bar button opens it for the mouse.
        Key(h, Engine.Key.Escape);
        Key(h, Engine.Key.Enter);
        Assert.False(menu.IsOpen);
        Pad(h, GamepadButton.Start);
        Assert.True(menu.IsOpen);
        Pad(h, GamepadButton.Start);
        Assert.False(menu.IsOpen);
        h.Tap(menu.pauseButton);
        Assert.True(menu.IsOpen);
        h.Tap(menu.resumeButton!);
        Assert.False(menu.IsOpen);
        Assert.False(GamePause.Active);
    }

    [Fact]
    public void Back_steps_out_of_the_confirmation_and_the_settings_before_it_closes_the_menu()
    {
        using var h = UiTestKit.Boot();
        var menu = Menu(h);
        Key(h, Engine.Key.Escape);
        h.Tap(menu.settingsButton!);
        Assert.Equal(PauseMenu.Page.Settings, menu.Showing);
        h.Tap(menu.resetButton!);
        Assert.Equal(PauseMenu.Page.Confirm, menu.Showing);
        // Three pages deep means three presses: Escape goes from Confirm to Settings, B from
        // Settings to Menu, and B again closes. The pause must last until that final press.
        Key(h, Engine.Key.Escape);
        Assert.Equal(PauseMenu.Page.Settings, menu.Showing);
        Pad(h, GamepadButton.B);
        Assert.Equal(PauseMenu.Page.Menu, menu.Showing);
        Assert.True(GamePause.Active);
        Pad(h, GamepadButton.B);
        Assert.False(menu.IsOpen);
        Assert.False(GamePause.Active);
        Pad(h, GamepadButton.B); // B never opens it
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void On_a_card_Escape_is_the_stacks_back_and_on_an_ad_page_Escape_or_B_is_its_X_once_it_shows()
    {
        using var h = UiTestKit.Boot();
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        h.Step();
        h.Tap(h.Find<SpawnCharacterPanel>().collectionButton!);
        h.StepSeconds(0.6f);
        var collection = h.Find<CollectionPanel>();
        var menu = Menu(h);
        Assert.False(menu.pauseButton!.SceneObject.ActiveSelf, "no pause button over a card");
        // With the card on top this Escape belongs to the card, so the menu must stay shut; 0.6 s
        // gives the card time to finish closing before it is checked.
        Key(h, Engine.Key.Escape);
        h.StepSeconds(0.6f);
        Assert.False(menu.IsOpen);
        Assert.False(collection.SceneObject.ActiveSelf); // closed like its X
        Key(h, Engine.Key.Escape);
        Assert.True(menu.IsOpen, "back on the board, Escape pauses");
        Key(h, Engine.Key.Escape);

        var ads = AdNetwork.Current;
        var focus = h.Find<KeyboardFocus>();
        // The delay is set before the page opens. The key and pad taps below use up only a few
        // frames of the 2 s, so the X is still hidden for them, and the later 2.1 s wait carries
        // past it.
        ads.Settings.InterstitialCloseDelay = 2f;
        PanelShowcase.Open("Interstitial");
        h.Step();
        // Before its X shows, neither key nor pad closes the page, and the pause stays shut.
        Key(h, Engine.Key.Escape);
        Pad(h, GamepadButton.B);
        Pad(h, GamepadButton.Start);
        Assert.False(menu.IsOpen);
        Assert.Equal(AdUnit.Interstitial, ads.ShowingUnit);
        Assert.NotSame(ads.Overlay!.CloseButton, focus.Focused);
        // The X shows and takes the focus at once, wherever the focus was.
        h.StepSeconds(2.1f);
        Assert.True(ads.Overlay.CloseButton.ActiveInHierarchy);
        Assert.Same(ads.Overlay.CloseButton, focus.Focused);
        Pad(h, GamepadButton.B);
        Assert.Null(ads.ShowingUnit);
        Assert.False(menu.IsOpen);

        // A rewarded video shows its X from the start: Escape closes it there, and an unfinished video pays nothing.
        ads.Settings.RewardedLength = 5f;
        int paid = 0;
        ads.RewardedVideoRewarded += (_, _) => paid++;
        h.StepSeconds(0.2f);
        PanelShowcase.Open("RewardedVideo");
        h.StepSeconds(1f);
        Assert.Same(ads.Overlay.CloseButton, focus.Focused);
        Key(h, Engine.Key.Escape);
        h.Step();
        Assert.Null(ads.ShowingUnit);
        Assert.Equal(0, paid);
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void Restart_level_starts_the_level_over_at_its_start_screen_and_Quit_asks_the_host_to_close()
    {
        using var h = UiTestKit.Boot(d => d.currentLevel = 3);
        h.Game.startPanel!.SetActive(false);
        EventDispatcher.Instance.Dispatch(new EventKey.OnStartGame());
        // The running sound is started here so that the restart has something to silence.
        SoundManager.Instance.StartRunning();
        h.StepSeconds(0.5f);
        // The old level is kept in hand to prove that a restart destroys it and spawns another,
        // where resetting it in place would leave IsDestroyed false. The new one is named Level_3
        // because the record still holds level 3.
        var old = h.Game.LevelManager!;
        var menu = Menu(h);
        Key(h, Engine.Key.Escape);
        h.Tap(menu.restartButton!);
        h.Step();
        Assert.True(old.IsDestroyed);
        Assert.Equal("Level_3", h.Game.LevelManager!.SceneObject.Name);
        Assert.True(h.Game.startPanel.ActiveSelf);
        Assert.False(menu.IsOpen);
        Assert.False(GamePause.Active);
        Assert.False(SoundManager.Instance.Running!.IsPlaying);

        Key(h, Engine.Key.Escape);
        h.Tap(menu.quitButton!);
        Assert.True(h.World.Application.QuitRequested);
        // The host then takes the world down with the menu still open: nothing is made on the way out.
        h.World.Shutdown();
        Assert.DoesNotContain(h.Warnings, w => w.Message.Contains("not found"));
    }

    [Fact]
    public void Reset_progress_asks_first_and_then_starts_over_from_level_1_with_the_save_written()
    {
        // The seeded values all differ from what a reset must leave: level 9 becomes 1, 5000 coins
        // become 0, and the lock entry at index 3 goes from 0 to 1. A reset that skipped one of
        // them would show.
        using var h = UiTestKit.Boot(d => { d.currentLevel = 9; d.coin = 5000; d.meleeLock[3] = 0; });
        var menu = Menu(h);
        PanelShowcase.Open("ResetConfirm");
        h.Step();
        // Cancelling must lead back to Settings with the record untouched; the reset button there
        // then opens the confirmation a second time, now to be accepted.
        h.Tap(menu.cancelResetButton!);
        Assert.Equal(PauseMenu.Page.Settings, menu.Showing);
        Assert.Equal(9, h.Record.currentLevel);

        h.Tap(menu.resetButton!);
        h.Tap(menu.confirmResetButton!);
        h.Step(3);
        Assert.True(h.Logged(ProgressReset.DoneMessage));
        // Starting over must not set up a second copy of something that is still registered, which
        // this warning would reveal.
        Assert.DoesNotContain(h.Warnings, w => w.Message.Contains("initialized multiple times"));
        Assert.Equal(1, h.Record.currentLevel);
        Assert.Equal(0, h.Record.coin);
        Assert.Equal(1, h.Record.meleeLock[3]);
        Assert.Equal(15, h.Record.boardData.Count);
        Assert.Equal("Level_1", h.Game.LevelManager!.SceneObject.Name);
        Assert.False(GamePause.Active);
        // The menu is looked up again instead of using the local, so the check concerns the one
        // present after the reset.
        Assert.False(Menu(h).IsOpen);
        // Reading the file back in two stages, container first and then its first record, proves
        // the reset reached the disk and not only the record in memory.
        Assert.True(BinaryDataManager<LocalData>.TryRead(h.SavePath, out var saved, out _));
        Assert.True(RecordReader.TryRead(saved.data[0]!, out var record, out _, null));
        Assert.Equal(1, record.currentLevel);
        Assert.Equal(0, record.coin);
    }

    [Fact]
    public void Once_the_fight_is_decided_the_menu_stays_shut_so_the_coming_card_cannot_pay_out_over_a_restarted_level()
    {
        using var h = UiTestKit.Boot();
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        h.Step();
        var menu = Menu(h);
        // With the save deleted first, a file found after Escape can only have been written since,
        // so an older save cannot satisfy the check.
        File.Delete(h.SavePath);
        Key(h, Engine.Key.Escape);
        Assert.True(menu.IsOpen);
        Assert.True(File.Exists(h.SavePath), "opening the menu writes the progress");
        Key(h, Engine.Key.Escape);

        // Two empty sides leave nobody to fight, so one step is enough for the level to count as
        // decided. The card is still to come, and the menu must already refuse both Escape and
        // Start in that gap.
        EventDispatcher.Instance.Dispatch(new EventKey.OnStartFight(new List<Character>(), new List<Character>()));
        h.Step();
        Assert.True(h.Game.LevelManager!.IsDecided);
        Key(h, Engine.Key.Escape);
        Pad(h, GamepadButton.Start);
        Assert.False(menu.IsOpen);
        Assert.False(menu.pauseButton!.SceneObject.ActiveSelf);
        h.StepSeconds(HUDSystem.LossResultDelay + 0.1f);
        Assert.True(h.Find<ResultPanel>().SceneObject.ActiveInHierarchy);
    }

    /// <summary>The run under way (true) or the board phase of the level (false).</summary>
    private static void Play(GameHarness h, bool onTheCourse)
    {
        if (onTheCourse)
        {
            h.Game.startPanel!.SetActive(false);
            EventDispatcher.Instance.Dispatch(new EventKey.OnStartGame());
            h.StepSeconds(0.5f);
        }
        else
        {
            EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
            h.Step(2);
        }
    }

    // A card is made the first time it is shown.
    private static bool Showing<T>(GameHarness h) where T : Panel => h.World.FindObjectOfType<T>(includeInactive: true) is { } card && card.SceneObject.ActiveInHierarchy;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_on_the_pause_button_that_outlasts_the_end_of_the_level_does_not_open_the_menu_over_its_card(bool onTheCourse)
    {
        using var h = UiTestKit.Boot();
        Play(h, onTheCourse);
        var menu = Menu(h);
        Assert.True(menu.pauseButton!.SceneObject.ActiveSelf);
        var level = h.Game.LevelManager!;

        // The finger goes down on the pause button; before it lifts, the level ends: the last runner
        // is hit and leaves the crowd, or the fight is decided at its first step.
        h.Press(menu.pauseButton.GetComponent<UIRect>()!.ScreenRect.Center);
        if (onTheCourse)
        {
            var crowd = level.GetComponentInChildren<PlayerManager>()!;
            EventDispatcher.Instance.Dispatch(new EventKey.OnObstacleHit(crowd.horizontalMovement!.SceneObject));
            // The loop ends as soon as the card shows, with the finger still down. The limit of 60
            // frames turns a card that does not come into a failed assertion instead of an endless
            // loop.
            for (int i = 0; i < 60 && !Showing<LosePanel>(h); i++) h.Step();
            Assert.True(Showing<LosePanel>(h));
        }
        else
        {
            // With no enemies left the fight is decided inside StartFight, before a frame is
            // stepped, while the result card is still waiting out its delay.
            level.enemy.Clear();
            h.Game.StartFight();
            Assert.True(level.IsDecided);
        }
        // Lifting over the button that was pressed would normally complete the click and open the
        // menu; by now the level has ended, so it must do nothing.
        h.Release();

        Assert.False(menu.IsOpen);
        Assert.False(GamePause.Active);
        h.StepSeconds(HUDSystem.WinResultDelay + 0.1f);
        Assert.True(onTheCourse ? Showing<LosePanel>(h) : Showing<ResultPanel>(h));
        // The same level object shows that the late release did not restart or skip the level
        // either.
        Assert.Same(level, h.Game.LevelManager);
        Assert.False(menu.pauseButton.SceneObject.ActiveSelf);
    }

    // The menu opened in the very frame the last blow fell: the card of that fight must not come up
    // over the level started again from the menu, where its buttons would pay out or skip.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fight_decided_under_the_open_menu_brings_no_card_over_the_restarted_level(bool win)
    {
        using var h = UiTestKit.Boot(d => d.currentLevel = 3);
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        h.Step();
        var menu = Menu(h);
        Key(h, Engine.Key.Escape);
        Assert.True(menu.IsOpen);
        // The result is announced while the menu is open, which leaves a delayed card pending when
        // the restart is tapped.
        EventDispatcher.Instance.Dispatch(new EventKey.CompleteLevel(win));
        h.Tap(menu.restartButton!);
        h.Step();
        Assert.False(menu.IsOpen);
        // Waiting for the sum of both delays outlasts either one, so the same wait serves the won
        // and the lost case.
        h.StepSeconds(HUDSystem.WinResultDelay + HUDSystem.LossResultDelay);
        // A card that was not created passes as well as one that is hidden, since the pattern
        // fails on null. The unchanged level 3 below shows that the win did not advance the save.
        Assert.False(SceneObject.FindObjectOfType<ResultPanel>() is { } card && card.SceneObject.ActiveInHierarchy);
        Assert.True(h.Game.startPanel!.ActiveSelf);
        Assert.Equal(3, h.Record.currentLevel);
    }

    // Likewise the last runner falling in the frame the menu opened: the "Run lost" card that came up
    // under the menu goes with the level, or its RETRY would spawn the new level a second time.
    [Fact]
    public void A_run_lost_under_the_open_menu_leaves_no_card_over_the_restarted_level()
    {
        using var h = UiTestKit.Boot(d => d.currentLevel = 3);
        h.Game.startPanel!.SetActive(false);
        EventDispatcher.Instance.Dispatch(new EventKey.OnStartGame());
        h.StepSeconds(0.5f);
        var menu = Menu(h);
        Key(h, Engine.Key.Escape);
        Assert.True(menu.IsOpen);
        EventDispatcher.Instance.Dispatch(new EventKey.OnLose());
        // This step lets the lost run's card come up under the menu before the restart, so the
        // test covers removing a card already shown, unlike the pending one in the test above.
        h.Step();
        h.Tap(menu.restartButton!);
        // The wait runs past the panel's scale time, so a card still animating is not mistaken for
        // one left behind.
        h.StepSeconds(LosePanel.ScaleTime + 0.5f);
        Assert.False(h.Find<LosePanel>().SceneObject.ActiveInHierarchy);
        // Hiding the card is not enough: it must also leave the HUD's stack, whose top card is
        // what Escape would act on.
        Assert.Null(HUDSystem.Instance.Top);
        Assert.True(h.Game.startPanel.ActiveSelf);
        Assert.Equal(3, h.Record.currentLevel);
    }
}

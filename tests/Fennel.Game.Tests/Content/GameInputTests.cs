/*
 * Boots the whole game in a test harness and feeds it raw keyboard, gamepad and pointer input,
 * then checks what the player would notice: where the crowd steers, which button holds the focus,
 * whether the ring shows and which button lifts. Input is fed into the world first and takes
 * effect only when a frame is stepped, so a check follows a step. The steering tests go through
 * StartRun to get a running crowd, while the menu tests dispatch the finish event to bring up the
 * merge board without playing a run.
 */
using Fennel.Game.Tests.UI;

namespace Fennel.Game.Tests.Content;

public class GameInputTests
{
    /// <summary>
    /// Skips the start screen by hiding its panel and dispatching the start event itself, then
    /// steps one frame before it hands back the movement component whose target position the
    /// steering tests measure.
    /// </summary>
    private static HorizontalMovement StartRun(GameHarness h)
    {
        h.Game.startPanel!.SetActive(false);
        EventDispatcher.Instance.Dispatch(new EventKey.OnStartGame());
        h.Step();
        return h.Game.LevelManager!.GetComponentInChildren<PlayerManager>()!.horizontalMovement!;
    }

    [Theory]
    [InlineData(60, Key.Right, 1f)]
    [InlineData(32, Key.Right, 1f)]
    [InlineData(144, Key.D, 1f)]
    [InlineData(60, Key.A, -1f)]
    [InlineData(40, Key.Left, -1f)]
    public void A_held_steering_key_or_d_pad_moves_the_target_at_a_steady_rate_in_seconds_at_any_frame_rate(int fps, Key key, float sign)
    {
        using var h = UiTestKit.Boot();
        // The mouse's steering setting leaves the keys and the pad alone.
        GameSettings.SetSteeringSensitivity(GameSettings.MaxSteering);
        var lead = StartRun(h);
        float start = lead.TargetPlayerPosX;
        h.World.Keyboard.Press(key);
        // The frame rates in the data all divide by four, so the hold is exactly 0.25 seconds: 15
        // frames at 60, 8 at 32, 36 at 144. A rate such as 50 would round down to 12 frames and
        // miss the expected distance.
        for (int i = 0; i < fps / 4; i++) h.World.Tick(1f / fps); // a quarter of a second
        h.World.Keyboard.Release(key);
        // The key is already up for this frame, so the frame must add no travel to the distance
        // checked next.
        h.World.Tick(1f / fps);
        Assert.Equal(start + sign * lead.keySteerSpeed * 0.25f, lead.TargetPlayerPosX, 2);

        // The d-pad steers at the same rate as the arrows: back the other way.
        start = lead.TargetPlayerPosX;
        sign = -sign;
        var dpad = sign > 0 ? GamepadButton.DPadRight : GamepadButton.DPadLeft;
        h.World.Gamepad.Press(dpad);
        for (int i = 0; i < fps / 4; i++) h.World.Tick(1f / fps);
        h.World.Gamepad.Release(dpad);
        h.World.Tick(1f / fps);
        Assert.Equal(start + sign * lead.keySteerSpeed * 0.25f, lead.TargetPlayerPosX, 2);
    }

    [Fact]
    public void The_stick_steers_in_proportion_past_its_dead_zone_and_a_paused_game_does_not_steer()
    {
        using var h = UiTestKit.Boot();
        var lead = StartRun(h);
        float start = lead.TargetPlayerPosX;
        h.World.Gamepad.FeedStick(new Vector2(-0.6f, 0f));
        h.StepSeconds(0.25f);
        // A push of 0.6 is expected to give half the key speed rather than 0.6 of it, because the
        // travel is measured from the edge of the dead zone.
        Assert.Equal(start - lead.keySteerSpeed * 0.5f * 0.25f, lead.TargetPlayerPosX, 1);

        // The stick is still pushed to -0.6 from above, so any steering that got through the pause
        // would move the target during the half second that follows.
        h.World.Gamepad.Tap(GamepadButton.Start);
        h.Step(); // the frame of the press already ran at full speed
        float held = lead.TargetPlayerPosX;
        h.StepSeconds(0.5f);
        Assert.Equal(held, lead.TargetPlayerPosX, 3);
    }

    [Fact]
    public void The_focus_starts_on_the_main_button_moves_in_reading_order_and_never_reaches_what_a_card_covers()
    {
        using var h = UiTestKit.Boot();
        h.Game.startPanel!.SetActive(false);
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        // The camera has come round to the board and the crowd has landed.
        h.StepSeconds(3f);
        var merge = h.Find<SpawnCharacterPanel>();
        var focus = h.Find<KeyboardFocus>();
        Assert.Same(merge.fightButton!.SceneObject, focus.Focused);
        Assert.False(focus.RingVisible, "no ring until a key is used");
        Assert.DoesNotContain(h.Find<PauseMenu>().pauseButton!.SceneObject, focus.Candidates);

        var order = focus.Candidates.Select(c => c.Name).ToList();
        // The main button is fourth in this order although the focus starts on it, so the first
        // Tab goes on to BuyRange and not to the first entry.
        Assert.Equal(new[] { "CollectionButton", "BoardStop", "BuyMelee", "FightButton", "BuyRange" }, order);
        h.World.Keyboard.Tap(Key.Tab);
        h.Step();
        Assert.Equal("BuyRange", focus.Focused!.Name);
        Assert.True(focus.RingVisible);
        // Shift with Tab steps back from BuyRange to FightButton, and the Left arrow then goes on
        // to BuyMelee. Shift is released in between so that the arrow arrives alone.
        h.World.Keyboard.Press(Key.LeftShift);
        h.World.Keyboard.Tap(Key.Tab);
        h.Step();
        h.World.Keyboard.Release(Key.LeftShift);
        h.World.Keyboard.Tap(Key.Left);
        h.Step();
        Assert.Equal("BuyMelee", focus.Focused!.Name);
        // Up from any of the buttons is the board; back from the board is the cards button.
        h.World.Keyboard.Tap(Key.Up);
        h.Step();
        Assert.Equal("BoardStop", focus.Focused!.Name);
        h.World.Keyboard.Press(Key.LeftShift);
        h.World.Keyboard.Tap(Key.Tab);
        h.Step();
        h.World.Keyboard.Release(Key.LeftShift);
        Assert.Equal("CollectionButton", focus.Focused!.Name);
        h.Tap(merge.buyAlly!); // the mouse takes over: the ring goes (a free fighter's video comes and goes)
        Assert.False(focus.RingVisible);
        Assert.Equal("CollectionButton", focus.Focused!.Name);

        h.World.Keyboard.Tap(Key.Enter); // presses the cards button
        h.StepSeconds(0.6f);
        var collection = h.Find<CollectionPanel>();
        Assert.True(collection.SceneObject.ActiveInHierarchy);
        // The board's own buttons stay active behind the card, so the candidates are checked by
        // their place in the hierarchy: each must sit inside the collection panel.
        Assert.All(focus.Candidates, c => Assert.True(c.Transform.IsChildOf(collection.Transform), c.Name + " is under the card"));
        Assert.Equal("MeleeTab", focus.Focused!.Name);
    }

    [Fact]
    public void The_ring_is_an_outline_over_the_button_and_the_stick_moves_the_focus_one_step_per_push()
    {
        using var h = UiTestKit.Boot();
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        h.StepSeconds(0.2f);
        var merge = h.Find<SpawnCharacterPanel>();
        var focus = h.Find<KeyboardFocus>();
        // The stick is held over for many frames but must count as one push, from FightButton to
        // BuyRange. Falling back to 0.1 ends that push, and only then does the swing to -0.8 count
        // as a new one, back to FightButton.
        h.World.Gamepad.FeedStick(new Vector2(0.9f, 0.1f));
        h.StepSeconds(0.3f);
        Assert.Equal("BuyRange", focus.Focused!.Name);
        h.World.Gamepad.FeedStick(new Vector2(0.1f, 0f));
        h.Step();
        h.World.Gamepad.FeedStick(new Vector2(-0.8f, 0f));
        h.Step();
        Assert.Equal("FightButton", focus.Focused!.Name);

        // Outline only, drawn after the button's own face: a light line and a dark one, so it shows on any background.
        var lines = focus.RingLines.ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.True(l.OutlineWidth > 0f && !l.RaycastTarget));
        // The three colour channels are added up, so pure white gives 3 and black 0; above 2
        // passes for the light line and below 0.6 for the dark one.
        Assert.Contains(lines, l => l.Color.R + l.Color.G + l.Color.B > 2f);
        Assert.Contains(lines, l => l.Color.R + l.Color.G + l.Color.B < 0.6f);
        var fight = merge.fightButton!.Transform;
        // Later children are drawn over earlier ones, so being the last child is what puts the
        // ring on top of the button's face.
        Assert.Same(lines[0].Transform, fight.GetChild(fight.ChildCount - 1));
        h.World.UI.Refresh();
        var button = merge.fightButton.GetComponent<UIRect>()!.ScreenRect;
        var ring = lines[0].UIRect!.ScreenRect;
        Assert.True(ring.X < button.X && ring.XMax > button.XMax && ring.Y < button.Y && ring.YMax > button.YMax, $"{ring} round {button}");
    }

    [Fact]
    public void A_resting_mouse_lifts_the_button_under_it_and_M_says_whether_the_sound_is_on()
    {
        using var h = UiTestKit.Boot();
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        h.StepSeconds(0.2f);
        var merge = h.Find<SpawnCharacterPanel>();
        var face = merge.fightButton!.Transform.Find("Face")!.SceneObject.GetComponent<UIRect>()!;
        // The resting position is kept before the pointer moves, since both the lift and the
        // return are measured against it.
        var rest = face.AnchoredPosition;
        Assert.False(PointerHover.OverPressable);
        h.World.Pointer.Feed(false, merge.fightButton.GetComponent<UIRect>()!.ScreenRect.Center);
        h.Step();
        Assert.True(PointerHover.OverPressable);
        Assert.Equal(rest.Y - PointerHover.Lift, face.AnchoredPosition.Y);
        h.World.Pointer.Feed(false, new Vector2(5f, 400f));
        h.Step();
        Assert.False(PointerHover.OverPressable);
        Assert.Equal(rest, face.AnchoredPosition);

        // Under a card the board's buttons are out of reach for the mouse, and so out of hover.
        h.Tap(merge.collectionButton!);
        h.StepSeconds(0.6f);
        // This is the same point that lifted the button earlier; with the card open, the face must
        // stay at rest.
        h.World.Pointer.Feed(false, merge.fightButton.GetComponent<UIRect>()!.ScreenRect.Center);
        h.Step();
        Assert.Equal(rest, face.AnchoredPosition);

        var hud = UIPanel.Instacne!;
        h.World.Keyboard.Tap(Key.M);
        // The first press is expected to turn the sound off, so this relies on the game booting
        // with the sound on.
        h.Step();
        Assert.True(hud.notice!.SceneObject.ActiveSelf);
        Assert.Equal(GameInput.SoundOffSign, hud.noticeText!.Value);
        h.World.Keyboard.Tap(Key.M);
        h.Step();
        Assert.Equal(GameInput.SoundOnSign, hud.noticeText.Value);
    }

    [Fact]
    public void Enter_starts_the_run_from_the_start_screen_once_it_takes_presses()
    {
        using var h = UiTestKit.Boot();
        var started = h.Record<EventKey.OnStartGame>();
        h.World.Keyboard.Tap(Key.Enter); // still locked
        h.Step();
        Assert.Empty(started);
        h.StepSeconds(StartPanel.LockTime);
        // The early press was Enter and this one is the pad's A, so the test also covers the pad.
        // A single recorded start shows that the locked press was dropped and not kept for later.
        h.World.Gamepad.Tap(GamepadButton.A);
        h.Step();
        Assert.Single(started);
        Assert.False(h.Game.startPanel!.ActiveSelf);
    }
}

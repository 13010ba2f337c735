/*
 * Checks the panel that waits for a touch before a run, and the hand that swings on it as a hint.
 * The panel ignores presses for 0.75 s after it shows, then a press hides it, raises OnStartGame
 * and starts the run's sounds. The hand tests read positions in screen pixels after stepping time,
 * switching the arrow off and on or changing the window size, since its rest position and turning
 * points have to follow the layout.
 */
namespace Fennel.Game.Tests.UI;

public class StartPanelTests
{
    private static Vector2 Middle => new(270, 500);

    [Fact]
    public void A_touch_before_0_75s_does_nothing_and_one_after_starts_the_run()
    {
        using var h = UiTestKit.Boot(d => d.currentLevel = 12);
        var started = h.Record<EventKey.OnStartGame>();
        var panel = h.Find<StartPanel>();
        h.Game.SpawnLevel(12); // shown again: locked again
        // Switching the panel off and on makes it show afresh, which restarts the lock, so the
        // waits below count from here.
        panel.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(true);

        h.StepSeconds(0.5f);
        h.Press(Middle);
        h.Release();
        Assert.Empty(started);
        Assert.True(panel.SceneObject.ActiveSelf);

        // 0.5 + 0.3 = 0.8 s since showing, just past the 0.75 s lock.
        h.StepSeconds(0.3f);
        h.Press(Middle);
        // The run starts on the press, before any release. The same check after the release makes
        // sure that letting go does not start it twice.
        Assert.Single(started);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.False(panel.canClick);
        Assert.Contains("play_run_level_12", AnalyticsSink.Current.Events);
        var sound = SoundManager.Instance;
        Assert.True(sound.Music!.IsPlaying);
        Assert.Equal(SoundNames.MusicGamePlay, sound.Music.Clip!.Name);
        Assert.True(sound.Running!.IsPlaying);
        h.Release();
        Assert.Single(started);
    }

    [Fact]
    public void The_panel_takes_the_touch_away_from_the_scene_and_locks_again_each_level()
    {
        using var h = UiTestKit.Boot();
        var started = h.Record<EventKey.OnStartGame>();
        h.StepSeconds(1f);
        h.Press(Middle);
        // The panel covers the scene, so the press that starts the run must count as UI input and
        // not also as the start of a drag.
        Assert.True(h.World.UI.PressIsOnUI);
        h.Release();
        Assert.Single(started);

        h.Game.NextLevel();
        var panel = h.Find<StartPanel>();
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.False(panel.canClick);
        h.StepSeconds(0.8f);
        Assert.True(panel.canClick);
    }

    [Fact]
    public void The_hand_swings_between_its_turning_points_and_rests_when_disabled()
    {
        using var h = UiTestKit.Boot();
        var arrow = h.Find<StartArrow>();
        var hand = arrow.handTrans!.Transform;
        var rest = arrow.handStartPos;
        Assert.Equal(278f, rest.X, 1); // where the template put it, in screen pixels
        float left = arrow.movePos[0].Transform.Position.X, right = arrow.movePos[1].Transform.Position.X;
        Assert.True(left < right);
        arrow.SceneObject.SetActive(false);
        Assert.Equal(rest, hand.Position);
        arrow.SceneObject.SetActive(true);

        h.StepSeconds(1.0f);
        // The first leg runs from rest to the left point and the second across to the right one, 1
        // s each. Precision 0 compares to the nearest pixel.
        Assert.Equal(left, hand.Position.X, 0);
        h.StepSeconds(1.0f);
        Assert.Equal(right, hand.Position.X, 0);
        Assert.Equal(rest.Y, hand.Position.Y, 3);

        // Stops the hand partway through a leg, to show that disabling returns it to rest from any
        // point and that enabling begins with the left leg again.
        h.StepSeconds(0.4f);
        arrow.SceneObject.SetActive(false);
        Assert.Equal(rest, hand.Position);
        arrow.SceneObject.SetActive(true);
        h.StepSeconds(0.5f);
        Assert.True(hand.Position.X < rest.X, "the next swing goes to the first turning point first");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(400, 1000)]
    [InlineData(1920, 1080)]
    public void The_hand_keeps_its_place_on_its_track_whatever_the_window_size(int width, int height)
    {
        using var h = UiTestKit.Boot();
        var arrow = h.Find<StartArrow>();
        var hand = arrow.handTrans!.Transform;
        var track = hand.Parent!.SceneObject.GetComponent<UIRect>()!;
        // Resizing in the middle of a leg is the hard case: a swing that kept its old pixel
        // targets would leave the track.
        h.StepSeconds(0.5f); // mid-leg
        h.World.Screen.Width = width;
        h.World.Screen.Height = height;
        for (int frame = 0; frame < 150; frame++)
        {
            h.Step();
            // Read again in each frame, because the track moves with the new layout.
            var box = track.ScreenRect;
            Assert.InRange(hand.Position.X, box.X - 1f, box.XMax + 1f);
            Assert.InRange(hand.Position.Y, box.Y - 1f, box.YMax + 60f);
        }
        arrow.SceneObject.SetActive(false);
        // The rest position is 8 pixels right of the centre on a track 360 wide and scales with
        // it, so a track 720 wide gives 16.
        Assert.Equal(track.ScreenRect.Center.X + 8f * track.ScreenRect.Width / 360f, hand.Position.X, 0);
        // The stored start position must move with the window too, or the next disable would put
        // the hand at the old place.
        Assert.Equal(hand.Position, arrow.handStartPos);
    }

    [Fact]
    public void A_level_started_in_a_landscape_window_shows_the_hand_on_its_track()
    {
        using var h = UiTestKit.Boot(before: x => { x.World.Screen.Width = 1280; x.World.Screen.Height = 720; });
        var arrow = h.Find<StartArrow>();
        var hand = arrow.handTrans!.Transform;
        var track = hand.Parent!.SceneObject.GetComponent<UIRect>()!;
        h.Game.RestartLevel();
        h.StepSeconds(0.3f);
        Assert.True(hand.SceneObject.ActiveInHierarchy);
        Assert.InRange(hand.Position.X, track.ScreenRect.X, track.ScreenRect.XMax);
        Assert.InRange(hand.Position.Y, 0f, 720f);
    }

    [Fact]
    public void The_start_hint_names_the_keys_beside_the_drag()
    {
        using var h = UiTestKit.Boot();
        var texts = h.Game.startPanel!.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains("HOLD & DRAG", texts);
        // The arrow, the letters and Enter must all be in one label, as the condition is tested
        // against a single text.
        Assert.Contains(texts, t => t.Contains("\u2190") && t.Contains("A D") && t.Contains("Enter"));
    }
}

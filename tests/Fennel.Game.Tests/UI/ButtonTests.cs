/*
 * Tests the press behaviour of buttons: the swell while held, the click sound, and the actions run
 * on release. The constructor builds a canvas and a SoundManager with a named click clip on a
 * recording audio backend, and Make puts a button on that canvas. Each test then moves a simulated
 * pointer and ticks the world one frame at a time, since a press or release is seen only when a
 * frame runs. Results are read from the button's scale, the counter raised by its action and the
 * recorded plays.
 */
using Fennel.Game.Tests.Framework;

namespace Fennel.Game.Tests.UI;

public class ButtonTests : FrameworkTest
{
    private readonly RecordingAudioBackend _audio = new();
    private readonly SceneObject _canvas;
    private int _clicks;

    public ButtonTests()
    {
        World.Audio = _audio;
        var sound = new SceneObject("SoundManager").AddComponent<SoundManager>();
        var click = new SceneObject("Click");
        click.Transform.SetParent(sound.Transform, false);
        sound.ButtonClick = click.AddComponent<AudioSource>();
        // The name is what Clicks looks for in the recording, so the two must stay the same.
        sound.ButtonClick.Clip = new AudioClip("ButtonClick", new float[100], 1000);
        _canvas = UIBuild.Canvas("Canvas");
    }

    /// <summary>
    /// The scale is set before the button component is added, so the button finds it in place as
    /// its resting scale. The tick at the end gives the new button one frame before the test
    /// touches it.
    /// </summary>
    private T Make<T>(Vector3? scale = null) where T : ButtonBase, new()
    {
        var image = UIBuild.Image("Button", _canvas.Transform, Color.Red, Vector2.Zero, new Vector2(300, 100));
        if (scale is { } s) image.Transform.LocalScale = s;
        var button = image.SceneObject.AddComponent<T>();
        button.onClick.Add(() => _clicks++);
        World.Tick(1 / 60f);
        return button;
    }

    private Vector2 Centre(ButtonBase b) => b.GetComponent<UIRect>()!.ScreenRect.Center;

    private void Frame() => World.Tick(1 / 60f);

    private void Press(ButtonBase b) { World.Pointer.Press(Centre(b)); Frame(); }

    private void Release() { World.Pointer.Release(); Frame(); }

    private int Clicks => _audio.Count(AudioEventKind.Play, "ButtonClick");

    [Fact]
    public void The_swell_takes_six_frames_at_60_fps_and_ends_at_the_active_scale()
    {
        var button = Make<ButtonBase>(new Vector3(2f, 2f, 1f));
        var scales = new List<float>();
        Press(button);
        scales.Add(button.Transform.LocalScale.X);
        for (int i = 0; i < 7; i++) { Frame(); scales.Add(button.Transform.LocalScale.X); }

        // The frame that handles the press is already the first of six: from 2 the scale goes to
        // 2.0167, 2.0333 and so on to 2.0833, and the sixth frame lands on 2.1.
        for (int i = 0; i < 5; i++) Assert.Equal(2f + 0.1f * (i + 1) / 6f, scales[i], 4);
        Assert.Equal(2.1f, scales[5], 5);
        Assert.All(scales.Skip(5), s => Assert.Equal(2.1f, s, 5));

        Release();
        Assert.Equal(new Vector3(2f, 2f, 1f), button.Transform.LocalScale);
        Assert.Equal(1, _clicks);
        Assert.Equal(1, Clicks);
    }

    [Fact]
    public void The_swell_follows_game_time()
    {
        var button = Make<ButtonBase>();
        // With game time stopped the swell gets no time to advance, although frames go on running
        // and the press is held.
        Time.TimeScale = 0f;
        Press(button);
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(1f, button.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void A_non_interactable_button_neither_swells_nor_sounds_nor_acts_until_turned_back_on()
    {
        var button = Make<ButtonBase>();
        button.interactable = false;
        // The whole press and release is played out while the button is off, so nothing may be
        // left over to fire once it is turned on again.
        Press(button);
        Frame();
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Release();
        Assert.Equal(0, _clicks);
        Assert.Equal(0, Clicks);

        button.interactable = true;
        Press(button);
        Release();
        Assert.Equal(1, _clicks);
        Assert.Equal(1, Clicks);
    }

    [Fact]
    public void Invoke_once_takes_one_press_per_showing()
    {
        var button = Make<ButtonBase>();
        button.invokeOnce = true;
        Press(button); Release();
        // The second press must be silent as well as without effect.
        Press(button); Release();
        Assert.Equal(1, _clicks);
        Assert.Equal(1, Clicks);

        // Hiding and showing the button arms it again, and so does ResetInvokeState further down
        // without hiding it.
        button.SceneObject.SetActive(false);
        button.SceneObject.SetActive(true);
        Frame();
        Press(button); Release();
        Assert.Equal(2, _clicks);

        button.ResetInvokeState();
        Press(button); Release();
        Assert.Equal(3, _clicks);
    }

    [Fact]
    public void Sliding_off_before_lifting_restores_the_scale_and_runs_nothing()
    {
        var button = Make<ButtonBase>();
        Press(button);
        Frame(); Frame();
        Assert.True(button.Transform.LocalScale.X > 1f);
        // The pointer leaves the button while still down, so the release happens elsewhere and
        // must not count as a click.
        World.Pointer.Move(new Vector2(5, 5));
        Frame();
        Release();
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(0, _clicks);
        Assert.Equal(0, Clicks);
    }

    [Fact]
    public void Actions_run_in_order_and_a_silent_button_plays_no_click()
    {
        var button = Make<ButtonBase>();
        var order = new List<int>();
        // Removes the counting action that Make added, leaving just the two whose order is
        // checked.
        button.onClick.Clear();
        button.onClick.Add(() => order.Add(1));
        button.onClick.Add(() => order.Add(2));
        button.playSoundClick = false;
        Press(button); Release();
        Assert.Equal(new[] { 1, 2 }, order);
        Assert.Equal(0, Clicks);
    }

    [Fact]
    public void A_button_without_click_scale_keeps_its_scale()
    {
        var button = Make<ButtonBase>();
        button.isClickScale = false;
        Press(button);
        // Eight frames are more than the six a swell takes, so a swell would have shown by now.
        for (int i = 0; i < 8; i++) Frame();
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Release();
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_ripple_button_swells_to_1_2_and_never_clicks_aloud()
    {
        var button = Make<RippleButton>();
        // Switched off on purpose: the ripple button must swell all the same, and playSoundClick
        // is left alone to show that its silence is its own.
        button.isClickScale = false; // it has no use for the setting
        Press(button);
        for (int i = 0; i < 8; i++) Frame();
        Assert.Equal(1.2f, button.Transform.LocalScale.X, 5);
        Release();
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(1, _clicks);
        Assert.Equal(0, Clicks);
    }

    /// <summary>
    /// The press itself uses one frame, so the button is hidden after 3 or 13 frames, on either
    /// side of the six-frame swell.
    /// </summary>
    [Theory]
    [InlineData(2)]  // hidden while it swells
    [InlineData(12)] // hidden while held after the swell has ended
    public void A_button_hidden_under_the_finger_comes_back_at_rest(int framesHeld)
    {
        var button = Make<ButtonBase>();
        Press(button);
        for (int i = 0; i < framesHeld; i++) Frame();
        button.SceneObject.SetActive(false);
        // The finger lifts while the button is inactive, so its scale must be restored by the
        // hiding or showing and cannot depend on handling this release.
        Release();
        button.SceneObject.SetActive(true);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }
}

/*
 * Checks how the player settings are loaded, repaired, saved and applied. Most tests use a harness
 * that has not booted the game, put a settings file in its data folder and compare the values
 * read, the warnings and the files left behind. Damage is handled in steps: a file with no usable
 * structure is set aside, while a single bad value costs only that setting. The last test boots
 * the game with a saved file and follows changes from keys and buttons through to the sound, the
 * display and the disk.
 */
using Fennel.Game.Tests.UI;

namespace Fennel.Game.Tests.Game;

public class GameSettingsTests
{
    private static string PathIn(GameHarness h) => Path.Combine(h.DataDir, GameSettings.FileName);

    [Fact]
    public void A_missing_file_means_the_defaults_quietly_and_every_change_is_written_and_read_back()
    {
        using var h = new GameHarness(boot: false);
        var s = GameSettings.Current;
        Assert.Equal((GameSettings.DefaultMusicVolume, GameSettings.DefaultEffectsVolume, false, false, FrameLimit.Display),
            (s.MusicVolume, s.EffectsVolume, s.Muted, s.FullScreen, s.FrameLimit));
        Assert.Empty(h.Warnings);
        // Reading the defaults must not create a file; only a change writes one.
        Assert.False(File.Exists(PathIn(h)));

        GameSettings.SetMusicVolume(0.3f);
        GameSettings.SetEffectsVolume(2f);   // clamped
        GameSettings.SetMuted(true);
        GameSettings.SetFullScreen(true);
        GameSettings.SetFrameLimit(FrameLimit.None);
        Assert.Equal(1f, s.SteeringSensitivity);
        GameSettings.SetSteeringSensitivity(5f); // clamped
        // Load reads the file again, so these checks cover what reached the disk and not just the
        // values in memory.
        var read = GameSettings.Load(PathIn(h));
        Assert.Equal((0.3f, 1f, true, true, FrameLimit.None), (read.MusicVolume, read.EffectsVolume, read.Muted, read.FullScreen, read.FrameLimit));
        Assert.Equal(GameSettings.MaxSteering, read.SteeringSensitivity);
        // Below the range this time: 0.1 is raised to the minimum, as 5 was lowered to the maximum
        // above.
        GameSettings.SetSteeringSensitivity(0.1f);
        Assert.Equal(GameSettings.MinSteering, GameSettings.Load(PathIn(h)).SteeringSensitivity);
    }

    /// <summary>
    /// Some of these texts are valid JSON, but an array or a string at the root holds no settings,
    /// so they are treated like broken text.
    /// </summary>
    [Theory]
    [InlineData("not json at all {")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"text\"")]
    [InlineData("")]
    public void An_unreadable_file_means_the_defaults_with_a_warning_and_is_kept_aside(string text)
    {
        using var h = new GameHarness(boot: false);
        File.WriteAllText(PathIn(h), text);
        var s = GameSettings.Current;
        Assert.Equal(GameSettings.DefaultMusicVolume, s.MusicVolume);
        Assert.Contains(h.Warnings, w => w.Message.Contains(GameSettings.FileName));
        // The text must survive unchanged under the new name, and the old name must be free, so
        // the file is moved and not copied.
        Assert.Equal(text, File.ReadAllText(PathIn(h) + GameSettings.CorruptSuffix));
        Assert.False(File.Exists(PathIn(h)));
    }

    [Fact]
    public void Odd_values_fall_back_one_by_one_each_with_one_warning_and_the_rest_of_the_file_still_counts()
    {
        using var h = new GameHarness(boot: false);
        // A number out of range is clamped, so -4 becomes 0. A wrong type or an unknown name gives
        // the default: "loud", 1 for a boolean, "Warp" and "fast". The unknown key "extra" is
        // ignored without a warning, which leaves five warnings for six known keys.
        File.WriteAllText(PathIn(h), """{ "musicVolume": -4, "effectsVolume": "loud", "muted": true, "fullScreen": 1, "frameLimit": "Warp", "steeringSensitivity": "fast", "extra": [] }""");
        var s = GameSettings.Current;
        // A second read, to show that the warnings are not repeated each time the settings are
        // used.
        _ = GameSettings.Current;
        Assert.Equal(1f, s.SteeringSensitivity);
        Assert.Equal((0f, GameSettings.DefaultEffectsVolume, true, false, FrameLimit.Display),
            (s.MusicVolume, s.EffectsVolume, s.Muted, s.FullScreen, s.FrameLimit));
        var warnings = h.Warnings.Select(w => w.Message).ToList();
        Assert.Equal(5, warnings.Count);
        foreach (var name in new[] { "musicVolume is -4", "effectsVolume must be a number from 0 to 1, not the text \"loud\"", "fullScreen must be true or false", "frameLimit must be one of",
            "steeringSensitivity must be a number from 0.5 to 2" })
            Assert.Single(warnings, w => w.Contains(name, StringComparison.Ordinal));
        // The file still has usable values, so it stays in place instead of being set aside.
        Assert.True(File.Exists(PathIn(h)));
    }

    /// <summary>
    /// NaN, yes and the cut-off tru each make the whole text invalid JSON, and the last also lacks
    /// its closing brace. The other settings must be recovered all the same.
    /// </summary>
    [Theory]
    [InlineData("""{ "musicVolume": NaN, "effectsVolume": 0.3, "muted": true, "frameLimit": "Sixty" }""", "musicVolume")]
    [InlineData("""{ "musicVolume": 0.4, "effectsVolume": 0.3, "muted": yes, "frameLimit": "Sixty" }""", "muted")]
    [InlineData("""{ "musicVolume": 0.4, "effectsVolume": 0.3, "muted": true, "frameLimit": "Sixty", "fullScreen": tru""", "fullScreen")]
    public void One_value_JSON_cannot_read_costs_only_that_setting(string text, string bad)
    {
        using var h = new GameHarness(boot: false);
        File.WriteAllText(PathIn(h), text);
        var s = GameSettings.Current;
        Assert.Equal(bad == "musicVolume" ? GameSettings.DefaultMusicVolume : 0.4f, s.MusicVolume);
        Assert.Equal(0.3f, s.EffectsVolume);
        // The file says true, so Muted is false only in the row where that value is the unreadable
        // one.
        Assert.Equal(bad != "muted", s.Muted);
        Assert.Equal(FrameLimit.Sixty, s.FrameLimit);
        var warning = Assert.Single(h.Warnings);
        Assert.Contains($"{bad} must be", warning.Message);
    }

    [Fact]
    public void A_bad_file_set_aside_never_replaces_one_set_aside_before()
    {
        using var h = new GameHarness(boot: false);
        File.WriteAllText(PathIn(h), "first {");
        // Loading moves the bad file away, so the next write creates a new file under the same
        // name. The second one finds .corrupt taken and gets .corrupt1.
        GameSettings.Load(PathIn(h));
        File.WriteAllText(PathIn(h), "second {");
        GameSettings.Load(PathIn(h));
        Assert.Equal("first {", File.ReadAllText(PathIn(h) + ".corrupt"));
        Assert.Equal("second {", File.ReadAllText(PathIn(h) + ".corrupt1"));
        Assert.Contains(h.Warnings, w => w.Message.Contains("kept it as player-settings.json.corrupt1", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_starts_with_the_saved_settings_applied_and_the_keys_and_page_change_them()
    {
        // The file is written before the boot, so the values below come from the game's own start
        // and not from a setter.
        using var h = UiTestKit.Boot(before: x => File.WriteAllText(PathIn(x),
            """{ "musicVolume": 0.5, "effectsVolume": 0.2, "muted": true, "fullScreen": false, "frameLimit": "Sixty" }"""));
        var sound = SoundManager.Instance;
        Assert.True(h.World.Audio.Muted);
        Assert.Equal(60, h.World.Application.TargetFrameRate);
        // A saved volume scales the sound's own base level: music by 0.5, effects and the running
        // sound by 0.2.
        Assert.Equal(SceneServices.MusicVolume * 0.5f, sound.Music!.Volume, 4);
        Assert.Equal(SceneServices.EffectVolume * 0.2f, sound.CoinAdd!.Volume, 4);
        Assert.Equal(SceneServices.RunningVolume * 0.2f, sound.Running!.Volume, 4);

        // Both keys toggle: the file had mute on and full screen off, so one tap of each reverses
        // them.
        h.World.Keyboard.Tap(Key.M);
        h.World.Keyboard.Tap(Key.F11);
        h.Step();
        Assert.False(h.World.Audio.Muted);
        Assert.True(h.World.Application.FullScreen);
        var onDisk = GameSettings.Load(PathIn(h));
        Assert.False(onDisk.Muted);
        Assert.True(onDisk.FullScreen);

        var menu = h.Find<PauseMenu>();
        PanelShowcase.Open("Settings");
        h.Step();
        // One click moves a volume by a tenth: music goes from 0.5 to 0.6, effects from 0.2
        // through 0.1 to 0, where the third click changes nothing.
        h.Tap(menu.musicUp!);
        h.Tap(menu.effectsDown!);
        h.Tap(menu.effectsDown!);
        h.Tap(menu.effectsDown!); // stops at 0
        // The button steps through the limits: from Sixty to None here, and from None to Display,
        // the device's refresh rate, on the tap further down.
        h.Tap(menu.frameLimitButton!);
        h.Tap(menu.steeringUp!);
        h.Tap(menu.steeringUp!);
        h.Tap(menu.steeringDown!);
        Assert.Equal("1.1\u00d7", menu.steeringValue!.Value);
        // The slider shows the place within the range 0.5 to 2: (1.1 - 0.5) / (2 - 0.5) = 0.4.
        Assert.Equal(0.6f / 1.5f, menu.steeringSlider!.Value, 3);
        Assert.Equal(1.1f, GameSettings.Load(PathIn(h)).SteeringSensitivity);
        // A click on the bar sets it to that point: three quarters along is 1.6×.
        var bar = menu.steeringBar!.GetComponent<UIRect>()!.ScreenRect;
        // The exact point is 0.5 + 0.75 × 1.5 = 1.625, which the label shows as 1.6.
        h.Press(new Vector2(bar.X + bar.Width * 0.75f, bar.Center.Y));
        h.Release();
        Assert.Equal("1.6\u00d7", menu.steeringValue!.Value);
        Assert.Equal("60%", menu.musicValue!.Value);
        Assert.Equal("0%", menu.effectsValue!.Value);
        Assert.Equal("FRAME LIMIT: NONE", menu.frameLimitLabel!.Value);
        Assert.Equal(SceneServices.MusicVolume * 0.6f, sound.Music.Volume, 4);
        Assert.Equal(0f, sound.CoinAdd.Volume);
        Assert.True(h.World.Application.FrameRateUnlimited);
        h.Tap(menu.frameLimitButton!);
        Assert.False(h.World.Application.FrameRateUnlimited);
        Assert.Equal(h.World.Device.RefreshRate, h.World.Application.TargetFrameRate);
        h.Tap(menu.muteButton!);
        Assert.Equal("SOUND: OFF", menu.muteLabel!.Value);
        Assert.True(h.World.Audio.Muted);
        // Muting is stored apart from the volume, so the 0.6 is still there when the sound is
        // turned on again.
        Assert.Equal(0.6f, GameSettings.Load(PathIn(h)).MusicVolume);
    }
}

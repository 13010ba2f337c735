/*
 * Calls the sound manager and compares the Play and Stop events that the harness's audio records.
 * Most tests begin with the local Boot, which starts the game and then empties the record, so only
 * sounds caused by the test are counted. Where events are not enough, the tests read the audio
 * sources themselves for clip, loop flag and playback time. The last test skips the boot, to see
 * how a manager without any sources behaves.
 */
using Fennel.Game.Tests.UI;

namespace Fennel.Game.Tests.Services;

public class SoundManagerTests
{
    /// <summary>
    /// Pairs an effect value with the name its source and clip share; an empty name means that
    /// nothing may play. Music and running have methods of their own and are silent here, as are
    /// the raw numbers -1 and 17. Attack is left out because its clip varies, and has its own test.
    /// </summary>
    public static TheoryData<int, string> Effects => new()
    {
        { (int)SFXType.ButtonClick, SoundNames.ButtonClick },
        { (int)SFXType.CoinAdd, SoundNames.CoinAdd },
        { (int)SFXType.CollectCoin, SoundNames.CollectCoin },
        { (int)SFXType.CollectAlly, SoundNames.CollectAlly },
        { (int)SFXType.DeathObstacle, SoundNames.DeathObstacle },
        { (int)SFXType.Fight, SoundNames.Fight },
        { (int)SFXType.LoseBattle, SoundNames.LoseBattle },
        { (int)SFXType.Jump, SoundNames.Jump },
        { (int)SFXType.MusicBattle, "" },
        { (int)SFXType.MusicGamePlay, "" },
        { (int)SFXType.MusicMenu, "" },
        { (int)SFXType.Running, "" },
        { (int)SFXType.WinBattle, SoundNames.WinBattle },
        { (int)SFXType.Ready, SoundNames.Ready },
        { (int)SFXType.Merge, SoundNames.Merge },
        { (int)SFXType.Explosion, SoundNames.Explosion },
        { -1, "" },
        { 17, "" },
    };

    private static GameHarness Boot()
    {
        var h = UiTestKit.Boot();
        // Drops whatever the game played while booting; otherwise the checks for a single event or
        // none would count it.
        h.Audio.Clear();
        return h;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_plays_its_own_source_and_music_values_play_nothing(int value, string clip)
    {
        using var h = Boot();
        SoundManager.Instance.PlaySFX((SFXType)value);
        if (clip == "")
        {
            Assert.Empty(h.Audio.Events);
            return;
        }
        var e = Assert.Single(h.Audio.Events);
        Assert.Equal(AudioEventKind.Play, e.Kind);
        Assert.Equal(clip, e.Clip);
        Assert.Equal(clip, e.Source);
    }

    [Fact]
    public void An_effect_played_again_restarts()
    {
        using var h = Boot();
        var sound = SoundManager.Instance;
        sound.PlaySFX(SFXType.WinBattle);
        // Lets playback move on, so that a time near zero afterwards can only come from a restart.
        h.StepSeconds(0.2f);
        sound.PlaySFX(SFXType.WinBattle);
        Assert.Equal(2, h.Audio.Count(AudioEventKind.Play, SoundNames.WinBattle));
        Assert.InRange(sound.WinBattle!.PlaybackTime, 0f, 0.001f);
    }

    [Fact]
    public void An_attack_draws_its_clip_from_the_attack_clips()
    {
        using var h = Boot();
        var sound = SoundManager.Instance;
        Assert.Equal(3, sound.AttackClips.Length);
        var seen = new HashSet<string>();
        // With an even draw among three clips, the chance that 60 tries miss one is about 3 ×
        // (2/3)^60, below one in a billion.
        for (int i = 0; i < 60; i++)
        {
            sound.PlaySFX(SFXType.Attack);
            seen.Add(h.Audio.Events[^1].Clip);
        }
        Assert.Equal(sound.AttackClips.Select(c => c.Name).ToHashSet(), seen);

        h.Audio.Clear();
        // With no clips to draw from, the call must do nothing and must not fail on an empty
        // array.
        sound.AttackClips = Array.Empty<AudioClip>();
        sound.PlaySFX(SFXType.Attack);
        Assert.Empty(h.Audio.Events);
    }

    [Fact]
    public void Music_loops_switches_track_and_restarts_the_same_track()
    {
        using var h = Boot();
        var sound = SoundManager.Instance;
        var music = sound.Music!;
        sound.PlayMusic(SFXType.MusicBattle);
        Assert.True(music.Loop);
        Assert.Equal(SoundNames.MusicBattle, music.Clip!.Name);
        h.StepSeconds(0.5f);
        // Half a second into the track, asking for it again takes it back to the start.
        sound.PlayMusic(SFXType.MusicBattle);
        Assert.InRange(music.PlaybackTime, 0f, 0.001f);

        h.Audio.Clear();
        // Switched off on purpose: a value that is not music still turns looping back on, but
        // leaves the track, its playback and the event record alone.
        music.Loop = false;
        sound.PlayMusic(SFXType.Jump);
        Assert.True(music.Loop);
        Assert.Empty(h.Audio.Events);
        Assert.True(music.IsPlaying);
        Assert.Equal(SoundNames.MusicBattle, music.Clip.Name);

        sound.PlayMusic(SFXType.MusicGamePlay);
        Assert.Equal(SoundNames.MusicGamePlay, music.Clip.Name);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_running_loop_plays_once_and_stops_only_when_playing()
    {
        using var h = Boot();
        var sound = SoundManager.Instance;
        // Stopping what is not running must not leave a Stop event.
        sound.StopRunning();
        Assert.Empty(h.Audio.Events);
        sound.StartRunning();
        // The second start must be ignored, since a restart would be heard as a stutter and would
        // record a second Play.
        sound.StartRunning();
        Assert.Equal(1, h.Audio.Count(AudioEventKind.Play, SoundNames.Running));
        Assert.True(sound.Running!.Loop);
        h.StepSeconds(5f);
        Assert.True(sound.Running.IsPlaying);
        sound.StopRunning();
        Assert.False(sound.Running.IsPlaying);
        Assert.Equal(1, h.Audio.Count(AudioEventKind.Stop, SoundNames.Running));
    }

    [Fact]
    public void The_scene_gives_every_source_its_clip_and_the_manager_outlives_a_scene_reload()
    {
        using var h = Boot();
        var sound = SoundManager.Instance;
        // Music is not in this list because its clip changes with the track; the three tracks are
        // checked separately below.
        foreach (var source in new[] { sound.ButtonClick, sound.CoinAdd, sound.CollectCoin, sound.CollectAlly, sound.DeathObstacle,
                     sound.Fight, sound.Ready, sound.LoseBattle, sound.Jump, sound.Running, sound.WinBattle })
        {
            Assert.NotNull(source);
            Assert.NotNull(source!.Clip);
            Assert.InRange(source.Volume, 0.3f, 1f);
        }
        Assert.NotNull(sound.MusicMenu);
        Assert.NotNull(sound.MusicBattle);
        Assert.NotNull(sound.MusicGamePlay);
        Assert.True(sound.Music!.Volume < sound.CollectCoin!.Volume, "music sits under the effects");

        h.World.Scenes.ReloadScene();
        h.Step(2);
        // The same object must survive the reload, and the search after it shows that the new
        // scene brought no second one.
        Assert.Same(sound, SoundManager.Instance);
        Assert.Single(h.World.FindObjectsOfType<SoundManager>());
        // The reload builds no second one for the singleton rule to refuse.
        Assert.DoesNotContain(h.Warnings, w => w.Message.Contains("initialized multiple times"));
    }

    [Fact]
    public void An_empty_manager_made_on_first_use_stays_silent()
    {
        // Without a boot no scene has filled in the sources, so Instance makes a bare manager. Its
        // methods must cope with missing sources and not throw.
        using var h = new GameHarness(boot: false);
        var sound = SoundManager.Instance;
        sound.PlaySFX(SFXType.Jump);
        sound.PlayMusic(SFXType.MusicMenu);
        sound.StartRunning();
        sound.StopRunning();
        Assert.Empty(h.Audio.Events);
    }
}

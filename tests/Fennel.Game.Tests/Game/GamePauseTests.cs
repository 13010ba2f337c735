/*
 * Checks that pausing works by named holds: the first stops game time and sound, and releasing the
 * last restores the earlier time scale. One test places and releases holds by hand during a run;
 * the other lets a full-screen ad do so.
 */
using Fennel.Game.Tests.Run;
using Fennel.Game.Tests.UI;

namespace Fennel.Game.Tests.Game;

public class GamePauseTests
{
    [Fact]
    public void A_hold_stops_game_time_tweens_and_every_sound_and_the_last_release_brings_them_back_as_they_were()
    {
        using var s = new RunStage(boot: true);
        var h = s.H;
        var sound = SoundManager.Instance;
        s.StartRun();
        sound.PlayMusic(SFXType.MusicGamePlay);
        sound.StartRunning();
        h.Step(30);
        Time.TimeScale = 0.5f; // a slowed game comes back slowed
        Assert.True(sound.Music!.IsPlaying && sound.Running!.IsPlaying);
        float musicAt = sound.Music.PlaybackTime;
        float z = s.Lead.Transform.Position.Z;
        bool delayed = false;
        // Marked as real time, yet it must not fire during the hold either: 2 seconds pass against
        // its delay of 0.1, and it completes after the release.
        Tween.Delay(s.Lead.SceneObject, 0.1f, () => delayed = true).SetRealTime();

        var pause = GamePause.Instance;
        sound.PlaySFX(SFXType.ButtonClick);
        pause.Hold(GamePause.MenuReason);
        Assert.False(sound.ButtonClick!.IsPaused, "the click that paused plays out");
        pause.Hold("other");
        // Holding twice for one reason counts once, so the single release below leaves just
        // "other".
        pause.Hold(GamePause.MenuReason); // once per reason
        h.StepSeconds(2f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(z, s.Lead.Transform.Position.Z);
        Assert.False(delayed);
        Assert.True(sound.Music.IsPaused && sound.Running.IsPaused);
        Assert.Equal(musicAt, sound.Music.PlaybackTime, 3);

        pause.Release(GamePause.MenuReason);
        h.Step();
        Assert.True(pause.IsPaused, "the other hold keeps it");
        Assert.Equal(new[] { "other" }, pause.Reasons);
        // Releasing a reason that is not held must be harmless.
        pause.Release("unknown");
        pause.Release("other");
        h.StepSeconds(0.2f);
        Assert.False(GamePause.Active);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.True(delayed);
        Assert.True(s.Lead.Transform.Position.Z > z);
        Assert.False(sound.Music.IsPaused);
        Assert.True(sound.Music.PlaybackTime > musicAt);
        // The two resumes match the two paused sounds, music and running; the click was not
        // paused.
        Assert.Equal(2, h.Audio.Count(AudioEventKind.Resume));
    }

    [Fact]
    public void A_full_screen_ad_holds_the_game_until_it_closes()
    {
        using var h = UiTestKit.Boot();
        h.Step(30);
        Assert.True(AdsManager.Instance.HasInters);
        AdsManager.Instance.ShowInterstitial(null);
        h.Step();
        Assert.True(GamePause.Instance.IsHeld(GamePause.AdReason));
        Assert.Equal(0f, Time.TimeScale);
        h.CloseAd();
        // Checked without another step, so closing the ad must lift the hold at once.
        Assert.False(GamePause.Active);
        Assert.Equal(1f, Time.TimeScale);
    }
}

/*
 * Checks how an audio source starts, stops, loops, pauses and runs out, without a sound device. A
 * recording backend is plugged into a fresh world, and the tests compare the events it collected
 * with the source's own state. Playback time moves only when the world ticks, so each test plays,
 * ticks a counted number of frames and then looks. The first class covers playing, stopping and
 * settings, the second covers pausing and resuming.
 */
namespace Fennel.Engine.Tests;

public class AudioSourceTests
{
    private const float Frame = 1 / 60f;

    /// <summary>
    /// The samples are silent because only their number counts: 0.5 s at the default rate of 1000
    /// makes 500 samples, and the clip's length is worked out from that.
    /// </summary>
    private static AudioClip Clip(string name, float seconds, int rate = 1000) => new(name, new float[(int)(seconds * rate)], rate);

    private static (World World, RecordingAudioBackend Audio, AudioSource Source) MakeSource(float clipSeconds = 0.5f, bool loop = false)
    {
        var audio = new RecordingAudioBackend();
        // The world has to exist before the scene object, whose constructor is given no world and
        // so joins the current one. That is how the source's calls end up in this backend.
        var world = new World { Audio = audio };
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        source.Clip = Clip("Theme", clipSeconds);
        source.Loop = loop;
        return (world, audio, source);
    }

    private static void Run(World world, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) world.Tick(Frame);
    }

    [Fact]
    public void ClipLengthComesFromSamplesAndRate()
    {
        Assert.Equal(0.5f, new AudioClip("a", new float[22050], 44100).Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("a", new float[1], 0));
    }

    [Fact]
    public void PlayRestartAndStopReachTheBackendWithFrameAndNames()
    {
        var (world, audio, source) = MakeSource(clipSeconds: 10f);
        // One tick first, so that Play is recorded in frame 1. Thirty more ticks put the restart
        // in frame 31, and a last one puts Stop in frame 32.
        world.Tick(Frame);
        source.Play();
        Run(world, 0.5f);
        source.Play();
        Assert.Equal(0f, source.PlaybackTime);
        world.Tick(Frame);
        source.Stop();
        source.Stop();

        Assert.False(source.IsPlaying);
        // The restart records a second Play with no Stop between them, and the second Stop adds
        // nothing because the source is already silent.
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Play, AudioEventKind.Stop }, audio.Events.Select(e => e.Kind));
        Assert.All(audio.Events, e => Assert.Equal(("Music", "Theme"), (e.Source, e.Clip)));
        Assert.Equal(new long[] { 1, 31, 32 }, audio.Events.Select(e => e.Frame));
        Assert.Equal(31 * Frame, audio.Events[1].Time, 4);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void NonLoopingSourceStopsAtTheClipsEnd(float pitch, float lasts)
    {
        var (world, audio, source) = MakeSource(clipSeconds: 0.5f);
        source.Pitch = pitch;
        source.Play();
        // Pitch divides the playing time: 0.5 s at pitch 2 lasts 0.25 s, or 15 frames. The source
        // is checked after 13 frames and again after 16, which leaves room for float rounding at
        // the exact end.
        Run(world, lasts - 2 * Frame);
        Assert.True(source.IsPlaying);
        Run(world, 3 * Frame);
        Assert.False(source.IsPlaying);
        // The device ends the sound by itself; nobody needs to be told.
        Assert.Equal(0, audio.Count(AudioEventKind.Stop));
    }

    [Fact]
    public void LoopingSourceKeepsPlayingAndFinishesItsPassWhenLoopingIsSwitchedOff()
    {
        var (world, _, source) = MakeSource(clipSeconds: 0.5f, loop: true);
        source.Play();
        Run(world, 1.6f);
        Assert.True(source.IsPlaying);
        // 1.6 s is three full passes of 0.5 s plus 0.1 s, so the playback time wraps at the clip's
        // length instead of growing.
        Assert.Equal(0.1f, source.PlaybackTime, 2);

        // Switching Loop off does not cut the sound. The pass goes on from 0.1 s to 0.45 s, still
        // playing, and ends during the next 0.1 s.
        source.Loop = false;
        Run(world, 0.35f);
        Assert.True(source.IsPlaying);
        Run(world, 0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlaybackFollowsRealTimeWhenTheGameIsPaused()
    {
        var (world, _, source) = MakeSource(clipSeconds: 0.5f);
        // A time scale of 0 freezes scaled time, so the 0.5 s clip can only run out within these
        // 0.6 s if the source counts unscaled time.
        world.Clock.TimeScale = 0f;
        source.Play();
        Run(world, 0.6f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DisablingStopsAndADisabledSourceCannotPlay()
    {
        var (world, audio, source) = MakeSource(clipSeconds: 5f);
        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioEventKind.Stop, audio.Events[^1].Kind);

        source.Play();
        Assert.False(source.IsPlaying);
        // The two events are the first Play and the Stop sent by disabling. The refused Play
        // reaches the log as a warning but not the backend.
        Assert.Equal(2, audio.Events.Count);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("disabled audio source"));
    }

    [Fact]
    public void PlayOnAwakePlaysWhenInstantiatedAndEveryReactivation()
    {
        var audio = new RecordingAudioBackend();
        var world = new World { Audio = audio };
        var clip = Clip("Loop", 1f);
        var obj = world.Instantiate(new Template("Running", root =>
        {
            // The settings are made inside the template's builder, before the object wakes, so
            // PlayOnAwake is already set when waking looks at it.
            var s = root.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.PlayOnAwake = true;
        }));
        Assert.True(obj.GetComponent<AudioSource>()!.IsPlaying);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(2, audio.Count(AudioEventKind.Play, "Loop"));
    }

    [Fact]
    public void ChangingTheClipStopsTheOldSoundAndSettingsReachAPlayingSource()
    {
        var (_, audio, source) = MakeSource(clipSeconds: 5f);
        // A change on a silent source is not sent to the backend. Only the volume and pitch set
        // after Play are counted, which makes two.
        source.Volume = 0.5f;
        Assert.Equal(0, audio.SettingsChangeCount);
        source.Play();
        source.Volume = 2f;
        // Volume is clamped to at most 1, so 2 is stored as 1.
        Assert.Equal(1f, source.Volume);
        source.Pitch = 1.5f;
        Assert.Equal(2, audio.SettingsChangeCount);

        source.Clip = Clip("Other", 1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(new AudioEventKind[] { AudioEventKind.Play, AudioEventKind.Stop }, audio.Events.Select(e => e.Kind));
        // The Stop has to carry the old clip's name, so it must be sent before the new clip takes
        // its place.
        Assert.Equal("Theme", audio.Events[1].Clip);
    }

    [Fact]
    public void WithoutAClipPlayDoesNothing()
    {
        var (_, audio, source) = MakeSource();
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Empty(audio.Events);
    }
}

public class AudioSourcePauseTests
{
    private const float Frame = 1 / 60f;

    [Fact]
    public void APausedSourceHoldsItsPlace_KeepsPlaying_AndGoesOnFromThere()
    {
        var audio = new RecordingAudioBackend();
        var world = new World { Audio = audio };
        var source = new SceneObject("Fx").AddComponent<AudioSource>();
        source.Clip = new AudioClip("Hit", new float[1000], 1000); // one second
        source.Play();
        for (int i = 0; i < 30; i++) world.Tick(Frame);
        source.Pause();
        float held = source.PlaybackTime;
        for (int i = 0; i < 120; i++) world.Tick(Frame); // two seconds: longer than the clip
        // A held source still counts as playing. IsPaused is what tells it apart from one that is
        // sounding.
        Assert.True(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(held, source.PlaybackTime, 4);

        source.UnPause();
        for (int i = 0; i < 15; i++) world.Tick(Frame);
        Assert.False(source.IsPaused);
        // Held at about 0.5 s, plus 15 frames of 0.25 s, gives 0.75 s. The next 30 frames would
        // reach 1.25 s, past the one-second clip.
        Assert.Equal(held + 0.25f, source.PlaybackTime, 2);
        for (int i = 0; i < 30; i++) world.Tick(Frame);
        Assert.False(source.IsPlaying); // the rest of the clip ran out

        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Pause, AudioEventKind.Resume }, audio.Events.Select(e => e.Kind));
    }

    [Fact]
    public void PauseOfASilentSourceAndPlayOfAPausedOneBehave()
    {
        var audio = new RecordingAudioBackend();
        var world = new World { Audio = audio };
        var source = new SceneObject("Fx").AddComponent<AudioSource>();
        source.Clip = new AudioClip("Hit", new float[1000], 1000);
        source.Pause();                // nothing plays: nothing to hold
        Assert.False(source.IsPaused);
        source.Play();
        world.Tick(Frame);
        source.Pause();
        source.Pause();                // twice is once
        source.Play();                 // a new play starts over, un-held
        Assert.False(source.IsPaused);
        Assert.Equal(0f, source.PlaybackTime);
        source.Pause();
        source.Stop();
        Assert.False(source.IsPaused);
        // Of the four Pause calls two are recorded: the one on the silent source and the repeated
        // one leave no event.
        Assert.Equal(2, audio.Count(AudioEventKind.Pause, "Hit"));
    }
}

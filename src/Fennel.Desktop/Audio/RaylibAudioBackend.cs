using Fennel.Engine;
using Raylib_cs;

namespace Fennel.Desktop.Audio;

/// <summary>
/// Plays the world's audio sources on the sound device. Each clip is uploaded once, the first time
/// it plays; each source plays through its own alias of that sound, so one clip can sound from many
/// sources at once. A looping source (the music, the running sound) is streamed instead: the
/// device's thread reads the clip round and round, so a loop has no gap and no click at its seam
/// whatever the frame rate (<see cref="LoopStreams"/>). The device is simply tried, with the sound
/// library kept quiet meanwhile; without one everything is accepted, nothing is heard and the game
/// goes on as before.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Logged when the machine has no usable sound device.</summary>
    public const string NoDeviceMessage = "No audio device could be opened; the game runs without sound.";

    /// <summary>The slowest playback the device is asked for (it cannot play at speed zero).</summary>
    public const float MinPitch = 0.01f;

    private readonly bool _ready;
    private readonly Dictionary<AudioClip, Sound> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private readonly Dictionary<AudioClip, float[]> _loopSamples = new();
    private bool _muted;
    private bool _disposed;

    /// <summary>One source's own handle on a clip's sound.</summary>
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public Sound Alias;
        public AudioClip? AliasClip;
        public bool HasAlias;
        /// <summary>The loop stream the source plays through, or −1.</summary>
        public int Stream = -1;
    }

    /// <summary>
    /// Opens the default sound device; when there is none, says so through the log and stays silent.
    /// The sound library's own messages about a missing device are held back during the attempt, so a
    /// machine without sound gets one line from us rather than a page of them.
    /// </summary>
    public RaylibAudioBackend(Action<string> log, TraceLogLevel restoreLogLevel = TraceLogLevel.Warning)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            bool ready = false;
            QuietStandardError.Run(() =>
            {
                Raylib.InitAudioDevice();
                ready = Raylib.IsAudioDeviceReady();
            });
            _ready = ready;
        }
        finally
        {
            Raylib.SetTraceLogLevel(restoreLogLevel);
        }
        if (!_ready) log(NoDeviceMessage);
    }

    /// <summary>True when sound reaches a device.</summary>
    public bool IsAvailable => _ready;

    /// <summary>Number of clips uploaded to the device so far.</summary>
    public int UploadedClipCount => _clips.Count;

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            if (_ready) Raylib.SetMasterVolume(value ? 0f : 1f);
        }
    }

    public void Play(AudioSource source)
    {
        if (!_ready || _disposed) return;
        var clip = source.Clip;
        if (clip == null || clip.Samples.Length == 0) return;
        if (!_voices.TryGetValue(source, out var voice))
        {
            voice = new Voice { Clip = clip };
            _voices[source] = voice;
        }
        StopVoice(voice);
        voice.Clip = clip;
        if (source.Loop && (voice.Stream >= 0 || (voice.Stream = LoopStreams.Acquire()) >= 0))
        {
            LoopStreams.Start(voice.Stream, LoopSamples(clip), clip.SampleRate, loop: true);
            Apply(source, voice);
            return;
        }
        if (voice.Stream >= 0)
        {
            LoopStreams.Release(voice.Stream);
            voice.Stream = -1;
        }
        var sound = Upload(clip);
        if (voice.HasAlias && !ReferenceEquals(voice.AliasClip, clip))
        {
            Raylib.UnloadSoundAlias(voice.Alias);
            voice.HasAlias = false;
        }
        if (!voice.HasAlias)
        {
            voice.Alias = Raylib.LoadSoundAlias(sound);
            voice.AliasClip = clip;
            voice.HasAlias = true;
        }
        Apply(source, voice);
        Raylib.PlaySound(voice.Alias);
    }

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice)) StopVoice(voice);
    }

    public void Pause(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice)) return;
        if (voice.Stream >= 0) Raylib.PauseAudioStream(LoopStreams.Get(voice.Stream).Stream);
        else if (voice.HasAlias) Raylib.PauseSound(voice.Alias);
    }

    public void Resume(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice)) return;
        if (voice.Stream >= 0) Raylib.ResumeAudioStream(LoopStreams.Get(voice.Stream).Stream);
        else if (voice.HasAlias) Raylib.ResumeSound(voice.Alias);
    }

    public void SettingsChanged(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice)) return;
        Apply(source, voice);
        // Looping switched off: the stream finishes the pass it is in, then falls silent.
        if (voice.Stream >= 0) LoopStreams.SetLoop(voice.Stream, source.Loop);
    }

    private static void StopVoice(Voice voice)
    {
        if (voice.Stream >= 0) LoopStreams.Stop(voice.Stream);
        if (voice.HasAlias) Raylib.StopSound(voice.Alias);
    }

    /// <summary>The clip's samples as an array the stream can read on the device's thread, made once per clip.</summary>
    private float[] LoopSamples(AudioClip clip)
    {
        if (!_loopSamples.TryGetValue(clip, out var samples))
        {
            samples = clip.Samples.ToArray();
            _loopSamples[clip] = samples;
        }
        return samples;
    }

    /// <summary>Once per frame: restarts looping sounds that ran out and lets go of destroyed sources.</summary>
    public void Update()
    {
        if (!_ready || _voices.Count == 0) return;
        _gone.Clear();
        foreach (var (source, voice) in _voices)
        {
            if (!source.IsAlive())
            {
                _gone.Add(source);
                continue;
            }
            // Only a loop that found no free stream is restarted here. A held sound reads as not
            // playing on the device; it must wait, not start over.
            if (voice.Stream < 0 && voice.HasAlias && source.Loop && source.IsPlaying && !source.IsPaused && !Raylib.IsSoundPlaying(voice.Alias))
                Raylib.PlaySound(voice.Alias);
        }
        for (int i = 0; i < _gone.Count; i++)
        {
            var voice = _voices[_gone[i]];
            StopVoice(voice);
            if (voice.Stream >= 0) LoopStreams.Release(voice.Stream);
            if (voice.HasAlias) Raylib.UnloadSoundAlias(voice.Alias);
            _voices.Remove(_gone[i]);
        }
    }

    private static void Apply(AudioSource source, Voice voice)
    {
        float pitch = MathF.Max(MinPitch, source.Pitch);
        if (voice.Stream >= 0)
        {
            var stream = LoopStreams.Get(voice.Stream).Stream;
            Raylib.SetAudioStreamVolume(stream, source.Volume);
            Raylib.SetAudioStreamPitch(stream, pitch);
            return;
        }
        if (!voice.HasAlias) return;
        Raylib.SetSoundVolume(voice.Alias, source.Volume);
        Raylib.SetSoundPitch(voice.Alias, pitch);
    }

    private Sound Upload(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        // The wave only borrows the clip's samples for the call: the device converts and copies them,
        // and the managed array is never handed to raylib to free.
        var samples = clip.Samples.Span;
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length, // frames: one sample each in mono
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_ready) return;
        foreach (var voice in _voices.Values)
        {
            StopVoice(voice);
            if (voice.HasAlias) Raylib.UnloadSoundAlias(voice.Alias);
        }
        _voices.Clear();
        LoopStreams.UnloadAll();
        foreach (var sound in _clips.Values) Raylib.UnloadSound(sound);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}

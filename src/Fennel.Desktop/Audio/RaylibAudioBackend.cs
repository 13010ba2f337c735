using Fennel.Engine;
using Raylib_cs;

namespace Fennel.Desktop.Audio;

/// <summary>
/// Plays the world's audio sources on the sound device. Each clip is uploaded once, the first time
/// it plays; each source plays through its own alias of that sound, so one clip can sound from many
/// sources at once. The device has no looping sounds, so <see cref="Update"/> starts a looping
/// source's sound again when it runs out. Without a device everything is accepted and nothing is
/// heard, and the game goes on as before.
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
    private bool _muted;
    private bool _disposed;

    /// <summary>One source's own handle on a clip's sound.</summary>
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public Sound Alias;
    }

    /// <summary>Opens the default sound device; when there is none, says so through the log and stays silent.</summary>
    public RaylibAudioBackend(Action<string> log)
    {
        if (AudioDeviceProbe.MightHaveDevice())
        {
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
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
        var sound = Upload(clip);
        if (!_voices.TryGetValue(source, out var voice))
        {
            voice = new Voice { Clip = clip, Alias = Raylib.LoadSoundAlias(sound) };
            _voices[source] = voice;
        }
        else
        {
            Raylib.StopSound(voice.Alias);
            if (!ReferenceEquals(voice.Clip, clip))
            {
                Raylib.UnloadSoundAlias(voice.Alias);
                voice.Clip = clip;
                voice.Alias = Raylib.LoadSoundAlias(sound);
            }
        }
        Apply(source, voice);
        Raylib.PlaySound(voice.Alias);
    }

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice)) Raylib.StopSound(voice.Alias);
    }

    public void Pause(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice)) Raylib.PauseSound(voice.Alias);
    }

    public void Resume(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice)) Raylib.ResumeSound(voice.Alias);
    }

    public void SettingsChanged(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice)) Apply(source, voice);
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
            // A held sound reads as not playing on the device; it must wait, not start over.
            if (source.Loop && source.IsPlaying && !source.IsPaused && !Raylib.IsSoundPlaying(voice.Alias)) Raylib.PlaySound(voice.Alias);
        }
        for (int i = 0; i < _gone.Count; i++)
        {
            var voice = _voices[_gone[i]];
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
            _voices.Remove(_gone[i]);
        }
    }

    private static void Apply(AudioSource source, Voice voice)
    {
        Raylib.SetSoundVolume(voice.Alias, source.Volume);
        Raylib.SetSoundPitch(voice.Alias, MathF.Max(MinPitch, source.Pitch));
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
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }
        _voices.Clear();
        foreach (var sound in _clips.Values) Raylib.UnloadSound(sound);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}

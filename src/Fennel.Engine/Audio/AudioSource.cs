namespace Fennel.Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/> through the world's audio backend. The source follows its own
/// playback position on the unscaled clock, so <see cref="IsPlaying"/> is right with no device at
/// all: a non-looping clip stops at its end, a looping one plays until stopped. Disabling the
/// source or its object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _playing;
    private bool _paused;
    // The position is mark + elapsed unscaled time × pitch; the mark moves whenever pitch or looping changes.
    private double _markClock;
    private double _markPosition;

    /// <summary>The clip to play. Changing it while the source plays stops the old sound.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (IsPlaying) Stop();
            _clip = value;
        }
    }

    /// <summary>Whether the clip starts over at its end instead of stopping.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            bool playing = IsPlaying;
            // Keep the place inside the current pass, so switching looping off lets this pass finish.
            if (playing) Remark(WrappedPosition(CurrentPosition()));
            _loop = value;
            if (playing) Backend.SettingsChanged(this);
        }
    }

    /// <summary>Loudness from 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            if (IsPlaying) Backend.SettingsChanged(this);
        }
    }

    /// <summary>Playback speed factor (1 = normal, never negative); it also scales how long a clip lasts.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsNaN(value) ? 1f : Math.Max(0f, value);
            if (p == _pitch) return;
            bool playing = IsPlaying;
            if (playing) Remark(CurrentPosition());
            _pitch = p;
            if (playing) Backend.SettingsChanged(this);
        }
    }

    /// <summary>Plays the clip each time the source becomes enabled and active.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>
    /// True from <see cref="Play"/> until <see cref="Stop"/>, a disable, or the end of a non-looping clip.
    /// A paused source still counts as playing: it goes on from the same place when un-paused.
    /// </summary>
    public bool IsPlaying
    {
        get
        {
            if (_playing && !_loop && _clip != null && CurrentPosition() >= _clip.Length) _playing = false;
            return _playing;
        }
    }

    /// <summary>Seconds into the clip while playing (within the current pass for a loop), else 0.</summary>
    public float PlaybackTime => IsPlaying ? (float)WrappedPosition(CurrentPosition()) : 0f;

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> (or a new Play or Stop): the sound holds its place.</summary>
    public bool IsPaused => _paused && _playing;

    /// <summary>Plays the clip from its start, restarting it if it already plays. Without a clip nothing happens.</summary>
    public void Play()
    {
        if (_clip == null) return;
        if (!IsActiveAndEnabled)
        {
            (SceneObject?.World ?? World.CurrentOrNull)?.Log.Write(LogLevel.Warning, $"Cannot play a disabled audio source ({Name}).");
            return;
        }
        _playing = true;
        _paused = false;
        Remark(0);
        Backend.Play(this);
    }

    /// <summary>Stops the sound if it plays.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        _playing = false;
        _paused = false;
        Backend.Stop(this);
    }

    /// <summary>Holds a playing sound where it is; nothing happens when it does not play or is already paused.</summary>
    public void Pause()
    {
        if (!IsPlaying || _paused) return;
        Remark(CurrentPosition());
        _paused = true;
        Backend.Pause(this);
    }

    /// <summary>Goes on with a paused sound from where it was held.</summary>
    public void UnPause()
    {
        if (!IsPaused) return;
        _paused = false;
        Remark(_markPosition);
        Backend.Resume(this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    private World OwnerWorld => SceneObject?.World ?? World.Current;
    private IAudioBackend Backend => OwnerWorld.Audio;

    private double CurrentPosition() => _paused ? _markPosition : _markPosition + (OwnerWorld.Clock.UnscaledTime - _markClock) * _pitch;

    private double WrappedPosition(double position)
    {
        if (_clip == null || _clip.Length <= 0f) return 0;
        return _loop ? position % _clip.Length : Math.Min(position, _clip.Length);
    }

    private void Remark(double position)
    {
        _markClock = OwnerWorld.Clock.UnscaledTime;
        _markPosition = position;
    }
}

namespace Fennel.Engine;

/// <summary>An output for tests: makes no sound and keeps every play, stop, pause and resume it is sent.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioEvent> _events = new();

    public bool Muted { get; set; }

    /// <summary>Every play, stop, pause and resume, oldest first.</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>How many times settings changed on a playing source.</summary>
    public int SettingsChangeCount { get; private set; }

    public void Play(AudioSource source) => Record(AudioEventKind.Play, source);
    public void Stop(AudioSource source) => Record(AudioEventKind.Stop, source);
    public void Pause(AudioSource source) => Record(AudioEventKind.Pause, source);
    public void Resume(AudioSource source) => Record(AudioEventKind.Resume, source);
    public void SettingsChanged(AudioSource source) => SettingsChangeCount++;

    /// <summary>Number of events of this kind, optionally only those of one clip.</summary>
    public int Count(AudioEventKind kind, string? clip = null)
    {
        int n = 0;
        foreach (var e in _events)
            if (e.Kind == kind && (clip is null || e.Clip == clip)) n++;
        return n;
    }

    public void Clear()
    {
        _events.Clear();
        SettingsChangeCount = 0;
    }

    private void Record(AudioEventKind kind, AudioSource source)
    {
        var clock = (source.SceneObject?.World ?? World.Current).Clock;
        _events.Add(new AudioEvent(kind, clock.FrameCount, (float)clock.Time, (float)clock.UnscaledTime,
            source.SceneObject?.Name ?? "", source.Clip?.Name ?? ""));
    }
}

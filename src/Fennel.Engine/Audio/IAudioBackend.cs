namespace Fennel.Engine;

/// <summary>
/// Where audio sources send their sound. The source keeps its own playing state in time, so an
/// output only has to start, stop and adjust what it is told; a non-looping clip is expected to
/// end on its own at the clip's end without a Stop call.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Silences every output while true; sources keep playing in time.</summary>
    bool Muted { get; set; }

    /// <summary>Plays the source's clip from its start, restarting it if it already plays.</summary>
    void Play(AudioSource source);

    /// <summary>Stops the source's sound.</summary>
    void Stop(AudioSource source);

    /// <summary>Holds the source's sound where it is.</summary>
    void Pause(AudioSource source);

    /// <summary>Goes on with a held sound from where it was.</summary>
    void Resume(AudioSource source);

    /// <summary>The source's volume, pitch or looping changed while it plays.</summary>
    void SettingsChanged(AudioSource source);
}

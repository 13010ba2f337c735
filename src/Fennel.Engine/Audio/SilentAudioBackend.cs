namespace Fennel.Engine;

/// <summary>The output when there is no audio device: accepts everything and makes no sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool Muted { get; set; }
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void SettingsChanged(AudioSource source) { }
}

namespace Fennel.Engine;

/// <summary>STUB: completed by the audio work.</summary>
public interface IAudioBackend { }
public sealed class SilentAudioBackend : IAudioBackend { }

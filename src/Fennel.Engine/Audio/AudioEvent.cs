namespace Fennel.Engine;

/// <summary>
/// One play, stop, pause or resume seen by <see cref="RecordingAudioBackend"/>: the frame, the scaled and unscaled
/// clock at that moment, the source's object name and the clip's name ("" without a clip).
/// </summary>
public readonly record struct AudioEvent(AudioEventKind Kind, long Frame, float Time, float UnscaledTime, string Source, string Clip);

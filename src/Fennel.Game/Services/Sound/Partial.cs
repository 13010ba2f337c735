namespace Fennel.Game.Services.Sound;

/// <summary>One sine component of a voice: frequency as a multiple of the note, loudness, and an extra fade per second (bright partials of bells die first).</summary>
internal readonly record struct Partial(float Ratio, float Amplitude, float Decay = 0f);

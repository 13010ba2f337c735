namespace Fennel.Game.Services.Sound;

/// <summary>Attack-decay-sustain-release shape of a note. Times in seconds; Decay is the time to settle near Sustain.</summary>
internal readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound that dies away over Decay and never holds.</summary>
    public static Adsr Pluck(float decay, float attack = 0.002f) => new(attack, decay, 0f, decay * 0.25f);
}

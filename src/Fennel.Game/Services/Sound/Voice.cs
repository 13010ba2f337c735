namespace Fennel.Game.Services.Sound;

/// <summary>The timbre of a pitched note: additive partials, optional FM, glide, vibrato and a soft low-pass.</summary>
internal sealed class Voice
{
    /// <summary>The sine components; a plain sine by default.</summary>
    public Partial[] Partials { get; init; } = [new(1f, 1f)];

    /// <summary>Modulator frequency as a multiple of the note; 0 turns FM off.</summary>
    public float FmRatio { get; init; }

    /// <summary>Peak modulation index in radians.</summary>
    public float FmIndex { get; init; }

    /// <summary>How fast the modulation fades, per second, so struck tones mellow as they ring.</summary>
    public float FmDecay { get; init; }

    /// <summary>Starting pitch as a multiple of the note; the pitch slides to the note over GlideTime.</summary>
    public float GlideFrom { get; init; } = 1f;

    /// <summary>Seconds the glide takes.</summary>
    public float GlideTime { get; init; }

    /// <summary>Vibrato speed in Hz.</summary>
    public float VibratoRate { get; init; }

    /// <summary>Vibrato depth as a fraction of the frequency.</summary>
    public float VibratoDepth { get; init; }

    /// <summary>Low-pass cutoff in Hz (two gentle poles); 0 leaves the tone open.</summary>
    public float LowPass { get; init; }

    /// <summary>Extra cutoff, as a multiple of LowPass, at the envelope's peak: louder means brighter, like brass.</summary>
    public float LowPassEnv { get; init; }

    /// <summary>Sawtooth-like harmonics, the k-th at 1/k^rolloff, up to the given count.</summary>
    public static Partial[] Harmonics(int count, float rolloff = 1f)
    {
        var p = new Partial[count];
        for (int k = 1; k <= count; k++) p[k - 1] = new Partial(k, 1f / MathF.Pow(k, rolloff));
        return p;
    }

    /// <summary>Odd harmonics only: a hollow, square-like tone.</summary>
    public static Partial[] OddHarmonics(int count)
    {
        var p = new Partial[count];
        for (int i = 0; i < count; i++) p[i] = new Partial(2 * i + 1, 1f / (2 * i + 1));
        return p;
    }
}

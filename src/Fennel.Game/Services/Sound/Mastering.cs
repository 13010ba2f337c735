using System.Runtime.CompilerServices;

namespace Fennel.Game.Services.Sound;

/// <summary>Final level and edge treatment of a mixed clip.</summary>
internal static class Mastering
{
    /// <summary>Largest absolute sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(float[] samples)
    {
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            float a = s < 0f ? -s : s;
            if (a > peak) peak = a;
        }
        return peak;
    }

    /// <summary>Root-mean-square level.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Rms(float[] samples)
    {
        if (samples.Length == 0) return 0f;
        // Four running sums break the dependency chain of one long addition.
        double s0 = 0, s1 = 0, s2 = 0, s3 = 0;
        int i = 0;
        for (; i + 3 < samples.Length; i += 4)
        {
            s0 += samples[i] * samples[i];
            s1 += samples[i + 1] * samples[i + 1];
            s2 += samples[i + 2] * samples[i + 2];
            s3 += samples[i + 3] * samples[i + 3];
        }
        for (; i < samples.Length; i++) s0 += samples[i] * samples[i];
        return (float)Math.Sqrt((s0 + s1 + s2 + s3) / samples.Length);
    }

    /// <summary>Scales a one-shot to the given peak and fades its edges so it starts and stops without a click.</summary>
    public static float[] FinishEffect(float[] samples, int sampleRate, float peak)
    {
        FadeEdges(samples, (int)(0.003f * sampleRate), (int)(0.008f * sampleRate));
        Scale(samples, peak / MathF.Max(Peak(samples), 1e-9f));
        return samples;
    }

    /// <summary>Scales a loop to the given peak; the seam is left alone, it is continuous already.</summary>
    public static float[] FinishLoop(float[] samples, float peak)
    {
        Scale(samples, peak / MathF.Max(Peak(samples), 1e-9f));
        return samples;
    }

    /// <summary>
    /// Brings a music loop to the given loudness. Drum hits that would then poke out above the knee are
    /// rounded off towards the ceiling instead of clipping; the curve is smooth, so it adds no clicks.
    /// </summary>
    public static float[] FinishMusic(float[] samples, float rms, float knee, float ceiling)
    {
        float current = Rms(samples);
        if (current <= 0f) return samples;
        LevelAndLimit(samples, rms / current, knee, ceiling);
        // Limiting took a little loudness off the peaks; one small lift (limited again) makes it up.
        float after = Rms(samples);
        if (after > 0f && after < rms) LevelAndLimit(samples, rms / after, knee, ceiling);
        return samples;
    }

    /// <summary>Scales by gain and rounds off whatever then exceeds the knee.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LevelAndLimit(float[] samples, float gain, float knee, float ceiling)
    {
        float room = ceiling - knee, g = gain, k = knee;
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i] * g;
            float a = s < 0f ? -s : s;
            if (a > k) s = MathF.CopySign(k + room * MathF.Tanh((a - k) / room), s);
            samples[i] = s;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Scale(float[] samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FadeEdges(float[] samples, int fadeIn, int fadeOut)
    {
        int n = samples.Length;
        fadeIn = Math.Min(fadeIn, n / 2);
        fadeOut = Math.Min(fadeOut, n / 2);
        for (int i = 0; i < fadeIn; i++) samples[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) samples[n - 1 - i] *= i / (float)fadeOut;
    }
}

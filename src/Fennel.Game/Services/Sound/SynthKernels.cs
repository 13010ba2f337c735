using System.Runtime.CompilerServices;

namespace Fennel.Game.Services.Sound;

/// <summary>
/// The synthesiser's inner loops, one small pass each over the first n samples of plain arrays. Kept tiny
/// and call-free so they run fast even in unoptimised builds, and always compiled with full optimisation:
/// the bank is built once at start-up, before the runtime would get round to optimising them.
/// </summary>
internal static class SynthKernels
{
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Adds one cycle-table wave (a sine, or a whole harmonic waveform) read at multiple times a phase table,
    /// fading by fade per sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddWave(float[] output, int n, float[] wave, uint[] phase, uint multiple, float amplitude, float fade)
    {
        float[] t = wave;
        float amp = amplitude, f = fade;
        for (int i = 0; i < n; i++)
        {
            uint p = phase[i] * multiple;
            int at = (int)(p >> SineTable.FracBits);
            float a = t[at];
            output[i] += amp * (a + (t[at + 1] - a) * ((p & SineTable.FracMask) * SineTable.FracScale));
            amp *= f;
        }
    }

    /// <summary>Adds one cycle-table wave at a constant phase step, fading by fade per sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddWave(float[] output, int n, float[] wave, uint step, float amplitude, float fade)
    {
        float[] t = wave;
        float amp = amplitude, f = fade;
        uint p = 0;
        for (int i = 0; i < n; i++)
        {
            int at = (int)(p >> SineTable.FracBits);
            float a = t[at];
            output[i] += amp * (a + (t[at + 1] - a) * ((p & SineTable.FracMask) * SineTable.FracScale));
            amp *= f;
            p += step;
        }
    }

    /// <summary>
    /// One cycle of the sum of the whole-number partials up to maxRatio, in the sine table's layout (guard
    /// entry included). Harmonic k of table entry i is simply entry k*i of the sine table, wrapped.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] HarmonicWave(Partial[] partials, int maxRatio)
    {
        float[] sine = SineTable.Values;
        int size = sine.Length - 1, mask = size - 1;
        var wave = new float[size + 1];
        foreach (Partial p in partials)
        {
            if (p.Ratio > maxRatio) continue;
            int multiple = (int)p.Ratio;
            float amp = p.Amplitude;
            for (int i = 0; i < size; i++) wave[i] += amp * sine[(i * multiple) & mask];
        }
        wave[size] = wave[0];
        return wave;
    }

    /// <summary>Running phase of a steady tone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FillPhase(uint[] phase, int n, uint step)
    {
        uint p = 0;
        for (int i = 0; i < n; i++, p += step) phase[i] = p;
    }

    /// <summary>Running phase of a partial at ratio times a bending fundamental whose steps (in turns) are given.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FillPhase(uint[] phase, int n, float[] step, float ratio)
    {
        uint p = 0;
        float r = ratio;
        for (int i = 0; i < n; i++)
        {
            phase[i] = p;
            p += (uint)float.ConvertToIntegerNative<long>(step[i] * r);
        }
    }

    /// <summary>Phase steps of a glide: a geometric run from the first step, multiplied by mul each sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Glide(float[] step, int n, float from, float mul)
    {
        float s = from, m = mul;
        for (int i = 0; i < n; i++) step[i] = s *= m;
    }

    /// <summary>Sets samples from..n-1 to a value.</summary>
    public static void Fill(float[] values, int from, int n, float value) => Array.Fill(values, value, from, n - from);

    /// <summary>Wobbles phase steps by a fraction depth at the vibrato rate (a phase step per sample).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Vibrato(float[] step, int n, float depth, uint rate)
    {
        float[] t = SineTable.Values;
        float d = depth;
        uint p = 0;
        for (int i = 0; i < n; i++, p += rate)
        {
            int at = (int)(p >> SineTable.FracBits);
            step[i] *= 1f + d * t[at];
        }
    }

    /// <summary>FM offsets in cycles: index times the modulator's sine, the index fading per sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Modulate(float[] bend, int n, uint[] mod, float index, float fade)
    {
        float[] t = SineTable.Values;
        float x = index, f = fade;
        for (int i = 0; i < n; i++)
        {
            uint p = mod[i];
            int at = (int)(p >> SineTable.FracBits);
            float a = t[at];
            bend[i] = x * (a + (t[at + 1] - a) * ((p & SineTable.FracMask) * SineTable.FracScale));
            x *= f;
        }
    }

    /// <summary>Shifts a phase table by ratio times the FM offsets.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddOffset(uint[] phase, int n, float[] bend, float ratio)
    {
        float scale = ratio * SineTable.Turn;
        for (int i = 0; i < n; i++) phase[i] += (uint)float.ConvertToIntegerNative<long>(bend[i] * scale);
    }

    /// <summary>Two gentle one-pole low-pass stages with a fixed coefficient.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(float[] signal, int n, float coefficient)
    {
        float a = coefficient, lp1 = 0f, lp2 = 0f;
        for (int i = 0; i < n; i++)
        {
            lp1 += a * (signal[i] - lp1);
            lp2 += a * (lp1 - lp2);
            signal[i] = lp2;
        }
    }

    /// <summary>Two one-pole low-pass stages whose cutoff opens with the envelope level, so louder is brighter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(float[] signal, int n, float[] levels, float cutoff, float follow, int sampleRate)
    {
        float w0 = TwoPi * cutoff / sampleRate, k = follow, lp1 = 0f, lp2 = 0f;
        for (int i = 0; i < n; i++)
        {
            float w = w0 * (1f + k * levels[i]);
            float a = w / (1f + w);
            lp1 += a * (signal[i] - lp1);
            lp2 += a * (lp1 - lp2);
            signal[i] = lp2;
        }
    }

    /// <summary>One-pole coefficient for a cutoff (w / (1 + w), a cheap stand-in for 1 - e^-w that suits low cutoffs).</summary>
    public static float OnePole(float cutoff, int sampleRate)
    {
        float w = TwoPi * cutoff / sampleRate;
        return w / (1f + w);
    }

    /// <summary>Multiplies a signal by levels, sample by sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Multiply(float[] signal, int n, float[] levels)
    {
        for (int i = 0; i < n; i++) signal[i] *= levels[i];
    }

    /// <summary>Adds count samples of sound, from index from, into a buffer at index at, scaled by gain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixInto(float[] into, int at, float[] sound, int from, int count, float gain)
    {
        // Plain indexed loops: vector helpers would be calls, not instructions, in unoptimised builds.
        float g = gain;
        int i = 0;
        for (; i + 3 < count; i += 4)
        {
            into[at + i] += g * sound[from + i];
            into[at + i + 1] += g * sound[from + i + 1];
            into[at + i + 2] += g * sound[from + i + 2];
            into[at + i + 3] += g * sound[from + i + 3];
        }
        for (; i < count; i++) into[at + i] += g * sound[from + i];
    }
}

using System.Runtime.CompilerServices;

namespace Fennel.Game.Services.Sound;

/// <summary>
/// Writes an <see cref="Adsr"/> shape into a buffer, one stage at a time (plain loops per stage are several
/// times faster than stepping a state machine per sample). Attack and release are S-shaped and the release
/// lands exactly on zero, so notes start and end without a click.
/// </summary>
internal static class Envelope
{
    /// <summary>Samples a note held for gate seconds lasts, release included.</summary>
    public static int Length(Adsr env, float gate, int sampleRate) => GateSamples(gate, sampleRate) + ReleaseSamples(env, sampleRate);

    /// <summary>Fills the first n levels (n from <see cref="Length"/>) with the envelope of a note held for gate seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Fill(float[] levels, int n, Adsr env, float gate, int sampleRate)
    {
        int gateEnd = Math.Min(GateSamples(gate, sampleRate), n);
        int attack = Math.Max(1, (int)(env.Attack * sampleRate));
        int attackEnd = Math.Min(attack, gateEnd);
        float level = 0f;
        float rise = 1f / attack;
        // S-shaped ramps: a straight ramp's corners splash a faint tick across all frequencies.
        for (int i = 0; i < attackEnd; i++)
        {
            float u = (i + 1) * rise;
            levels[i] = level = u * u * (3f - 2f * u);
        }

        // Three time constants over Decay: about 95 % of the way to the sustain level.
        float sustain = env.Sustain;
        float tau = Math.Max(env.Decay, 1e-4f) / 3f;
        float decayMul = MathF.Exp(-1f / (tau * sampleRate));
        float above = level - sustain;
        for (int i = attackEnd; i < gateEnd; i++)
        {
            above *= decayMul;
            levels[i] = level = sustain + above;
        }

        int release = n - gateEnd;
        float fall = 1f / Math.Max(release, 1);
        for (int i = 0; i < release; i++)
        {
            float u = 1f - (i + 1) * fall;
            levels[gateEnd + i] = level * u * u * (3f - 2f * u);
        }
    }

    private static int GateSamples(float gate, int sampleRate) => Math.Max(1, (int)(gate * sampleRate));

    private static int ReleaseSamples(Adsr env, int sampleRate) => Math.Max(1, (int)(env.Release * sampleRate));
}

using System.Runtime.CompilerServices;

namespace Fennel.Game.Services.Sound;

/// <summary>
/// Table sine over a 32-bit phase (2^32 = one full turn). Integer phase wraps by itself, so the synthesiser's
/// inner loops need no floor or modulo; they read the table directly with the constants below.
/// </summary>
internal static class SineTable
{
    /// <summary>One full turn of phase, as a float, for converting cycles to phase steps.</summary>
    public const float Turn = 4294967296f;

    /// <summary>Phase bits below the table index; they give the interpolation fraction.</summary>
    public const int FracBits = 20;

    /// <summary>Mask of the fraction bits.</summary>
    public const uint FracMask = (1u << FracBits) - 1;

    /// <summary>Scale from fraction bits to 0..1.</summary>
    public const float FracScale = 1f / (1 << FracBits);

    private const int Size = 1 << (32 - FracBits);

    /// <summary>One turn of sine in 4096 steps, plus one guard entry so interpolation never reads past the end.</summary>
    public static readonly float[] Values = Build();

    /// <summary>Sine of a 32-bit phase.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(uint phase)
    {
        float[] t = Values;
        int i = (int)(phase >> FracBits);
        float a = t[i];
        return a + (t[i + 1] - a) * ((phase & FracMask) * FracScale);
    }

    /// <summary>A phase (or phase step) for a number of cycles; whole turns drop out.</summary>
    public static uint ToPhase(float cycles) => (uint)(long)((cycles - MathF.Floor(cycles)) * Turn);

    private static float[] Build()
    {
        var t = new float[Size + 1];
        for (int i = 0; i <= Size; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        return t;
    }
}

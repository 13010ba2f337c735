namespace Fennel.Engine;

/// <summary>Uniform random numbers from the current world's generator (seedable by tests).</summary>
public static class Rng
{
    /// <summary>A whole number from min (included) to max (excluded); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : World.Current.Random.Next(minInclusive, maxExclusive);

    /// <summary>A float from min to max, both included.</summary>
    public static float Range(float min, float max)
        => min + (float)World.Current.Random.NextDouble() * (max - min);

    /// <summary>A float from 0 (included) to 1 (excluded).</summary>
    public static float Value => (float)World.Current.Random.NextDouble();
}

namespace Fennel.Game.Services.Sound;

/// <summary>Which band of a filtered noise burst is kept.</summary>
internal enum NoiseFilter
{
    /// <summary>Below the cutoff: thuds and footsteps.</summary>
    LowPass,
    /// <summary>Around the cutoff: whooshes and snares.</summary>
    BandPass,
    /// <summary>Above the cutoff: hats and sizzle.</summary>
    HighPass,
}

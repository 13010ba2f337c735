namespace Fennel.Game.Services.Sound;

/// <summary>Seeded white noise, so every generated clip comes out the same on every run.</summary>
internal struct NoiseSource
{
    private uint _state;

    /// <summary>Starts the sequence from a seed (0 is replaced, since it would stay 0 forever).</summary>
    public NoiseSource(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Next value, evenly spread over -1..1.</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (int)x * (1f / 2147483648f);
    }
}

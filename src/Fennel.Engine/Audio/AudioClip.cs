namespace Fennel.Engine;

/// <summary>A mono sound held as float samples (-1 to 1) at a sample rate.</summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <summary>Wraps the samples without copying them; the clip owns the array from here on.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The mono samples, for an output that uploads them to a device.</summary>
    public ReadOnlyMemory<float> Samples => _samples;

    public int SampleRate { get; }

    /// <summary>Duration in seconds at normal pitch.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    public override string ToString() => $"AudioClip {Name} ({Length:0.###} s)";
}

namespace Fennel.Game.Services.Sound;

/// <summary>A mono clip made by the synthesiser, ready to hand to an audio clip.</summary>
public sealed class SynthClip
{
    /// <summary>Creates a clip over the given samples (not copied).</summary>
    public SynthClip(string name, float[] samples, int sampleRate, bool loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Loop = loop;
    }

    /// <summary>The clip's name in the sound bank.</summary>
    public string Name { get; }

    /// <summary>Mono samples in -1..1. Clips from the bank are shared: read them, never write them.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>True when the clip is made to repeat without a seam.</summary>
    public bool Loop { get; }

    /// <summary>Length in seconds.</summary>
    public float Duration => Samples.Length / (float)SampleRate;
}

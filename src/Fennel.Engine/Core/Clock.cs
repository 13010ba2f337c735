namespace Fennel.Engine;

/// <summary>The world's clock: scaled, unscaled and fixed time.</summary>
public sealed class Clock
{
    /// <summary>Longest real frame that counts, in seconds.</summary>
    public const float MaxDelta = 1f / 3f;
    public const float FixedStep = 0.02f;

    private float _timeScale = 1f;

    /// <summary>How fast game time runs against real time; never negative (NaN counts as 0).</summary>
    public float TimeScale { get => _timeScale; set => _timeScale = value > 0f ? value : 0f; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double RealTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    public FixedStepAccumulator Accumulator { get; } = new(FixedStep);
}

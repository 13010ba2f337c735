namespace Fennel.Engine;

/// <summary>The world's clock: scaled, unscaled and fixed time.</summary>
public sealed class Clock
{
    /// <summary>Longest real frame that counts, in seconds.</summary>
    public const float MaxDelta = 1f / 3f;
    /// <summary>Length of one fixed step, in seconds.</summary>
    public const float FixedStep = 0.02f;

    private float _timeScale = 1f;

    /// <summary>How fast game time runs against real time; never negative (NaN counts as 0).</summary>
    public float TimeScale { get => _timeScale; set => _timeScale = value > 0f ? value : 0f; }
    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Real seconds of the current frame, capped at <see cref="MaxDelta"/>.</summary>
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; internal set; }
    /// <summary>Capped real seconds since the world started.</summary>
    public double UnscaledTime { get; internal set; }
    /// <summary>Uncapped real seconds fed to the world.</summary>
    public double RealTime { get; internal set; }
    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; internal set; }
    /// <summary>True while fixed updates and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }
    /// <summary>Decides how many fixed steps each frame runs.</summary>
    public FixedStepAccumulator Accumulator { get; } = new(FixedStep);
}

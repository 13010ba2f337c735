namespace Fennel.Engine;

/// <summary>Static access to the current world's clock. Inside a fixed step DeltaTime is the fixed step.</summary>
public static class Time
{
    private static Clock C => World.Current.Clock;
    /// <summary>Scaled seconds of this frame; the fixed step inside FixedUpdate.</summary>
    public static float DeltaTime
    {
        get
        {
            // Read every frame by every moving thing: the current world is looked up once.
            var c = C;
            return c.InFixedStep ? Clock.FixedStep : c.DeltaTime;
        }
    }
    /// <summary>Real seconds of this frame, whatever the time scale.</summary>
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>Length of one fixed step.</summary>
    public static float FixedDeltaTime => Clock.FixedStep;
    /// <summary>Scaled seconds since the world started (the game clock).</summary>
    public static float Now => (float)C.Time;
    /// <summary>Real seconds since the world started.</summary>
    public static float UnscaledNow => (float)C.UnscaledTime;
    /// <summary>How fast game time runs; 0 pauses it (negative counts as 0).</summary>
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    /// <summary>Frames run so far.</summary>
    public static long FrameCount => C.FrameCount;
}

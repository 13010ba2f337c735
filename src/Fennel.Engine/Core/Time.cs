namespace Fennel.Engine;

/// <summary>Static access to the current world's clock. Inside a fixed step DeltaTime is the fixed step.</summary>
public static class Time
{
    private static Clock C => World.Current.Clock;
    public static float DeltaTime => C.InFixedStep ? Clock.FixedStep : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedStep;
    /// <summary>Scaled seconds since the world started (the game clock).</summary>
    public static float Now => (float)C.Time;
    public static float UnscaledNow => (float)C.UnscaledTime;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static long FrameCount => C.FrameCount;
}

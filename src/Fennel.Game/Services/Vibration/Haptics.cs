namespace Fennel.Game.Services.Vibration;

/// <summary>
/// The device's vibration service. A desktop has none: pulses are counted (tests read them) and
/// otherwise do nothing.
/// </summary>
public static class Haptics
{
    public static bool Initialized { get; private set; }
    public static int InitCount { get; private set; }
    public static int PulseCount { get; private set; }
    public static int LastPulseMs { get; private set; }

    static Haptics() => GameStatics.Register(Reset);

    public static void Init()
    {
        InitCount++;
        Initialized = true;
    }

    /// <summary>One short pulse; nothing is felt on a desktop.</summary>
    public static void Pulse(int milliseconds = 50)
    {
        PulseCount++;
        LastPulseMs = milliseconds;
    }

    public static void Reset()
    {
        Initialized = false;
        InitCount = 0;
        PulseCount = 0;
        LastPulseMs = 0;
    }
}

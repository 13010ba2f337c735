namespace Fennel.Game.Services.Vibration;

/// <summary>
/// The device's vibration service. A desktop has none: pulses are counted (tests read them) and
/// otherwise do nothing. The counts are kept per world, so a simulated fight never adds to a live game's.
/// </summary>
public static class Haptics
{
    private sealed class Counts
    {
        public bool Initialized;
        public int InitCount, PulseCount, LastPulseMs;
    }

    private static readonly WorldLocal<Counts> counts = new(() => new Counts());

    public static bool Initialized => counts.Value.Initialized;
    public static int InitCount => counts.Value.InitCount;
    public static int PulseCount => counts.Value.PulseCount;
    public static int LastPulseMs => counts.Value.LastPulseMs;

    public static void Init()
    {
        var c = counts.Value;
        c.InitCount++;
        c.Initialized = true;
    }

    /// <summary>One short pulse; nothing is felt on a desktop.</summary>
    public static void Pulse(int milliseconds = 50)
    {
        var c = counts.Value;
        c.PulseCount++;
        c.LastPulseMs = milliseconds;
    }

    /// <summary>Forgets the current world's counts.</summary>
    public static void Reset() => counts.Value = new Counts();
}

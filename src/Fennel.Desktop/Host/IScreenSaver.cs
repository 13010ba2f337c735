namespace Fennel.Desktop.Host;

/// <summary>The display server's screen saver, as far as the game may hold it off.</summary>
public interface IScreenSaver : IDisposable
{
    /// <summary>Why the screen saver cannot be held off here, or null when it can.</summary>
    string? Unavailable { get; }

    /// <summary>Holds the screen saver (and the display's power saving) off, or lets it run again.</summary>
    void Suspend(bool suspended);

    /// <summary>Counts as activity for screen savers that only watch the idle time (called every few seconds while suspended).</summary>
    void Poke();
}

namespace Fennel.Engine;

/// <summary>Application-level state: pause, the request to quit, and what the game asks of the window.</summary>
public sealed class ApplicationState
{
    /// <summary>True between a pause notification and the matching resume.</summary>
    public bool IsPaused { get; internal set; }
    /// <summary>Set by <see cref="Quit"/>; the host closes the window when it sees it.</summary>
    public bool QuitRequested { get; private set; }
    /// <summary>Frames per second the host aims for; -1 leaves it to the display.</summary>
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>The host draws as fast as it can, whatever <see cref="TargetFrameRate"/> says.</summary>
    public bool FrameRateUnlimited { get; set; }
    /// <summary>The host shows the game over the whole screen while true.</summary>
    public bool FullScreen { get; set; }
    /// <summary>Asks the host to quit after the current frame.</summary>
    public void Quit() => QuitRequested = true;
    /// <summary>
    /// Set by the host right before the final pause: the game is closing for good, so whatever that
    /// pause writes is the last chance to keep the player's progress (and may be waited for longer).
    /// </summary>
    public bool Closing { get; private set; }
    /// <summary>Marks the app as closing (the host, before the final pause).</summary>
    public void BeginClosing() => Closing = true;
}

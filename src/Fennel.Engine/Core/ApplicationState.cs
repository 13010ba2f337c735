namespace Fennel.Engine;

/// <summary>Application-level state: pause and the request to quit.</summary>
public sealed class ApplicationState
{
    /// <summary>True between a pause notification and the matching resume.</summary>
    public bool IsPaused { get; internal set; }
    /// <summary>Set by <see cref="Quit"/>; the host closes the window when it sees it.</summary>
    public bool QuitRequested { get; private set; }
    /// <summary>Frames per second the host aims for; -1 leaves it to the display.</summary>
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>Asks the host to quit after the current frame.</summary>
    public void Quit() => QuitRequested = true;
}

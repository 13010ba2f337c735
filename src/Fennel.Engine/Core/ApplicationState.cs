namespace Fennel.Engine;

/// <summary>Application-level state: pause and the request to quit.</summary>
public sealed class ApplicationState
{
    public bool IsPaused { get; internal set; }
    public bool QuitRequested { get; private set; }
    public int TargetFrameRate { get; set; } = -1;
    public void Quit() => QuitRequested = true;
}

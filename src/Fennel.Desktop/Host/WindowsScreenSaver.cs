using System.Runtime.InteropServices;

namespace Fennel.Desktop.Host;

/// <summary>
/// Windows' display idle timer, through SetThreadExecutionState: while suspended the display stays on
/// and the screen saver does not start. The state belongs to the thread that set it, the game's main thread.
/// </summary>
public sealed partial class WindowsScreenSaver : IScreenSaver
{
    private const uint Continuous = 0x80000000, DisplayRequired = 0x00000002;
    private bool _suspended;

    public string? Unavailable => null;

    public void Suspend(bool suspended)
    {
        if (suspended == _suspended) return;
        _suspended = suspended;
        SetThreadExecutionState(suspended ? Continuous | DisplayRequired : Continuous);
    }

    public void Poke()
    {
    }

    public void Dispose() => Suspend(false);

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);
}

using System.Runtime.InteropServices;

namespace Fennel.Desktop.Host;

/// <summary>
/// The system's requests to stop (SIGTERM at logout, shutdown or from a service manager, SIGINT from
/// Ctrl+C, SIGHUP when the terminal closes) turned into a quit the frame loop honours on its own
/// thread, so the game ends the way closing the window does: the final pause, the save, exit 0.
/// A second signal while the first is still being handled ends the process at once, as usual.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly Action? _wake;
    private string? _received;

    /// <param name="wake">Called on the signal's thread after a request, to cut a wait of the loop short.</param>
    public QuitSignals(Action? wake = null) => _wake = wake;

    /// <summary>The name of the first signal received (for example "SIGTERM"), or null while none came.</summary>
    public string? Received => Volatile.Read(ref _received);

    /// <summary>True once a stop was asked for.</summary>
    public bool Requested => Received != null;

    /// <summary>Starts listening for SIGTERM, SIGINT and SIGHUP; returns the listener, which stops when disposed.</summary>
    public static QuitSignals Listen(Action? wake = null)
    {
        var signals = new QuitSignals(wake);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal (Windows has no SIGHUP); the rest still count.
            }
        }
        return signals;
    }

    /// <summary>Asks the loop to stop as if the named signal had come.</summary>
    public bool Request(string name)
    {
        if (Interlocked.CompareExchange(ref _received, name, null) != null) return false;
        _wake?.Invoke();
        return true;
    }

    private void Handle(PosixSignalContext context)
    {
        // The first request is ours to finish; a repeated one gets the default: the process ends now.
        context.Cancel = Request(Name(context.Signal));
    }

    private static string Name(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}

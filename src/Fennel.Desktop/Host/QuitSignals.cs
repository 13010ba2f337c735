using System.Runtime.InteropServices;

namespace Fennel.Desktop.Host;

/// <summary>
/// The system's requests to stop (SIGTERM at logout, shutdown or from a service manager, SIGINT from
/// Ctrl+C, SIGHUP when the terminal closes) turned into a quit the frame loop honours on its own
/// thread, so the game ends the way closing the window does: the final pause, the save, exit 0.
/// Every stop signal after the first is held, not fatal, until the final save has ended (on disk, or
/// its bounded wait over): a session manager sends TERM and HUP together at logout, and the second must
/// not kill the process before the save. The rest of the way out (a moment) holds them too, so a
/// pair sent together still ends with exit 0; a signal that comes once that has taken longer than
/// <see cref="ShutdownGrace"/> past the save ends the process at once, saying so.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly Action? _wake;
    private readonly TextWriter? _notes;
    private string? _received;
    // Environment.TickCount64 when the final save ended; 0 while it has not.
    private long _saveEndedAt;
    private int _held;

    /// <summary>How long after the final save a signal is still held while the game finishes closing.</summary>
    public static readonly TimeSpan ShutdownGrace = TimeSpan.FromSeconds(3);

    /// <summary>This listener's <see cref="ShutdownGrace"/> (tests shorten it).</summary>
    internal TimeSpan Grace { get; init; } = ShutdownGrace;

    /// <param name="wake">Called on the signal's thread after a request, to cut a wait of the loop short.</param>
    /// <param name="notes">Where a held or fatal repeated signal is mentioned (standard error in the game).</param>
    public QuitSignals(Action? wake = null, TextWriter? notes = null)
    {
        _wake = wake;
        _notes = notes;
    }

    /// <summary>The name of the first signal received (for example "SIGTERM"), or null while none came.</summary>
    public string? Received => Volatile.Read(ref _received);

    /// <summary>True once a stop was asked for.</summary>
    public bool Requested => Received != null;

    /// <summary>How many stop signals after the first were held while the final save was under way.</summary>
    public int Held => Volatile.Read(ref _held);

    /// <summary>Starts listening for SIGTERM, SIGINT and SIGHUP; returns the listener, which stops when disposed.</summary>
    public static QuitSignals Listen(Action? wake = null, TextWriter? notes = null)
    {
        var signals = new QuitSignals(wake, notes);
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

    /// <summary>The final save has ended (or its wait is over): past <see cref="ShutdownGrace"/> a stop signal ends the process at once.</summary>
    public void SaveEnded() => Interlocked.CompareExchange(ref _saveEndedAt, Math.Max(1, Environment.TickCount64), 0);

    /// <summary>
    /// What a signal does: the first asks for the quit; a later one is held while the save may still be
    /// under way and while the game finishes closing, and ends the process (the signal's default) after
    /// that. True when held or taken.
    /// </summary>
    public bool Take(string name)
    {
        if (Request(name)) return true;
        long ended = Interlocked.Read(ref _saveEndedAt);
        if (ended == 0)
        {
            Interlocked.Increment(ref _held);
            Note($"{name} received while the game saves; it closes as soon as the save has ended");
            return true;
        }
        if (Environment.TickCount64 - ended < (long)Grace.TotalMilliseconds)
        {
            Interlocked.Increment(ref _held);
            Note($"{name} received while the game closes; it is closing already");
            return true;
        }
        Note($"{name} received again after the save: ending at once");
        return false;
    }

    private void Handle(PosixSignalContext context) => context.Cancel = Take(Name(context.Signal));

    private void Note(string line)
    {
        if (_notes == null) return;
        try { _notes.WriteLine(line); }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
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

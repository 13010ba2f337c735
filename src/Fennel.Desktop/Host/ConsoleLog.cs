using Fennel.Engine;

namespace Fennel.Desktop.Host;

/// <summary>The game's log on the terminal: information to standard output, warnings and errors to standard error.</summary>
public static class ConsoleLog
{
    /// <summary>
    /// Writes one entry. A terminal that has gone away (closed, hung up) makes writes fail; the log
    /// is not worth more than the game, so such a failure is dropped rather than thrown into the
    /// frame, where it would stop the final pause and its save.
    /// </summary>
    public static void Write(LogEntry entry, TextWriter output, TextWriter error)
    {
        var stream = entry.Level == LogLevel.Info ? output : error;
        try
        {
            stream.WriteLine($"[{entry.Level}] {entry.Message}");
        }
        catch (IOException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }
}

/*
 * Checks how log entries are split between two writers by level, and that a writer which throws
 * IOException does not stop the caller.
 */
using Fennel.Desktop.Host;
using Fennel.Engine;

namespace Fennel.Desktop.Tests;

public class ConsoleLogTests
{
    [Fact]
    public void InformationGoesToOutputTheRestToErrorAndAGoneTerminalIsNoFailure()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        ConsoleLog.Write(new LogEntry(LogLevel.Info, "hello"), output, error);
        ConsoleLog.Write(new LogEntry(LogLevel.Warning, "careful"), output, error);
        Assert.Equal("[Info] hello" + Environment.NewLine, output.ToString());
        Assert.Equal("[Warning] careful" + Environment.NewLine, error.ToString());

        // Writing to a terminal that was closed fails with EIO; the final pause must still run.
        var gone = new FailingWriter();
        // The same failing writer stands for both streams, so a count of one shows that the write
        // was tried and not repeated on the other stream.
        ConsoleLog.Write(new LogEntry(LogLevel.Info, "Application paused"), gone, gone);
        Assert.Equal(1, gone.Attempts);
    }

    private sealed class FailingWriter : TextWriter
    {
        /// <summary>
        /// Counted before the throw, so a failed write is still seen.
        /// </summary>
        public int Attempts { get; private set; }
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void WriteLine(string? value)
        {
            Attempts++;
            throw new IOException("Input/output error");
        }
    }
}

using System.Diagnostics;
using Fennel.Desktop.Host;
using Xunit.Abstractions;

namespace Fennel.Desktop.Tests;

/// <summary>The system's stop signals sent to the real game on a virtual screen: each ends it like closing its window.</summary>
public class SignalTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly ITestOutputHelper _output;

    public SignalTests(ITestOutputHelper output) => _output = output;

    [WindowPlayTheory]
    [InlineData("TERM", null)] // logout, shutdown, a service manager
    [InlineData("INT", null)]  // Ctrl+C in the terminal
    [InlineData("HUP", null)]  // the terminal closed
    // A session manager at logout sends two at once; the second must wait for the save, not kill it.
    [InlineData("TERM", "HUP")]
    [InlineData("HUP", "TERM")]
    [InlineData("INT", "TERM")]
    public void ASignalEndsTheGameWithTheFinalPauseTheSaveAndExitZero(string signal, string? second)
    {
        string dir = Path.Combine(Path.GetTempPath(), "fennel-signal-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string save = Path.Combine(dir, "data", "Fennel", "Fennel.qor");
        string map = Path.Combine(dir, "ui.json");
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dir, "data") };
        using var game = XSession.Start(dir, environment, Timeout, "--ui-map", map);
        try
        {
            var deadline = DateTime.UtcNow + Timeout;
            while (UiMap.TryRead(map) is not { } shown || !shown.Has("start"))
            {
                Assert.False(game.HasExited || DateTime.UtcNow > deadline, "the start panel never showed\n" + game.Output);
                Thread.Sleep(100);
            }
            DateTime? before = File.Exists(save) ? File.GetLastWriteTimeUtc(save) : null;
            int pauses = game.Count("[Info] " + DesktopLoop.PausedMessage);

            string pid = game.GamePid.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string send = $"kill -s {signal} {pid}" + (second != null ? $"; sleep 0.02; kill -s {second} {pid}" : "");
            using (var kill = Process.Start("/bin/sh", new[] { "-c", send }))
                kill.WaitForExit();

            Assert.True(game.WaitForExit(Timeout), $"the game was still running {Timeout.TotalSeconds} s after SIG{signal}\n{game.Output}");
            _output.WriteLine(game.Output);
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode} after SIG{signal}\n{game.Output}");
            Assert.Contains($"[Info] SIG{signal} received: closing the game", game.Output);
            if (second != null) Assert.Contains($"SIG{second} received while the game", game.Output);
            Assert.Contains("[Info] The last change is on disk", game.Output);
            Assert.Equal(pauses + 1, game.Count("[Info] " + DesktopLoop.PausedMessage));
            Assert.True(File.Exists(save) && File.GetLastWriteTimeUtc(save) != before, "the save was not written on the way out");
            Assert.DoesNotContain("[Error]", game.Output);
        }
        finally
        {
            game.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void SignalsAfterTheFirstAreHeldUntilTheSaveHasEndedAndThenEndTheProcessSayingSo()
    {
        var notes = new StringWriter();
        var signals = new QuitSignals(notes: notes) { Grace = TimeSpan.Zero };
        Assert.True(signals.Take("SIGTERM"));
        Assert.Equal("SIGTERM", signals.Received);
        Assert.True(signals.Take("SIGHUP"));
        Assert.True(signals.Take("SIGINT"));
        Assert.Equal(2, signals.Held);
        signals.SaveEnded();
        Assert.False(signals.Take("SIGINT"));
        Assert.Equal(
            "SIGHUP received while the game saves; it closes as soon as the save has ended\n" +
            "SIGINT received while the game saves; it closes as soon as the save has ended\n" +
            "SIGINT received again after the save: ending at once\n", notes.ToString().ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// The game started from a terminal that is then closed: its output has nowhere to go (every
    /// write fails) and the shell passes the hang-up on, as a terminal's shell does. The game must
    /// still pause, save and exit 0, not die writing its "paused" line.
    /// </summary>
    [TerminalFact]
    public void ClosingTheTerminalItWasStartedFromEndsTheGameWithTheSave()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fennel-terminal-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string save = Path.Combine(dir, "data", "Fennel", "Fennel.qor");
        string map = Path.Combine(dir, "ui.json");
        string exitFile = Path.Combine(dir, "exit"), terminalPid = Path.Combine(dir, "terminal.pid");

        // `script` is the terminal: it runs a shell on a new pseudo-terminal and copies its output.
        // Killing it closes the terminal. The shell inside forwards the hang-up to the game and
        // writes down how the game ended; the outer step keeps the screen up until it has.
        const string Shell = "\"$FENNEL_DOTNET\" ${FENNEL_DLL:+\"$FENNEL_DLL\"} --ui-map \"$FENNEL_MAP\" & game=$!; trap 'kill -HUP $game' HUP; "
            + "wait $game; code=$?; if [ $code -gt 128 ]; then wait $game; code=$?; fi; echo $code > \"$FENNEL_EXIT\"";
        const string Outer = "script -qfc \"$FENNEL_SHELL\" /dev/null & echo $! > \"$FENNEL_TERMINAL_PID\"; wait; "
            + "i=0; while [ ! -s \"$FENNEL_EXIT\" ] && [ $i -lt 1200 ]; do sleep 0.1; i=$((i+1)); done";
        var launcher = Display.Launcher!;
        var start = new ProcessStartInfo(launcher.Count > 0 ? launcher[0] : "/bin/sh") { WorkingDirectory = dir, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in launcher.Skip(1)) start.ArgumentList.Add(a);
        if (launcher.Count > 0) start.ArgumentList.Add("/bin/sh");
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(Outer);
        start.Environment["SHELL"] = "/bin/sh";
        start.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        start.Environment["FENNEL_DOTNET"] = GameCommand.Line[0];
        start.Environment["FENNEL_DLL"] = GameCommand.Line.Count > 1 ? GameCommand.Line[1] : "";
        start.Environment["FENNEL_MAP"] = map;
        start.Environment["FENNEL_EXIT"] = exitFile;
        start.Environment["FENNEL_TERMINAL_PID"] = terminalPid;
        start.Environment["FENNEL_SHELL"] = Shell;

        using var outer = Process.Start(start)!;
        var stdout = outer.StandardOutput.ReadToEndAsync();
        var stderr = outer.StandardError.ReadToEndAsync();
        try
        {
            var deadline = DateTime.UtcNow + Timeout;
            while (UiMap.TryRead(map) is not { } shown || !shown.Has("start"))
            {
                Assert.False(outer.HasExited || DateTime.UtcNow > deadline, "the start panel never showed");
                Thread.Sleep(100);
            }
            DateTime? before = File.Exists(save) ? File.GetLastWriteTimeUtc(save) : null;

            using (var kill = Process.Start("kill", new[] { "-KILL", File.ReadAllText(terminalPid).Trim() }))
                kill.WaitForExit();

            Assert.True(outer.WaitForExit(Timeout), "the game did not end after its terminal closed");
            outer.WaitForExit();
            _output.WriteLine(stdout.Result + stderr.Result);
            Assert.True(File.Exists(exitFile), "the game's shell never saw it end");
            Assert.Equal("0", File.ReadAllText(exitFile).Trim());
            Assert.True(File.Exists(save) && File.GetLastWriteTimeUtc(save) != before, "the save was not written on the way out");
        }
        finally
        {
            if (!outer.HasExited) outer.Kill(entireProcessTree: true);
            Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>A test that needs a screen and util-linux's <c>script</c> (a terminal to close); skipped, saying which is missing, otherwise.</summary>
public sealed class TerminalFactAttribute : FactAttribute
{
    public TerminalFactAttribute()
    {
        if (Display.Launcher == null) Skip = "No DISPLAY and no xvfb-run on the PATH (apt-get install xvfb xauth).";
        else if (Display.FindOnPath("script") == null) Skip = "No script on the PATH to play the terminal (apt-get install bsdutils).";
    }
}

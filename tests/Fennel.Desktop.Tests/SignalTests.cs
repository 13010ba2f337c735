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
    [InlineData("TERM")] // logout, shutdown, a service manager
    [InlineData("INT")]  // Ctrl+C in the terminal
    [InlineData("HUP")]  // the terminal closed
    public void ASignalEndsTheGameWithTheFinalPauseTheSaveAndExitZero(string signal)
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

            using (var kill = Process.Start("kill", new[] { "-s", signal, game.GamePid.ToString(System.Globalization.CultureInfo.InvariantCulture) }))
                kill.WaitForExit();

            Assert.True(game.WaitForExit(Timeout), $"the game was still running {Timeout.TotalSeconds} s after SIG{signal}\n{game.Output}");
            _output.WriteLine(game.Output);
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode} after SIG{signal}\n{game.Output}");
            Assert.Contains($"[Info] SIG{signal} received: closing the game", game.Output);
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
}

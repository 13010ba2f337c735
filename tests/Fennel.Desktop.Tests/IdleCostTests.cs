using System.Numerics;
using Xunit.Abstractions;

namespace Fennel.Desktop.Tests;

/// <summary>
/// What a still screen costs the machine, measured on the real process under the window manager:
/// the processor time (user and system, from /proc/PID/stat) over a few quiet seconds on each
/// still screen, side by side with the animating start screen of the same run.
/// </summary>
public class IdleCostTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    /// <summary>How long each screen is measured, after a moment for the last input's full-rate frames to end.</summary>
    private static readonly TimeSpan Measure = TimeSpan.FromSeconds(4), Settle = TimeSpan.FromSeconds(1.5);
    /// <summary>The most a still screen may cost, as a share of the start screen's cost.</summary>
    private const double MostOfTheStartScreen = 0.25;

    private readonly ITestOutputHelper _output;

    public IdleCostTests(ITestOutputHelper output) => _output = output;

    [WindowManagerFact]
    public void APausedOrUnfocusedGameCostsAQuarterOfTheStartScreenAtMost()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fennel-idle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string mapPath = Path.Combine(dir, "ui.json");
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dir, "data") };
        bool passed = false;
        using var game = XSession.StartUnderWindowManager(dir, environment, Timeout, "--ui-map", mapPath);
        try
        {
            var map = game.WaitForMap(mapPath, m => m.Has("start") && m.Has("pause"), "the start screen", Timeout);
            WaitForFocus(game);
            // Out of the way: a pointer resting over the window moves nothing.
            game.MoveTo(new Vector2(map.Window.X - 2, map.Window.Y - 2));
            var costs = new List<(string Screen, double Share)>();
            double start = Cost(game);
            costs.Add(("start screen (animating)", start));

            map = ClickUntil(game, mapPath, "pause", m => m.Has("pauseMenu"), "the pause menu");
            costs.Add(("pause menu", Cost(game)));
            map = ClickUntil(game, mapPath, "settings", m => m.Has("settingsPage"), "the settings page");
            costs.Add(("settings page", Cost(game)));
            ClickUntil(game, mapPath, "resetProgress", m => m.Has("resetConfirm"), "the reset confirmation");
            costs.Add(("reset confirmation", Cost(game)));
            ClickUntil(game, mapPath, "cancelReset", m => m.Has("settingsPage"), "the settings page again");
            ClickUntil(game, mapPath, "settingsBack", m => m.Has("pauseMenu"), "the pause menu again");
            ClickUntil(game, mapPath, "resume", m => !m.Has("pauseMenu") && m.Has("start"), "the start screen again");

            // Another program takes the focus: the game pauses and rests.
            var (other, otherId) = game.OpenOtherWindow(Timeout);
            try
            {
                game.Activate(otherId);
                var deadline = DateTime.UtcNow + Timeout;
                while (game.ActiveWindow() == game.WindowId)
                {
                    if (DateTime.UtcNow > deadline) Assert.Fail("the other window never took the focus");
                    Thread.Sleep(100);
                }
                costs.Add(("unfocused (paused) window", Cost(game)));
            }
            finally
            {
                other.Kill();
                other.Dispose();
            }

            foreach (var (screen, share) in costs)
                _output.WriteLine($"{screen,-28} {share * 100,6:0.0} % of a core  ({share / start,5:0.00} of the start screen)");
            foreach (var (screen, share) in costs.Skip(1))
                Assert.True(share <= start * MostOfTheStartScreen,
                    $"the {screen} costs {share * 100:0.0} % of a core, more than {MostOfTheStartScreen:0%} of the start screen's {start * 100:0.0} %");
            Assert.False(game.HasExited, game.Output);
            Assert.DoesNotContain("[Error]", game.Output);
            passed = true;
        }
        finally
        {
            if (!passed) _output.WriteLine(game.Output);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The processor time the game uses over the measuring window, as a share of one core.</summary>
    private static double Cost(XSession game)
    {
        Thread.Sleep(Settle);
        long before = game.CpuTicks();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Thread.Sleep(Measure);
        long used = game.CpuTicks() - before;
        // Clock ticks are hundredths of a second on Linux.
        return used / 100.0 / watch.Elapsed.TotalSeconds;
    }

    private static void WaitForFocus(XSession game)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (game.ActiveWindow() != game.WindowId)
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("the game never had the focus\n" + game.Output);
            game.Activate();
            Thread.Sleep(300);
        }
    }

    /// <summary>Clicks a control of the map until the map shows what the click leads to; the pointer then leaves the window.</summary>
    private static UiMap ClickUntil(XSession game, string path, string control, Func<UiMap, bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (true)
        {
            var map = game.WaitForMap(path, m => m.Has(control) || done(m), $"the {control} button", Timeout);
            if (done(map))
            {
                game.MoveTo(new Vector2(map.Window.X - 2, map.Window.Y - 2));
                return map;
            }
            if (DateTime.UtcNow > deadline) Assert.Fail($"no {what} within {Timeout.TotalSeconds} s: {map.Text}\n{game.Output}");
            game.Click(map.CenterOf(control));
            Thread.Sleep(400);
        }
    }
}

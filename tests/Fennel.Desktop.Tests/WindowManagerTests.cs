using System.Diagnostics;
using System.Numerics;
using Fennel.Desktop.Host;
using Xunit.Abstractions;

namespace Fennel.Desktop.Tests;

/// <summary>
/// The real game under a real window manager (openbox on a private Xvfb screen), treated the way a
/// desktop treats a window: focus taken away and given back, minimised and restored, full screen and
/// back, closed from the title bar. Each checks the pause and resume lines, that the save was
/// written, and that the game still plays afterwards.
/// </summary>
public class WindowManagerTests
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(30);
    private const string Paused = "[Info] " + DesktopLoop.PausedMessage;
    private const string Resumed = "[Info] " + DesktopLoop.ResumedMessage;

    private readonly ITestOutputHelper _output;

    public WindowManagerTests(ITestOutputHelper output) => _output = output;

    public enum Act { FocusTakenAndGiven, MinimisedAndRestored, FullScreenAndBack, ClosedByTheWindowManager }

    [WindowManagerTheory]
    [InlineData(Act.FocusTakenAndGiven)]
    [InlineData(Act.MinimisedAndRestored)]
    [InlineData(Act.FullScreenAndBack)]
    [InlineData(Act.ClosedByTheWindowManager)]
    public void TheGamePausesSavesAndPlaysOn(Act act)
    {
        using var run = new ManagedRun(_output);
        var game = run.Game;
        int paused = game.Count(Paused), resumed = game.Count(Resumed);
        var save = run.SaveStamp();

        switch (act)
        {
            case Act.FocusTakenAndGiven:
            {
                var (other, otherId) = game.OpenOtherWindow(StepTimeout);
                try
                {
                    game.Activate(otherId);
                    game.WaitForLine(Paused, paused + 1, StepTimeout);
                    run.WaitForNewSave(save);
                    game.Activate();
                    game.WaitForLine(Resumed, resumed + 1, StepTimeout);
                }
                finally
                {
                    other.Kill();
                    other.Dispose();
                }
                break;
            }
            case Act.MinimisedAndRestored:
            {
                game.Minimize();
                game.WaitForLine(Paused, paused + 1, StepTimeout);
                // Saved before the game goes to sleep, not when it wakes.
                run.WaitForNewSave(save);
                Assert.Equal("Iconic", game.WindowState());
                long before = game.CpuTicks();
                Thread.Sleep(TimeSpan.FromSeconds(3));
                long used = game.CpuTicks() - before;
                _output.WriteLine($"processor ticks over 3 s minimised: {used}");
                // Shown, the game uses hundreds of ticks (of 10 ms) in 3 s; hidden it should use next to none.
                Assert.True(used <= 30, $"the minimised game used {used} ticks in 3 s");
                Assert.Equal(resumed, game.Count(Resumed));
                game.Activate();
                game.WaitForLine(Resumed, resumed + 1, StepTimeout);
                Assert.Equal("Normal", game.WindowState());
                break;
            }
            case Act.FullScreenAndBack:
            {
                var window = run.Map().Window;
                // Quick taps, each shorter than a frame: the key goes down and up between two of the
                // game's looks at the keyboard, and must count all the same.
                game.Tap("F11");
                var full = run.WaitForMap(m => m.Window.X > window.X && m.Window.Y > window.Y, "the full-screen window");
                _output.WriteLine($"window {window} -> full screen {full.Window}");
                Assert.Equal(new Vector2(1280, 1024), full.Window);
                // Full screen is not "always on top": a window that takes the focus comes in front of it.
                Assert.DoesNotContain("_NET_WM_STATE_ABOVE", game.WindowStateAtoms());
                var (other, otherId) = game.OpenOtherWindow(StepTimeout);
                try
                {
                    game.Activate(otherId);
                    long otherWindow = XSession.WindowNumber(otherId), gameWindow = XSession.WindowNumber(game.WindowId);
                    var deadline = DateTime.UtcNow + StepTimeout;
                    IReadOnlyList<long> stack;
                    while (!Above(stack = game.StackingOrder(), otherWindow, gameWindow))
                    {
                        if (DateTime.UtcNow > deadline) Assert.Fail($"the other window stayed behind the full-screen game: stack {string.Join(",", stack)}, game {gameWindow}, other {otherWindow}, game states {game.WindowStateAtoms()}\n{game.Output}");
                        Thread.Sleep(100);
                    }
                    game.WaitForLine(Paused, paused + 1, StepTimeout);
                    game.Activate();
                    game.WaitForLine(Resumed, resumed + 1, StepTimeout);
                }
                finally
                {
                    other.Kill();
                    other.Dispose();
                }
                game.Tap("F11");
                run.WaitForMap(m => m.Window == window, "the window back at its size");
                // Still the focused window: any pause on the way was followed by a resume, and saved.
                Assert.Equal(game.Count(Paused) - paused, game.Count(Resumed) - resumed);
                if (game.Count(Paused) > paused) run.WaitForNewSave(save);
                break;
            }
            case Act.ClosedByTheWindowManager:
            {
                game.CloseByWindowManager();
                Assert.True(game.WaitForExit(StepTimeout), "the game did not end after the window manager closed it\n" + game.Output);
                Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}");
                Assert.Equal(paused + 1, game.Count(Paused));
                Assert.Equal(resumed, game.Count(Resumed));
                run.WaitForNewSave(save);
                // Playing on means starting again: the next start reads that save and plays.
                run.Restart();
                break;
            }
        }

        run.AssertPlaysOn();
    }

    /// <summary>True when the window manager stacks the first window above the second.</summary>
    private static bool Above(IReadOnlyList<long> stack, long upper, long lower)
    {
        int u = -1, l = -1;
        for (int i = 0; i < stack.Count; i++)
        {
            if (stack[i] == upper) u = i;
            if (stack[i] == lower) l = i;
        }
        return u >= 0 && l >= 0 && u > l;
    }

    [WindowManagerFact]
    public void TheScreenSaverWaitsWhileTheGameIsPlayedAndMayRunOverThePauseMenu()
    {
        if ((ScreenSaverProbe.Missing() ?? (Display.FindOnPath("xset") == null ? "no xset (apt-get install x11-xserver-utils)" : null)) is { } missing)
        {
            _output.WriteLine("Cannot look at the screen saver here: " + missing);
            return;
        }
        using var run = new ManagedRun(_output);
        var game = run.Game;
        var (display, authority) = game.Server;
        // A screen saver that starts after two idle seconds: nobody touches anything from here on.
        game.RunTool("xset", "s", "2", "2");
        Thread.Sleep(TimeSpan.FromSeconds(5));
        Assert.Equal(ScreenSaverProbe.Off, ScreenSaverProbe.State(display, authority));

        game.Tap("Escape"); // the pause menu: the game stands still, and the screen may sleep
        Thread.Sleep(TimeSpan.FromSeconds(5));
        Assert.Equal(ScreenSaverProbe.On, ScreenSaverProbe.State(display, authority));
        game.Tap("Escape");
        run.AssertPlaysOn();
    }

    /// <summary>One game under the window manager in a folder of its own, with its data folder and ui map.</summary>
    private sealed class ManagedRun : IDisposable
    {
        private readonly ITestOutputHelper _output;
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "fennel-wm-" + Guid.NewGuid().ToString("N"));
        private readonly string _mapPath;
        private readonly string _savePath;
        private bool _passed;

        public ManagedRun(ITestOutputHelper output)
        {
            _output = output;
            Directory.CreateDirectory(_dir);
            _mapPath = Path.Combine(_dir, "ui.json");
            _savePath = Path.Combine(_dir, "data", "Fennel", "Fennel.qor");
            Game = Launch();
        }

        public XSession Game { get; private set; }

        public void Restart()
        {
            string before = Game.Output;
            Game.Dispose();
            File.Delete(_mapPath);
            Game = Launch();
            _output.WriteLine("first run:\n" + before);
        }

        private XSession Launch()
        {
            var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(_dir, "data") };
            var game = XSession.StartUnderWindowManager(_dir, environment, StartTimeout, "--ui-map", _mapPath);
            Game = game;
            WaitForMap(m => m.Has("start"), "the start panel");
            // The window manager focuses a new window a moment after it shows; wait for that, and for
            // any pause it caused to be over, before anything is counted.
            var deadline = DateTime.UtcNow + StartTimeout;
            var ask = DateTime.UtcNow;
            while (game.ActiveWindow() != game.WindowId || game.Count(Paused) != game.Count(Resumed))
            {
                if (DateTime.UtcNow > deadline) Assert.Fail($"the game never had the focus (active {game.ActiveWindow()}, game {game.WindowId})\n{game.Output}");
                // On a loaded machine the window manager may not have taken the window yet when first asked.
                if (DateTime.UtcNow > ask && game.ActiveWindow() != game.WindowId)
                {
                    game.Activate();
                    ask = DateTime.UtcNow + TimeSpan.FromSeconds(2);
                }
                Thread.Sleep(100);
            }
            Thread.Sleep(300);
            Assert.Equal(game.Count(Paused), game.Count(Resumed));
            // The title bar and the task switcher show the game's own icon.
            Assert.Equal((256, 256), game.IconSize());
            return game;
        }

        public UiMap Map() => UiMap.TryRead(_mapPath) ?? throw new InvalidOperationException("no ui map yet");

        public UiMap WaitForMap(Func<UiMap, bool> condition, string what)
        {
            var deadline = DateTime.UtcNow + StartTimeout;
            while (true)
            {
                if (UiMap.TryRead(_mapPath) is { } map && condition(map)) return map;
                if (Game.HasExited) Assert.Fail($"the game ended (exit {Game.ExitCode}) before {what}\n{Game.Output}");
                if (DateTime.UtcNow > deadline) Assert.Fail($"no {what} within {StartTimeout.TotalSeconds} s: {UiMap.TryRead(_mapPath)?.Text}\n{Game.Output}");
                Thread.Sleep(100);
            }
        }

        /// <summary>When the save file was last replaced (every save writes a new file and renames it into place).</summary>
        public DateTime? SaveStamp() => File.Exists(_savePath) ? File.GetLastWriteTimeUtc(_savePath) : null;

        public void WaitForNewSave(DateTime? before)
        {
            var deadline = DateTime.UtcNow + StepTimeout;
            while (SaveStamp() is not { } now || now == before)
            {
                if (DateTime.UtcNow > deadline) Assert.Fail($"the save file {_savePath} was not written (last {before:O})\n{Game.Output}");
                Thread.Sleep(50);
            }
            Assert.True(new FileInfo(_savePath).Length > 0, "the save file is empty");
        }

        /// <summary>The game takes a click: the start panel gives way to the run.</summary>
        public void AssertPlaysOn()
        {
            var window = WaitForMap(m => m.Has("start"), "the start panel").Window;
            var deadline = DateTime.UtcNow + StartTimeout;
            while (UiMap.TryRead(_mapPath) is not { } map || map.Has("start"))
            {
                if (DateTime.UtcNow > deadline) Assert.Fail($"the run did not start after clicks\n{Game.Output}");
                Game.Click(new Vector2(window.X / 2, window.Y * 0.6f));
                Thread.Sleep(500);
            }
            Assert.False(Game.HasExited, Game.Output);
            Assert.DoesNotContain("Unhandled exception", Game.Output);
            Assert.DoesNotContain("[Error]", Game.Output);
            _passed = true;
        }

        public void Dispose()
        {
            _output.WriteLine(Game.Output);
            Game.Dispose();
            if (_passed) Directory.Delete(_dir, recursive: true);
            else _output.WriteLine($"the ui map and data folder are kept in {_dir}");
        }
    }
}

/*
 * Starts the game in a temporary folder and walks through the menu as one sequence, where each
 * step relies on the screen the previous one left. KeyUntil sends a key and Wait polls the UI map
 * file that the game writes, until the expected elements are listed. Both use _game and _mapPath,
 * which the test must set first.
 */
using System.Diagnostics;

namespace Fennel.Desktop.Tests;

/// <summary>The pause menu and its settings page, driven by the real keyboard through the X server.</summary>
public class PauseMenuWindowTests
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan KeyTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(200);

    /// <summary>
    /// The random suffix keeps runs apart, so no earlier settings or map file can satisfy a wait.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fennel-pause-" + Guid.NewGuid().ToString("N"));
    private string _mapPath = "";
    private XSession? _game;

    [WindowPlayFact]
    public void EscapeTabAndEnterWorkThePauseMenuAndItsSettingsPage()
    {
        Directory.CreateDirectory(_dir);
        try
        {
            _mapPath = Path.Combine(_dir, "ui.json");
            var data = Path.Combine(_dir, "data");
            _game = XSession.Start(_dir, new Dictionary<string, string> { ["XDG_DATA_HOME"] = data }, StartTimeout, "--ui-map", _mapPath);
            Wait(m => m.Has("start") && m.Has("pause"), StartTimeout, "the start screen with its pause button");

            // Requiring the pause button to be gone as well rules out a map that still describes
            // the start screen.
            KeyUntil("Escape", m => m.Has("pauseMenu") && m.Has("resume") && !m.Has("pause"), "the pause menu");
            KeyUntil("Return", m => !m.Has("pauseMenu") && m.Has("start"), "Enter to resume (the focus starts on Resume)");

            KeyUntil("Escape", m => m.Has("pauseMenu"), "the pause menu again");
            // The tabs only move the focus, which no wait here checks; a wrong focus shows when
            // Return fails to open the settings page.
            _game.Key("Tab");
            _game.Key("Tab"); // Resume, Restart level, Settings
            KeyUntil("Return", m => m.Has("settingsPage") && m.Has("mute"), "the settings page");
            // This condition ignores the map and looks at the disk, so it proves that the setting
            // was saved, not just displayed.
            KeyUntil("m", _ => File.Exists(Path.Combine(data, "Fennel", "player-settings.json"))
                               && File.ReadAllText(Path.Combine(data, "Fennel", "player-settings.json")).Contains("\"muted\": true"),
                "M to mute, written to the settings file");
            KeyUntil("Escape", m => m.Has("pauseMenu") && !m.Has("settingsPage"), "Escape back to the menu");
            KeyUntil("Escape", m => !m.Has("pauseMenu") && m.Has("start"), "Escape to close the menu");
        }
        finally
        {
            // The game is closed before its folder is deleted, and a failed deletion is swallowed
            // so that it cannot hide the test's own result.
            _game?.Dispose();
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Presses the key once (each of these keys changes something, so it is never repeated) and waits for its effect.</summary>
    private void KeyUntil(string key, Func<UiMap, bool> done, string what)
    {
        _game!.Key(key);
        Wait(done, KeyTimeout, what);
    }

    private void Wait(Func<UiMap, bool> condition, TimeSpan timeout, string what)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            // An unreadable map counts as not ready yet and is tried again after the pause.
            if (UiMap.TryRead(_mapPath) is { } map && condition(map)) return;
            Assert.False(_game!.HasExited, $"the game ended while waiting for {what}\n{_game.Output}");
            Thread.Sleep(Poll);
        }
        Assert.Fail($"no {what} within {timeout.TotalSeconds} s: {UiMap.TryRead(_mapPath)?.Text}\n{_game!.Output}");
    }
}

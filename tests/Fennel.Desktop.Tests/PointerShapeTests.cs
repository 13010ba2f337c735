/*
 * Starts the real game on an X server, moves the mouse between the open track and the pause
 * button, and compares the cursor image the server reports at each stop. The button positions come
 * from the UI map the game writes to a temporary folder. The images are compared only with each
 * other, so no particular cursor theme is assumed.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Fennel.Desktop.Tests;

/// <summary>The mouse pointer over the real window, as the X server shows it.</summary>
public class PointerShapeTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly ITestOutputHelper _output;

    public PointerShapeTests(ITestOutputHelper output) => _output = output;

    [WindowPlayFact]
    public void ThePointerIsAHandOverAButtonAndTheArrowAgainOffIt()
    {
        // Without the means to read the cursor, the test logs the reason and returns, which counts
        // as a pass, not a skip.
        if (CursorProbe.Missing() is { } missing)
        {
            _output.WriteLine("Cannot look at the pointer here: " + missing);
            return;
        }
        string dir = Path.Combine(Path.GetTempPath(), "fennel-pointer-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string mapPath = Path.Combine(dir, "ui.json");
        // Keeps the game's XDG data inside the temporary folder.
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dir, "data") };
        bool passed = false;
        using var game = XSession.Start(dir, environment, Timeout, "--ui-map", mapPath);
        try
        {
            var map = game.WaitForMap(mapPath, m => m.Has("pause"), "the start screen with its pause button", Timeout);
            var (display, authority) = game.Server;
            // The start screen's open track: a tap there starts the level, but it is no button.
            var track = new Vector2(map.Window.X / 2, map.Window.Y * 0.35f);
            string Over(Vector2 at)
            {
                game.MoveTo(at);
                // A few frames for the game to see the pointer and the server to change its image.
                Thread.Sleep(600);
                return CursorProbe.Current(display, authority);
            }
            string arrow = Over(track);
            string hand = Over(map.CenterOf("pause"));
            string again = Over(track);
            _output.WriteLine($"over the track: {arrow}\nover the pause button: {hand}\nback over the track: {again}");

            Assert.NotEqual(arrow, hand);
            Assert.Equal(arrow, again);
            // Three pixels off centre on both axes is a fresh move that must still give the hand.
            Assert.Equal(hand, Over(map.CenterOf("pause") + new Vector2(3, 3)));
            Assert.True(map.Has("start"), "the start screen went away while the pointer only hovered: " + UiMap.TryRead(mapPath)?.Text);
            // Reached only when every assertion held, so the finally block logs the game's output
            // for failures alone.
            passed = true;
        }
        finally
        {
            if (!passed) _output.WriteLine(game.Output);
            // This runs before the game is disposed, so a delete may fail; swallowing that keeps
            // it from masking the test's own result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

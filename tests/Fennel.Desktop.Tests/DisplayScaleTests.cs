using System.Numerics;
using Fennel.Desktop.Host;
using Xunit.Abstractions;

namespace Fennel.Desktop.Tests;

/// <summary>The window on a doubled (192-dpi) desktop, and the sizing rule behind it.</summary>
public class DisplayScaleTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly ITestOutputHelper _output;

    public DisplayScaleTests(ITestOutputHelper output) => _output = output;

    [Theory]
    // A 96-dpi desktop with room: the window opens at its designed size.
    [InlineData(540, 960, 1f, 1280, 1024, 540, 960)]
    // Doubled and with room: twice the size.
    [InlineData(540, 960, 2f, 2560, 2400, 1080, 1920)]
    // Doubled on a screen too short: shrunk to the height left after the frame, keeping the shape.
    [InlineData(540, 960, 2f, 2560, 1600, 846, 1504)]
    // A wide, short screen at 96 dpi.
    [InlineData(540, 960, 1f, 1366, 768, 405, 720)]
    // A density the display does not report reads as 96 dpi.
    [InlineData(540, 960, float.NaN, 1280, 1024, 540, 960)]
    public void TheWindowIsScaledForTheDisplayAndShrunkToItsWorkArea(int width, int height, float scale, int areaWidth, int areaHeight, int expectedWidth, int expectedHeight)
    {
        var area = (X: 100, Y: 50, Width: areaWidth, Height: areaHeight);
        var fit = WindowFit.Fit(width, height, scale, area);

        Assert.Equal((expectedWidth, expectedHeight), (fit.Width, fit.Height));
        Assert.Equal(width / (double)height, fit.Width / (double)fit.Height, 2);
        // Inside the area, with its frame.
        Assert.InRange(fit.X, area.X, area.X + area.Width - fit.Width);
        Assert.InRange(fit.Y, area.Y, area.Y + area.Height - fit.Height);
    }

    /// <summary>
    /// On a 2560 × 1600 screen at 192 dpi the window is doubled but shrunk to fit the work area
    /// with its frame, keeps its portrait shape, and the ui map speaks the pixels xdotool uses: a
    /// click at the pause button's box opens the pause menu.
    /// </summary>
    [WindowManagerTheory]
    [InlineData("2560x1600x24", "Xft.dpi: 192")]
    public void OnAHighDensityDesktopTheWindowFitsTheWorkAreaAndTheUiMapIsInWindowPixels(string screen, string resources)
    {
        string dir = Path.Combine(Path.GetTempPath(), "fennel-dpi-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string mapPath = Path.Combine(dir, "ui.json");
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dir, "data") };
        bool passed = false;
        using var game = XSession.StartOnScreenUnderWindowManager(dir, environment, Timeout, screen, resources, "--ui-map", mapPath);
        try
        {
            var map = game.WaitForMap(mapPath, m => m.Has("start") && m.Has("pause"), "the start screen", Timeout);
            var inside = game.Geometry();
            var frame = game.CardinalProperty(game.WindowId, "_NET_FRAME_EXTENTS"); // left, right, top, bottom
            var work = game.CardinalProperty(null, "_NET_WORKAREA");
            _output.WriteLine($"window {inside}, frame {string.Join(",", frame)}, work area {string.Join(",", work)}, map {map.Text}");
            Assert.True(frame.Length == 4 && work.Length >= 4, "the window manager did not publish the frame or the work area");

            // Scaled for the display: bigger than the 96-dpi 540 × 960, its shape kept.
            Assert.True(inside.Width > 540, $"the window was not scaled for the display: {inside}");
            Assert.Equal(540 / 960.0, inside.Width / (double)inside.Height, 2);
            // Never past the work area, frame included.
            Assert.InRange(inside.X - frame[0], work[0], work[0] + work[2]);
            Assert.InRange(inside.Y - frame[2], work[1], work[1] + work[3]);
            Assert.InRange(inside.X + inside.Width + frame[1], work[0], work[0] + work[2]);
            Assert.InRange(inside.Y + inside.Height + frame[3], work[1], work[1] + work[3]);

            // The map's window is the window xdotool sees, and its boxes work as click targets.
            Assert.Equal(new Vector2(inside.Width, inside.Height), map.Window);
            var deadline = DateTime.UtcNow + Timeout;
            while (UiMap.TryRead(mapPath) is not { } now || !now.Has("pauseMenu"))
            {
                if (DateTime.UtcNow > deadline) Assert.Fail($"a click at the pause button's box did not open the pause menu: {UiMap.TryRead(mapPath)?.Text}\n{game.Output}");
                game.Click(map.CenterOf("pause"));
                Thread.Sleep(500);
            }
            Assert.DoesNotContain("[Error]", game.Output);
            passed = true;
        }
        finally
        {
            _output.WriteLine(game.Output);
            if (passed) Directory.Delete(dir, recursive: true);
        }
    }
}

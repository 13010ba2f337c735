using System.Diagnostics;
using Xunit.Abstractions;

namespace Fennel.Desktop.Tests;

/// <summary>Runs the real executable in a real window and looks at what it drew.</summary>
public class WindowTests
{
    /// <summary>
    /// Limits one run of the game, not one test: the panel case that first needs StartScreen waits
    /// for two runs, each with its own limit.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly ITestOutputHelper _output;

    public WindowTests(ITestOutputHelper output) => _output = output;

    [DisplayFact]
    public void TheGameOpensOnTheStartScreenUnderTheHud()
    {
        string dir = NewFolder();
        try
        {
            string shot = Path.Combine(dir, "start.png");
            var run = RunDesktop(dir, "--frames", "60", "--screenshot", shot);

            // The exit code is checked before the picture is opened, so a crashed run fails with
            // the game's output rather than with a missing file.
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
            Assert.DoesNotContain("[Error]", run.Output);
            Assert.DoesNotContain("Unhandled exception", run.Output);
            var image = PngImage.Read(shot);
            var stats = PictureStats.Of(image);
            _output.WriteLine($"{image.Width}x{image.Height}: {stats}");
            Assert.True(stats.DistinctColors > 100, "the first screen looks blank: " + stats);

            // The top bar holds the level and coin labels: white letters on dark pills.
            int top = image.Height / 10;
            // For a picture 960 pixels high this covers the top 96 rows.
            var bar = PictureStats.Region(image, 0, 0, image.Width, top);
            _output.WriteLine($"top bar: {bar}");
            Assert.True(bar.LightShare > 0.01, "no label text in the top bar: " + bar);
            Assert.True(bar.DarkShare > 0.05, "no label backing in the top bar: " + bar);

            // The start screen's call to play and its hint fill the lower half.
            var lower = PictureStats.Region(image, 0, image.Height / 2, image.Width, image.Height * 9 / 10);
            // At a height of 960 this runs from row 480 to row 864, leaving out the bottom tenth.
            _output.WriteLine($"lower half: {lower}");
            Assert.True(lower.LightShare > 0.01, "no start prompt in the lower half: " + lower);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [DisplayFact]
    public void TheDemoRunsSixtyFramesAndSavesALitPicture()
    {
        string dir = NewFolder();
        try
        {
            string shot = Path.Combine(dir, "shot.png");
            var run = RunDesktop(dir, "--demo", "--frames", "60", "--screenshot", shot);

            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
            Assert.True(File.Exists(shot), "no screenshot was written\n" + run.Output);
            Assert.DoesNotContain("[Error]", run.Output);
            Assert.DoesNotContain("Unhandled exception", run.Output);
            // Paused only on the way out: the window had focus the whole run.
            Assert.Equal(1, Occurrences(run.Output, "[Info] " + Host.DesktopLoop.PausedMessage));
            Assert.DoesNotContain(Host.DesktopLoop.ResumedMessage, run.Output);

            // The size check below cross-multiplies instead of dividing, so no rounding enters:
            // 1080x1920 passes because 1080 * 960 and 1920 * 540 are both 1,036,800.
            var image = PngImage.Read(shot);
            // The window is 540 x 960; a high-DPI display scales both sides alike.
            Assert.True(image.Width >= 540 && image.Width * 960 == image.Height * 540, $"picture is {image.Width}x{image.Height}");

            var stats = PictureStats.Of(image);
            _output.WriteLine($"{image.Width}x{image.Height}: {stats}");
            // The bar is higher here than for the start screen, which needs only more than 100
            // colours.
            Assert.True(stats.DistinctColors > 300, stats.ToString());
            Assert.True(stats.ForegroundShare > 0.2, stats.ToString());
            Assert.True(stats.ShadedHues >= 3, stats.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Frames each screen is given: ads wait for the network to load one; the notice fades after 2.5 s.</summary>
    public static TheoryData<string, int> Screens => new()
    {
        { "SpawnCharacterPanel", 60 }, { "ResultPanel", 60 }, { "ResultPanelLose", 60 }, { "LosePanel", 60 },
        { "UnlockPanel", 60 }, { "CollectionPanel", 60 }, { "NoAdsNotice", 45 }, { "Interstitial", 180 }, { "RewardedVideo", 180 },
    };

    /// <summary>
    /// The panel name serves as the --panel argument, the screenshot's file name and the text
    /// expected in the log, so a new row needs a name the game accepts and prints unchanged.
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(Screens))]
    public void EachScreenIsDrawnOverTheGame(string panel, int frames)
    {
        string dir = NewFolder();
        try
        {
            string shot = Path.Combine(dir, panel + ".png");
            var run = RunDesktop(dir, "--panel", panel, "--frames", frames.ToString(), "--screenshot", shot);

            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
            Assert.DoesNotContain("[Error]", run.Output);
            Assert.DoesNotContain("Unhandled exception", run.Output);
            // Ties the picture to the requested panel: the pixel checks alone could not tell one
            // panel from another.
            Assert.Contains("[Showcase] showing " + panel, run.Output);
            var image = PngImage.Read(shot);
            var stats = PictureStats.Of(image);
            Assert.True(stats.DistinctColors > 100, $"{panel} looks blank: {stats}");

            // Against the plain start screen, between the top bar and the banner strip, the screen
            // must have drawn something of its own.
            var start = StartScreen.Value;
            // For a height of 960 the comparison covers rows 96 to 816, and more than 3 % of it
            // must differ.
            double changed = PictureStats.ChangedShare(start, image, 0, image.Height / 10, image.Width, image.Height * 85 / 100);
            _output.WriteLine($"{panel}: {stats}, {changed:P1} changed");
            Assert.True(changed > 0.03, $"{panel} drew almost nothing over the start screen ({changed:P1} changed)");
            // The level label and the coin counter stay visible on every screen but the ads, which cover the game.
            if (panel is not ("Interstitial" or "RewardedVideo"))
            {
                var bar = PictureStats.Region(image, 0, 0, image.Width, image.Height / 10);
                Assert.True(bar.LightShare > 0.01 && bar.DarkShare > 0.05, $"{panel} hides the top bar: {bar}");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [DisplayFact]
    public void FarRunnersDrawnAsCardsLookAsTheirMeshesDo()
    {
        string dir = NewFolder();
        try
        {
            // The bench's crowd of 1,000 after half a second: the same frame both times, most of
            // the crowd far off at the top of the window.
            var shots = new Dictionary<string, PngImage>();
            foreach (var figures in new[] { "cards", "meshes" })
            {
                string shot = Path.Combine(dir, figures + ".png");
                var run = RunDesktop(dir, "--bench-frames", "30", "--crowd", "1000", "--figures", figures, "--screenshot", shot);
                Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
                Assert.DoesNotContain("did not compile", run.Output);
                Assert.DoesNotContain("Unhandled exception", run.Output);
                var far = System.Text.RegularExpressions.Regex.Match(run.Output, @"(\d+) of them as the plain far figure");
                Assert.True(far.Success && int.Parse(far.Groups[1].Value) > 500, run.Output);
                shots[figures] = PngImage.Read(shot);
            }
            var (cards, meshes) = (shots["cards"], shots["meshes"]);
            double changed = PictureStats.ChangedShare(cards, meshes, 0, 0, cards.Width, cards.Height / 4);
            _output.WriteLine($"cards against meshes, top quarter: {changed:P2} changed");
            Assert.True(changed < 0.03, $"the far figures look different as cards ({changed:P2} of the top quarter changed)");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Runs the game once, on first use, and keeps the picture for the later panel cases. Lazy also
    /// keeps an exception thrown by this function, so if the run fails, every case that asks for
    /// the picture fails with that same error.
    /// </summary>
    private static readonly Lazy<PngImage> StartScreen = new(() =>
    {
        string dir = NewFolder();
        try
        {
            string shot = Path.Combine(dir, "start.png");
            var run = RunDesktop(dir, "--panel", "StartPanel", "--frames", "60", "--screenshot", shot);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
            return PngImage.Read(shot);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    });

    /// <summary>
    /// The random name keeps runs from sharing screenshots or save data. The caller owns the folder
    /// and must delete it.
    /// </summary>
    private static string NewFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fennel-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Counts matches that do not overlap, by exact character comparison: "aa" occurs twice in
    /// "aaaa". The part must not be empty, or the search would never move forward.
    /// </summary>
    private static int Occurrences(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Output holds all of standard output followed by all of standard error, so its order does not
    /// show how lines from the two interleaved.
    /// </summary>
    private sealed record RunResult(int ExitCode, string Output);

    private static RunResult RunDesktop(string workingDirectory, params string[] args)
    {
        // The game saves into the data folder; keep a test run away from the player's real save.
        var (code, output) = Commands.Run(workingDirectory, Display.Launcher!.Concat(GameCommand.Line).Concat(args).ToList(),
            new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(workingDirectory, "data") }, Timeout);
        return new RunResult(code, output);
    }
}

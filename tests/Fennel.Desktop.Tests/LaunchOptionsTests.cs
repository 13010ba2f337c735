/*
 * Pins down the contract of LaunchOptions.Parse, calling it directly on argument arrays without
 * starting the game. Accepted input gives an options object and a null error; rejected input gives
 * null and a non-empty reason. One further test compares the usage line with the help text, so a
 * flag added to the first must also be described in the second. The tests share no state and can
 * run in any order.
 */
using Fennel.Desktop.Host;

namespace Fennel.Desktop.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void ReadsBothFlagsAndMakesThePathAbsolute()
    {
        var options = LaunchOptions.Parse(new[] { "--frames", "60", "--screenshot", "out/shot.png" }, out var error);
        Assert.Null(error);
        Assert.Equal(60, options!.Frames);
        // A relative path resolves against the current directory, which test and parser share
        // because they run in one process.
        Assert.Equal(Path.GetFullPath("out/shot.png"), options.ScreenshotPath);
        Assert.True(Path.IsPathRooted(options.ScreenshotPath));
    }

    [Fact]
    public void ReadsTheUiMapPathAsAnAbsolutePath()
    {
        var options = LaunchOptions.Parse(new[] { "--ui-map", "out/ui.json" }, out var error);
        Assert.Null(error);
        Assert.Equal(Path.GetFullPath("out/ui.json"), options!.UiMapPath);
    }

    [Fact]
    public void NoFlagsRunsUntilClosed()
    {
        var options = LaunchOptions.Parse(Array.Empty<string>(), out _);
        // Compared by value: an empty command line must leave each option at its default.
        Assert.Equal(new LaunchOptions(), options);
    }

    [Fact]
    public void ReadsTheDemoAndBenchFlags()
    {
        Assert.True(LaunchOptions.Parse(new[] { "--demo", "--frames", "5" }, out _)!.Demo);
        var bench = LaunchOptions.Parse(new[] { "--bench-frames", "600", "--screenshot", "b.png" }, out var error);
        Assert.Null(error);
        Assert.Equal(600, bench!.BenchFrames);
        Assert.False(bench.Demo);
        // Null means the flag was not given, which differs from a list of sizes.
        Assert.Null(bench.Crowds);
        // The sizes are one argument, split at the comma; the space after it is tolerated, giving
        // 200 and 1000.
        var crowds = LaunchOptions.Parse(new[] { "--bench-frames", "600", "--crowd", "200, 1000" }, out error);
        Assert.Null(error);
        Assert.Equal(new[] { 200, 1000 }, crowds!.Crowds);
        // Three states: null without the flag, true for cards, false for meshes.
        Assert.Null(crowds.FigureCards);
        Assert.True(LaunchOptions.Parse(new[] { "--figures", "cards" }, out _)!.FigureCards);
        Assert.False(LaunchOptions.Parse(new[] { "--bench-frames", "9", "--figures", "meshes" }, out _)!.FigureCards);
    }

    [Fact]
    public void ReadsAScreenToOpen()
    {
        var options = LaunchOptions.Parse(new[] { "--panel", "LosePanel", "--frames", "90" }, out var error);
        Assert.Null(error);
        Assert.Equal("LosePanel", options!.Panel);
    }

    /// <summary>
    /// The third case shows that help is still reported when it follows another valid flag.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames", "5", "--help")]
    public void AsksForHelp(params string[] args)
        => Assert.True(LaunchOptions.Parse(args, out _)!.ShowHelp);

    [Fact]
    public void AsksForTheVersion() => Assert.True(LaunchOptions.Parse(new[] { "--version" }, out _)!.ShowVersion);

    [Fact]
    public void TheHelpDescribesEveryOptionOfTheUsageLine()
    {
        var flags = System.Text.RegularExpressions.Regex.Matches(LaunchOptions.Usage, "--[a-z-]+").Select(m => m.Value).ToList();
        // Without a known match, a pattern that found nothing would let the loop below pass
        // unchecked.
        Assert.Contains("--panel", flags);
        var lines = LaunchOptions.Help.Split('\n').Select(l => l.Trim()).ToList();
        Assert.StartsWith(LaunchOptions.Usage, LaunchOptions.Help, StringComparison.Ordinal);
        // A flag may open its line or follow a short form and a comma. The trailing space stops a
        // longer flag with the same beginning from counting.
        foreach (var flag in flags)
            Assert.True(lines.Any(l => l.StartsWith(flag + " ", StringComparison.Ordinal) || l.Contains(", " + flag + " ", StringComparison.Ordinal)),
                $"--help has no line for {flag}");
        foreach (var panel in Fennel.Game.UI.PanelShowcase.Names) Assert.Contains(panel, LaunchOptions.Help);
    }

    /// <summary>
    /// Names are case-sensitive, a following flag is not taken as a missing value, and --crowd
    /// needs --bench-frames. 99999999999 exceeds the int maximum of 2147483647, and "200," leaves
    /// an empty size after the comma.
    /// </summary>
    [Theory]
    [InlineData("--panel")]
    [InlineData("--panel", "NoSuchPanel")]
    [InlineData("--panel", "losepanel")]
    [InlineData("--panel", "LosePanel", "--demo")]
    [InlineData("--panel", "LosePanel", "--bench-frames", "10")]
    [InlineData("--bench-frames")]
    [InlineData("--bench-frames", "0")]
    [InlineData("--bench-frames", "x")]
    [InlineData("--demo", "--bench-frames", "10")]
    [InlineData("--crowd", "200")]
    [InlineData("--bench-frames", "10", "--crowd")]
    [InlineData("--bench-frames", "10", "--crowd", "0")]
    [InlineData("--bench-frames", "10", "--crowd", "200,")]
    [InlineData("--bench-frames", "10", "--crowd", "20000")]
    [InlineData("--figures")]
    [InlineData("--figures", "Cards")]
    [InlineData("--figures", "--demo")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "--frames", "3")]
    [InlineData("--ui-map")]
    [InlineData("--ui-map", "--demo")]
    [InlineData("--fullscreen")]
    public void RejectsMistakesWithAReason(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}

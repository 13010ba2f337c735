using System.Diagnostics;

namespace Fennel.Desktop.Tests;

/// <summary>The executable's command line as a shell sees it: no window is needed to ask it for help.</summary>
public class CommandLineTests
{
    [Theory]
    [InlineData(0, "^usage: Fennel.Desktop .*--ui-map FILE.json.*^  --version ", "--help")]
    [InlineData(0, "^usage: Fennel.Desktop ", "-h")]
    [InlineData(0, @"\AFennel \d+\.\d+\.\d+( \([0-9a-f]+\))?\n\z", "--version")]
    [InlineData(2, "unknown argument '--fullscreen'", "--fullscreen")]
    [InlineData(2, "--frames needs a whole number", "--frames", "0")]
    public void HelpAndVersionExitZeroOnStandardOutputAndMistakesExitTwoOnStandardError(int exitCode, string pattern, params string[] args)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(exitCode, code);
        Assert.Matches(new System.Text.RegularExpressions.Regex(pattern, System.Text.RegularExpressions.RegexOptions.Multiline | System.Text.RegularExpressions.RegexOptions.Singleline), exitCode == 0 ? stdout : stderr);
        // Help and version never open a window (so they work over ssh or in a script).
        Assert.DoesNotContain("Could not open a window", stdout + stderr);
    }

    private static (int Code, string Stdout, string Stderr) Run(string[] args)
    {
        var start = GameCommand.Start(args);
        // No screen at all: help must not need one.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the executable did not end");
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}

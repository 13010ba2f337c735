/*
 * Calls the tool's Program.Run in process with captured writers and checks the exit code and which
 * stream gets the text. Help and version go to standard output with code 0, mistakes to standard
 * error with a nonzero code.
 */
namespace Fennel.Tools.Tests.CommandLine;

public class CommandLineTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("help")]
    public void HelpListsEveryCommandAndItsOptionsAndExitsZero(string flag)
    {
        var (code, output, error) = Run(flag);
        Assert.Equal(0, code);
        Assert.Equal("", error);
        foreach (var part in new[] { "usage: Fennel.Tools", "bench", "--quick", "--only NAME", "autoplay", "--levels N", "--seed S", "--fill F", "--blunder P", "--rush P", "balance", "--markdown", "--tune FILE", "monkey", "--steps A", "--kills P", "--version" })
            Assert.Contains(part, output);
    }

    [Fact]
    public void ACommandsHelpIsItsOwnAndRunsNothing()
    {
        // The --help comes after a valid option and still wins, so no level is played.
        var (code, output, _) = Run("autoplay", "--levels", "5", "--help");
        Assert.Equal(0, code);
        Assert.StartsWith("usage: Fennel.Tools autoplay", output);
        Assert.DoesNotContain("bench", output);
    }

    [Fact]
    public void VersionIsOneLine()
    {
        var (code, output, _) = Run("--version");
        Assert.Equal(0, code);
        // \A and \z pin the whole output, which rules out a second line; the hexadecimal suffix is
        // optional.
        Assert.Matches(@"\AFennel.Tools \d+\.\d+\.\d+( \([0-9a-f]+\))?\r?\n\z", output);
    }

    /// <summary>
    /// No arguments at all gives 2, while an unknown option or command gives 64.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(64, "--frobnicate")]
    [InlineData(64, "benchmark")]
    public void MistakesPrintTheUsageOnStandardErrorAndFail(int expected, params string[] args)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(expected, code);
        Assert.Equal("", output);
        Assert.Contains("usage: Fennel.Tools", error);
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Fennel.Tools.Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}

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

    public enum Screen { None, OnlyWayland, NotAnswering, WithoutOpenGL }

    /// <summary>
    /// Without a display the window library would take the process down (a segmentation fault);
    /// the game looks first and says what is missing, with status 1, before any graphics call.
    /// </summary>
    [Theory]
    [InlineData(Screen.None, "Fennel needs a graphical display (DISPLAY or WAYLAND_DISPLAY is not set or does not answer)")]
    [InlineData(Screen.OnlyWayland, "WAYLAND_DISPLAY is set but DISPLAY is not")]
    [InlineData(Screen.NotAnswering, "does not answer")]
    [InlineData(Screen.WithoutOpenGL, "this display does not offer OpenGL")]
    public void AMissingOrUnusableDisplayIsASentenceAndStatusOneNeverACrash(Screen screen, string expected)
    {
        var environment = new Dictionary<string, string?>();
        string[] launcher = Array.Empty<string>();
        switch (screen)
        {
            case Screen.OnlyWayland:
                environment["WAYLAND_DISPLAY"] = "wayland-0";
                break;
            case Screen.NotAnswering:
                environment["DISPLAY"] = ":" + UnusedDisplayNumber();
                break;
            case Screen.WithoutOpenGL:
                // A real X server that answers but has no OpenGL.
                if (Display.FindOnPath("xvfb-run") is not { } xvfb) return;
                launcher = new[] { xvfb, "-a", "-s", "-screen 0 640x480x24 -extension GLX" };
                break;
        }
        var (code, stdout, stderr) = Run(new[] { "--frames", "5" }, environment, launcher);
        Assert.True(code == 1, $"exit {code}\n{stdout}{stderr}");
        Assert.Contains(expected, stderr);
        Assert.DoesNotContain("Unhandled exception", stdout + stderr);
    }

    /// <summary>A display number no X server here listens on.</summary>
    private static int UnusedDisplayNumber()
    {
        for (int n = 4700; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
    }

    private static (int Code, string Stdout, string Stderr) Run(string[] args)
        => Run(args, new Dictionary<string, string?>(), Array.Empty<string>());

    private static (int Code, string Stdout, string Stderr) Run(string[] args, IReadOnlyDictionary<string, string?> environment, string[] launcher)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Fennel.Desktop.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(launcher.Length > 0 ? launcher[0] : dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in launcher.Skip(1)) start.ArgumentList.Add(a);
        if (launcher.Length > 0) start.ArgumentList.Add(dotnet);
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // No screen at all: help must not need one.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (key, value) in environment) start.Environment[key] = value;
        // The player's data folder is never touched by a test.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "fennel-cli-" + Guid.NewGuid().ToString("N"));
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the executable did not end");
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}

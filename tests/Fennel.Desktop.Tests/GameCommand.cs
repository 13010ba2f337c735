namespace Fennel.Desktop.Tests;

/// <summary>
/// How the tests start the game: the work tree's build through dotnet, or, when FENNEL_GAME_BUILD
/// names a published folder (for example out/linux-x64), that build's own executable, so the window
/// tests can be run on a published, trimmed build.
/// </summary>
public static class GameCommand
{
    /// <summary>The program and the arguments before the game's own.</summary>
    public static IReadOnlyList<string> Line
    {
        get
        {
            if (Environment.GetEnvironmentVariable("FENNEL_GAME_BUILD") is { Length: > 0 } build)
            {
                string exe = Path.Combine(Path.GetFullPath(build), OperatingSystem.IsWindows() ? "Fennel.Desktop.exe" : "Fennel.Desktop");
                Assert.True(File.Exists(exe), $"FENNEL_GAME_BUILD names no build: {exe} is missing");
                return new[] { exe };
            }
            string dll = Path.Combine(AppContext.BaseDirectory, "Fennel.Desktop.dll");
            Assert.True(File.Exists(dll), $"the desktop build is missing at {dll}");
            return new[] { Dotnet, dll };
        }
    }

    /// <summary>The dotnet that runs the tests (the SDK names it), else the one on the PATH.</summary>
    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>A process start for the game with <paramref name="args"/>, its output redirected.</summary>
    public static System.Diagnostics.ProcessStartInfo Start(params string[] args)
    {
        var line = Line;
        var start = new System.Diagnostics.ProcessStartInfo(line[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in line.Skip(1).Concat(args)) start.ArgumentList.Add(a);
        return start;
    }
}

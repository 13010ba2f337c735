namespace Fennel.Desktop.Tests;

/// <summary>
/// A test that needs a screen: it runs under the current DISPLAY, or under xvfb-run when there is
/// none, and reports itself skipped (with the reason) when neither exists.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (Display.Launcher == null)
            Skip = "No DISPLAY and no xvfb-run on the PATH: install Xvfb (apt-get install xvfb xauth) to run the window test.";
    }
}

/// <summary>A table of window tests: runs like <see cref="DisplayFactAttribute"/>, skipped the same way.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (Display.Launcher == null)
            Skip = "No DISPLAY and no xvfb-run on the PATH: install Xvfb (apt-get install xvfb xauth) to run the window test.";
    }
}

/// <summary>How the window test reaches a screen.</summary>
public static class Display
{
    /// <summary>
    /// The command prefix that gives a child process a screen: empty for the existing DISPLAY,
    /// xvfb-run with its arguments otherwise, or null when there is no way to get one.
    /// </summary>
    public static IReadOnlyList<string>? Launcher
    {
        get
        {
            if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return Array.Empty<string>();
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Array.Empty<string>();
            string? xvfb = FindOnPath("xvfb-run");
            return xvfb == null ? null : new[] { xvfb, "-a", "-s", "-screen 0 1280x1024x24" };
        }
    }

    /// <summary>The full path of a program on the PATH, or null when it is not there.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

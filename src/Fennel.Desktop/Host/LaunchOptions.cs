using System.Globalization;

namespace Fennel.Desktop.Host;

/// <summary>The development flags the executable takes on its command line.</summary>
public sealed record LaunchOptions
{
    public const string Usage = "usage: Fennel.Desktop [--frames N] [--screenshot FILE.png]";

    /// <summary>Frames to run before ending the way closing the window does; null runs until closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Full path of the PNG to save the last frame to before quitting, if any.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Reads the flags; on a mistake returns null and says what was wrong.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (arg)
            {
                case "--frames":
                    if (value == null || !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        error = "--frames needs a whole number of frames above zero.";
                        return null;
                    }
                    options = options with { Frames = frames };
                    i++;
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--screenshot needs a file name.";
                        return null;
                    }
                    try
                    {
                        options = options with { ScreenshotPath = Path.GetFullPath(value) };
                    }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                    {
                        error = $"--screenshot: {e.Message}";
                        return null;
                    }
                    i++;
                    break;
                default:
                    error = $"unknown argument '{arg}'.";
                    return null;
            }
        }
        return options;
    }
}

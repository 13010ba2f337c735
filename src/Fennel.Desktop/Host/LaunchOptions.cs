using System.Globalization;
using Fennel.Game.UI;

namespace Fennel.Desktop.Host;

/// <summary>The development flags the executable takes on its command line.</summary>
public sealed record LaunchOptions
{
    public const string Usage = "usage: Fennel.Desktop [--demo] [--frames N] [--screenshot FILE.png] [--bench-frames N [--crowd C[,C...]]] [--figures cards|meshes] [--ui-map FILE.json] [--panel NAME] [--help] [--version]";

    /// <summary>What <c>--help</c> prints: the usage line and a line for every option.</summary>
    public static string Help => string.Join(Environment.NewLine, new[]
    {
        Usage,
        "",
        "Plays Fennel in a window. With no options it runs until the window is closed; the progress is",
        "saved in $XDG_DATA_HOME/Fennel (or ~/.local/share/Fennel).",
        "",
        "Options:",
        "  --frames N             run N frames, then end the way closing the window does",
        "  --screenshot FILE.png  save the last frame as a PNG before ending",
        "  --demo                 show the renderer's still life instead of the game",
        "  --bench-frames N       time N frames of the heaviest level, drawn as fast as possible, in a",
        "                         throw-away data folder, and print the figures",
        "  --crowd C[,C...]       with --bench-frames: the crowd sizes to time, one after the other on the",
        "                         same level (default 200,1000; the last line compares the last with the first)",
        "  --figures KIND         how far runners are drawn: cards (flat, shaded as their body and head;",
        "                         the default on a software renderer) or meshes (those shapes; elsewhere)",
        "  --ui-map FILE.json     keep FILE.json up to date with the window-pixel boxes of the showing",
        "                         screens and buttons, for driving the window from outside",
        "  --panel NAME           open one screen with sample values, in a throw-away data folder; NAME is one of",
        "                         " + string.Join(", ", PanelShowcase.Names.Take(5)) + ",",
        "                         " + string.Join(", ", PanelShowcase.Names.Skip(5)),
        "  -h, --help             print this help and exit",
        "  --version              print the version and exit",
    }) + Environment.NewLine;

    /// <summary>Print the help and exit (<c>--help</c>, <c>-h</c>).</summary>
    public bool ShowHelp { get; init; }

    /// <summary>Print the version and exit (<c>--version</c>).</summary>
    public bool ShowVersion { get; init; }

    /// <summary>Frames to run before ending the way closing the window does; null runs until closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Full path of the PNG to save the last frame to before quitting, if any.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Shows the renderer's still life instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Frames of the heaviest level to time, unthrottled, before printing the figures; null plays normally.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>The crowd sizes <see cref="BenchFrames"/> times, in order; null times the bench's default crowds.</summary>
    public IReadOnlyList<int>? Crowds { get; init; }

    /// <summary>True draws far runners' figures as cards, false as meshes; null leaves it to the renderer (cards where edges are not multisampled).</summary>
    public bool? FigureCards { get; init; }

    /// <summary>Most runners a timed crowd may have.</summary>
    public const int MaxCrowd = 10000;

    /// <summary>Full path of the JSON file the showing buttons' boxes are written to, for driving the window from outside; null writes none.</summary>
    public string? UiMapPath { get; init; }

    /// <summary>A screen of the interface to open with sample values (one of <see cref="PanelShowcase.Names"/>); null plays normally.</summary>
    public string? Panel { get; init; }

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
                    if (!TryCount(value, out int frames))
                    {
                        error = "--frames needs a whole number of frames above zero.";
                        return null;
                    }
                    options = options with { Frames = frames };
                    i++;
                    break;
                case "--bench-frames":
                    if (!TryCount(value, out int benchFrames))
                    {
                        error = "--bench-frames needs a whole number of frames above zero.";
                        return null;
                    }
                    options = options with { BenchFrames = benchFrames };
                    i++;
                    break;
                case "--crowd":
                    if (!TryCrowds(value, out var crowds))
                    {
                        error = $"--crowd needs one or more crowd sizes from 1 to {MaxCrowd}, separated by commas (for example 200,1000).";
                        return null;
                    }
                    options = options with { Crowds = crowds };
                    i++;
                    break;
                case "--figures":
                    if (value is not ("cards" or "meshes"))
                    {
                        error = "--figures needs cards or meshes.";
                        return null;
                    }
                    options = options with { FigureCards = value == "cards" };
                    i++;
                    break;
                case "--demo":
                    options = options with { Demo = true };
                    break;
                case "--screenshot":
                    if (!TryFile(arg, value, out string? shot, out error)) return null;
                    options = options with { ScreenshotPath = shot };
                    i++;
                    break;
                case "--ui-map":
                    if (!TryFile(arg, value, out string? map, out error)) return null;
                    options = options with { UiMapPath = map };
                    i++;
                    break;
                case "--panel":
                    if (value == null || !PanelShowcase.Names.Contains(value, StringComparer.Ordinal))
                    {
                        error = "--panel needs one of: " + string.Join(", ", PanelShowcase.Names) + ".";
                        return null;
                    }
                    options = options with { Panel = value };
                    i++;
                    break;
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--version":
                    options = options with { ShowVersion = true };
                    break;
                default:
                    error = $"unknown argument '{arg}' (--help lists the options).";
                    return null;
            }
        }
        if (options.Demo && options.BenchFrames != null)
        {
            error = "--bench-frames times the game; it cannot be combined with --demo.";
            return null;
        }
        if (options.Crowds != null && options.BenchFrames == null)
        {
            error = "--crowd says which crowds --bench-frames times; it needs --bench-frames.";
            return null;
        }
        if (options.Panel != null && (options.Demo || options.BenchFrames != null))
        {
            error = "--panel opens a screen of the game; it cannot be combined with --demo or --bench-frames.";
            return null;
        }
        return options;
    }

    private static bool TryFile(string flag, string? value, out string? path, out string? error)
    {
        path = null;
        error = null;
        if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{flag} needs a file name.";
            return false;
        }
        try
        {
            path = Path.GetFullPath(value);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"{flag}: {e.Message}";
            return false;
        }
    }

    private static bool TryCrowds(string? value, out int[] crowds)
    {
        crowds = Array.Empty<int>();
        if (string.IsNullOrWhiteSpace(value)) return false;
        var parts = value.Split(',');
        var sizes = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!TryCount(parts[i].Trim(), out sizes[i]) || sizes[i] > MaxCrowd) return false;
        crowds = sizes;
        return true;
    }

    private static bool TryCount(string? value, out int count)
        => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count > 0;
}

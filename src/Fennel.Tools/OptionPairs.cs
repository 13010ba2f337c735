using System.Globalization;

namespace Fennel.Tools;

/// <summary>
/// Reads a command's options given as "--name value" pairs, and the value kinds several commands share,
/// so each command lists only its own names.
/// </summary>
public static class OptionPairs
{
    /// <summary>
    /// Hands each pair to <paramref name="take"/>; false with the reason when a name has no value or
    /// <paramref name="take"/> refuses a pair (an unknown name or a value out of range).
    /// </summary>
    public static bool Read(string[] args, Func<string, string, bool> take, out string problem)
    {
        problem = "";
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (i + 1 >= args.Length)
            {
                problem = $"{name} needs a value";
                return false;
            }
            string value = args[++i];
            if (!take(name, value))
            {
                problem = $"bad option {name} {value}";
                return false;
            }
        }
        return true;
    }

    /// <summary>A number of levels, 1 to 1,000,000.</summary>
    public static bool Levels(string text, out int value)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1 && value <= 1_000_000;

    /// <summary>A seed: any whole number, with its sign.</summary>
    public static bool Seed(string text, out int value)
        => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>A share from 0 to 1.</summary>
    public static bool Share(string text, out double value)
        => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0 && value <= 1;
}

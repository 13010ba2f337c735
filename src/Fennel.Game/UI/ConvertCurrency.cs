using System.Globalization;

namespace Fennel.Game.UI;

/// <summary>The short text of every coin figure on screen: 999, 1.23K, 12.3K, 123K, 25.5M.</summary>
public static class ConvertCurrency
{
    /// <summary>
    /// Below 1,000 (negative amounts included) the general format of the current culture; from 1,000 a
    /// quotient of thousands ("K") or millions ("M") with two, one or no decimals as the quotient is below
    /// 10, below 100 or not (tested before rounding), rounded half away from zero. Nothing beyond "M".
    /// </summary>
    public static string CurrencyToString(double valueToConvert)
    {
        var culture = CultureInfo.CurrentCulture;
        double v = valueToConvert;
        string suffix;
        double q;
        if (v >= 1_000_000d) { q = v / 1_000_000d; suffix = "M"; }
        else if (v >= 1_000d) { q = v / 1_000d; suffix = "K"; }
        else return v.ToString(culture);

        int decimals = q >= 100d ? 0 : q >= 10d ? 1 : 2;
        string pattern = decimals == 0 ? "0" : decimals == 1 ? "0.0" : "0.00";
        // A quotient too large for decimal has no fraction worth keeping.
        if (!double.IsFinite(q) || q >= 1e15) return q.ToString("0", culture) + suffix;
        // Rounded as the written number: 1235 / 1000 is 1.235 and goes to 1.24, although the nearest
        // double lies a hair below 1.235.
        decimal exact = (decimal)q;
        decimal rounded = Math.Round(exact, decimals, MidpointRounding.AwayFromZero);
        return rounded.ToString(pattern, culture) + suffix;
    }
}

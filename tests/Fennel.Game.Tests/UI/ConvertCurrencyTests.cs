/*
 * Checks the short text that ConvertCurrency.CurrencyToString makes of a coin amount: the plain
 * number below 1,000, then a K form, then an M form for everything larger. Each test goes through
 * Format, which swaps the current culture around a single call, so a case gives the same text
 * whatever the machine's own culture is.
 */
using System.Globalization;

namespace Fennel.Game.Tests.UI;

public class ConvertCurrencyTests
{
    private static string Format(double v, string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture == "" ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
        // The finally puts the culture back even when the call throws, so one failing case cannot
        // change the separators seen by tests that run later on the same thread.
        try { return ConvertCurrency.CurrencyToString(v); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    // The worked values.
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.00K")]
    [InlineData(1234, "1.23K")]
    [InlineData(1500, "1.50K")]
    [InlineData(12345, "12.3K")]
    [InlineData(99999, "100.0K")]
    [InlineData(123456, "123K")]
    [InlineData(999999, "1000K")]
    [InlineData(1000000, "1.00M")]
    [InlineData(25500000, "25.5M")]
    [InlineData(2000000000, "2000M")]
    // Edges: general format below 1,000, the pattern chosen before rounding, half away from zero, negatives.
    [InlineData(999.4, "999.4")]
    [InlineData(12.5, "12.5")]
    [InlineData(-40, "-40")]
    [InlineData(-2500, "-2500")]
    [InlineData(-2500000, "-2500000")]
    [InlineData(9999, "10.00K")]
    [InlineData(1235, "1.24K")]
    [InlineData(1005, "1.01K")]
    [InlineData(1004.9, "1.00K")]
    [InlineData(10050, "10.1K")]
    [InlineData(100500, "101K")]
    [InlineData(999500, "1000K")]
    [InlineData(9995000, "10.00M")]
    [InlineData(1e12, "1000000M")]
    public void Short_text_of_an_amount(double value, string expected)
    {
        // Both cultures write a point as decimal separator, so one expected text serves for the
        // two.
        Assert.Equal(expected, Format(value, ""));
        Assert.Equal(expected, Format(value, "en-US"));
    }

    [Theory]
    [InlineData(1234, "1,23K")]
    [InlineData(999.4, "999,4")]
    [InlineData(25500000, "25,5M")]
    public void The_decimal_separator_is_the_current_cultures(double value, string expected)
        => Assert.Equal(expected, Format(value, "de-DE"));

    [Theory]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NaN)]
    [InlineData(1e300)]
    public void Amounts_out_of_any_range_still_give_a_text(double value)
        => Assert.False(string.IsNullOrEmpty(Format(value, "")));

    [Fact]
    public void No_suffix_beyond_K_and_M_is_ever_produced()
    {
        // Growing by a factor of 3.7 gives 27 amounts from 1 up to about 5.9e14, spread over the
        // plain, K and M ranges.
        for (double v = 1; v < 1e15; v *= 3.7)
        {
            string s = Format(v, "");
            char last = s[^1];
            Assert.True(char.IsDigit(last) || last == 'K' || last == 'M', s);
        }
    }
}

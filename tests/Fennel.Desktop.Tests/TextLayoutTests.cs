/*
 * Checks the text layout arithmetic against widths simple enough to add up by hand. FixedFont
 * supplies the glyph metrics in place of a loaded font, and Chars turns a string into the
 * codepoints that Measure works on. Fitting and alignment take plain numbers, so those cases need
 * neither helper.
 */
using Fennel.Desktop.Rendering;
using Fennel.Engine;

namespace Fennel.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character 10 pixels wide at a base size of 20, 'W' twice that, with optional letter spacing.</summary>
    private sealed class FixedFont(float spacingShare = 0f) : TextLayout.IGlyphMetrics
    {
        public int BaseSize => 20;
        public float Advance(int codepoint) => codepoint == 'W' ? 20f : 10f;
        /// <summary>
        /// Spacing grows with the drawn size: a share of 0.1 at 20 pixels gives 2 pixels a gap.
        /// </summary>
        public float Spacing(float pixelSize) => pixelSize * spacingShare;
    }

    private static int[] Chars(string s)
    {
        // One slot is too small for longer text, so Decode has to replace the array through the
        // ref. Only the first n entries are text, hence the slice.
        var buffer = new int[1];
        int n = TextLayout.Decode(s, ref buffer);
        return buffer[..n];
    }

    [Fact]
    public void DecodingJoinsSurrogatePairsDropsCarriageReturnsAndGrowsTheBuffer()
    {
        Assert.Equal(new[] { 'a', 0x1F600, '\n', 'b' }, Chars("a\U0001F600\r\nb"));
    }

    [Theory]
    [InlineData("", 0f, 0f, 1)]
    [InlineData("abc", 0f, 30f, 1)]      // 3 × 10 at size 20
    [InlineData("aW", 0f, 30f, 1)]
    [InlineData("ab\nWWW", 0f, 60f, 2)]  // the widest line counts
    [InlineData("abc", 0.1f, 34f, 1)]    // 2 gaps of 2 pixels
    public void MeasuresTheWidestLineAndCountsLines(string text, float spacing, float widest, int lines)
    {
        var (w, n) = TextLayout.Measure(Chars(text), new FixedFont(spacing), 20f);
        Assert.Equal(widest, w, 3);
        Assert.Equal(lines, n);
    }

    /// <summary>
    /// The tighter of width and height sets the size. In the third case the width fits, but the
    /// height gives 40 × 48 / 132 = 14.545.
    /// </summary>
    [Theory]
    [InlineData(40f, 100f, 1, 200f, 50f, 40f)]  // fits: unchanged
    [InlineData(40f, 400f, 1, 200f, 50f, 20f)]  // twice too wide: half the size
    [InlineData(40f, 100f, 3, 500f, 40f, 14.545f)] // three lines (132 high) in a box of 40 (48 with slack)
    [InlineData(40f, 100f, 1, 0f, 50f, 0f)]     // no room at all
    [InlineData(0f, 0f, 1, 10f, 10f, 0f)]
    public void ShrinksOnlyAsMuchAsTheBoxNeeds(float size, float widest, int lines, float boxW, float boxH, float expected)
    {
        Assert.Equal(expected, TextLayout.FitSize(size, widest, lines, boxW, boxH), 2);
    }

    /// <summary>
    /// The line leaves 100 - 30 = 70 pixels spare: none, half or all of it is added to the left
    /// edge at 10.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, 10f)]
    [InlineData(TextAlign.Center, 45f)]
    [InlineData(TextAlign.Right, 80f)]
    public void PlacesALineByItsAlignment(TextAlign align, float x)
        => Assert.Equal(x, TextLayout.LineX(align, 10f, 100f, 30f));

    [Fact]
    public void TheBakedCharactersCoverAsciiLatinOneAndTheSymbolsOnce()
    {
        var set = TextLayout.Codepoints;
        Assert.Equal(set.Length, set.Distinct().Count());
        // Walking a string yields UTF-16 units, which equal codepoints here because no sample
        // character needs a surrogate pair.
        foreach (int c in "Level 1 HOLD & DRAG ×2 é ü ★ ✓ … €") Assert.Contains(c, set);
    }
}

using Fennel.Engine;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// Where the lines of a label go inside its box: decoding to characters, line widths, the size
/// that makes the text fit, and each line's start for its alignment. Pure arithmetic over glyph
/// advances, so it is checked without a window.
/// </summary>
public static class TextLayout
{
    /// <summary>What layout needs to know about a font.</summary>
    public interface IGlyphMetrics
    {
        /// <summary>The pixel size the advances are given at.</summary>
        int BaseSize { get; }
        float Advance(int codepoint);
        float Spacing(float pixelSize);
    }

    /// <summary>Distance between the tops of two lines, as a share of the pixel size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>How much taller than its box a label may be before it is shrunk (glyphs rarely fill their full height).</summary>
    public const float HeightSlack = 1.2f;

    /// <summary>The characters every face is rasterised with: Latin-1 and the symbols labels tend to use.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>Decodes text into characters (surrogate pairs joined), growing the buffer when needed. Returns the count.</summary>
    public static int Decode(string text, ref int[] buffer)
    {
        if (buffer.Length < text.Length) Array.Resize(ref buffer, Math.Max(text.Length, buffer.Length * 2));
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                buffer[n++] = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else if (c != '\r')
            {
                buffer[n++] = c;
            }
        }
        return n;
    }

    /// <summary>Width in pixels of one line (no line breaks inside) at a pixel size.</summary>
    public static float LineWidth(ReadOnlySpan<int> line, IGlyphMetrics font, float pixelSize)
    {
        if (line.Length == 0) return 0f;
        float advance = 0f;
        for (int i = 0; i < line.Length; i++) advance += font.Advance(line[i]);
        return advance * pixelSize / font.BaseSize + font.Spacing(pixelSize) * (line.Length - 1);
    }

    /// <summary>The widest line and the number of lines of the text at a pixel size.</summary>
    public static (float Widest, int Lines) Measure(ReadOnlySpan<int> text, IGlyphMetrics font, float pixelSize)
    {
        float widest = 0f;
        int lines = 1, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            widest = MathF.Max(widest, LineWidth(text[start..i], font, pixelSize));
            if (i < text.Length) lines++;
            start = i + 1;
        }
        return (widest, lines);
    }

    /// <summary>Height of a block of lines at a pixel size.</summary>
    public static float BlockHeight(int lines, float pixelSize) => pixelSize * (1f + (lines - 1) * LineSpacing);

    /// <summary>
    /// The pixel size to draw at: the asked size, shrunk just enough that the widest line fits the
    /// box's width and the block its height (with <see cref="HeightSlack"/>). Never grows.
    /// </summary>
    public static float FitSize(float pixelSize, float widest, int lines, float boxWidth, float boxHeight)
    {
        if (pixelSize <= 0f) return 0f;
        float scale = 1f;
        if (widest > boxWidth && widest > 0f) scale = MathF.Min(scale, MathF.Max(0f, boxWidth) / widest);
        float height = BlockHeight(lines, pixelSize);
        if (height > boxHeight * HeightSlack && height > 0f) scale = MathF.Min(scale, MathF.Max(0f, boxHeight * HeightSlack) / height);
        return pixelSize * scale;
    }

    /// <summary>Left edge of a line of a given width inside a box.</summary>
    public static float LineX(TextAlign align, float boxX, float boxWidth, float lineWidth) => align switch
    {
        TextAlign.Left => boxX,
        TextAlign.Right => boxX + boxWidth - lineWidth,
        _ => boxX + (boxWidth - lineWidth) * 0.5f,
    };

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        // Dashes, quotes, bullet, ellipsis, euro, arrows, multiplication, stars, ticks, hearts, notes, bolt.
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x00D7, 0x2212, 0x2605, 0x2606, 0x2713, 0x2714,
            0x2715, 0x2716, 0x2665, 0x266A, 0x26A1, 0x25B6, 0x25C0, 0x2764,
        });
        var seen = new HashSet<int>();
        var result = new List<int>();
        foreach (var c in list)
            if (seen.Add(c)) result.Add(c);
        return result.ToArray();
    }
}

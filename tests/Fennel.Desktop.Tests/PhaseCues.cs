namespace Fennel.Desktop.Tests;

/// <summary>
/// Colour tests that tell the game's phases apart on a screenshot: the pale track of the run, the
/// pale blue cells of the merge board, the green fight button, the card of the result panel.
/// </summary>
public static class PhaseCues
{
    /// <summary>The run's track and the arena floor: near white or cream.</summary>
    public static bool IsTrack(byte r, byte g, byte b)
    {
        int min = Math.Min(r, Math.Min(g, b)), max = Math.Max(r, Math.Max(g, b));
        return min >= 210 && max - min <= 40;
    }

    /// <summary>A merge board cell: a pale, clearly blue tint.</summary>
    public static bool IsCell(byte r, byte g, byte b) => b >= 230 && r >= 160 && r <= 232 && b - r >= 22 && g >= r;

    /// <summary>The fight button's face: a strong green.</summary>
    public static bool IsButtonGreen(byte r, byte g, byte b) => g >= r + 60 && g >= b + 40;

    /// <summary>Share of the pixels of a box (fractions of the picture's size) that pass a test.</summary>
    public static double Share(PngImage image, double left, double top, double right, double bottom, Func<byte, byte, byte, bool> test)
        => ShareIn(image, (int)(left * image.Width), (int)(top * image.Height), (int)(right * image.Width), (int)(bottom * image.Height), test);

    /// <summary>Share of the pixels of a box (pixels; x0, y0 inclusive, x1, y1 exclusive) that pass a test.</summary>
    public static double ShareIn(PngImage image, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test)
    {
        long hits = 0, total = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                var (r, g, b, _) = image[x, y];
                if (test(r, g, b)) hits++;
                total++;
            }
        }
        return total == 0 ? 0 : (double)hits / total;
    }

    /// <summary>
    /// Share of a box covered by its single most common colour (channels rounded to steps of 8):
    /// a flat card in front of the scene covers most of its box with one colour.
    /// </summary>
    public static double CommonestColourShare(PngImage image, double left, double top, double right, double bottom)
    {
        var counts = new Dictionary<int, int>();
        int x0 = (int)(left * image.Width), x1 = (int)(right * image.Width);
        int y0 = (int)(top * image.Height), y1 = (int)(bottom * image.Height);
        int best = 0, total = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b, _) = image[x, y];
                int key = (r >> 3) << 10 | (g >> 3) << 5 | b >> 3;
                counts.TryGetValue(key, out int n);
                counts[key] = ++n;
                if (n > best) best = n;
                total++;
            }
        }
        return total == 0 ? 0 : (double)best / total;
    }
}

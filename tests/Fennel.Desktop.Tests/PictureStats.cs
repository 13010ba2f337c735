namespace Fennel.Desktop.Tests;

/// <summary>Figures that tell a lit 3D picture from a blank or flat one.</summary>
public sealed class PictureStats
{
    private PictureStats() { }

    /// <summary>Number of different RGB values.</summary>
    public int DistinctColors { get; private init; }

    /// <summary>Share of pixels that differ clearly from the top-left pixel (the background).</summary>
    public double ForegroundShare { get; private init; }

    /// <summary>
    /// Hues that appear at many brightness levels, each level covering a fair patch of pixels:
    /// what curved or differently turned surfaces under one light look like.
    /// </summary>
    public int ShadedHues { get; private init; }

    public static PictureStats Of(PngImage image, int minLevels = 6, int minPixelsPerLevel = 20)
    {
        const int hueBuckets = 12, valueLevels = 32;
        var colors = new HashSet<int>();
        var counts = new int[hueBuckets, valueLevels];
        var bg = image[0, 0];
        long foreground = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                colors.Add(r << 16 | g << 8 | b);
                if (Math.Abs(r - bg.R) + Math.Abs(g - bg.G) + Math.Abs(b - bg.B) > 24) foreground++;

                int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
                if (max < 25 || max - min < max * 0.25) continue; // too dark or too grey to have a hue
                double hue = Hue(r, g, b, max, min);
                int bucket = (int)(hue / 360.0 * hueBuckets) % hueBuckets;
                counts[bucket, max * valueLevels / 256]++;
            }
        }

        int shaded = 0;
        for (int h = 0; h < hueBuckets; h++)
        {
            int levels = 0;
            for (int v = 0; v < valueLevels; v++)
                if (counts[h, v] >= minPixelsPerLevel) levels++;
            if (levels >= minLevels) shaded++;
        }

        return new PictureStats
        {
            DistinctColors = colors.Count,
            ForegroundShare = (double)foreground / (image.Width * image.Height),
            ShadedHues = shaded,
        };
    }

    /// <summary>Shares of near-white and of dark pixels in a box of the picture (x0, y0 inclusive; x1, y1 exclusive).</summary>
    public static RegionStats Region(PngImage image, int x0, int y0, int x1, int y1)
    {
        long light = 0, dark = 0, total = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                var (r, g, b, _) = image[x, y];
                int min = Math.Min(r, Math.Min(g, b)), max = Math.Max(r, Math.Max(g, b));
                if (min >= 235) light++;
                else if (max <= 120) dark++;
                total++;
            }
        }
        return total == 0 ? new RegionStats(0, 0) : new RegionStats((double)light / total, (double)dark / total);
    }

    /// <summary>
    /// Share of the pixels in a box (x0, y0 inclusive; x1, y1 exclusive) that differ clearly between two
    /// pictures of the same size: what one screen drew over another.
    /// </summary>
    public static double ChangedShare(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        if (a.Width != b.Width || a.Height != b.Height) return 1;
        long changed = 0, total = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(a.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(a.Width, x1); x++)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) changed++;
                total++;
            }
        }
        return total == 0 ? 0 : (double)changed / total;
    }

    /// <summary>How much of a region is text-white and how much is dark backing.</summary>
    public readonly record struct RegionStats(double LightShare, double DarkShare)
    {
        public override string ToString() => $"{LightShare:P1} light, {DarkShare:P1} dark";
    }

    private static double Hue(int r, int g, int b, int max, int min)
    {
        double d = max - min;
        double h = max == r ? (g - b) / d : max == g ? 2 + (b - r) / d : 4 + (r - g) / d;
        h *= 60;
        return h < 0 ? h + 360 : h;
    }

    public override string ToString()
        => $"{DistinctColors} colours, {ForegroundShare:P0} foreground, {ShadedHues} shaded hues";
}

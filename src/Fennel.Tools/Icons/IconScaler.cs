namespace Fennel.Tools.Icons;

/// <summary>
/// Shrinks a picture by averaging the area each target pixel covers, with the colours weighted by
/// their opacity so that the transparent edge of an icon does not bleed dark into it.
/// </summary>
public static class IconScaler
{
    public static PngImage Scale(PngImage source, int size)
    {
        if (size <= 0 || size > source.Width || size > source.Height)
            throw new ArgumentOutOfRangeException(nameof(size), $"{size} px: an icon is only ever made smaller than its {source.Width}x{source.Height} picture");
        // Premultiplied channels, then one pass across and one down.
        var premultiplied = new double[source.Width * source.Height * 4];
        for (int p = 0; p < source.Width * source.Height; p++)
        {
            double a = source.Rgba[p * 4 + 3] / 255.0;
            for (int c = 0; c < 3; c++) premultiplied[p * 4 + c] = source.Rgba[p * 4 + c] * a;
            premultiplied[p * 4 + 3] = a;
        }
        var across = Resample(premultiplied, source.Width, source.Height, size, horizontal: true);
        var down = Resample(across, size, source.Height, size, horizontal: false);

        var rgba = new byte[size * size * 4];
        for (int p = 0; p < size * size; p++)
        {
            double a = down[p * 4 + 3];
            for (int c = 0; c < 3; c++) rgba[p * 4 + c] = a > 0 ? ToByte(down[p * 4 + c] / a) : (byte)0;
            rgba[p * 4 + 3] = ToByte(a * 255);
        }
        return new PngImage(size, size, rgba);
    }

    private static byte ToByte(double v) => (byte)Math.Clamp(Math.Round(v), 0, 255);

    /// <summary>Area-averages one axis from its length to <paramref name="target"/> samples.</summary>
    private static double[] Resample(double[] pixels, int width, int height, int target, bool horizontal)
    {
        int length = horizontal ? width : height;
        int outWidth = horizontal ? target : width, outHeight = horizontal ? height : target;
        var result = new double[outWidth * outHeight * 4];
        double step = (double)length / target;
        for (int t = 0; t < target; t++)
        {
            double from = t * step, to = from + step;
            for (int s = (int)from; s < Math.Min(length, (int)Math.Ceiling(to)); s++)
            {
                double weight = (Math.Min(to, s + 1) - Math.Max(from, s)) / step;
                if (weight <= 0) continue;
                int lines = horizontal ? height : width;
                for (int line = 0; line < lines; line++)
                {
                    int src = horizontal ? line * width + s : s * width + line;
                    int dst = horizontal ? line * outWidth + t : t * outWidth + line;
                    for (int c = 0; c < 4; c++) result[dst * 4 + c] += pixels[src * 4 + c] * weight;
                }
            }
        }
        return result;
    }
}

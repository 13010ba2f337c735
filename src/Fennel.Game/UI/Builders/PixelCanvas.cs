/*
 * Paints icons into a float buffer and turns the result into a sprite. Each shape method hands
 * Fill a bounding box and a test for whether a point lies inside; Fill samples the pixels of that
 * box and passes the covered ones to Blend. Shapes are blended in call order, so later ones cover
 * earlier ones, and ToSprite comes last because it copies the buffer as it stands.
 */
namespace Fennel.Game.UI.Builders;

/// <summary>
/// A tiny antialiased painter for the interface's icons: discs, rings, rounded boxes and polygons,
/// each blended over what is already there with its pixel coverage (4 × 4 samples per pixel).
/// Coordinates are pixels from the top-left.
/// </summary>
public sealed class PixelCanvas
{
    private const int Samples = 4;
    /// <summary>
    /// Row by row from the top, four values per pixel (red, green, blue, alpha); it starts as
    /// zeros, so an unpainted pixel is transparent.
    /// </summary>
    private readonly float[] _rgba;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public void Disc(float cx, float cy, float r, Color c) => Fill(c, cx - r, cy - r, cx + r, cy + r,
        (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r);

    public void Ring(float cx, float cy, float r, float thickness, Color c) => Fill(c, cx - r, cy - r, cx + r, cy + r, (x, y) =>
    {
        float d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
        float inner = r - thickness;
        return d <= r * r && d >= inner * inner;
    });

    /// <summary>A box from (x, y) of size (w, h) with corners rounded by radius.</summary>
    public void RoundBox(float x, float y, float w, float h, float radius, Color c) => Fill(c, x, y, x + w, y + h, (px, py) =>
    {
        // How far the point lies beyond the straight part of the box, or 0 within it. In a box at
        // 0 with radius 20, the point (5, 5) gives 15 and 15; 450 is more than 400, so the corner
        // stays empty.
        float qx = MathF.Max(MathF.Max(x + radius - px, px - (x + w - radius)), 0f);
        float qy = MathF.Max(MathF.Max(y + radius - py, py - (y + h - radius)), 0f);
        return px >= x && px <= x + w && py >= y && py <= y + h && qx * qx + qy * qy <= radius * radius;
    });

    /// <summary>A filled polygon (even-odd rule).</summary>
    public void Polygon(Color c, params Vector2[] points)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        Fill(c, minX, minY, maxX, maxY, (x, y) => Inside(points, x, y));
    }

    /// <summary>The painting as a sprite of RGBA bytes.</summary>
    public Sprite ToSprite(string name)
    {
        var bytes = new byte[_rgba.Length];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp(MathF.Round(_rgba[i] * 255f), 0f, 255f);
        return new Sprite(name, Width, Height) { Pixels = bytes };
    }

    private void Fill(Color c, float x0, float y0, float x1, float y1, Func<float, float, bool> inside)
    {
        // Clipped to the canvas, so a shape may hang over the edge; one wholly outside gives an
        // empty loop.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1)), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1));
        for (int py = iy0; py <= iy1; py++)
        for (int px = ix0; px <= ix1; px++)
        {
            int hits = 0;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
                if (inside(px + (sx + 0.5f) / Samples, py + (sy + 0.5f) / Samples)) hits++;
            // Coverage scales the alpha: 8 hits of 16 paint at half strength.
            if (hits > 0) Blend(px, py, c, c.A * hits / (float)(Samples * Samples));
        }
    }

    /// <summary>Source-over blending in straight alpha.</summary>
    private void Blend(int x, int y, Color c, float a)
    {
        int i = (y * Width + x) * 4;
        float da = _rgba[i + 3];
        float oa = a + da * (1f - a);
        // Avoids dividing by zero when both colours are fully transparent.
        if (oa <= 0f) return;
        _rgba[i] = (c.R * a + _rgba[i] * da * (1f - a)) / oa;
        _rgba[i + 1] = (c.G * a + _rgba[i + 1] * da * (1f - a)) / oa;
        _rgba[i + 2] = (c.B * a + _rgba[i + 2] * da * (1f - a)) / oa;
        _rgba[i + 3] = oa;
    }

    private static bool Inside(Vector2[] poly, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            // An edge counts only if its ends lie on different sides of y, so a horizontal edge is
            // skipped and the division never meets zero.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}

namespace Fennel.Desktop.Rendering;

/// <summary>
/// The picture of a blob shadow: black, opaque in the middle and fading smoothly to nothing at the rim;
/// or, for hard shadows, an opaque disc with a one-pixel edge.
/// </summary>
public static class BlobShadowTexture
{
    /// <summary>RGBA bytes of a square picture of the given size.</summary>
    public static byte[] Pixels(int size, bool hard = false)
    {
        var rgba = new byte[size * size * 4];
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Smoothstep from the rim inward: a soft edge with no visible ring.
                float t = Math.Clamp((1f - r) / 0.7f, 0f, 1f);
                float alpha = hard ? Math.Clamp((0.8f - r) * half, 0f, 1f) : t * t * (3f - 2f * t);
                rgba[(y * size + x) * 4 + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }
        return rgba;
    }
}

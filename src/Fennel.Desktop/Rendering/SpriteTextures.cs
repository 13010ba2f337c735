using Fennel.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// GPU textures for sprites whose pixels are made in code, uploaded the first time a sprite is
/// drawn and again only if its pixel array is replaced.
/// </summary>
public sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, (byte[] Pixels, Texture2D Texture)> _loaded = new();
    private readonly HashSet<Sprite> _rejected = new();

    /// <summary>The sprite's texture, or null when it has no usable pixels (then its colour alone is drawn).</summary>
    public Texture2D? Get(Sprite sprite)
    {
        var pixels = sprite.Pixels;
        if (pixels == null) return null;
        if (_loaded.TryGetValue(sprite, out var entry))
        {
            if (ReferenceEquals(entry.Pixels, pixels)) return entry.Texture;
            Raylib.UnloadTexture(entry.Texture);
            _loaded.Remove(sprite);
        }
        if (!HasRoomFor(sprite, pixels))
        {
            // Uploading would read past the end of the array; draw the sprite untextured instead.
            if (_rejected.Add(sprite))
                Console.Error.WriteLine($"Sprite '{sprite.Name}' has {pixels.Length} bytes of pixels, too few for {sprite.Width}x{sprite.Height}; drawn without its picture.");
            return null;
        }
        var texture = Upload(pixels, sprite.Width, sprite.Height);
        _loaded[sprite] = (pixels, texture);
        return texture;
    }

    /// <summary>True when the array holds a full RGBA picture of the sprite's size.</summary>
    public static bool HasRoomFor(Sprite sprite, byte[] pixels)
        => sprite.Width > 0 && sprite.Height > 0 && (long)sprite.Width * sprite.Height * 4 <= pixels.LongLength;

    /// <summary>Uploads RGBA bytes (rows from the top) as a texture with smooth sampling.</summary>
    public static Texture2D Upload(byte[] rgba, int width, int height)
    {
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    public void Dispose()
    {
        foreach (var entry in _loaded.Values) Raylib.UnloadTexture(entry.Texture);
        _loaded.Clear();
    }
}

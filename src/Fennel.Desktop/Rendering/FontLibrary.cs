using Raylib_cs;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// The interface's typefaces: the bold and regular DejaVu Sans shipped beside the executable (in
/// fonts/), else one of the usual faces a Linux system installs, else raylib's built-in pixel font. A face is rasterised at a few fixed
/// sizes, each the first time it is needed, and text is drawn from the smallest size at least as
/// large as asked, so glyphs are only ever scaled down a little.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>Pixel sizes the faces are rasterised at.</summary>
    public static readonly int[] BakedSizes = { 16, 24, 36, 54, 80, 120 };

    /// <summary>The faces every build ships, then where the common Linux distributions install the faces we like, best first.</summary>
    public static readonly string[] BoldCandidates =
    {
        Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
    };

    public static readonly string[] RegularCandidates =
    {
        Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
    };

    private readonly Face? _bold;
    private readonly Face? _regular;
    private readonly Face _builtIn;

    public FontLibrary()
    {
        string? boldPath = FirstExisting(BoldCandidates);
        string? regularPath = FirstExisting(RegularCandidates);
        if (boldPath != null) _bold = new Face(boldPath);
        if (regularPath != null) _regular = new Face(regularPath);
        _builtIn = new Face(null);
        if (boldPath == null && regularPath == null)
            Console.Error.WriteLine("No TrueType font found (DejaVu, Liberation or Noto); text uses the built-in pixel font.");
    }

    /// <summary>True when text is drawn with a system typeface rather than the built-in one.</summary>
    public bool HasTrueType => _bold != null || _regular != null;

    /// <summary>The font to draw text of this pixel size with, and how its glyph metrics scale to that size.</summary>
    public GlyphFont Get(bool bold, float pixelSize)
    {
        var face = bold ? _bold ?? _regular ?? _builtIn : _regular ?? _bold ?? _builtIn;
        return face.At(pixelSize);
    }

    /// <summary>The first path that names an existing file, or null.</summary>
    public static string? FirstExisting(IEnumerable<string> paths)
    {
        foreach (var p in paths)
            if (File.Exists(p)) return p;
        return null;
    }

    public void Dispose()
    {
        _bold?.Dispose();
        _regular?.Dispose();
    }

    /// <summary>One typeface at its baked sizes.</summary>
    private sealed class Face : IDisposable
    {
        private readonly string? _path;
        private readonly GlyphFont?[] _sizes = new GlyphFont?[BakedSizes.Length];
        private GlyphFont? _builtIn;

        public Face(string? path) => _path = path;

        public GlyphFont At(float pixelSize)
        {
            if (_path == null) return _builtIn ??= new GlyphFont(Raylib.GetFontDefault(), owned: false);
            int slot = BakedSizes.Length - 1;
            for (int i = 0; i < BakedSizes.Length; i++)
            {
                if (BakedSizes[i] >= pixelSize) { slot = i; break; }
            }
            return _sizes[slot] ??= Load(_path, BakedSizes[slot]);
        }

        private static GlyphFont Load(string path, int size)
        {
            var codepoints = TextLayout.Codepoints;
            var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (font.GlyphCount == 0 || font.Texture.Id == 0)
            {
                Console.Error.WriteLine($"Could not load the font {path}; text uses the built-in pixel font.");
                return new GlyphFont(Raylib.GetFontDefault(), owned: false);
            }
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return new GlyphFont(font, owned: true);
        }

        public void Dispose()
        {
            foreach (var f in _sizes) f?.Dispose();
        }
    }
}

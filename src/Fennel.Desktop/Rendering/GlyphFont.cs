using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// A rasterised font with a direct lookup from character to glyph, so measuring and drawing a
/// label costs no search and no allocation (raylib's own text calls marshal a string and scan the
/// glyph list for every character).
/// </summary>
public sealed unsafe class GlyphFont : IDisposable, TextLayout.IGlyphMetrics
{
    private const int LookupSize = 0x3000;
    private readonly Font _font;
    private readonly bool _owned;
    private readonly short[] _lookup = new short[LookupSize];
    private readonly int _fallback;

    public GlyphFont(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
        Array.Fill(_lookup, (short)-1);
        int fallback = -1;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp >= 0 && cp < LookupSize && _lookup[cp] < 0) _lookup[cp] = (short)i;
            if (cp == '?') fallback = i;
        }
        _fallback = fallback >= 0 ? fallback : 0;
        IsBuiltIn = !owned;
    }

    /// <summary>The size the glyphs were rasterised at, in pixels.</summary>
    public int BaseSize => _font.BaseSize;

    /// <summary>raylib's pixel font, which wants some room between letters.</summary>
    public bool IsBuiltIn { get; }

    /// <summary>Extra room between letters at a pixel size.</summary>
    public float Spacing(float pixelSize) => IsBuiltIn ? pixelSize / 10f : 0f;

    /// <summary>How far the pen moves after a character, at the baked size.</summary>
    public float Advance(int codepoint)
    {
        int i = IndexOf(codepoint);
        var glyph = _font.Glyphs[i];
        return glyph.AdvanceX > 0 ? glyph.AdvanceX : _font.Recs[i].Width + glyph.OffsetX;
    }

    /// <summary>Draws one character with its pen position at the top-left of the line.</summary>
    public void Draw(int codepoint, Vector2 pen, float pixelSize, RlColor tint)
    {
        if (codepoint == ' ' || codepoint == '\t') return;
        int i = IndexOf(codepoint);
        var glyph = _font.Glyphs[i];
        var rec = _font.Recs[i];
        float scale = pixelSize / _font.BaseSize;
        float pad = _font.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(pen.X + (glyph.OffsetX - pad) * scale, pen.Y + (glyph.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
        Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    private int IndexOf(int codepoint)
    {
        if (codepoint >= 0 && codepoint < LookupSize)
        {
            int i = _lookup[codepoint];
            if (i >= 0) return i;
        }
        return _fallback;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
    }
}

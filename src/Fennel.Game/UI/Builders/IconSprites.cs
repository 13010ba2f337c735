/*
 * Paints each icon on a square PixelCanvas and turns it into a named sprite. A property reads its
 * Lazy field, whose first read runs the matching Paint method and whose later reads return the
 * same sprite. Within a painter, later shapes cover earlier ones, so the order of calls is part of
 * the picture. Coordinates are canvas pixels with y growing downward.
 */
namespace Fennel.Game.UI.Builders;

/// <summary>The interface's icons, painted in code once per process: coin, play, hand, heart, bolt, cards, star, marker.</summary>
public static class IconSprites
{
    /// <summary>
    /// The painters' coordinates are literals chosen for 96 pixels; changing this resizes the
    /// canvas but not the drawings.
    /// </summary>
    private const int Size = 96;

    /// <summary>
    /// Lazy's default mode lets one thread run the painter while others wait, and it keeps an
    /// exception: a painter that throws once fails again on every later read.
    /// </summary>
    private static readonly Lazy<Sprite> CoinIcon = new(PaintCoin);
    private static readonly Lazy<Sprite> PlayIcon = new(PaintPlay);
    private static readonly Lazy<Sprite> HandIcon = new(PaintHand);
    private static readonly Lazy<Sprite> HeartIcon = new(PaintHeart);
    private static readonly Lazy<Sprite> BoltIcon = new(PaintBolt);
    private static readonly Lazy<Sprite> CardsIcon = new(PaintCards);
    private static readonly Lazy<Sprite> StarIcon = new(PaintStar);
    private static readonly Lazy<Sprite> MarkerIcon = new(PaintMarker);

    public static Sprite Coin => CoinIcon.Value;
    public static Sprite Play => PlayIcon.Value;
    public static Sprite Hand => HandIcon.Value;
    public static Sprite Heart => HeartIcon.Value;
    public static Sprite Bolt => BoltIcon.Value;
    public static Sprite Cards => CardsIcon.Value;
    public static Sprite Star => StarIcon.Value;
    /// <summary>A downward-pointing triangle that marks a spot from above.</summary>
    public static Sprite Marker => MarkerIcon.Value;

    private static Sprite PaintCoin()
    {
        var p = new PixelCanvas(Size, Size);
        p.Disc(48, 50, 44, Color.FromHex("#C98A12"));
        // Sits 4 pixels above the darker disc of equal radius, so a dark rim shows along the
        // bottom edge (down to 94 against 90).
        p.Disc(48, 46, 44, Color.FromHex("#FFC83D"));
        p.Ring(48, 46, 34, 5, Color.FromHex("#E9A91E"));
        p.RoundBox(42, 24, 12, 44, 6, Color.FromHex("#E9A91E"));
        p.Disc(30, 28, 8, Color.White.WithAlpha(0.7f));
        return p.ToSprite("Icon_Coin");
    }

    private static Sprite PaintPlay()
    {
        var p = new PixelCanvas(Size, Size);
        p.Polygon(Color.White, new Vector2(28, 16), new Vector2(80, 48), new Vector2(28, 80));
        return p.ToSprite("Icon_Play");
    }

    private static Sprite PaintMarker()
    {
        var p = new PixelCanvas(Size, Size);
        // Dark edge around a white face keeps it readable on the card and on any segment colour.
        p.Polygon(Color.FromHex("#1E2235"), new Vector2(6, 10), new Vector2(90, 10), new Vector2(48, 88));
        p.Polygon(Color.White, new Vector2(24, 22), new Vector2(72, 22), new Vector2(48, 66));
        return p.ToSprite("Icon_Marker");
    }

    private static Sprite PaintHand()
    {
        var p = new PixelCanvas(Size, Size);
        var ink = Color.FromHex("#1E2235");
        var skin = Color.FromHex("#FFE2C4");
        // Outline first, then the same shapes a little smaller in skin colour.
        p.RoundBox(34, 2, 24, 60, 12, ink);
        p.RoundBox(18, 38, 64, 56, 22, ink);
        // Each of these two boxes is its ink box inset by 3: x 34 becomes 37, width 24 becomes 18,
        // radius 12 becomes 9. Move both together or the outline turns uneven.
        p.RoundBox(37, 5, 18, 56, 9, skin);
        p.RoundBox(21, 41, 58, 50, 19, skin);
        p.RoundBox(56, 36, 14, 20, 7, skin);
        p.RoundBox(68, 40, 12, 20, 6, skin);
        p.Disc(46, 14, 4, Color.White.WithAlpha(0.6f));
        return p.ToSprite("Icon_Hand");
    }

    private static Sprite PaintHeart()
    {
        var p = new PixelCanvas(Size, Size);
        var red = Color.FromHex("#F0445A");
        p.Disc(31, 36, 22, red);
        p.Disc(65, 36, 22, red);
        // Overlaps both discs in the same opaque red, so the three shapes merge without a seam;
        // the sides then run down to the tip at y 88.
        p.Polygon(red, new Vector2(10, 44), new Vector2(86, 44), new Vector2(48, 88));
        p.Disc(28, 30, 7, Color.White.WithAlpha(0.6f));
        return p.ToSprite("Icon_Heart");
    }

    private static Sprite PaintBolt()
    {
        var p = new PixelCanvas(Size, Size);
        // The points follow the outline in order and the shape is concave, so swapping two of them
        // would make edges cross.
        p.Polygon(Color.FromHex("#FF8A1F"), new Vector2(56, 4), new Vector2(18, 54), new Vector2(44, 54),
            new Vector2(34, 92), new Vector2(78, 38), new Vector2(52, 38), new Vector2(62, 4));
        return p.ToSprite("Icon_Bolt");
    }

    private static Sprite PaintCards()
    {
        var p = new PixelCanvas(Size, Size);
        p.RoundBox(10, 18, 46, 62, 8, Color.FromHex("#FF8A1F"));
        p.RoundBox(40, 12, 46, 62, 8, Color.FromHex("#1E2235"));
        // Inset 3 pixels within the ink box, which leaves a dark border that parts this card from
        // the orange one it overlaps.
        p.RoundBox(43, 15, 40, 56, 6, Color.FromHex("#2D7FF9"));
        p.Disc(63, 40, 10, Color.White.WithAlpha(0.85f));
        return p.ToSprite("Icon_Cards");
    }

    private static Sprite PaintStar()
    {
        var p = new PixelCanvas(Size, Size);
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees, with even points on the outer radius and
            // odd ones on the inner. Point 0 is (48, 6), a tip; point 1, at -54 degrees, is about
            // (59.2, 34.6), a notch.
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 44f : 19f;
            points[i] = new Vector2(48 + r * MathF.Cos(angle), 50 + r * MathF.Sin(angle));
        }
        p.Polygon(Color.FromHex("#FFC83D"), points);
        return p.ToSprite("Icon_Star");
    }
}

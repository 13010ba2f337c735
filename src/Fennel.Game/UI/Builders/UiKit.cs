namespace Fennel.Game.UI.Builders;

/// <summary>
/// The look of the interface in one place: colours, the 540 × 960 layout frame, and builders for the
/// pieces every screen uses (canvases, rounded buttons, the coin pill, cards, backdrops, labels).
/// </summary>
public static class UiKit
{
    /// <summary>The layout every screen is designed for; <see cref="CanvasFit"/> keeps it inside the window.</summary>
    public static readonly Vector2 Reference = new(540f, 960f);
    /// <summary>Height of the top bar that holds the level label and the coin counter.</summary>
    public const float TopBarHeight = 96f;
    /// <summary>Room kept free at the bottom for the banner (about 8% of the layout).</summary>
    public const float BannerRoom = 80f;

    public const int StartCanvasOrder = 5;
    public const int HudCanvasOrder = 10;
    public const int PanelCanvasOrder = 20;
    /// <summary>The notices ("No video right now", "Board is full"): over every panel, under the ads.</summary>
    public const int NoticeCanvasOrder = 30;

    public static readonly Color Blue = Color.FromHex("#2D7FF9");
    public static readonly Color BlueDark = Color.FromHex("#1B5CC4");
    public static readonly Color Orange = Color.FromHex("#FF8A1F");
    public static readonly Color OrangeDark = Color.FromHex("#C9650C");
    public static readonly Color Green = Color.FromHex("#22B45A");
    public static readonly Color GreenDark = Color.FromHex("#168441");
    public static readonly Color Purple = Color.FromHex("#7A5CFA");
    public static readonly Color PurpleDark = Color.FromHex("#5639C9");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Ink = Color.FromHex("#1E2235");
    public static readonly Color InkSoft = Color.FromHex("#5B6078");
    public static readonly Color Paper = Color.FromHex("#FFFFFF");
    public static readonly Color PaperShade = Color.FromHex("#EEF1F8");
    public static readonly Color Dim = new(0.05f, 0.06f, 0.12f, 0.62f);

    /// <summary>A screen canvas laid out for <see cref="Reference"/> that fits any window.</summary>
    public static SceneObject Canvas(string name, int sortOrder)
    {
        var obj = UIBuild.Canvas(name, null, CanvasMode.ScreenOverlay, sortOrder);
        var canvas = obj.GetComponent<Canvas>()!;
        canvas.ReferenceResolution = Reference;
        canvas.MatchWidthOrHeight = CanvasFit.MatchFor(new Vector2(Screen.Width, Screen.Height), Reference);
        obj.AddComponent<CanvasFit>();
        return obj;
    }

    /// <summary>Room a card's ribbon title stands above the card's top edge, for fitting cards to a height.</summary>
    public const float RibbonOverhang = 40f;

    /// <summary>
    /// A box that fills its parent except the top bar and the banner room (a panel's safe area). In a
    /// landscape window it reaches up to the top instead and scales its cards, the tallest
    /// <paramref name="tallestCard"/> high, to fit (<see cref="SafeAreaFit"/>).
    /// </summary>
    public static SceneObject SafeArea(string name, Transform parent, float tallestCard = 0f)
    {
        var obj = UIBuild.Fill(name, parent);
        var rect = obj.GetComponent<UIRect>()!;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.Stretch();
        var fit = obj.AddComponent<SafeAreaFit>();
        fit.top = TopBarHeight;
        fit.bottom = BannerRoom;
        fit.contentHeight = tallestCard > 0f ? tallestCard + RibbonOverhang : 0f;
        fit.Apply();
        return obj;
    }

    /// <summary>
    /// A dimmed layer over the game below the top bar, which the HUD dims to match behind its labels;
    /// it takes every press so nothing behind reacts.
    /// </summary>
    public static Image Backdrop(Transform parent)
    {
        var dim = UIBuild.Image("Backdrop", parent, Dim);
        var rect = dim.UIRect!;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.Stretch();
        rect.SizeDelta = new Vector2(0f, -TopBarHeight);
        rect.AnchoredPosition = Vector2.Zero;
        dim.SceneObject.AddComponent<Dimmer>(); // the HUD dims the top bar behind its labels to match
        return dim;
    }

    /// <summary>A white rounded card with a soft shadow, centred in parent. Scale the holder to scale the whole card.</summary>
    public static (SceneObject Holder, Image Face) Card(string name, Transform parent, Vector2 size, Vector2? position = null)
    {
        var holder = UIBuild.Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), position ?? Vector2.Zero, size);
        UIBuild.Image("Shadow", holder.Transform, Color.Black.WithAlpha(0.18f), new Vector2(0, 10), size, cornerRadius: 36);
        return (holder, UIBuild.Image("Face", holder.Transform, Paper, Vector2.Zero, size, cornerRadius: 36));
    }

    /// <summary>A label; labels never take presses.</summary>
    public static Text Label(string name, Transform parent, string value, float size, Color color, Vector2 position, Vector2 box,
        bool bold = true, Color? outline = null, Vector2? anchor = null, TextAlign align = TextAlign.Center)
        => UIBuild.Text(name, parent, value, size, color, position, box, align, bold, outline, anchor);

    /// <summary>A picture of fixed size.</summary>
    public static Image Icon(string name, Transform parent, Sprite sprite, Vector2 position, float size, Vector2? anchor = null)
    {
        var icon = UIBuild.Image(name, parent, Color.White, position, new Vector2(size), sprite, anchor: anchor, raycastTarget: false);
        icon.PreserveAspect = true;
        return icon;
    }

    /// <summary>
    /// A large rounded button: a darker lip under a coloured face, a label, and a <see cref="ButtonBase"/> on
    /// the root that swells the whole button. Returns the button; its face holds the label.
    /// </summary>
    public static ButtonBase Button(string name, Transform parent, string label, Color face, Color lip, Vector2 position, Vector2 size,
        float fontSize = 40f, Vector2? anchor = null, Sprite? icon = null)
    {
        var at = anchor ?? new Vector2(0.5f);
        var root = UIBuild.Rect(name, parent, at, at, position, size);
        UIBuild.Image("Lip", root.Transform, lip, new Vector2(0, 7), size, cornerRadius: size.Y * 0.32f);
        var faceImage = UIBuild.Image("Face", root.Transform, face, Vector2.Zero, size, cornerRadius: size.Y * 0.32f);
        UIBuild.Image("Shine", faceImage.Transform, Color.White.WithAlpha(0.16f), new Vector2(0, -size.Y * 0.22f),
            new Vector2(size.X - 24f, size.Y * 0.36f), cornerRadius: size.Y * 0.18f, raycastTarget: false);
        float textLeft = -size.X / 2f + 12f;
        if (icon != null)
        {
            float iconSize = MathF.Min(size.Y * 0.5f, 52f);
            float iconX = -size.X / 2f + 30f + iconSize / 2f;
            Icon("Icon", faceImage.Transform, icon, new Vector2(iconX, 0), iconSize);
            textLeft = iconX + iconSize / 2f + 4f;
        }
        float textRight = size.X / 2f - 12f;
        if (label.Length > 0)
            Label("Label", faceImage.Transform, label, fontSize, Color.White, new Vector2((textLeft + textRight) / 2f, 0),
                new Vector2(textRight - textLeft, size.Y), outline: lip);
        return root.AddComponent<ButtonBase>();
    }

    /// <summary>A small round button with a bold glyph (closing a panel).</summary>
    public static ButtonBase RoundButton(string name, Transform parent, string glyph, Color face, Color lip, Vector2 position, float size, Vector2? anchor = null)
    {
        var at = anchor ?? new Vector2(0.5f);
        var root = UIBuild.Rect(name, parent, at, at, position, new Vector2(size));
        UIBuild.Image("Lip", root.Transform, lip, new Vector2(0, 5), new Vector2(size), cornerRadius: size / 2f);
        var f = UIBuild.Image("Face", root.Transform, face, Vector2.Zero, new Vector2(size), cornerRadius: size / 2f);
        Label("Glyph", f.Transform, glyph, size * 0.5f, Color.White, Vector2.Zero, new Vector2(size));
        return root.AddComponent<ButtonBase>();
    }

    /// <summary>
    /// The coin counter at the top right: a dark pill with the coin icon and a number. The HUD and the
    /// result panel build it the same way at the same place, so the one above covers the other exactly.
    /// </summary>
    public static (Text Number, Image Icon) CoinPill(Transform canvasRoot)
    {
        var pill = UIBuild.Image("CoinPill", canvasRoot, Ink.WithAlpha(0.72f), new Vector2(-104, TopBarHeight / 2f), new Vector2(184, 58),
            cornerRadius: 29, anchor: new Vector2(1f, 0f), raycastTarget: false);
        var icon = Icon("CoinIcon", pill.Transform, IconSprites.Coin, new Vector2(-64, 0), 50);
        var number = Label("CoinText", pill.Transform, "0", 34, Color.White, new Vector2(22, 0), new Vector2(130, 50), outline: Ink, align: TextAlign.Center);
        return (number, icon);
    }

    /// <summary>A ribbon title: big bold text with a dark outline.</summary>
    public static Text Title(Transform parent, string value, Color color, Vector2 position, float size = 56f)
        => Label("Title", parent, value, size, color, position, new Vector2(440, size * 1.3f), outline: Ink);

    /// <summary>Rough width of a bold label, enough to place an icon beside it.</summary>
    public static float EstimateWidth(string text, float fontSize) => text.Length * fontSize * 0.56f;
}

/*
 * Builds the result panel with a win card, a lose card and the coins that fly over both, and
 * stores the parts a ResultPanel needs in its fields. The template callback makes the root, the
 * backdrop and the coin counter, then calls BuildWin, BuildLose and BuildCoins in the order they
 * are to be drawn. The win card is left active and the lose card inactive. BuildWin also sets up
 * the RewardNeedle, which gets the slider and the list of multiplier segments from the strip on
 * the card.
 */
namespace Fennel.Game.UI.Builders;

/// <summary>"UI/ResultPanel": the reward card after a win (multiplier strip, slider, two claim buttons) and the replay or skip card after a loss.</summary>
public static class ResultPanelTemplate
{
    /// <summary>The segment multipliers, left to right.</summary>
    public static readonly int[] Multipliers = { 2, 3, 5, 3, 2 };
    public const int CoinIcons = 8;
    private const float SegmentWidth = 80f, SegmentGap = 6f, StripY = -40f;

    public static Template Create() => new("ResultPanel", root =>
    {
        PanelParts.FillRoot(root);
        var panel = root.AddComponent<ResultPanel>();
        panel.physicBackEnable = false; // the card is left through its buttons only
        UiKit.Backdrop(root.Transform);
        var (coinNumber, coinIcon) = UiKit.CoinPill(root.Transform);
        panel.coinText = coinNumber;
        panel.coinTarget = coinIcon.SceneObject;
        var safe = UiKit.SafeArea("Safe", root.Transform, tallestCard: 640f);
        BuildWin(panel, safe.Transform);
        BuildLose(panel, safe.Transform);
        // Drawn last, so the flying coins pass over both cards.
        BuildCoins(panel, safe.Transform);
    });

    private static void BuildWin(ResultPanel panel, Transform safe)
    {
        var win = UIBuild.Fill("WinPanel", safe);
        panel.WinPanel = win;
        const float h = 640f;
        var (_, card) = UiKit.Card("Card", win.Transform, new Vector2(460, h));
        var c = card.Transform;
        PanelParts.Ribbon(c, h, "VICTORY!", UiKit.Green, UiKit.GreenDark);
        UiKit.Label("RewardCaption", c, "REWARD", 28, UiKit.InkSoft, new Vector2(0, -226), new Vector2(300, 40));
        UiKit.Icon("EarnedCoin", c, IconSprites.Coin, new Vector2(-86, -164), 66);
        panel.earnedTxt = UiKit.Label("EarnedText", c, "100", 66, UiKit.Ink, new Vector2(30, -164), new Vector2(200, 80));

        var segments = new List<DataMultiple>();
        // Five segments of 80 and four gaps of 6 make 424, which fits the 460 wide card; a longer
        // Multipliers array needs narrower segments or a wider card.
        float stripWidth = Multipliers.Length * SegmentWidth + (Multipliers.Length - 1) * SegmentGap;
        for (int i = 0; i < Multipliers.Length; i++)
        {
            // Centres run from the left edge plus half a segment: -212 + 40 = -172, then -86, 0,
            // 86 and 172.
            float x = -stripWidth / 2f + SegmentWidth / 2f + i * (SegmentWidth + SegmentGap);
            // Made before its segment so that it lies behind it. Being 10 wider and 14 taller, it
            // shows as a border of 5 at the sides and 7 above and below once switched on.
            var glow = UIBuild.Image("Highlight" + i, c, UiKit.Gold, new Vector2(x, StripY), new Vector2(SegmentWidth + 10, 78), cornerRadius: 20, raycastTarget: false);
            glow.SceneObject.SetActive(false);
            var (face, lip) = SegmentColors(Multipliers[i]);
            var seg = UIBuild.Image("Segment" + i, c, face, new Vector2(x, StripY), new Vector2(SegmentWidth, 64), cornerRadius: 16, raycastTarget: false);
            UiKit.Label("Label", seg.Transform, "x" + Multipliers[i], 34, Color.White, Vector2.Zero, new Vector2(SegmentWidth, 60), outline: lip);
            // Added left to right, so the list order matches the positions along the slider.
            segments.Add(new DataMultiple(Multipliers[i], glow.SceneObject));
        }
        // The track has the strip's centre and width, so a position along the slider falls on the
        // segment drawn there.
        var track = UIBuild.Rect("Slider", c, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, StripY), new Vector2(stripWidth, 100));
        var slider = track.AddComponent<Slider>();
        // The handle only carries the marker, which points down at the segment from above the row
        // so the segment's label stays readable wherever the slider stops.
        var handle = UIBuild.Rect("Handle", track.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(12, 100));
        UiKit.Icon("Marker", handle.Transform, IconSprites.Marker, new Vector2(0, -60), 44);
        slider.HandleRect = handle.GetComponent<UIRect>();
        panel.needle = track.AddComponent<RewardNeedle>();
        panel.needle.slider = slider;
        panel.needle.segments = segments;

        panel.buttonNext = UiKit.Button("ButtonNext", c, "", UiKit.Purple, UiKit.PurpleDark, new Vector2(0, 96), new Vector2(380, 108));
        var nextFace = panel.buttonNext.Transform.Find("Face")!;
        var badge = UIBuild.Image("VideoBadge", nextFace, Color.White, new Vector2(-136, 0), new Vector2(64, 64), cornerRadius: 32, raycastTarget: false);
        UiKit.Icon("Play", badge.Transform, IconSprites.Play, new Vector2(3, 0), 34).Color = UiKit.Purple;
        // Handed to the needle, not the panel, unlike the other texts kept from this card.
        panel.needle.amountText = UiKit.Label("ClaimMultipleText", nextFace, "200", 52, Color.White, new Vector2(6, 0), new Vector2(180, 70), outline: UiKit.PurpleDark);
        UiKit.Icon("Coin", nextFace, IconSprites.Coin, new Vector2(128, 0), 52);

        panel.buttonNextx1 = UiKit.Button("ButtonNextX1", c, "", UiKit.PaperShade, Color.FromHex("#C9CEDC"), new Vector2(0, 226), new Vector2(280, 72));
        var x1Face = panel.buttonNextx1.Transform.Find("Face")!;
        // Starts fully transparent, and the whole button is switched off below, so showing the
        // plain claim takes both activating the button and raising the text's alpha.
        panel.claimX1Text = UiKit.Label("ClaimX1Text", x1Face, "CLAIM x1", 30, UiKit.InkSoft.WithAlpha(0f), Vector2.Zero, new Vector2(260, 60));
        // Enter on VICTORY claims the plain reward; the video claim is a deliberate choice.
        panel.buttonNextx1.SceneObject.AddComponent<DefaultFocus>();
        panel.buttonNext.SceneObject.AddComponent<OpensVideo>();
        panel.buttonNextx1.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The two buttons are 104 tall and sit at 6 and 140, which leaves 30 between them. Replay
    /// takes the default focus, so Enter does not open a video.
    /// </summary>
    private static void BuildLose(ResultPanel panel, Transform safe)
    {
        var lose = UIBuild.Fill("LosePanel", safe);
        panel.LosePanel = lose;
        const float h = 540f;
        var (_, card) = UiKit.Card("Card", lose.Transform, new Vector2(460, h));
        var c = card.Transform;
        PanelParts.Ribbon(c, h, "DEFEAT", UiKit.Orange, UiKit.OrangeDark);
        UiKit.Label("Caption", c, "The enemy won this time", 26, UiKit.InkSoft, new Vector2(0, -150), new Vector2(420, 40));
        UiKit.Label("Hint", c, "Merge more, then try again!", 22, UiKit.InkSoft, new Vector2(0, -108), new Vector2(420, 36), bold: false);
        panel.buttonSkipLevel = UiKit.Button("ButtonSkipLevel", c, "SKIP LEVEL", UiKit.Purple, UiKit.PurpleDark, new Vector2(0, 6), new Vector2(380, 104),
            38, icon: IconSprites.Play);
        panel.buttonSkipLevel.SceneObject.AddComponent<OpensVideo>();
        panel.buttonReplay = UiKit.Button("ButtonReplay", c, "TRY AGAIN", UiKit.Blue, UiKit.BlueDark, new Vector2(0, 140), new Vector2(380, 104), 40);
        panel.buttonReplay.SceneObject.AddComponent<DefaultFocus>();
        // Switched off at the end, so of the two cards a new panel shows only the win card until
        // LosePanel is activated.
        lose.SetActive(false);
    }

    private static void BuildCoins(ResultPanel panel, Transform safe)
    {
        // The coins start 164 above the centre, level with the earned coin on the win card, and
        // are hidden until something activates them. CoinIcons sets how many are available.
        var coins = UIBuild.Rect("Coins", safe, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -164), new Vector2(10, 10));
        for (int k = 0; k < CoinIcons; k++)
        {
            var icon = UiKit.Icon("Coin" + k, coins.Transform, IconSprites.Coin, Vector2.Zero, 54);
            icon.SceneObject.SetActive(false);
            panel.coin.Add(icon.SceneObject);
        }
    }

    /// <summary>
    /// Arms are tried from the top, so the highest limit has to come first: 5 gives orange, 3 green
    /// and 2 blue, and a 4 would be green.
    /// </summary>
    private static (Color Face, Color Lip) SegmentColors(int multiple) => multiple switch
    {
        >= 5 => (UiKit.Orange, UiKit.OrangeDark),
        >= 3 => (UiKit.Green, UiKit.GreenDark),
        _ => (UiKit.Blue, UiKit.BlueDark),
    };
}

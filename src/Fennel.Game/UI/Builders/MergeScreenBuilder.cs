/*
 * Builds the merge screen as a tree of UI objects and hands the finished parts to the components
 * that run it. Build makes the canvas and its root, puts SpawnCharacterPanel on the root, then
 * fills that panel's fields with the buttons made by BuyButton and UiKit. BuildHint comes after
 * the buttons because later children draw over earlier ones, and the layout component is wired
 * last because it looks up the hint. The root is returned inactive, so the caller has to show it.
 */
using Fennel.Game.Fighters;
using Fennel.Game.Levels;
using Fennel.Game.Merge;

namespace Fennel.Game.UI.Builders;

/// <summary>
/// The merge screen: the two buy buttons either side of the fight button along the bottom (above the
/// banner), and the collection button under the top bar. Only its buttons take presses, so the board
/// behind stays draggable.
/// </summary>
public static class MergeScreenBuilder
{
    public static SceneObject Build()
    {
        var canvas = UiKit.Canvas("MergeCanvas", UiKit.StartCanvasOrder);
        var root = UIBuild.Fill("SpawnCharacterPanel", canvas.Transform);
        var panel = root.AddComponent<SpawnCharacterPanel>();

        var bottom = new Vector2(0.5f, 1f);
        // Offsets from the bottom anchor are negative going up, so the row's centre lies 82 units
        // above the banner room. The buy buttons are 112 tall, which leaves 26 units under them.
        float rowY = -(UiKit.BannerRoom + 22f + 60f);
        panel.buyAlly = BuyButton(root.Transform, "BuyMelee", "MELEE", CharacterType.Melee, new Vector2(-178, rowY));
        panel.buyAlly1 = BuyButton(root.Transform, "BuyRange", "RANGE", CharacterType.Range, new Vector2(178, rowY));
        // With centres at -178, 0 and 178 and widths of 156, 176 and 156, 12 units stay free on
        // each side of the fight button; a wider button needs the offsets moved too.
        panel.fightButton = UiKit.Button("FightButton", root.Transform, "FIGHT!", UiKit.Green, UiKit.GreenDark, new Vector2(0, rowY - 4),
            new Vector2(176, 124), 44, bottom);
        panel.fightButton.SceneObject.AddComponent<DefaultFocus>();
        // Depends on UiKit.Button naming its coloured child Face: a rename there makes the next
        // line throw, while a missing Label only leaves fightLabel null.
        var fightFace = panel.fightButton.Transform.Find("Face")!;
        panel.fightFace = fightFace.SceneObject.GetComponent<Image>();
        panel.fightLabel = fightFace.Find("Label")?.SceneObject.GetComponent<Text>();
        panel.fightColor = UiKit.Green;
        panel.fightWaitColor = Color.FromHex("#6FA886"); // the green, dimmed while the fight waits

        var topLeft = new Vector2(0f, 0f);
        panel.collectionButton = UiKit.Button("CollectionButton", root.Transform, "", UiKit.Orange, UiKit.OrangeDark,
            new Vector2(62, UiKit.TopBarHeight + 52), new Vector2(92, 88), anchor: topLeft);
        UiKit.Icon("Icon", panel.collectionButton.Transform.Find("Face")!, IconSprites.Cards, new Vector2(0, -2), 62);
        UiKit.Label("Caption", root.Transform, "Cards", 24, Color.White, new Vector2(62, UiKit.TopBarHeight + 118), new Vector2(120, 32),
            outline: UiKit.Ink, anchor: topLeft);

        panel.boardFocus = BoardFocus.Build(root.Transform);
        BuildHint(root.Transform, panel, rowY);
        var layout = root.AddComponent<MergeScreenLayout>();
        layout.panel = panel;
        // BuildHint must have run by now, or the search finds no MergeHint and hintCaption stays
        // null. The caption is already inactive here, but it is reached through the hint's field
        // and not by searching.
        layout.hintCaption = root.GetComponentInChildren<MergeHint>(true)?.caption?.GetComponent<UIRect>();
        root.SetActive(false);
        return root;
    }

    /// <summary>The text under the board while the merge hint shows.</summary>
    public const string HintText = "Drag a fighter onto an equal one to merge!";

    // Over everything else on the screen and taking no presses: the hand that shows a merge and its line
    // in the gap between the board and the buttons.
    private static void BuildHint(Transform root, SpawnCharacterPanel panel, float rowY)
    {
        var layer = UIBuild.Fill("MergeHint", root);
        var hint = layer.AddComponent<MergeHint>();
        hint.panel = panel;
        hint.caption = UiKit.Label("HintCaption", layer.Transform, HintText, 25, Color.White, new Vector2(0, rowY - 106),
            new Vector2(520, 38), outline: UiKit.Ink, anchor: new Vector2(0.5f, 1f)).SceneObject;
        hint.point = UIBuild.Rect("HintPoint", layer.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(4, 4));
        // The fingertip is near the top left of the picture.
        hint.hand = UiKit.Icon("Hand", hint.point.Transform, IconSprites.Hand, new Vector2(8, 52), 104);
        hint.caption.SetActive(false);
        hint.point.SetActive(false);
    }

    /// <summary>
    /// The price, the free badge and the full badge are stacked at the same spot on the face, and
    /// only the price starts visible. ButtonBuyAlly gets all three so that one can replace another.
    /// </summary>
    private static ButtonBuyAlly BuyButton(Transform parent, string name, string title, CharacterType type, Vector2 position)
    {
        var bottom = new Vector2(0.5f, 1f);
        var size = new Vector2(156, 112);
        var button = UiKit.Button(name, parent, "", UiKit.Blue, UiKit.BlueDark, position, size, anchor: bottom);
        var face = button.Transform.Find("Face")!;
        var buy = button.SceneObject.AddComponent<ButtonBuyAlly>();
        buy.button = button;
        buy.characterType = type;

        // The fighter it buys, in a white disc, beside the type's name.
        var portrait = UIBuild.Image("Portrait", face, Color.White, new Vector2(-44, -22), new Vector2(48, 48), cornerRadius: 24, raycastTarget: false);
        // A missing sprite asset or an empty picture list is tolerated: the button then shows the
        // plain white disc. Otherwise the first picture of the type's list is used.
        var picture = Resources.Load<CharacterSpriteData>(CharacterSpriteData.AssetPath)?.For(type);
        if (picture is { Count: > 0 })
            UIBuild.Image("Picture", portrait.Transform, Color.White, Vector2.Zero, new Vector2(44, 44), picture[0], cornerRadius: 22, raycastTarget: false)
                .PreserveAspect = true;
        UiKit.Label("Title", face, title, 24, Color.White, new Vector2(22, -22), new Vector2(92, 32), outline: UiKit.BlueDark);

        var cost = UIBuild.Rect("GroupCost", face, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 26), new Vector2(140, 44));
        UiKit.Icon("Coin", cost.Transform, IconSprites.Coin, new Vector2(-40, 0), 34);
        // The invariant culture keeps the player's regional settings out of the price text.
        buy.costTxt = UiKit.Label("Cost", cost.Transform, DataManager.StartPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), 32, Color.White, new Vector2(14, 0), new Vector2(96, 40), outline: UiKit.BlueDark);
        buy.groupCost = cost;

        var ads = UIBuild.Image("GroupAds", face, UiKit.Purple, new Vector2(0, 26), new Vector2(124, 42), cornerRadius: 21, raycastTarget: false);
        UiKit.Icon("Play", ads.Transform, IconSprites.Play, new Vector2(-38, 0), 26);
        UiKit.Label("Free", ads.Transform, "FREE", 26, Color.White, new Vector2(12, 0), new Vector2(84, 38), outline: UiKit.PurpleDark);
        buy.groupAds = ads.SceneObject;
        ads.SceneObject.SetActive(false);

        var full = UIBuild.Image("GroupFull", face, UiKit.InkSoft, new Vector2(0, 26), new Vector2(132, 42), cornerRadius: 21, raycastTarget: false);
        UiKit.Label("Full", full.Transform, "BOARD FULL", 22, Color.White, Vector2.Zero, new Vector2(124, 36), outline: UiKit.Ink);
        buy.groupFull = full.SceneObject;
        full.SceneObject.SetActive(false);
        buy.face = face.SceneObject.GetComponent<Image>();
        buy.faceColor = UiKit.Blue;
        buy.disabledColor = Color.FromHex("#9AA0B4");
        buy.shortFaceColor = Color.FromHex("#7D93BC"); // the blue, dimmed: a price that can't be paid now
        // Read back from the label, so it has to follow the creation of costTxt; the normal colour
        // is then kept in one place.
        buy.costColor = buy.costTxt.Color;
        return buy;
    }
}

/*
 * Builds the merge screen's interface tree on its own canvas and hands back the panel root, not
 * the canvas, for the caller to show and hide. Build creates the SpawnCharacterPanel component
 * first, then fills its button fields as each control is made. BuyButton is called once per
 * character type and returns a ButtonBuyAlly that already holds its button, type, cost label and
 * the two groups it switches between.
 */
namespace Fennel.Game.Content;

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
        // Anchor y of 1 is the bottom edge and y grows downward, so the row needs a negative
        // offset to rise above the banner.
        float rowY = -(UiKit.BannerRoom + 22f + 60f);
        panel.buyAlly = BuyButton(root.Transform, "BuyMelee", "MELEE", CharacterType.Melee, new Vector2(-184, rowY));
        panel.buyAlly1 = BuyButton(root.Transform, "BuyRange", "RANGE", CharacterType.Range, new Vector2(184, rowY));
        // Centres 184 apart with half-widths of 92 here and 82 on the buy buttons leave a gap of
        // 10 on each side; widening one means moving the others.
        panel.fightButton = UiKit.Button("FightButton", root.Transform, "FIGHT!", UiKit.Green, UiKit.GreenDark, new Vector2(0, rowY - 4),
            new Vector2(184, 124), 46, bottom);

        var topLeft = new Vector2(0f, 0f);
        panel.collectionButton = UiKit.Button("CollectionButton", root.Transform, "", UiKit.Orange, UiKit.OrangeDark,
            new Vector2(62, UiKit.TopBarHeight + 52), new Vector2(92, 88), anchor: topLeft);
        UiKit.Icon("Icon", panel.collectionButton.Transform.Find("Face")!, IconSprites.Cards, new Vector2(0, -2), 62);
        // The caption hangs from the root, not the button, so its offset must follow any move of
        // the button.
        UiKit.Label("Caption", root.Transform, "Cards", 24, Color.White, new Vector2(62, UiKit.TopBarHeight + 118), new Vector2(120, 32),
            outline: UiKit.Ink, anchor: topLeft);

        // The screen starts hidden; whoever receives the root has to activate it.
        root.SetActive(false);
        return root;
    }

    private static ButtonBuyAlly BuyButton(Transform parent, string name, string title, CharacterType type, Vector2 position)
    {
        var bottom = new Vector2(0.5f, 1f);
        var size = new Vector2(164, 112);
        var button = UiKit.Button(name, parent, "", UiKit.Blue, UiKit.BlueDark, position, size, anchor: bottom);
        var face = button.Transform.Find("Face")!;
        var buy = button.SceneObject.AddComponent<ButtonBuyAlly>();
        buy.button = button;
        buy.characterType = type;

        UiKit.Label("Title", face, title, 26, Color.White, new Vector2(14, -28), new Vector2(130, 34), outline: UiKit.BlueDark);
        var portrait = UIBuild.Image("Portrait", face, Color.White, new Vector2(-62, -44), new Vector2(64, 64), cornerRadius: 32, raycastTarget: false);
        var picture = Resources.Load<CharacterSpriteData>(CharacterSpriteData.AssetPath)?.For(type);
        // Fails for both null and an empty list, so a missing sprite asset leaves a plain white
        // disc instead of throwing.
        if (picture is { Count: > 0 })
        {
            var face0 = UIBuild.Image("Picture", portrait.Transform, Color.White, Vector2.Zero, new Vector2(58, 58), picture[0], cornerRadius: 29, raycastTarget: false);
            face0.PreserveAspect = true;
        }

        var cost = UIBuild.Rect("GroupCost", face, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 22), new Vector2(150, 48));
        UiKit.Icon("Coin", cost.Transform, IconSprites.Coin, new Vector2(-44, 0), 38);
        buy.costTxt = UiKit.Label("Cost", cost.Transform, "300", 34, Color.White, new Vector2(16, 0), new Vector2(100, 44), outline: UiKit.BlueDark);
        buy.groupCost = cost;

        // Sits at the same offset as the cost group, so only one of the two should be active; the
        // cost shows first.
        var ads = UIBuild.Image("GroupAds", face, UiKit.Purple, new Vector2(0, 22), new Vector2(132, 46), cornerRadius: 23, raycastTarget: false);
        UiKit.Icon("Play", ads.Transform, IconSprites.Play, new Vector2(-42, 0), 30);
        UiKit.Label("Free", ads.Transform, "FREE", 28, Color.White, new Vector2(14, 0), new Vector2(90, 40), outline: UiKit.PurpleDark);
        buy.groupAds = ads.SceneObject;
        ads.SceneObject.SetActive(false);
        return buy;
    }
}

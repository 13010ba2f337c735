using Fennel.Game.Levels;

namespace Fennel.Game.UI.Builders;

/// <summary>One collection card: the picture (drawn at its native size, scaled down to the card), the level, health and attack.</summary>
public static class ItemFrameTemplate
{
    public static readonly Vector2 Size = new(104f, 156f);
    /// <summary>How wide the picture appears on the card.</summary>
    public const float PictureWidth = 84f;

    public static Template Create() => new("ItemFrame", root =>
    {
        var rect = root.AddComponent<UIRect>();
        rect.SizeDelta = Size;
        var card = root.AddComponent<ItemFrame>();
        UIBuild.Image("Back", root.Transform, UiKit.PaperShade, cornerRadius: 18, raycastTarget: false);
        UIBuild.Image("PictureBack", root.Transform, Color.White, new Vector2(0, -30), new Vector2(92, 88), cornerRadius: 14, raycastTarget: false);

        // The picture keeps its native size; its holder scales it to fit the card.
        var holder = UIBuild.Rect("Picture", root.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -30), new Vector2(10, 10));
        float native = Resources.Load<CharacterSpriteData>(CharacterSpriteData.AssetPath)?.meleeChar.FirstOrDefault()?.Width ?? 256;
        holder.Transform.LocalScale = new Vector3(PictureWidth / MathF.Max(1f, native), PictureWidth / MathF.Max(1f, native), 1f);
        card.itemImage = UIBuild.Image("ItemImage", holder.Transform, Color.White, Vector2.Zero, new Vector2(native, native), raycastTarget: false);
        // The level in a bold badge over the picture's corner: levels whose pictures look alike still read apart.
        var badge = UIBuild.Image("LevelBadge", root.Transform, UiKit.Ink, new Vector2(-14, -64), new Vector2(72, 30), cornerRadius: 15, raycastTarget: false);
        card.levelText = UiKit.Label("Level", badge.Transform, "Lv 1", 24, Color.White, Vector2.Zero, new Vector2(70, 28));

        UiKit.Icon("Heart", root.Transform, IconSprites.Heart, new Vector2(-32, 34), 24);
        card.healthText = UiKit.Label("HealthText", root.Transform, "20", 24, UiKit.Ink, new Vector2(10, 34), new Vector2(70, 28));
        UiKit.Icon("Bolt", root.Transform, IconSprites.Bolt, new Vector2(-32, 60), 24);
        card.attackText = UiKit.Label("AttackText", root.Transform, "3", 24, UiKit.Ink, new Vector2(10, 60), new Vector2(70, 28));
    });
}

/*
 * Defines the unlock panel as a template whose callback fills the root it is given. It lays down
 * the backdrop, then a safe area holding one card, and hangs the picture, stats and buttons on the
 * card's face. The pieces that vary or react are stored in the panel's fields; no button action is
 * added here.
 */
namespace Fennel.Game.UI.Builders;

/// <summary>"UI/UnlockPanel": the new fighter's picture on a glow, its health and attack, and two ways to close.</summary>
public static class UnlockPanelTemplate
{
    public static Template Create() => new("UnlockPanel", root =>
    {
        PanelParts.FillRoot(root);
        var panel = root.AddComponent<UnlockPanel>();
        UiKit.Backdrop(root.Transform);
        var safe = UiKit.SafeArea("Safe", root.Transform, tallestCard: 640f);
        // Must equal the tallestCard value above, which SafeArea turns into a content height of
        // 640 + 40 = 680 for fitting.
        const float h = 640f;
        var (holder, card) = UiKit.Card("Frame", safe.Transform, new Vector2(440, h));
        // The holder carries both shadow and face, so the whole card stays invisible until
        // frameTrans is scaled up.
        holder.Transform.LocalScale = Vector3.Zero;
        panel.frameTrans = holder;
        var c = card.Transform;
        PanelParts.Ribbon(c, h, "NEW FIGHTER!", UiKit.Blue, UiKit.BlueDark, 320f);

        // A corner radius of half the size makes a circle; both glows share the picture's centre
        // at y -76.
        UIBuild.Image("Glow", c, UiKit.Gold.WithAlpha(0.35f), new Vector2(0, -76), new Vector2(290, 290), cornerRadius: 145, raycastTarget: false);
        UIBuild.Image("GlowCore", c, UiKit.Gold.WithAlpha(0.45f), new Vector2(0, -76), new Vector2(210, 210), cornerRadius: 105, raycastTarget: false);
        UiKit.Icon("StarL", c, IconSprites.Star, new Vector2(-160, -190), 44);
        UiKit.Icon("StarR", c, IconSprites.Star, new Vector2(160, -20), 36);
        panel.itemImage = UIBuild.Image("ItemImage", c, Color.White, new Vector2(0, -76), new Vector2(256, 256), raycastTarget: false);
        var badge = UIBuild.Image("LevelBadge", c, UiKit.Ink, new Vector2(0, 48), new Vector2(220, 44), cornerRadius: 22, raycastTarget: false);
        panel.levelText = UiKit.Label("LevelText", badge.Transform, "MELEE  LV 1", 26, Color.White, Vector2.Zero, new Vector2(210, 40));

        var stats = UIBuild.Image("Stats", c, UiKit.PaperShade, new Vector2(0, 112), new Vector2(360, 72), cornerRadius: 36, raycastTarget: false);
        UiKit.Icon("Heart", stats.Transform, IconSprites.Heart, new Vector2(-130, 0), 46);
        panel.healthText = UiKit.Label("HealthText", stats.Transform, "20", 40, UiKit.Ink, new Vector2(-62, 0), new Vector2(110, 56));
        UiKit.Icon("Bolt", stats.Transform, IconSprites.Bolt, new Vector2(40, 0), 46);
        panel.attackText = UiKit.Label("AttackText", stats.Transform, "3", 40, UiKit.Ink, new Vector2(108, 0), new Vector2(110, 56));

        panel.niceButton = UiKit.Button("NiceButton", c, "NICE!", UiKit.Green, UiKit.GreenDark, new Vector2(0, 232), new Vector2(300, 100), 46);
        panel.niceButton.SceneObject.AddComponent<DefaultFocus>();
        // Y grows downward from the card's centre: -320 + 22 = -298, so the 62-wide button pokes 9
        // above the top edge.
        panel.closeButton = UiKit.RoundButton("CloseButton", c, "X", UiKit.Ink, Color.Black, new Vector2(196, -h / 2f + 22), 62);
    });
}

namespace Fennel.Game.UI.Builders;

/// <summary>"UI/LosePanel": retry or skip after a lost run. Its card starts at scale 0, so every showing grows in; the dimmer fills the screen at once.</summary>
public static class LosePanelTemplate
{
    public static Template Create() => new("LosePanel", root =>
    {
        PanelParts.FillRoot(root);
        var panel = root.AddComponent<LosePanel>();
        panel.physicBackEnable = false; // only its two buttons leave a lost run
        panel.dimmer = UiKit.Backdrop(root.Transform);
        var safe = UiKit.SafeArea("Safe", root.Transform, tallestCard: 520f);
        const float h = 520f;
        var (holder, card) = UiKit.Card("Card", safe.Transform, new Vector2(460, h));
        holder.Transform.LocalScale = Vector3.Zero;
        panel.frameTrans = holder;
        var c = card.Transform;
        PanelParts.Ribbon(c, h, "RUN LOST", UiKit.Orange, UiKit.OrangeDark);
        UiKit.Label("Caption", c, "All runners knocked out", 26, UiKit.InkSoft, new Vector2(0, -140), new Vector2(420, 40));
        UiKit.Label("Hint", c, "Steer around the traps!", 22, UiKit.InkSoft, new Vector2(0, -98), new Vector2(420, 36), bold: false);
        panel.retryButton = UiKit.Button("RetryButton", c, "RETRY", UiKit.Blue, UiKit.BlueDark, new Vector2(0, 10), new Vector2(380, 104), 42);
        panel.skipButton = UiKit.Button("SkipButton", c, "SKIP LEVEL", UiKit.Purple, UiKit.PurpleDark, new Vector2(0, 140), new Vector2(380, 104),
            38, icon: IconSprites.Play);
        panel.skipButton.SceneObject.AddComponent<OpensVideo>();
    });
}

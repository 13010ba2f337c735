namespace Fennel.Game.UI.Builders;

/// <summary>
/// The HUD canvas: the level label and the coin counter in the top bar and the lose-panel opener; and
/// the notice, on a canvas of its own over every panel so it can be read over the cards too.
/// </summary>
public static class HudBuilder
{
    public const string NoticeWording = "No video right now";

    public static UIPanel Build()
    {
        var canvas = UiKit.Canvas("HUD", UiKit.HudCanvasOrder);
        var hud = canvas.AddComponent<UIPanel>();
        canvas.AddComponent<UIManager>();

        // Behind the labels: the top bar's share of a card's dimmer, shown while one is.
        var topDim = UIBuild.Image("TopDim", canvas.Transform, UiKit.Dim, raycastTarget: false);
        var dimRect = topDim.UIRect!;
        dimRect.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        dimRect.Pivot = new Vector2(0.5f, 0f);
        dimRect.SizeDelta = new Vector2(0f, UiKit.TopBarHeight);
        dimRect.AnchoredPosition = Vector2.Zero;
        topDim.SceneObject.SetActive(false);
        hud.topDim = topDim;

        var levelPill = UIBuild.Image("LevelPill", canvas.Transform, UiKit.Ink.WithAlpha(0.72f), new Vector2(16 + 95, UiKit.TopBarHeight / 2f),
            new Vector2(190, 58), cornerRadius: 29, anchor: new Vector2(0f, 0f), raycastTarget: false);
        hud.LevelText = UiKit.Label("LevelText", levelPill.Transform, "Level 1", 36, Color.White, Vector2.Zero, new Vector2(190, 50), outline: UiKit.Ink);

        hud.coinText = UiKit.CoinPill(canvas.Transform).Number;

        var notices = UiKit.Canvas("Notices", UiKit.NoticeCanvasOrder);
        var notice = UIBuild.Image("Notice", notices.Transform, UiKit.Ink.WithAlpha(0f), new Vector2(0, -110), new Vector2(420, 86),
            cornerRadius: 43, raycastTarget: false);
        var text = UiKit.Label("NoticeText", notice.Transform, NoticeWording, 30, Color.White.WithAlpha(0f), Vector2.Zero, new Vector2(390, 60));
        hud.notice = notice;
        hud.noticeText = text;
        hud.noAdsMessage = NoticeWording;
        notice.SceneObject.SetActive(false);
        return hud;
    }
}

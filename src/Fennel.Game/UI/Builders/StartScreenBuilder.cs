namespace Fennel.Game.UI.Builders;

/// <summary>The start screen: a touch layer over the whole window and a hint hand swinging along a track.</summary>
public static class StartScreenBuilder
{
    /// <summary>Half the distance between the hand's turning points.</summary>
    public const float Swing = 130f;
    /// <summary>The start hint's line for the keys and the pad.</summary>
    public const string KeysHint = "or \u2190 \u2192 / A D keys \u2022 Enter to start";

    public static SceneObject Build()
    {
        var canvas = UiKit.Canvas("StartCanvas", UiKit.StartCanvasOrder);
        // Clear but still a press target: the whole window is the start button.
        var layer = UIBuild.Image("StartPanel", canvas.Transform, Color.Clear);
        var panel = layer.SceneObject.AddComponent<StartPanel>();
        panel.physicBackEnable = false;

        var bottom = new Vector2(0.5f, 1f);
        // Low enough to clear the lead runner's legs, high enough that the hand stays off the banner.
        float barY = -(UiKit.BannerRoom + 110f);
        var hint = UIBuild.Rect("Hint", layer.Transform, bottom, bottom, new Vector2(0, barY), new Vector2(360, 200));
        // Dark and translucent so the track reads on the white floor without hiding it.
        UIBuild.Image("Track", hint.Transform, UiKit.Ink.WithAlpha(0.22f), Vector2.Zero, new Vector2(2 * Swing + 40, 18), cornerRadius: 9, raycastTarget: false);
        UIBuild.Image("EndL", hint.Transform, UiKit.Ink.WithAlpha(0.35f), new Vector2(-Swing - 20, 0), new Vector2(30, 30), cornerRadius: 15, raycastTarget: false);
        UIBuild.Image("EndR", hint.Transform, UiKit.Ink.WithAlpha(0.35f), new Vector2(Swing + 20, 0), new Vector2(30, 30), cornerRadius: 15, raycastTarget: false);
        var left = UIBuild.Rect("TurnLeft", hint.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-Swing, 0), new Vector2(4, 4));
        var right = UIBuild.Rect("TurnRight", hint.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(Swing, 0), new Vector2(4, 4));
        // The fingertip (the top of the picture) rests on the track.
        var hand = UiKit.Icon("Hand", hint.Transform, IconSprites.Hand, new Vector2(8, 52), 104);

        var call = UiKit.Label("Call", layer.Transform, "HOLD & DRAG", 50, Color.White, new Vector2(0, barY - 132), new Vector2(480, 64), outline: UiKit.Ink, anchor: bottom);
        var sub = UiKit.Label("Sub", layer.Transform, "to lead your crowd", 28, Color.White, new Vector2(0, barY - 88), new Vector2(480, 38), outline: UiKit.Ink, anchor: bottom);
        var keys = UiKit.Label("Keys", layer.Transform, KeysHint, 26, Color.White, new Vector2(0, barY - 52), new Vector2(500, 34), outline: UiKit.Ink, anchor: bottom);
        // A landscape window shows the lead runner higher up: the words go under the top bar instead, over the track ahead.
        var top = new Vector2(0.5f, 0f);
        LandscapePlacement.Add(call, top, new Vector2(0, UiKit.TopBarHeight + 48));
        LandscapePlacement.Add(sub, top, new Vector2(0, UiKit.TopBarHeight + 94));
        LandscapePlacement.Add(keys, top, new Vector2(0, UiKit.TopBarHeight + 130));

        var arrow = hint.AddComponent<StartArrow>();
        arrow.handTrans = hand.SceneObject;
        arrow.movePos = new[] { left, right };
        return layer.SceneObject;
    }
}

/*
 * Builds the demo's main canvas, a second canvas that stands in the world, and a looping particle
 * effect, all in one call that DemoScene.Build makes after its shapes. Widgets hang from the
 * canvas or from one another, so a group such as the button moves and scales as one. Nothing is
 * stored here once Build returns: two endless tweens and the looping effect carry the motion on by
 * themselves.
 */
using System.Numerics;
using Fennel.Engine;

namespace Fennel.Desktop.Demo;

/// <summary>
/// The interface layer of the still life: a top bar with a level label and a counter, an outlined
/// title, a pulsing button, a card with a model's picture, a progress bar, a label floating over
/// the ball in the world, and a fountain of particles: one of everything the UI pass draws.
/// </summary>
public static class DemoInterface
{
    private static readonly Color Ink = Color.FromHex("#1E2235");
    private static readonly Color Blue = Color.FromHex("#2D7FF9");
    private static readonly Color BlueDark = Color.FromHex("#1B5CC4");
    private static readonly Color Orange = Color.FromHex("#FF8A1F");

    public static void Build()
    {
        var canvas = UIBuild.Canvas("DemoCanvas");
        // Sizes and offsets below are in units of this 540 by 960 layout; the 500 wide bar, for
        // example, leaves 20 free on either side.
        canvas.GetComponent<Canvas>()!.ReferenceResolution = new Vector2(540, 960);
        var root = canvas.Transform;

        var bar = UIBuild.Image("TopBar", root, Ink.WithAlpha(0.72f), new Vector2(0, 48), new Vector2(500, 64), cornerRadius: 32, anchor: new Vector2(0.5f, 0f));
        // Anchor and pivot both sit on the bar's left edge, so the offset of 24 is a plain left
        // margin; the counter mirrors this on the right with -24.
        UIBuild.Text("Level", bar.Transform, "LEVEL 3", 32, Color.White, new Vector2(24, 0), new Vector2(220, 56), TextAlign.Left, bold: true, anchor: new Vector2(0f, 0.5f))
            .UIRect!.Pivot = new Vector2(0f, 0.5f);
        UIBuild.Text("Coins", bar.Transform, "1,250", 32, Color.FromHex("#FFC83D"), new Vector2(-24, 0), new Vector2(200, 56), TextAlign.Right, bold: true, anchor: new Vector2(1f, 0.5f))
            .UIRect!.Pivot = new Vector2(1f, 0.5f);

        UIBuild.Text("Title", root, "FENNEL", 72, Color.White, new Vector2(0, 150), new Vector2(440, 90), bold: true, outline: BlueDark, anchor: new Vector2(0.5f, 0f));

        var card = UIBuild.Image("Card", root, Color.White, new Vector2(150, 290), new Vector2(150, 190), cornerRadius: 22, anchor: new Vector2(0f, 0f));
        UIBuild.Image("Picture", card.Transform, Color.White, new Vector2(0, -12), new Vector2(130, 130), Figure.Portrait, raycastTarget: false).PreserveAspect = true;
        UIBuild.Text("Name", card.Transform, "Runner  ×2", 22, Ink, new Vector2(0, 70), new Vector2(140, 30), bold: true);

        // The button's root is a bare rect holding two images, so the tween on it pulses lip, face
        // and label together, between 300 and 315 wide.
        var button = UIBuild.Rect("PlayButton", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(300, 96));
        // Made before the face and set 7 units off it, so only a thin darker edge shows.
        UIBuild.Image("Lip", button.Transform, BlueDark, new Vector2(0, 7), new Vector2(300, 96), cornerRadius: 30);
        var face = UIBuild.Image("Face", button.Transform, Blue, Vector2.Zero, new Vector2(300, 96), cornerRadius: 30);
        UIBuild.Text("Label", face.Transform, "TAP TO PLAY", 40, Color.White, Vector2.Zero, new Vector2(280, 96), bold: true, outline: BlueDark);
        Tween.Scale(button.Transform, 1.05f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var progress = UIBuild.Slider("Progress", root, new Vector2(0, -90), new Vector2(400, 26), Ink.WithAlpha(0.5f), Orange, 0.35f,
            handle: Color.White, anchor: new Vector2(0.5f, 1f));
        // The tween drives the value between 0.1 and 0.95, so the 0.35 given above is only a
        // starting value.
        Tween.Value(progress.SceneObject, 0.1f, 0.95f, 3f, v => progress.Value = v).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

        var floating = UIBuild.Canvas("CountCanvas", null, CanvasMode.WorldSpace);
        // Shares x and z with the ball in DemoScene and clears the ring at y 2.2; move them
        // together.
        floating.Transform.Position = new Vector3(0.1f, 3.3f, 1.9f);
        // At this scale the 160 by 90 rect measures 1.6 by 0.9 world units.
        floating.Transform.LocalScale = new Vector3(0.01f);
        floating.GetComponent<UIRect>()!.SizeDelta = new Vector2(160, 90);
        UIBuild.Image("Back", floating.Transform, BlueDark.WithAlpha(0.85f), cornerRadius: 36, raycastTarget: false);
        UIBuild.Text("Count", floating.Transform, "12", 70, Color.White, bold: true, outline: BlueDark);

        var fountain = new SceneObject("Fountain");
        // Directly over DemoScene's pillar, which has the same x and z.
        fountain.Transform.Position = new Vector3(-1.5f, 2.1f, 5.4f);
        var fx = fountain.AddComponent<ParticleEffect>();
        fx.Loop = true;
        // With a lifetime of 1.2 seconds, 40 a second keeps about 48 particles alive, besides the
        // burst.
        fx.Rate = 40f;
        fx.Burst = 10;
        fx.Speed = 4f;
        fx.Spread = 25f;
        fx.Gravity = 9f;
        fx.Lifetime = 1.2f;
        fx.StartColor = Color.FromHex("#FFD23F");
        fx.EndColor = Orange.WithAlpha(0f);
        fx.StartSize = 0.22f;
        fx.EndSize = 0.08f;
        fx.Play();
    }
}

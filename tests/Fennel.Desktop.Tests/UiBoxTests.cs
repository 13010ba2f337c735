/*
 * Checks the geometry used to draw the interface and to frame model portraits, by numbers and
 * without comparing pictures. The canvas test builds a small hierarchy, ticks the world and reads
 * the resulting box, while the turn, roundness and aspect tests pass their values straight in. The
 * portrait test chains two steps: Bounds measures the model, and Frame places a camera from those
 * bounds, which is then judged by projecting points back to the screen.
 */
using System.Numerics;
using Fennel.Desktop.Audio;
using Fennel.Desktop.Rendering;
using Fennel.Engine;

namespace Fennel.Desktop.Tests;

public class UiBoxTests
{
    [Fact]
    public void AScreenCanvasBoxFollowsTheWholeChainSoASwollenButtonDrawsLarger()
    {
        var world = new World();
        world.Screen.Width = 540;
        world.Screen.Height = 960;
        var canvas = UIBuild.Canvas("C");
        canvas.GetComponent<Canvas>()!.ReferenceResolution = new Vector2(1080, 1920); // half scale
        var holder = UIBuild.Rect("Button", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 100), new Vector2(300, 100));
        var face = UIBuild.Image("Face", holder.Transform, Color.White, Vector2.Zero, new Vector2(300, 100));
        holder.Transform.LocalScale = new Vector3(1.05f);
        world.Tick(1 / 60f);

        var box = UiRenderer.OverlayBox(face.UIRect!.LocalRect, face.Transform.LocalToWorld);

        // The anchor is the screen's middle, (270, 480), and the offset of 100 canvas units at
        // half scale adds 50 to Y. The holder's own swelling doesn't move its centre.
        Assert.Equal(270f, box.Center.X, 2);
        Assert.Equal(530f, box.Center.Y, 2);
        // One local unit covers 0.5 × 1.05 = 0.525 pixels, so the face comes out 157.5 by 52.5.
        Assert.Equal(300 * 0.5f * 1.05f, box.Size.X, 2);
        Assert.Equal(100 * 0.5f * 1.05f, box.Size.Y, 2);
        Assert.Equal(0.525f, box.UnitPixels, 3);
        Assert.Equal(0f, box.Angle);
        // The toolkit's own screen box agrees with what is drawn.
        var rect = face.UIRect.ScreenRect;
        Assert.Equal(rect.Center.X, box.Center.X, 2);
        Assert.Equal(rect.Width, box.Size.X, 2);
    }

    [Fact]
    public void ATurnedGraphicKeepsItsSizeAndReportsItsTurn()
    {
        // The leftmost matrix applies first: scale, then turn, then move. The rectangle therefore
        // doubles along its own sides, 20 by 10 to 40 by 20, and its centre at the origin lands on
        // the translation.
        var m = Matrix4x4.CreateScale(2f, 2f, 1f) * Matrix4x4.CreateRotationZ(MathF.PI / 6) * Matrix4x4.CreateTranslation(100, 50, 0);
        var box = UiRenderer.OverlayBox(new Fennel.Engine.Rect(-10, -5, 20, 10), m);
        Assert.Equal(new Vector2(100, 50), box.Center);
        Assert.Equal(40f, box.Size.X, 3);
        Assert.Equal(20f, box.Size.Y, 3);
        Assert.Equal(30f, box.Angle, 2);
    }

    /// <summary>
    /// Roundness is the radius over half the shorter side: 10 / 25 = 0.4, while 80 / 25 = 3.2 is
    /// cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 50f, 0f)]
    [InlineData(10f, 100f, 50f, 0.4f)]
    [InlineData(25f, 100f, 50f, 1f)]  // a pill: the radius is half the height
    [InlineData(80f, 100f, 50f, 1f)]  // too round for the box: clamped
    public void CornerRadiusInPixelsBecomesRaylibsRoundness(float radius, float w, float h, float roundness)
        => Assert.Equal(roundness, UiRenderer.Roundness(radius, new Vector2(w, h)), 3);

    /// <summary>
    /// The aspect is width over height. A 100 by 200 box at aspect 2 keeps its full width and takes
    /// 100 / 2 = 50 of the height.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 1f, 100f, 100f)]
    [InlineData(100f, 200f, 2f, 100f, 50f)]
    [InlineData(100f, 100f, 0.5f, 50f, 100f)]
    public void PreservedAspectFitsInsideTheBox(float w, float h, float aspect, float fw, float fh)
        => Assert.Equal(new Vector2(fw, fh), UiRenderer.FitAspect(new Vector2(w, h), aspect));

    [Fact]
    public void APortraitCameraFramesTheWholeModel()
    {
        var world = new World();
        world.Screen.Width = world.Screen.Height = 256;
        var model = new SceneObject("Model");
        var body = new SceneObject("Body");
        body.Transform.SetParent(model.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        body.AddComponent<MeshRenderer>().Size = new Vector3(0.6f, 2f, 0.4f);
        var leg = new SceneObject("Leg");
        leg.Transform.SetParent(model.Transform, false);
        leg.Transform.LocalPosition = new Vector3(0.2f, 0.3f, 0);
        var capsule = leg.AddComponent<MeshRenderer>();
        capsule.Shape = PrimitiveShape.Capsule;
        capsule.Size = new Vector3(0.2f, 0.3f, 0.2f);

        Assert.True(PortraitCache.Bounds(model, out var min, out var max));
        // The body alone gives these corners, (0, 1, 0) plus and minus half its size, so the leg
        // must not push them outwards.
        Assert.Equal(new Vector3(-0.3f, 0f, -0.2f), min);
        Assert.Equal(new Vector3(0.3f, 2f, 0.2f), max);

        var camera = new SceneObject("Cam").AddComponent<Camera>();
        camera.FieldOfView = PortraitCache.FieldOfView;
        PortraitCache.Frame(camera, min, max, 1f);
        for (int corner = 0; corner < 8; corner++)
        {
            // The three bits of the counter pick min or max for X, Y and Z; corner 5 is max X, min
            // Y, max Z.
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var s = camera.WorldToScreenPoint(p);
            Assert.InRange(s.X, 0f, 256f);
            Assert.InRange(s.Y, 0f, 256f);
            // Depth is checked as well, since a point behind the camera could still project inside
            // the picture.
            Assert.True(s.Z > camera.NearClip);
        }
        // Snug: the model's height takes most of the picture.
        float top = camera.WorldToScreenPoint(new Vector3(0, 2f, 0)).Y, bottom = camera.WorldToScreenPoint(Vector3.Zero).Y;
        // Screen Y grows downwards, so bottom minus top is the height in pixels. The lower limit
        // rules out a camera placed so far back that the corner checks pass on a tiny model.
        Assert.InRange(bottom - top, 180f, 256f);
    }
}

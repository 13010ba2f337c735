/*
 * Checks the camera's conversions between screen pixels and world positions, and the choice of the
 * main camera. MakeCamera sets the screen size on the test's world, then places a tagged camera
 * with the given view. Most tests send a point through one conversion and compare the result with
 * the reverse conversion, a ray, the matrices or plain trigonometry. Near does the comparing by
 * distance, usually with a tolerance that grows with depth because float error does too.
 */
using System.Numerics;

namespace Fennel.Engine.Tests.Core;

public class CameraTests : WorldTest
{
    private Camera MakeCamera(int width, int height, float fov, Vector3 position, Vector3 euler)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
        // The tag makes this camera the preferred one for Camera.Main, which the last test relies
        // on.
        var o = new SceneObject("Cam") { Tag = Camera.MainCameraTag };
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tol)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row holds width, height, vertical field of view in degrees and depth: portrait,
    /// landscape and square screens, from very near to far.
    /// </summary>
    public static TheoryData<int, int, float, float> Setups => new()
    {
        { 540, 960, 60f, 1f },
        { 540, 960, 60f, 12f },
        { 1920, 1080, 40f, 3f },
        { 1920, 1080, 40f, 250f },
        { 100, 100, 90f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void ScreenAndWorldRoundTrip(int w, int h, float fov, float depth)
    {
        var cam = MakeCamera(w, h, fov, new Vector3(2, 5, -10), new Vector3(20, 10, 5));
        foreach (var s in new[] { new Vector2(0, 0), new Vector2(w * 0.25f, h * 0.8f), new Vector2(w, h), new Vector2(w / 2f, h / 2f) })
        {
            // The Z of a screen point is the depth along the camera's forward axis, so X and Y in
            // pixels plus that depth fix one world point.
            var world = cam.ScreenToWorldPoint(new Vector3(s, depth));
            var back = cam.WorldToScreenPoint(world);
            Near(new Vector3(s, depth), back, 1e-3f * MathF.Max(1, depth));
        }

        var p = cam.ScreenToWorldPoint(new Vector3(w * 0.3f, h * 0.6f, depth));
        Near(p, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p)), 1e-3f * MathF.Max(1, depth));
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void PointStraightAhead_MapsToTheCentre_WithItsDistanceAsZ(int w, int h, float fov, float depth)
    {
        var cam = MakeCamera(w, h, fov, new Vector3(2, 5, -10), new Vector3(20, 10, 0));
        var ahead = cam.Transform.Position + cam.Transform.Forward * depth;
        Near(new Vector3(w / 2f, h / 2f, depth), cam.WorldToScreenPoint(ahead), 1e-3f * MathF.Max(1, depth));

        var behind = cam.Transform.Position - cam.Transform.Forward * depth;
        // Z keeps its sign: a point behind the camera comes back with a negative depth.
        Assert.Equal(-depth, cam.WorldToScreenPoint(behind).Z, 3);
    }

    [Theory]
    [InlineData(540, 960, 60f)]
    [InlineData(1920, 1080, 40f)]
    public void TheFieldOfViewIsVertical_AndTheScreenOriginIsTopLeft(int w, int h, float fov)
    {
        var cam = MakeCamera(w, h, fov, Vector3.Zero, Vector3.Zero);
        // For 60 degrees the half-angle tangent is about 0.577, so at depth 10 the top edge lies
        // at y = 5.77. With an aspect of 540/960 = 0.5625 the right edge lies at x = 3.25.
        float tan = MathF.Tan(fov * 0.5f * Rotations.Deg2Rad);
        float aspect = w / (float)h;
        // The top edge of the view (+y) is screen row 0, the right edge (+x) is column w.
        Near(new Vector3(w / 2f, 0, 10), cam.WorldToScreenPoint(new Vector3(0, tan * 10, 10)), 1e-2f);
        Near(new Vector3(w, h / 2f, 10), cam.WorldToScreenPoint(new Vector3(tan * aspect * 10, 0, 10)), 1e-2f);
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void ScreenPointToRay_PassesThroughThePoint(int w, int h, float fov, float depth)
    {
        var cam = MakeCamera(w, h, fov, new Vector3(-3, 8, 2), new Vector3(35, -60, 0));
        var target = cam.ScreenToWorldPoint(new Vector3(w * 0.7f, h * 0.2f, depth));
        var screen = cam.WorldToScreenPoint(target);

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // Since the direction has length 1, this projection is the distance along the ray to the
        // point nearest the target. Comparing that point with the target measures how far the ray
        // misses it.
        float t = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(t > 0);
        Near(target, ray.GetPoint(t), 1e-3f * MathF.Max(1, depth));
    }

    [Fact]
    public void TheMatricesAgreeWithTheConversions()
    {
        var cam = MakeCamera(540, 960, 55f, new Vector3(1, 6, -8), new Vector3(25, 15, 0));
        var p = new Vector3(3, 1, 12);
        // System.Numerics multiplies row vectors from the left, so the view matrix must come
        // before the projection. Clip W is then the depth in front of the camera.
        var clip = Vector4.Transform(new Vector4(p, 1), cam.ViewMatrix * cam.ProjectionMatrix);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var expected = cam.WorldToScreenPoint(p);
        Assert.Equal(expected.X, (ndc.X + 1) * 0.5f * 540, 2);
        // Clip space has Y pointing up while screen rows count downwards, hence 1 - Y here and X +
        // 1 above.
        Assert.Equal(expected.Y, (1 - ndc.Y) * 0.5f * 960, 2);
        Assert.Equal(expected.Z, clip.W, 3);
        Assert.InRange(clip.Z / clip.W, 0f, 1f);
    }

    [Fact]
    public void Main_IsTheEnabledTaggedCamera()
    {
        var other = new SceneObject("Other").AddComponent<Camera>();
        // With no tagged camera around, an enabled untagged one is used.
        Assert.Same(other, Camera.Main);
        var main = MakeCamera(540, 960, 60, Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.Main);
        main.SceneObject.SetActive(false);
        Assert.Same(other, Camera.Main);
        SceneObject.DestroyImmediate(other.SceneObject);
        // The tagged camera still exists but is inactive, so it does not count and nothing is left
        // to return.
        Assert.Null(Camera.Main);
    }
}

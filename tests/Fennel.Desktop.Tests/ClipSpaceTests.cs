/*
 * Checks that the projection used for drawing agrees with the camera's own screen mapping, and
 * that its depth runs over OpenGL's range of -1 to 1. One test sends random points through view
 * and projection by hand and compares the pixels with WorldToScreenPoint; the other probes the
 * near and far planes.
 */
using System.Numerics;
using Fennel.Desktop.Rendering;
using Fennel.Engine;

namespace Fennel.Desktop.Tests;

public class ClipSpaceTests
{
    [Theory]
    [InlineData(540, 960, 60f, 0f, 0f)]
    [InlineData(1080, 1920, 45f, 30f, -20f)]
    [InlineData(1280, 720, 70f, 80f, 135f)]
    public void DrawnPixelsLandWhereTheCameraSaysTheyAre(int width, int height, float fov, float pitch, float yaw)
    {
        var world = new World();
        world.Screen.Width = width;
        world.Screen.Height = height;
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.Transform.Position = new Vector3(1f, 5f, -8f);
        camera.Transform.Rotation = Rotations.Euler(pitch, yaw, 0f);

        // System.Numerics multiplies row vectors from the left, so the view matrix has to come
        // first.
        var toClip = camera.ViewMatrix * ClipSpace.GlProjection(camera);
        // The fixed seed gives the same fifty points on every run, so a failure can be repeated.
        var random = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            // Points in front of the camera, spread across its view.
            var local = new Vector3((float)random.NextDouble() * 4 - 2, (float)random.NextDouble() * 4 - 2, 1f + (float)random.NextDouble() * 60);
            var world3 = camera.Transform.Position + Vector3.Transform(local, camera.Transform.Rotation);

            var clip = Vector4.Transform(new Vector4(world3, 1f), toClip);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            // Y is flipped because pixel rows count down from the top: at 540 by 960, the centre
            // (0, 0) becomes (270, 480) and Y = 1 becomes row 0.
            var pixel = new Vector2((ndc.X + 1f) * 0.5f * width, (1f - ndc.Y) * 0.5f * height);
            var expected = camera.WorldToScreenPoint(world3);

            Assert.Equal(expected.X, pixel.X, 0.01f);
            Assert.Equal(expected.Y, pixel.Y, 0.01f);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }

    [Fact]
    public void DepthRunsFromMinusOneAtNearToOneAtFar()
    {
        var world = new World();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.NearClip = 0.5f;
        camera.FarClip = 200f;
        var projection = ClipSpace.GlProjection(camera);

        // The point goes in as view space, without a view matrix, so z is the distance straight
        // ahead.
        float Ndc(float z)
        {
            var clip = Vector4.Transform(new Vector4(0, 0, z, 1), projection);
            return clip.Z / clip.W;
        }

        Assert.Equal(-1f, Ndc(0.5f), 1e-4f);
        Assert.Equal(1f, Ndc(200f), 1e-4f);
        Assert.True(Ndc(10f) < Ndc(20f));
        _ = world;
    }
}

/*
 * Checks which collider a ray meets and at what distance, for boxes, spheres and capsules, and
 * then that a pointer press reaches the object under it. Each test makes its World first and its
 * objects after; the objects are not handed the world, so keep that order. The ray tests query
 * world.Physics directly without a tick, while the press tests tick the world around each pointer
 * change and count the results with PressLog.
 */
using System.Numerics;
using static Fennel.Engine.Tests.Physics.PhysicsScene;

namespace Fennel.Engine.Tests.Physics;

public class RaycastTests
{
    private static readonly Ray Forward = new(Vector3.Zero, Vector3.UnitZ);

    [Theory]
    [InlineData(true, "front", 4.5f)]
    [InlineData(false, "middle", 9.5f)]
    public void PicksTheNearestAndSkipsTriggersWhenAsked(bool includeTriggers, string expected, float distance)
    {
        var world = new World();
        // Made far to near, so list order is not what decides.
        Box("back", new Vector3(0, 0, 15), Vector3.One);
        // Boxes are centred on their position, so a cube of side 1 at z = 10 has its near face at
        // 9.5; the trigger at z = 5 gives 4.5 the same way.
        Box("middle", new Vector3(0, 0, 10), Vector3.One);
        Box("front", new Vector3(0, 0, 5), Vector3.One, trigger: true);

        Assert.True(world.Physics.Raycast(Forward, out var hit, includeTriggers: includeTriggers));
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 4);
        // The ray runs from the origin along +Z, so the hit point's z and the distance must be the
        // same number.
        Assert.Equal(distance, hit.Point.Z, 4);
    }

    [Theory]
    [InlineData(0f, 1f, true, 9.9f)]   // a bar along x, 4 long, is hit 1 to the side
    [InlineData(90f, 1f, false, 0f)]   // turned along z it is 0.2 wide and missed
    [InlineData(90f, 0f, true, 8f)]    // ...but hit end-on
    [InlineData(45f, 0.5f, true, 9.359f)] // turned halfway, hit on its slanted face: 10 - 0.5 - 0.1·√2
    public void HonoursRotation(float yaw, float rayX, bool hits, float distance)
    {
        var world = new World();
        var bar = Box("bar", new Vector3(0, 0, 10), new Vector3(4, 0.2f, 0.2f));
        // The sign of the yaw matters in the 45 degree row: the +X end swings towards the ray's
        // start, so at x = 0.5 the bar's axis lies at z = 9.5. Turned the other way, the distance
        // would be about 10.36.
        bar.Transform.EulerAngles = new Vector3(0, yaw, 0);

        bool hit = world.Physics.Raycast(new Ray(new Vector3(rayX, 0, 0), Vector3.UnitZ), out var h);
        Assert.Equal(hits, hit);
        if (hits) Assert.Equal(distance, h.Distance, 2);
    }

    /// <summary>
    /// The sphere scaled by (2, 1, 1) is hit at 10 - 2 = 8 along z, so the largest axis scales the
    /// whole radius. The ray at y = 2.3 passes 0.3 above the upper cap's centre at y = 2, where the
    /// cap still reaches √(0.5² - 0.3²) = 0.4 forward, giving 9.6. Seen from y = 8, the top at 2.5
    /// is 5.5 away.
    /// </summary>
    public static TheoryData<ShapeSetup, Ray, float> RoundHits => new()
    {
        { ShapeSetup.Sphere(new Vector3(0, 0, 10), 1f), Forward, 9f },
        { ShapeSetup.Sphere(new Vector3(0, 0, 10), 1f).Scaled(new Vector3(2, 1, 1)), Forward, 8f },
        // Upright capsule: body between y 0 and 2 around (0, 1, 10), caps above and below.
        { ShapeSetup.Capsule(new Vector3(0, 1, 10), 0.5f, 3f), new Ray(new Vector3(0, 1, 0), Vector3.UnitZ), 9.5f },
        { ShapeSetup.Capsule(new Vector3(0, 1, 10), 0.5f, 3f), new Ray(new Vector3(0, 2.3f, 0), Vector3.UnitZ), 9.6f },
        { ShapeSetup.Capsule(new Vector3(0, 1, 10), 0.5f, 3f), new Ray(new Vector3(0, 8, 10), -Vector3.UnitY), 5.5f },
        // A direction that is not unit length still measures distance in world units.
        { ShapeSetup.Capsule(new Vector3(0, 1, 10), 0.5f, 3f, dir: 0), new Ray(new Vector3(0, 1, 0), new Vector3(0, 0, 3)), 9.5f },
        // Lying along x, end-on from the side: the cap is 1.5 from the centre.
        { ShapeSetup.Capsule(new Vector3(0, 1, 10), 0.5f, 3f, dir: 0), new Ray(new Vector3(-5, 1, 10), Vector3.UnitX), 3.5f },
    };

    [Theory]
    [MemberData(nameof(RoundHits))]
    public void HitsSpheresAndCapsulesAtTheirSurface(ShapeSetup shape, Ray ray, float distance)
    {
        var world = new World();
        shape.AddTo(new SceneObject("target"));
        Assert.True(world.Physics.Raycast(ray, out var hit));
        Assert.Equal(distance, hit.Distance, 3);
    }

    [Fact]
    public void MissesWhatIsOffEnabledOrOutOfReach()
    {
        var world = new World();
        var a = Box("a", new Vector3(0, 0, 5), Vector3.One);
        // The ray starts inside a big trigger zone: that zone is not what a press picks.
        Box("zone", Vector3.Zero, new Vector3(20, 20, 3), trigger: true);
        Assert.True(world.Physics.Raycast(Forward, out var hit));
        Assert.Equal("a", hit.Collider.Name);

        // The near face of a is at 4.5, just past this limit.
        Assert.False(world.Physics.Raycast(Forward, out _, maxDistance: 4f));
        // Facing away from a leaves only the zone, and the ray starts inside that, so nothing is
        // hit.
        Assert.False(world.Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _));
        // A zero direction gives no line to follow; the answer is a miss, not an exception.
        Assert.False(world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
        a.GetComponent<BoxCollider>()!.Enabled = false;
        // Switching the collider off counts at once, with no tick in between.
        Assert.False(world.Physics.Raycast(Forward, out _));
    }

    private sealed class PressLog : Component
    {
        public int Downs;
        protected internal override void OnPointerDown() => Downs++;
    }

    [Fact]
    public void APressThroughTheMainCameraLandsOnTheObjectInFront()
    {
        var world = new World();
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 5, -10);
        // The view line runs from (0, 5, -10) through (0, 0, 10) and on to (0, -5, 30), which puts
        // far exactly behind near.
        cam.Transform.LookAt(new Vector3(0, 0, 10));
        var near = Sphere("near", new Vector3(0, 0, 10), 1f);
        var nearLog = near.AddComponent<PressLog>();
        var far = Sphere("far", new Vector3(0, -5, 30), 1f);
        var farLog = far.AddComponent<PressLog>();
        world.Tick(1 / 60f);

        // Projecting the target's own position gives the pixel to press, so no screen size is
        // written into the test.
        var screen = cam.GetComponent<Camera>()!.WorldToScreenPoint(near.Transform.Position);
        world.Pointer.Press(new Vector2(screen.X, screen.Y));
        world.Tick(1 / 60f);

        Assert.Equal(1, nearLog.Downs);
        Assert.Equal(0, farLog.Downs);
    }

    [Fact]
    public void APressedObjectIsNotKeptAliveOnceDestroyed()
    {
        var world = new World();
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 5, -10);
        cam.Transform.LookAt(new Vector3(0, 0, 10));
        var pressed = PressReleaseAndDestroy(world, cam.GetComponent<Camera>()!);

        // An object with a finalizer outlives the first collection, so a second one runs once the
        // finalizers are done.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(pressed.IsAlive);
    }

    // Out of line, so that no local of the test itself holds the object.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference PressReleaseAndDestroy(World world, Camera cam)
    {
        var target = Sphere("target", new Vector3(0, 0, 10), 1f);
        var log = target.AddComponent<PressLog>();
        world.Tick(1 / 60f);
        var screen = cam.WorldToScreenPoint(target.Transform.Position);
        world.Pointer.Press(new Vector2(screen.X, screen.Y));
        world.Tick(1 / 60f);
        world.Pointer.Release();
        world.Tick(1 / 60f);
        // Proves that the press landed; if it had missed, the later check for a leftover reference
        // would show nothing.
        Assert.Equal(1, log.Downs);
        SceneObject.Destroy(target);
        world.Tick(1 / 60f);
        // Follows the PressLog component rather than the scene object, and lets the caller ask
        // whether it is still held without holding it.
        return new WeakReference(log);
    }
}

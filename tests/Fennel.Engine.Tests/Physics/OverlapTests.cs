using System.Numerics;
using static Fennel.Engine.Tests.Physics.PhysicsScene;

namespace Fennel.Engine.Tests.Physics;

public class OverlapTests
{
    private static readonly Vector3 Yaw45 = new(0, 45, 0);

    private static Vector3 Turned30(float x) => Vector3.Transform(new Vector3(x, 0, 0), Rotations.Euler(0, 30, 0));

    /// <summary>Puts a static trigger and a kinematic probe in a world and says whether one step reports them.</summary>
    private static bool Overlaps(ShapeSpec fixedShape, ShapeSpec probeShape, Transform? fixedParent = null)
    {
        var world = new World();
        var f = new SceneObject("fixed");
        if (fixedParent != null) f.Transform.SetParent(fixedParent, false);
        fixedShape.AddTo(f).IsTrigger = true;
        var p = new SceneObject("probe");
        probeShape.AddTo(p);
        Body(p, kinematic: true);
        var log = p.AddComponent<TriggerLog>();
        world.Tick(0.02f);
        return log.Events.Contains("enter fixed");
    }

    public static TheoryData<ShapeSpec, ShapeSpec, bool> OrientedBoxes => new()
    {
        // A long box along z; a ball out on the diagonal is outside until the box turns onto it.
        { ShapeSpec.Box(Vector3.Zero, new Vector3(1, 1, 4)), ShapeSpec.Sphere(new Vector3(1.2f, 0, 1.2f), 0.25f), false },
        { ShapeSpec.Box(Vector3.Zero, new Vector3(1, 1, 4), Yaw45), ShapeSpec.Sphere(new Vector3(1.2f, 0, 1.2f), 0.25f), true },
        // ...and a ball on the z axis is inside until the box turns away from it.
        { ShapeSpec.Box(Vector3.Zero, new Vector3(1, 1, 4)), ShapeSpec.Sphere(new Vector3(0, 0, 1.8f), 0.25f), true },
        { ShapeSpec.Box(Vector3.Zero, new Vector3(1, 1, 4), Yaw45), ShapeSpec.Sphere(new Vector3(0, 0, 1.8f), 0.25f), false },
        // The same long box made by scaling a unit cube.
        { ShapeSpec.Box(Vector3.Zero, Vector3.One, Yaw45).Scaled(new Vector3(1, 1, 4)), ShapeSpec.Sphere(new Vector3(1.2f, 0, 1.2f), 0.25f), true },
        { ShapeSpec.Box(Vector3.Zero, Vector3.One, Yaw45).Scaled(new Vector3(1, 1, 4)), ShapeSpec.Sphere(new Vector3(0, 0, 1.8f), 0.25f), false },
        // Box against box: a turned cube's corner reaches 0.707 along x.
        { ShapeSpec.Box(Vector3.Zero, Vector3.One, Yaw45), ShapeSpec.Box(new Vector3(1.15f, 0, 0), Vector3.One), true },
        { ShapeSpec.Box(Vector3.Zero, Vector3.One), ShapeSpec.Box(new Vector3(1.15f, 0, 0), Vector3.One), false },
        // Two turned cubes side by side on the diagonal: their bounds overlap, the boxes do not.
        { ShapeSpec.Box(Vector3.Zero, Vector3.One, Yaw45), ShapeSpec.Box(new Vector3(1, 0, 1), Vector3.One, Yaw45), false },
        { ShapeSpec.Box(Vector3.Zero, Vector3.One, Yaw45), ShapeSpec.Box(new Vector3(0.6f, 0, 0.6f), Vector3.One, Yaw45), true },
        // Edge against edge: an upright edge crossing a lying one, the pair turned 30° so no world
        // axis lies between them; when they part only the axis across both edges separates them.
        { ShapeSpec.Box(Vector3.Zero, Vector3.One, new Vector3(0, 75, 0)), ShapeSpec.Box(Turned30(1.35f), Vector3.One, new Vector3(0, 30, 45)), true },
        { ShapeSpec.Box(Vector3.Zero, Vector3.One, new Vector3(0, 75, 0)), ShapeSpec.Box(Turned30(1.45f), Vector3.One, new Vector3(0, 30, 45)), false },
    };

    [Theory]
    [MemberData(nameof(OrientedBoxes))]
    public void OrientedBoxesOverlapExactly(ShapeSpec box, ShapeSpec probe, bool expected)
        => Assert.Equal(expected, Overlaps(box, probe));

    public static TheoryData<ShapeSpec, ShapeSpec, bool> RoundShapes => new()
    {
        { ShapeSpec.Sphere(Vector3.Zero, 0.5f), ShapeSpec.Sphere(new Vector3(0.9f, 0, 0), 0.5f), true },
        { ShapeSpec.Sphere(Vector3.Zero, 0.5f), ShapeSpec.Sphere(new Vector3(1.1f, 0, 0), 0.5f), false },
        // Upright capsule, segment from y -0.5 to 0.5.
        { ShapeSpec.Capsule(Vector3.Zero, 0.5f, 2f), ShapeSpec.Sphere(new Vector3(0, 1.4f, 0), 0.5f), true },
        { ShapeSpec.Capsule(Vector3.Zero, 0.5f, 2f), ShapeSpec.Sphere(new Vector3(0.8f, 1.4f, 0), 0.5f), false },
        { ShapeSpec.Capsule(Vector3.Zero, 0.5f, 2f), ShapeSpec.Sphere(new Vector3(0.9f, 0, 0), 0.5f), true },
        // Crossed capsules: upright against one lying along x, passing at a distance along z.
        { ShapeSpec.Capsule(Vector3.Zero, 0.5f, 2f), ShapeSpec.Capsule(new Vector3(0, 0, 0.95f), 0.5f, 4f, dir: 0), true },
        { ShapeSpec.Capsule(Vector3.Zero, 0.5f, 2f), ShapeSpec.Capsule(new Vector3(0, 0, 1.05f), 0.5f, 4f, dir: 0), false },
        // A capsule along z turned upright by rotation, and one made long by scale.
        { ShapeSpec.Capsule(Vector3.Zero, 0.5f, 2f, dir: 2, euler: new Vector3(90, 0, 0)), ShapeSpec.Sphere(new Vector3(0, 1.4f, 0), 0.5f), true },
        { ShapeSpec.Capsule(Vector3.Zero, 0.5f, 2f).Scaled(new Vector3(1, 2, 1)), ShapeSpec.Sphere(new Vector3(0, 2.4f, 0), 0.5f), true },
        { ShapeSpec.Capsule(Vector3.Zero, 0.5f, 2f).Scaled(new Vector3(1, 2, 1)), ShapeSpec.Sphere(new Vector3(0, 2.6f, 0), 0.5f), false },
        // A ball near a cube's edge: the bounds overlap in both cases, the shapes only in the first.
        { ShapeSpec.Box(Vector3.Zero, Vector3.One), ShapeSpec.Sphere(new Vector3(0.8f, 0.8f, 0), 0.5f), true },
        { ShapeSpec.Box(Vector3.Zero, Vector3.One), ShapeSpec.Sphere(new Vector3(0.9f, 0.9f, 0), 0.5f), false },
        // A ball scaled by its largest axis.
        { ShapeSpec.Box(Vector3.Zero, Vector3.One), ShapeSpec.Sphere(new Vector3(1.4f, 0, 0), 0.5f).Scaled(new Vector3(1, 2, 1)), true },
        // A lying capsule above a cube, then lower.
        { ShapeSpec.Box(Vector3.Zero, Vector3.One), ShapeSpec.Capsule(new Vector3(0, 0.9f, 0), 0.25f, 4f, dir: 0), false },
        { ShapeSpec.Box(Vector3.Zero, Vector3.One), ShapeSpec.Capsule(new Vector3(0, 0.7f, 0), 0.25f, 4f, dir: 0), true },
        // A slanted capsule passing 0.283 from the cube's top edge.
        { ShapeSpec.Box(Vector3.Zero, Vector3.One), ShapeSpec.Capsule(new Vector3(0.7f, 0.7f, 0), 0.25f, 4f, euler: new Vector3(0, 0, 45)), false },
        { ShapeSpec.Box(Vector3.Zero, Vector3.One), ShapeSpec.Capsule(new Vector3(0.7f, 0.7f, 0), 0.3f, 4f, euler: new Vector3(0, 0, 45)), true },
        // A capsule running right through a box still overlaps it.
        { ShapeSpec.Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f)), ShapeSpec.Capsule(Vector3.Zero, 0.1f, 6f, dir: 2), true },
    };

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void SpheresCapsulesAndBoxesOverlapExactly(ShapeSpec fixedShape, ShapeSpec probe, bool expected)
        => Assert.Equal(expected, Overlaps(fixedShape, probe));

    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(2.1f, false)]
    public void ParentScaleAndCenterCount(float probeX, bool expected)
    {
        new World();
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.Position = new Vector3(1, 0, 0);
        // A unit cube centred 0.1 to the left in the child's space: x from -0.2 to 1.8 in the world.
        var spec = ShapeSpec.Box(Vector3.Zero, Vector3.One);
        bool hit = OverlapsWithCenter(parent, spec, new Vector3(-0.1f, 0, 0), ShapeSpec.Sphere(new Vector3(probeX, 0, 0), 0.25f));
        Assert.Equal(expected, hit);
    }

    private static bool OverlapsWithCenter(SceneObject parent, ShapeSpec fixedShape, Vector3 center, ShapeSpec probeShape)
    {
        var world = World.Current;
        var f = new SceneObject("fixed");
        f.Transform.SetParent(parent.Transform, false);
        var c = fixedShape.AddTo(f);
        f.Transform.LocalPosition = Vector3.Zero;
        c.Center = center;
        c.IsTrigger = true;
        var p = new SceneObject("probe");
        probeShape.AddTo(p);
        Body(p, kinematic: true);
        var log = p.AddComponent<TriggerLog>();
        world.Tick(0.02f);
        return log.Events.Contains("enter fixed");
    }

    [Fact]
    public void WorldBoundsFollowRotationAndScale()
    {
        new World();
        var o = new SceneObject("o");
        var b = o.AddComponent<BoxCollider>();
        b.Size = new Vector3(2, 1, 1);
        o.Transform.LocalScale = new Vector3(1, 1, 3);
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        o.Transform.Position = new Vector3(5, 0, 0);

        var w = b.WorldBounds;
        // Turned a quarter: the 2-long x side now runs along z, the 3-long z side along x.
        Assert.Equal(5f, w.Center.X, 4);
        Assert.Equal(1.5f, w.Extents.X, 4);
        Assert.Equal(0.5f, w.Extents.Y, 4);
        Assert.Equal(1f, w.Extents.Z, 4);
    }
}

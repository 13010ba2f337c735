using System.Numerics;
using static Fennel.Engine.Tests.Physics.PhysicsScene;

namespace Fennel.Engine.Tests.Physics;

public class OverlapTests
{
    private static readonly Vector3 Yaw45 = new(0, 45, 0);

    private static Vector3 Turned30(float x) => Vector3.Transform(new Vector3(x, 0, 0), Rotations.Euler(0, 30, 0));

    /// <summary>Puts a static trigger and a kinematic probe in a world and says whether one step reports them.</summary>
    private static bool Overlaps(ShapeSetup fixedShape, ShapeSetup probeShape, Transform? fixedParent = null)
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

    public static TheoryData<ShapeSetup, ShapeSetup, bool> OrientedBoxes => new()
    {
        // A long box along z; a ball out on the diagonal is outside until the box turns onto it.
        { ShapeSetup.Box(Vector3.Zero, new Vector3(1, 1, 4)), ShapeSetup.Sphere(new Vector3(1.2f, 0, 1.2f), 0.25f), false },
        { ShapeSetup.Box(Vector3.Zero, new Vector3(1, 1, 4), Yaw45), ShapeSetup.Sphere(new Vector3(1.2f, 0, 1.2f), 0.25f), true },
        // ...and a ball on the z axis is inside until the box turns away from it.
        { ShapeSetup.Box(Vector3.Zero, new Vector3(1, 1, 4)), ShapeSetup.Sphere(new Vector3(0, 0, 1.8f), 0.25f), true },
        { ShapeSetup.Box(Vector3.Zero, new Vector3(1, 1, 4), Yaw45), ShapeSetup.Sphere(new Vector3(0, 0, 1.8f), 0.25f), false },
        // The same long box made by scaling a unit cube.
        { ShapeSetup.Box(Vector3.Zero, Vector3.One, Yaw45).Scaled(new Vector3(1, 1, 4)), ShapeSetup.Sphere(new Vector3(1.2f, 0, 1.2f), 0.25f), true },
        { ShapeSetup.Box(Vector3.Zero, Vector3.One, Yaw45).Scaled(new Vector3(1, 1, 4)), ShapeSetup.Sphere(new Vector3(0, 0, 1.8f), 0.25f), false },
        // Box against box: a turned cube's corner reaches 0.707 along x.
        { ShapeSetup.Box(Vector3.Zero, Vector3.One, Yaw45), ShapeSetup.Box(new Vector3(1.15f, 0, 0), Vector3.One), true },
        { ShapeSetup.Box(Vector3.Zero, Vector3.One), ShapeSetup.Box(new Vector3(1.15f, 0, 0), Vector3.One), false },
        // Two turned cubes side by side on the diagonal: their bounds overlap, the boxes do not.
        { ShapeSetup.Box(Vector3.Zero, Vector3.One, Yaw45), ShapeSetup.Box(new Vector3(1, 0, 1), Vector3.One, Yaw45), false },
        { ShapeSetup.Box(Vector3.Zero, Vector3.One, Yaw45), ShapeSetup.Box(new Vector3(0.6f, 0, 0.6f), Vector3.One, Yaw45), true },
        // Edge against edge: an upright edge crossing a lying one, the pair turned 30° so no world
        // axis lies between them; when they part only the axis across both edges separates them.
        { ShapeSetup.Box(Vector3.Zero, Vector3.One, new Vector3(0, 75, 0)), ShapeSetup.Box(Turned30(1.35f), Vector3.One, new Vector3(0, 30, 45)), true },
        { ShapeSetup.Box(Vector3.Zero, Vector3.One, new Vector3(0, 75, 0)), ShapeSetup.Box(Turned30(1.45f), Vector3.One, new Vector3(0, 30, 45)), false },
    };

    [Theory]
    [MemberData(nameof(OrientedBoxes))]
    public void OrientedBoxesOverlapExactly(ShapeSetup box, ShapeSetup probe, bool expected)
        => Assert.Equal(expected, Overlaps(box, probe));

    public static TheoryData<ShapeSetup, ShapeSetup, bool> RoundShapes => new()
    {
        { ShapeSetup.Sphere(Vector3.Zero, 0.5f), ShapeSetup.Sphere(new Vector3(0.9f, 0, 0), 0.5f), true },
        { ShapeSetup.Sphere(Vector3.Zero, 0.5f), ShapeSetup.Sphere(new Vector3(1.1f, 0, 0), 0.5f), false },
        // Upright capsule, segment from y -0.5 to 0.5.
        { ShapeSetup.Capsule(Vector3.Zero, 0.5f, 2f), ShapeSetup.Sphere(new Vector3(0, 1.4f, 0), 0.5f), true },
        { ShapeSetup.Capsule(Vector3.Zero, 0.5f, 2f), ShapeSetup.Sphere(new Vector3(0.8f, 1.4f, 0), 0.5f), false },
        { ShapeSetup.Capsule(Vector3.Zero, 0.5f, 2f), ShapeSetup.Sphere(new Vector3(0.9f, 0, 0), 0.5f), true },
        // Crossed capsules: upright against one lying along x, passing at a distance along z.
        { ShapeSetup.Capsule(Vector3.Zero, 0.5f, 2f), ShapeSetup.Capsule(new Vector3(0, 0, 0.95f), 0.5f, 4f, dir: 0), true },
        { ShapeSetup.Capsule(Vector3.Zero, 0.5f, 2f), ShapeSetup.Capsule(new Vector3(0, 0, 1.05f), 0.5f, 4f, dir: 0), false },
        // A capsule along z turned upright by rotation, and one made long by scale.
        { ShapeSetup.Capsule(Vector3.Zero, 0.5f, 2f, dir: 2, euler: new Vector3(90, 0, 0)), ShapeSetup.Sphere(new Vector3(0, 1.4f, 0), 0.5f), true },
        { ShapeSetup.Capsule(Vector3.Zero, 0.5f, 2f).Scaled(new Vector3(1, 2, 1)), ShapeSetup.Sphere(new Vector3(0, 2.4f, 0), 0.5f), true },
        { ShapeSetup.Capsule(Vector3.Zero, 0.5f, 2f).Scaled(new Vector3(1, 2, 1)), ShapeSetup.Sphere(new Vector3(0, 2.6f, 0), 0.5f), false },
        // A ball near a cube's edge: the bounds overlap in both cases, the shapes only in the first.
        { ShapeSetup.Box(Vector3.Zero, Vector3.One), ShapeSetup.Sphere(new Vector3(0.8f, 0.8f, 0), 0.5f), true },
        { ShapeSetup.Box(Vector3.Zero, Vector3.One), ShapeSetup.Sphere(new Vector3(0.9f, 0.9f, 0), 0.5f), false },
        // A ball scaled by its largest axis.
        { ShapeSetup.Box(Vector3.Zero, Vector3.One), ShapeSetup.Sphere(new Vector3(1.4f, 0, 0), 0.5f).Scaled(new Vector3(1, 2, 1)), true },
        // A lying capsule above a cube, then lower.
        { ShapeSetup.Box(Vector3.Zero, Vector3.One), ShapeSetup.Capsule(new Vector3(0, 0.9f, 0), 0.25f, 4f, dir: 0), false },
        { ShapeSetup.Box(Vector3.Zero, Vector3.One), ShapeSetup.Capsule(new Vector3(0, 0.7f, 0), 0.25f, 4f, dir: 0), true },
        // A slanted capsule passing 0.283 from the cube's top edge.
        { ShapeSetup.Box(Vector3.Zero, Vector3.One), ShapeSetup.Capsule(new Vector3(0.7f, 0.7f, 0), 0.25f, 4f, euler: new Vector3(0, 0, 45)), false },
        { ShapeSetup.Box(Vector3.Zero, Vector3.One), ShapeSetup.Capsule(new Vector3(0.7f, 0.7f, 0), 0.3f, 4f, euler: new Vector3(0, 0, 45)), true },
        // A capsule running right through a box still overlaps it.
        { ShapeSetup.Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f)), ShapeSetup.Capsule(Vector3.Zero, 0.1f, 6f, dir: 2), true },
    };

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void SpheresCapsulesAndBoxesOverlapExactly(ShapeSetup fixedShape, ShapeSetup probe, bool expected)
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
        var setup = ShapeSetup.Box(Vector3.Zero, Vector3.One);
        bool hit = OverlapsWithCenter(parent, setup, new Vector3(-0.1f, 0, 0), ShapeSetup.Sphere(new Vector3(probeX, 0, 0), 0.25f));
        Assert.Equal(expected, hit);
    }

    private static bool OverlapsWithCenter(SceneObject parent, ShapeSetup fixedShape, Vector3 center, ShapeSetup probeShape)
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

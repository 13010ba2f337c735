/*
 * Steps rigid bodies through falls, landings, slides, stacks and collisions, and compares where
 * they end with values worked out by hand. Tests build a World, add shapes and bodies through the
 * PhysicsScene helpers, then advance in ticks of 0.02 s. Kinematic bodies are moved by setting
 * their transform before a tick and must stay exactly where they were put. Tolerances are tight
 * for free fall and resting heights, and wide where friction or impacts decide the distance.
 */
using System.Numerics;
using static Fennel.Engine.Tests.Physics.PhysicsScene;

namespace Fennel.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void ABodyFallsUnderGravityAndComesToRestOnTheGround()
    {
        var world = new World();
        var box = Box("box", new Vector3(0, 5, 0), Vector3.One);
        var rb = Body(box, kinematic: false);

        Run(world, 25);
        // Velocity first, then position, each step: 5 - g·dt²·(25·26/2).
        Assert.Equal(5f - 9.81f * 0.0004f * 325f, box.Transform.Position.Y, 3);
        // 25 ticks are 0.5 s, giving 4.905 downwards. The box is then near 3.72, well clear of the
        // ground, so no contact disturbs either number.
        Assert.Equal(-9.81f * 0.5f, rb.Velocity.Y, 3);

        Run(world, 100);
        Assert.Equal(0.5f, box.Transform.Position.Y, 2);
        Assert.Equal(0f, rb.Velocity.Y, 3);
    }

    /// <summary>
    /// The resting height is the ground plus half the shape's upright extent. A capsule of height 2
    /// rests at 1 when upright, but lying along z only its radius counts: 1.5 + 0.5 = 2.
    /// </summary>
    public static TheoryData<ShapeSetup, float, float> RestingShapes => new()
    {
        // shape, ground height, resting height of the object's origin
        { ShapeSetup.Sphere(new Vector3(0, 3, 0), 0.5f), 0f, 0.5f },
        { ShapeSetup.Capsule(new Vector3(0, 3, 0), 0.5f, 2f), 0f, 1f },
        { ShapeSetup.Capsule(new Vector3(0, 3, 0), 0.5f, 2f, dir: 2), 1.5f, 2f },
        { ShapeSetup.Box(new Vector3(0, 6, 0), new Vector3(2, 2, 2)), -1f, 0f },
        // Dropped on a corner, a box settles onto a face.
        { ShapeSetup.Box(new Vector3(0, 3, 0), Vector3.One, new Vector3(30, 20, 40)), 0f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(RestingShapes))]
    public void ShapesRestOnTheGroundAtItsHeight(ShapeSetup shape, float ground, float restY)
    {
        var world = new World();
        world.Physics.GroundHeight = ground;
        var o = new SceneObject("body");
        shape.AddTo(o);
        var rb = Body(o, kinematic: false);

        Run(world, 300);

        Assert.Equal(restY, o.Transform.Position.Y, 2);
        Assert.True(rb.Velocity.Length() < 1e-3f, $"still moving at {rb.Velocity}");
        // A rotation that has turned to NaN would not show in the position or velocity checks, so
        // it is tested by itself.
        Assert.True(float.IsFinite(o.Transform.Rotation.W));
    }

    [Fact]
    public void WithoutGroundABodyKeepsFalling()
    {
        var world = new World();
        world.Physics.GroundEnabled = false;
        var box = Box("box", new Vector3(0, 1, 0), Vector3.One);
        Body(box, kinematic: false);
        Run(world, 50);
        // One second of stepping falls 9.81 · 0.0004 · 1275, about 5, which puts the box near -4.
        // Resting on a ground at 0 would have held it at 0.5.
        Assert.True(box.Transform.Position.Y < -3f);
    }

    [Fact]
    public void ASlidingBoxIsSlowedToAStopByGroundFriction()
    {
        var world = new World();
        var box = Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = Body(box, kinematic: false);
        rb.Velocity = new Vector3(5, 0, 0);

        // Friction of 0.6 · 9.81 takes about 0.85 s to use up a speed of 5, so 4 s leave ample
        // time for the velocity to become exactly zero.
        Run(world, 200);

        // v² / (2 μ g) with μ = 0.6: about 2.1.
        Assert.InRange(box.Transform.Position.X, 1.8f, 2.5f);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void ABodyLandsOnASolidPlatformAndBoxesStayStacked()
    {
        var world = new World();
        // Without a Rigidbody the platform is fixed. Its top is at 1 + 2 / 2 = 2, so the dropped
        // box rests at 2.5, and it ends at x = 2, clear of the stack at 6.
        Box("platform", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var dropped = Box("dropped", new Vector3(0, 6, 0), Vector3.One);
        Body(dropped, kinematic: false);
        var stack = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            var b = Box("stacked" + i, new Vector3(6, 0.5f + i, 0), Vector3.One);
            Body(b, kinematic: false);
            stack.Add(b);
        }

        Run(world, 300);

        Assert.Equal(2.5f, dropped.Transform.Position.Y, 1);
        for (int i = 0; i < stack.Count; i++)
        {
            var p = stack[i].Transform.Position;
            Assert.Equal(0.5f + i, p.Y, 1);
            // Sideways drift is held tighter than height, because a stack that creeps apart would
            // still pass the height check for a while.
            Assert.Equal(6f, p.X, 2);
            Assert.Equal(0f, p.Z, 2);
        }
    }

    /// <summary>A wall of loose boxes across the track, three wide and two high.</summary>
    private static List<Rigidbody> Wall(float mass)
    {
        var list = new List<Rigidbody>();
        // The order matters to the caller: x is the outer loop, so the middle column lands at
        // indices 2 and 3. Spacing of 1.02 leaves a gap of 0.02 between columns, so they start
        // without touching.
        for (int x = -1; x <= 1; x++)
            for (int y = 0; y < 2; y++)
                list.Add(Body(Box($"box{x}{y}", new Vector3(x * 1.02f, 0.5f + y, 6), Vector3.One), kinematic: false, mass));
        return list;
    }

    [Theory]
    [InlineData(1f, 3f, float.PositiveInfinity)]
    [InlineData(1000f, 0f, 0.3f)]
    public void AHeavyRunnerScattersLightBoxesButNotHeavyOnes(float boxMass, float minMoved, float maxMoved)
    {
        var world = new World();
        var boxes = Wall(boxMass);
        var start = boxes.Select(b => b.Transform.Position).ToList();
        var runner = new SceneObject("runner");
        var capsule = runner.AddComponent<CapsuleCollider>();
        // The runner's collider is a trigger on a kinematic body, yet it must still push loose
        // boxes, and its mass of 22 against theirs sets how far they go.
        capsule.IsTrigger = true;
        capsule.Radius = 0.4f;
        capsule.Center = new Vector3(0, 1, 0);
        Body(runner, kinematic: true, mass: 22f);
        Run(world, 10);

        // Running at 8 units a second straight through the middle column.
        for (int i = 0; i < 150; i++)
        {
            // 0.16 in each 0.02 s tick is 8 units a second. The last target is 149 · 0.16 = 23.84,
            // far beyond the wall at 6.
            var target = new Vector3(0, 0, i * 0.16f);
            runner.Transform.Position = target;
            world.Tick(0.02f);
            // Exact equality: hitting even the 1000 mass boxes may not shift the runner.
            Assert.Equal(target, runner.Transform.Position);
        }

        var moved = boxes.Select((b, i) => Vector3.Distance(b.Transform.Position, start[i])).ToList();
        float middle = Math.Max(moved[2], moved[3]);
        Assert.InRange(middle, minMoved, maxMoved);
        Assert.All(moved, m => Assert.True(m <= maxMoved, $"a box moved {m}"));
        // A unit box has its centre at least 0.5 above the ground however it is turned, so
        // anything under 0.49 has been pressed into it.
        Assert.All(boxes, b => Assert.True(b.Transform.Position.Y >= 0.49f && float.IsFinite(b.Transform.Position.Y)));
    }

    [Theory]
    [InlineData(1000f, 0f, 0.05f)]
    [InlineData(1f, 5f, 12f)]
    public void AnImpulseChangesVelocityByItsMass(float mass, float minMoved, float maxMoved)
    {
        var world = new World();
        var box = Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = Body(box, kinematic: false, mass);
        Run(world, 5);
        rb.AddForce(new Vector3(0, 0, 10));
        // Read before another tick, so AddForce must change the velocity at once: 10 / 1 = 10, or
        // 10 / 1000 = 0.01. At a speed of 10 friction then allows about 100 / 11.8 = 8.5 units,
        // within the 5 to 12 of the light case.
        Assert.Equal(10f / mass, rb.Velocity.Z, 4);
        Run(world, 200);
        Assert.InRange(box.Transform.Position.Z, minMoved, maxMoved);
    }

    [Fact]
    public void AMovingBodyKnocksARestingOneAhead()
    {
        var world = new World();
        var still = Body(Box("still", new Vector3(0, 0.5f, 3), Vector3.One), kinematic: false);
        var thrown = Body(Box("thrown", new Vector3(0, 0.5f, 0), Vector3.One), kinematic: false);
        thrown.Velocity = new Vector3(0, 0, 8);

        // The faces start 2 apart, and friction over that stretch slows the thrown box from 8 to
        // about 6.4 before it hits.
        Run(world, 200);

        Assert.True(still.Transform.Position.Z > 4f, $"struck box at {still.Transform.Position}");
        // Unit boxes that touch have centres 1 apart; 0.9 allows slight overlap but not passing
        // through.
        Assert.True(thrown.Transform.Position.Z < still.Transform.Position.Z - 0.9f);
    }

    [Fact]
    public void AKinematicBodyIsNeverMovedByPhysics()
    {
        var world = new World();
        var wall = Box("wall", new Vector3(0, 1, 2), new Vector3(4, 2, 1));
        var rb = Body(wall, kinematic: true);
        var ball = Sphere("ball", new Vector3(0, 1, 0), 0.5f);
        Body(ball, kinematic: false).Velocity = new Vector3(0, 0, 20);
        // Starts in the middle of the wall, so the wall is under a push-out as well as the impact
        // of the ball.
        Body(Sphere("inside", new Vector3(0, 1, 2), 0.5f), kinematic: false);

        Run(world, 50);

        Assert.Equal(new Vector3(0, 1, 2), wall.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        // The wall's near face is at z = 1.5, so the ball's centre should stop near 1. At 20 units
        // a second it covers 0.4 per tick, less than the wall's thickness of 1.
        Assert.True(ball.Transform.Position.Z < 1.6f, $"ball went through to {ball.Transform.Position}");
    }

    [Fact]
    public void AZeroOrBrokenMassIsRaisedSoNothingTurnsToNaN()
    {
        var world = new World();
        var box = Box("box", new Vector3(0, 0.5f, 1), Vector3.One);
        var rb = Body(box, kinematic: false, mass: 0f);
        var runner = Sphere("runner", new Vector3(0, 0.5f, 0), 0.5f, trigger: true);
        // NaN fails every ordinary comparison, so a plain "less than minimum" test would let it
        // through.
        Body(runner, kinematic: true, mass: float.NaN);
        Assert.Equal(Rigidbody.MinMass, rb.Mass);

        // Walks the runner from z = 0 to 1.9, through the box at 1, so both raised masses enter
        // the contact calculation.
        for (int i = 0; i < 20; i++)
        {
            runner.Transform.Position = new Vector3(0, 0.5f, i * 0.1f);
            world.Tick(0.02f);
        }
        rb.AddForce(Vector3.UnitX);
        Run(world, 5);

        var p = box.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"box at {p}");
    }
}

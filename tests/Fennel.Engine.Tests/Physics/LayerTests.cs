/*
 * Checks how ignored layer pairs shape contacts: no trigger messages, no push, and an exit when a
 * live pair becomes ignored. Tests set the rule on world.Physics and the layer on individual
 * colliders, then tick and read the TriggerLog or the ball's position. The rule is symmetric, so
 * several calls deliberately name the two layers in the opposite order.
 */
using System.Numerics;
using static Fennel.Engine.Tests.Physics.PhysicsScene;

namespace Fennel.Engine.Tests.Physics;

public class LayerTests
{
    [Theory]
    [InlineData(0, 0, false, true)]
    [InlineData(3, 3, true, false)]  // the layer ignores itself
    [InlineData(3, 5, false, true)]  // another layer still meets it
    [InlineData(5, 3, true, false)]  // ignoring goes both ways
    public void IgnoredLayersFormNoTriggerPair(int gateLayer, int moverLayer, bool ignoreThreeFive, bool reported)
    {
        var world = new World();
        world.Physics.IgnoreLayerCollision(3, 3);
        if (ignoreThreeFive) world.Physics.IgnoreLayerCollision(5, 3);
        var gate = Box("gate", new Vector3(0, 1, 0), Vector3.One, trigger: true);
        gate.GetComponent<BoxCollider>()!.Layer = gateLayer;
        var gateLog = gate.AddComponent<TriggerLog>();
        var mover = Sphere("mover", new Vector3(0, 1, 0.5f), 0.5f, trigger: true);
        mover.GetComponent<SphereCollider>()!.Layer = moverLayer;
        Body(mover, kinematic: true);

        Run(world, 2);

        // Two ticks log an enter and then a stay, while the pair count stays at 1 because both
        // belong to the same pair.
        Assert.Equal(reported ? new[] { "enter mover", "stay mover" } : Array.Empty<string>(), gateLog.Events);
        Assert.Equal(reported ? 1 : 0, world.Physics.TriggerPairCount);
    }

    [Fact]
    public void IgnoredLayersDoNotPushAndMeetAgainOnceAllowed()
    {
        var world = new World();
        // With no ground and no gravity, the wall is all that could move the ball.
        world.Physics.GroundEnabled = false;
        world.Physics.IgnoreLayerCollision(2, 4);
        Box("wall", new Vector3(0, 0, 0), new Vector3(4, 4, 1)).GetComponent<BoxCollider>()!.Layer = 2;
        var ball = Sphere("ball", new Vector3(0, 0, 0.4f), 0.5f);
        ball.GetComponent<SphereCollider>()!.Layer = 4;
        Body(ball, kinematic: false, gravity: false);

        Run(world, 3);
        // The wall reaches z = 0.5 and the ball, centred at 0.4, is deep inside it, so an
        // unchanged position proves that no push took place.
        Assert.Equal(0.4f, ball.Transform.Position.Z, 4);

        world.Physics.IgnoreLayerCollision(4, 2, ignore: false);
        Assert.False(world.Physics.GetIgnoreLayerCollision(2, 4));
        Run(world, 1);
        // Clearing the face at 0.5 by the ball's radius puts its centre near 1; the limit of 0.9
        // leaves room for slight overlap.
        Assert.True(ball.Transform.Position.Z > 0.9f, $"the wall pushed the ball out to {ball.Transform.Position.Z}");
    }

    [Fact]
    public void MovingOntoAnIgnoredLayerEndsThePairWithAnExit()
    {
        var world = new World();
        world.Physics.IgnoreLayerCollision(1, 1);
        var gate = Box("gate", new Vector3(0, 1, 0), Vector3.One, trigger: true);
        var gateLog = gate.AddComponent<TriggerLog>();
        gate.GetComponent<BoxCollider>()!.Layer = 1;
        var mover = Sphere("mover", new Vector3(0, 1, 0.5f), 0.5f, trigger: true);
        // Just the gate is on layer 1 so far, so the 1-1 rule does not apply and the pair forms.
        Body(mover, kinematic: true);
        Run(world, 1);

        mover.GetComponent<SphereCollider>()!.Layer = 1;
        // Neither object moves, so the layer change alone ends the pair. The second tick shows
        // that the exit is not repeated.
        Run(world, 2);

        Assert.Equal(new[] { "enter mover", "exit mover" }, gateLog.Events);
    }

    /// <summary>
    /// These are the nearest values outside the valid layers, 0 to 31.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void LayersOutsideTheRangeAreRefused(int layer)
    {
        var world = new World();
        var c = Box("box", Vector3.Zero, Vector3.One).GetComponent<BoxCollider>()!;
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Layer = layer);
        // The bad layer is the first argument here and the second one below, so both positions are
        // covered.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Physics.IgnoreLayerCollision(layer, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Physics.GetIgnoreLayerCollision(0, layer));
    }
}

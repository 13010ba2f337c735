/*
 * Gives and takes away the body above a trigger volume, by adding it, reparenting the volume and
 * destroying it, and reads the gate's log after a step. The gate and volume overlap throughout, so
 * the presence of a body alone decides whether they form a pair.
 */
using System.Numerics;
using static Fennel.Engine.Tests.Physics.PhysicsScene;

namespace Fennel.Engine.Tests.Physics;

/// <summary>A step finds a volume's body again after whatever could change it.</summary>
public class AttachedBodyTests
{
    [Fact]
    public void TheStepFollowsBodiesAddedDestroyedAndObjectsMovedInTheHierarchy()
    {
        var world = new World();
        var gate = Box("gate", new Vector3(0, 1, 0), Vector3.One, trigger: true);
        var gateLog = gate.AddComponent<TriggerLog>();
        var holder = new SceneObject("holder");
        var volume = Sphere("volume", new Vector3(0, 1, 0.5f), 0.5f, trigger: true);
        volume.Transform.SetParent(holder.Transform, true);
        Run(world, 1);
        Assert.Empty(gateLog.Events); // no body on either side: no pair

        var body = Body(holder, kinematic: true);
        // One tick per change: a second would log a stay and hide the enter or exit as last event.
        Run(world, 1);
        Assert.Equal(new[] { "enter volume" }, gateLog.Events);

        // The holder stands at the origin, so leaving it does not move the volume.
        volume.Transform.SetParent(null, true);
        Run(world, 1);
        Assert.Equal("exit volume", gateLog.Events[^1]);

        volume.Transform.SetParent(holder.Transform, true);
        Run(world, 1);
        Assert.Equal("enter volume", gateLog.Events[^1]);

        SceneObject.DestroyImmediate(body);
        Run(world, 1);
        Assert.Equal("exit volume", gateLog.Events[^1]);
    }
}

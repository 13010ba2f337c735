/*
 * Checks when overlapping colliders send trigger messages, who hears them and in what order. The
 * tests place shapes in a new World, step it, and compare the text each TriggerLog has gathered,
 * such as "enter gate" or "stay gate". The first step that finds an overlap gives an enter, later
 * ones a stay, and the first step after parting gives an exit. The later tests take colliders
 * away, between steps or from inside a handler, and check that the step goes on and no stale
 * message follows.
 */
using System.Numerics;
using static Fennel.Engine.Tests.Physics.PhysicsScene;

namespace Fennel.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Each shape runs with a kinematic and a non-kinematic body, since both must produce the same
    /// messages.
    /// </summary>
    public static TheoryData<string, bool> Movers => new()
    {
        { "sphere", true }, { "sphere", false },
        { "capsule", true }, { "capsule", false },
        { "box", true }, { "box", false },
    };

    [Theory]
    [MemberData(nameof(Movers))]
    public void MoverThroughTriggerEntersStaysAndExits(string kind, bool kinematic)
    {
        var world = new World();
        var gate = Box("gate", new Vector3(0, 1, 10), new Vector3(2, 2, 2), trigger: true);
        var gateLog = gate.AddComponent<TriggerLog>();
        var mover = new SceneObject("mover");
        // Each shape reaches 0.5 ahead of its centre along z.
        var setup = kind switch
        {
            "sphere" => ShapeSetup.Sphere(new Vector3(0, 1, 5), 0.5f),
            "capsule" => ShapeSetup.Capsule(new Vector3(0, 1, 5), 0.5f, 3f, dir: 0),
            _ => ShapeSetup.Box(new Vector3(0, 1, 5), Vector3.One),
        };
        setup.AddTo(mover);
        // The gate has no rigid body, so the mover has to bring one for the pair to be reported.
        // Gravity is off so that a non-kinematic body stays at the height it is given.
        Body(mover, kinematic, gravity: false);
        var log = mover.AddComponent<TriggerLog>();

        var seen = new List<string>();
        for (int z = 5; z <= 14; z++)
        {
            mover.Transform.Position = new Vector3(0, 1, z);
            world.Tick(0.02f);
            // Stamping each event with the current z and then emptying the log ties a message to
            // the step that caused it. The gate's log is left to fill up and is compared as a
            // whole.
            foreach (var e in log.Events) seen.Add($"{z} {e}");
            log.Events.Clear();
        }

        // Overlap while |z - 10| < 1.5: steps at z = 9, 10, 11.
        Assert.Equal(new[] { "9 enter gate", "10 stay gate", "11 stay gate", "12 exit gate" }, seen);
        Assert.Equal(new[] { "enter mover", "stay mover", "stay mover", "exit mover" }, gateLog.Events);
    }

    [Fact]
    public void AMoverThatLeavesOneTriggerForAnotherInOneStepHearsTheExitBeforeTheEnter()
    {
        // A crowd member passing from one volume into the next must be let go by the first before the
        // second takes it; the other way round, the first one's exit would undo the second's entry.
        var world = new World();
        var first = Box("first", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var second = Box("second", new Vector3(0, 1, 10), new Vector3(2, 2, 2), trigger: true);
        var mover = Sphere("mover", new Vector3(0, 1, 0), 0.5f);
        Body(mover, kinematic: true, gravity: false);
        var log = mover.AddComponent<TriggerLog>();
        // Uses up the enter and the first stay for the first volume, so that the log cleared below
        // holds only what the jump causes.
        Run(world, 2);
        log.Events.Clear();

        // The volumes span z -1 to 1 and 9 to 11, and the sphere reaches 0.5, so this one move
        // ends the first overlap and begins the second with no step between them.
        mover.Transform.Position = new Vector3(0, 1, 10);
        Run(world, 1);

        Assert.Equal(new[] { "exit first", "enter second" }, log.Events);
        Assert.True(first.IsAlive() && second.IsAlive());
    }

    [Theory]
    [InlineData(false, false, true, true, false)]  // no rigid body on either side
    [InlineData(true, false, false, true, true)]   // kinematic mover, static trigger
    [InlineData(true, false, true, false, true)]   // the mover's own volume is the trigger
    [InlineData(false, true, true, true, true)]    // the body is on the trigger's side
    [InlineData(true, false, false, false, false)] // two solids are not a trigger pair
    public void PairIsReportedOnlyWithATriggerAndARigidBody(bool moverBody, bool gateBody, bool moverTrigger, bool gateTrigger, bool reported)
    {
        var world = new World();
        var gate = Box("gate", new Vector3(0, 1, 0), Vector3.One, gateTrigger);
        if (gateBody) Body(gate, kinematic: true);
        var gateLog = gate.AddComponent<TriggerLog>();
        // The sphere spans z 0 to 1 and the gate -0.5 to 0.5, so they overlap in each row. Where
        // nothing is reported, the reason is the missing body or trigger, not the distance.
        var mover = Sphere("mover", new Vector3(0, 1, 0.5f), 0.5f, moverTrigger);
        if (moverBody) Body(mover, kinematic: true);
        var log = mover.AddComponent<TriggerLog>();

        Run(world, 2);

        // A pair needs at least one rigid body and at least one trigger, on either side and not
        // necessarily the same one. Two steps then give one enter and one stay, and the gate hears
        // as many.
        var expected = reported ? new[] { "enter gate", "stay gate" } : Array.Empty<string>();
        Assert.Equal(expected, log.Events);
        Assert.Equal(reported ? 2 : 0, gateLog.Events.Count);
    }

    [Fact]
    public void MessagesReachTheColliderAndItsRigidBodyObjectOnlyEvenWhenDisabled()
    {
        var world = new World();
        var zone = Box("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();

        var runner = new SceneObject("runner");
        Body(runner, kinematic: true);
        var runnerLog = runner.AddComponent<TriggerLog>();
        var sleepy = runner.AddComponent<TriggerLog>();
        // A disabled component still gets trigger messages; its log is expected to match that of
        // its enabled neighbour.
        sleepy.Enabled = false;
        var middle = new SceneObject("middle");
        middle.Transform.SetParent(runner.Transform, false);
        var middleLog = middle.AddComponent<TriggerLog>();
        var hitbox = Sphere("hitbox", Vector3.Zero, 0.3f, trigger: true);
        hitbox.Transform.SetParent(middle.Transform, false);
        var hitboxLog = hitbox.AddComponent<TriggerLog>();
        // The three objects are at the origin while they are parented, so moving the runner
        // carries the hitbox, two levels down, into the zone.
        runner.Transform.Position = new Vector3(0, 1, 0);

        // The collider finds its body by looking up through its parents, past middle, which has
        // none.
        Assert.Same(runner.GetComponent<Rigidbody>(), hitbox.GetComponent<SphereCollider>()!.AttachedRigidbody);
        world.Tick(0.02f);

        Assert.Equal(new[] { "enter zone" }, runnerLog.Events);
        Assert.Equal(new[] { "enter zone" }, sleepy.Events);
        Assert.Equal(new[] { "enter zone" }, hitboxLog.Events);
        // Sitting between the collider and its body is not enough to be told.
        Assert.Empty(middleLog.Events);
        // The other side is named after the object with the collider, not the one with the body.
        Assert.Equal(new[] { "enter hitbox" }, zoneLog.Events);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    [InlineData("destroy")]
    public void ColliderGoneInsideTriggerSendsNoExit(string how)
    {
        var world = new World();
        var zone = Box("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        var runner = Sphere("runner", new Vector3(0, 1, 0), 0.5f, trigger: true);
        Body(runner, kinematic: true);
        Run(world, 2);
        Assert.Equal(1, world.Physics.TriggerPairCount);
        int before = world.Physics.ActiveColliderCount;

        switch (how)
        {
            case "deactivate": runner.SetActive(false); break;
            case "disable collider": runner.GetComponent<SphereCollider>()!.Enabled = false; break;
            default: SceneObject.DestroyImmediate(runner); break;
        }
        // The count drops as soon as the collider goes, before any step has run.
        Assert.Equal(before - 1, world.Physics.ActiveColliderCount);
        Run(world, 3);

        // Three more steps add neither a stay nor an exit, and the pair itself is forgotten. Code
        // that counts who is inside by enters and exits must therefore handle removals itself.
        Assert.Equal(new[] { "enter runner", "stay runner" }, zoneLog.Events);
        Assert.Equal(0, world.Physics.TriggerPairCount);
        if (how == "destroy") return;

        // Back on inside the zone it is a fresh pair.
        if (how == "deactivate") runner.SetActive(true);
        else runner.GetComponent<SphereCollider>()!.Enabled = true;
        world.Tick(0.02f);
        // The dropped pair left no memory behind, so the return starts with an enter, not a stay.
        Assert.Equal("enter runner", zoneLog.Events[^1]);
    }

    /// <summary>Kills whatever enters, the way a hazard removes a crowd member.</summary>
    private sealed class Hazard : Component
    {
        public int Hits;
        /// <summary>
        /// Chooses between destroying the other object inside the handler and only switching it
        /// off; the step has to survive both.
        /// </summary>
        public bool Immediate;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Hits++;
            if (Immediate) SceneObject.DestroyImmediate(other.SceneObject);
            else other.SceneObject.SetActive(false);
        }
    }

    /// <summary>Switches its own object off on the first message.</summary>
    private sealed class SelfRemover : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => SceneObject.SetActive(false);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HandlersRemovingObjectsMidStepDoNotBreakTheStep(bool immediate)
    {
        var world = new World();
        var hazard = Box("hazard", new Vector3(0, 1, 0), new Vector3(6, 2, 2), trigger: true);
        var h = hazard.AddComponent<Hazard>();
        h.Immediate = immediate;
        var logs = new List<TriggerLog>();
        for (int i = 0; i < 5; i++)
        {
            // Centres 1 apart with radius 0.4 leave a gap of 0.2, so the runners never touch each
            // other. All five, at x -2 to 2, lie within the hazard, which spans -3 to 3.
            var r = Sphere("runner" + i, new Vector3(i - 2, 1, 0), 0.4f, trigger: true);
            Body(r, kinematic: true);
            logs.Add(r.AddComponent<TriggerLog>());
        }
        var quitter = Sphere("quitter", new Vector3(0, 1, -5), 0.4f, trigger: true);
        Body(quitter, kinematic: true);
        // Added before the log on the same object, so it hears the message first and has switched
        // the object off by the time the log's turn comes.
        quitter.AddComponent<SelfRemover>();
        var afterQuitter = quitter.AddComponent<TriggerLog>();
        // Shares the quitter's place, far outside the hazard, and has no body of its own; the
        // quitter's body makes them a pair.
        var coin = Sphere("coin", new Vector3(0, 1, -5), 0.4f, trigger: true);
        var coinLog = coin.AddComponent<TriggerLog>();

        Run(world, 3);

        Assert.Equal(5, h.Hits);
        // The hazard is older, so it hears first; a removed runner hears nothing after, and
        // neither do the later listeners of an object that switched itself off.
        Assert.All(logs, l => Assert.Empty(l.Events));
        Assert.Empty(afterQuitter.Events);
        Assert.Empty(coinLog.Events);
        // Only the hazard and the coin are left: five runners and the quitter are gone.
        Assert.Equal(2, world.Physics.ActiveColliderCount);
    }
}

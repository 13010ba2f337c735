/*
 * Loads the physics step with a crowd of 1000 kinematic runners and 300 trigger gates, and checks
 * that it neither allocates nor takes too long. Build lays out the scene from a fixed seed, and
 * Crowd.Step moves the runners and ticks the world once. The test warms up with 400 steps,
 * measures 100 more, then uses the gates' entry counts to confirm that real overlaps were being
 * handled.
 */
using System.Diagnostics;
using System.Numerics;
using Xunit.Abstractions;
using static Fennel.Engine.Tests.Physics.PhysicsScene;

namespace Fennel.Engine.Tests.Physics;

public class CrowdLoadTests(ITestOutputHelper output)
{
    /// <summary>Counts entries, as a pickup or hazard would.</summary>
    private sealed class EntryCounter : Component
    {
        public int Count;
        protected internal override void OnTriggerEnter(Collider other) => Count++;
    }

    private sealed class Crowd
    {
        public required World World;
        public required List<Transform> Runners;
        public required List<EntryCounter> Counters;
        public float Z;

        /// <summary>
        /// Runners move before the tick, so the step sees their new places. They have no parent,
        /// which makes the local position the world position.
        /// </summary>
        public void Step()
        {
            Z += 0.16f;
            for (int i = 0; i < Runners.Count; i++)
            {
                var t = Runners[i];
                var p = t.LocalPosition;
                t.LocalPosition = new Vector3(p.X, p.Y, p.Z + 0.16f);
            }
            World.Tick(0.02f);
        }
    }

    /// <summary>A thousand runners spread along a 600-unit track with 300 trigger boxes on it.</summary>
    private static Crowd Build()
    {
        var world = new World();
        // The gates draw from the generator before the runners, so changing the number of gates
        // also changes where the runners stand.
        var rng = new Random(7);
        var counters = new List<EntryCounter>();
        var track = new SceneObject("track");
        for (int i = 0; i < 300; i++)
        {
            var b = Box("gate" + i, new Vector3((float)rng.NextDouble() * 8 - 4, 1, i * 2f), new Vector3(2, 2, 1), trigger: true);
            b.Transform.SetParent(track.Transform, true);
            counters.Add(b.AddComponent<EntryCounter>());
        }
        var runners = new List<Transform>();
        for (int i = 0; i < 1000; i++)
        {
            var r = new SceneObject("runner" + i);
            r.Transform.Position = new Vector3((float)rng.NextDouble() * 8 - 4, 0, i * 0.6f);
            // Gates carry no body, so it is the runner's kinematic body that lets the two form a
            // trigger pair.
            Body(r, kinematic: true, mass: 22f);
            var c = r.AddComponent<CapsuleCollider>();
            c.IsTrigger = true;
            c.Radius = 0.3f;
            c.Height = 1.8f;
            c.Center = new Vector3(0, 0.9f, 0);
            runners.Add(r.Transform);
        }
        return new Crowd { World = world, Runners = runners, Counters = counters };
    }

    [Fact]
    public void ACrowdOfAThousandStepsWithoutAllocating()
    {
        var crowd = Build();
        // Long enough for the runtime to finish optimising the hot paths, and for every buffer to reach its size.
        for (int i = 0; i < 400; i++) crowd.Step();
        // 300 gates and 1000 runners: a collider missing from the simulation would make the
        // measurement flatter than it is.
        Assert.Equal(1300, crowd.World.Physics.ActiveColliderCount);

        var watch = new Stopwatch();
        // Taken after the Stopwatch is created, so that object is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        const int steps = 100;
        for (int i = 0; i < steps; i++) crowd.Step();
        watch.Stop();
        // Read before the report line below, whose string formatting allocates.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine(FormattableString.Invariant($"{watch.Elapsed.TotalMilliseconds / steps:F3} ms per frame, {allocated} bytes allocated"));
        Assert.Equal(0, allocated);
        // Far above what the sweep costs (well under a millisecond optimised); testing every pair
        // against every other would blow through it.
        Assert.True(watch.Elapsed.TotalMilliseconds / steps < 10, "a step of the crowd took too long");
        // Guards against a fast, allocation-free run in which nothing met. Over 500 steps a runner
        // covers 80 units, passing gates placed 2 apart.
        Assert.True(crowd.Counters.Sum(c => c.Count) > 100, "the crowd should be passing through gates");
    }
}

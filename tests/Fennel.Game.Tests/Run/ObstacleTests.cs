/*
 * Checks how the catalogue's obstacles behave over time, by building them from their real
 * templates in a bare RunStage and stepping the game frame by frame. Results are read from
 * EventCount listeners, from state on the obstacle components, and from KillVolumes, which lists
 * the trigger colliders that can still hit. A listener has to be created before the steps it
 * measures, because it counts only what is dispatched while it is alive. The last test compares
 * moving colliders with the zone that ObstacleCatalog declares for the same spot.
 */
using Fennel.Game.Course;

namespace Fennel.Game.Tests.Run;

public class ObstacleTests
{
    /// <summary>
    /// Only X and Z of the position reach the spot, so a Y is dropped. The options run before the
    /// template is made, because the template is built from the spot's values.
    /// </summary>
    private static SceneObject Build(RunStage s, string kind, Vector3 at, Action<LevelFile.ObstacleSpot>? options = null)
    {
        var spot = new LevelFile.ObstacleSpot { Kind = kind, X = at.X, Z = at.Z };
        options?.Invoke(spot);
        return SceneObject.Instantiate(ObstacleCatalog.TemplateFor(spot, 6f));
    }

    /// <summary>
    /// Solid colliders are left out, and so are triggers that are disabled or sit on an inactive
    /// object. An empty list therefore means the obstacle can no longer hit, whichever way it was
    /// switched off.
    /// </summary>
    private static List<Collider> KillVolumes(SceneObject obstacle)
        => obstacle.GetComponentsInChildren<Collider>().Where(c => c.IsTrigger && c.IsActiveAndEnabled).ToList();

    [Fact]
    public void ARunnerEnteringReportsAHitPerEntryAndOtherObjectsReportNothing()
    {
        using var s = new RunStage();
        using var hits = new EventCount<EventKey.OnObstacleHit>();
        var saw = Build(s, SawPrefabs.CircleSaw, new Vector3(0f, 0f, 3f));
        // The crate overlaps the saw from the start, so the zero below comes from the saw ignoring
        // it and not from a missed contact.
        var crate = s.Crate(new Vector3(0f, 0f, 3f));
        s.H.Step(3);
        Assert.Equal(0, hits.Count);
        SceneObject.Destroy(crate);

        var runner = s.Runner(Vector3.Zero);
        Assert.True(s.StepUntil(() => hits.Count == 1, 1f));
        Assert.Same(runner.SceneObject, hits.Last.gameObject);
        Assert.True(s.H.Logged("On Obstacle"));
        // Out and back in: a second entry is a second hit.
        runner.FinishReached();
        runner.Transform.Position = new Vector3(0f, 0f, 8f);
        // These steps let the physics see the runner outside the saw. Without them, the move out
        // to z 8 and back to z 3 would look like one unbroken overlap and give no second entry.
        s.H.Step(3);
        runner.Transform.Position = new Vector3(0f, 0f, 3f);
        s.H.Step(3);
        Assert.Equal(2, hits.Count);
        _ = saw;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABombExplodesOnceOnTheFirstThingThatEntersIt(bool runnerFirst)
    {
        using var s = new RunStage();
        using var hits = new EventCount<EventKey.OnObstacleHit>();
        // A kind's name in the catalogue is also its component's type name, so nameof serves as
        // the key here.
        var bomb = Build(s, nameof(BombTrigger), new Vector3(0f, 0f, 4f)).GetComponent<BombTrigger>()!;
        if (runnerFirst) s.Runner(Vector3.Zero);
        else s.Crate(new Vector3(0f, 0f, 4f));
        Assert.True(s.StepUntil(() => bomb.hasExplore, 1f));
        Assert.False(bomb.mineObject!.ActiveSelf);
        Assert.True(bomb.effect!.SceneObject.ActiveSelf);
        Assert.Equal(1, bomb.effect.PlayCount);
        // The bomb goes off for a crate too, but only a runner's entry is dispatched as a hit.
        Assert.Equal(runnerFirst ? 1 : 0, hits.Count);

        // Anything entering later, runner or not, finds a spent bomb.
        s.Runner(new Vector3(0f, 0f, 1f));
        s.Crate(new Vector3(0f, 0f, 4f));
        s.H.StepSeconds(1f);
        Assert.Equal(1, bomb.effect.PlayCount);
        // In the crate-first case this stays 0 although a runner has since been sent through: a
        // spent bomb does not hit.
        Assert.Equal(runnerFirst ? 1 : 0, hits.Count);
    }

    [Fact]
    public void TheFloorButtonDisarmsTheSixDisarmableKindsAndNoneOfTheOthers()
    {
        using var s = new RunStage();
        var built = new Dictionary<string, SceneObject>();
        // Obstacles stand 12 apart from z 60 on, far beyond the button at z 4, so the runner
        // presses it before it can touch one of them.
        float z = 60f;
        foreach (var kind in ObstacleCatalog.KindNames)
        {
            built[kind] = Build(s, kind, new Vector3(0f, 0f, z));
            z += 12f;
        }
        var button = s.Place(PickupPrefabs.Button, new Vector3(0f, 0f, 4f)).GetComponent<DestroyButtonTrigger>()!;
        using var disarms = new EventCount<EventKey.TriggerDestroyObstacle>();
        s.Runner(Vector3.Zero);
        Assert.True(s.StepUntil(() => button.hasTrigger, 1f));
        Assert.Equal(1, disarms.Count);
        Assert.Equal("Press", button.anim!.LastTrigger);

        var disarmable = new[] { nameof(BladeExtended), nameof(Hammer), nameof(Knife), nameof(RotatingBlade), nameof(CubeWithSpikes), nameof(SpikesGround) };
        foreach (var (kind, obstacle) in built)
        {
            bool expected = disarmable.Contains(kind);
            Assert.Equal(expected, ObstacleCatalog.IsDisarmable(kind));
            // Compares two booleans, so it works both ways: a disarmable kind must have no kill
            // volume left, and each other kind must still have at least one.
            Assert.True(expected == (KillVolumes(obstacle).Count == 0), $"{kind} kill volumes after the button");
            // Inactive children are searched as well, since the effect may sit on an object that
            // is switched off. A kind without the effect yields null, which counts as zero plays.
            var effect = obstacle.GetComponentsInChildren<ParticleEffect>(includeInactive: true).FirstOrDefault(e => e.Name == "DisarmEffect");
            Assert.Equal(expected ? 1 : 0, effect?.PlayCount ?? 0);
        }
        var ground = built[nameof(SpikesGround)].GetComponent<SpikesGround>()!;
        Assert.False(ground.anim!.Enabled);
        Assert.False(ground.spikeBase!.ActiveSelf);
        Assert.False(built[nameof(CubeWithSpikes)].GetComponent<CubeWithSpikes>()!.spikeBase!.ActiveSelf);

        // Pressing again does nothing more, and a second button finds nothing left to disarm: no second puff.
        s.Runner(new Vector3(0f, 0f, 1f));
        s.H.StepSeconds(0.5f);
        Assert.Equal(1, disarms.Count);
        var second = s.Place(PickupPrefabs.Button, new Vector3(0f, 0f, 20f)).GetComponent<DestroyButtonTrigger>()!;
        Assert.True(s.StepUntil(() => second.hasTrigger, 2f));
        // The second press is dispatched like the first, so the absence of a second puff below is
        // down to the obstacles and not to a missing event.
        Assert.Equal(2, disarms.Count);
        foreach (var (kind, obstacle) in built)
        {
            var effect = obstacle.GetComponentsInChildren<ParticleEffect>(includeInactive: true).FirstOrDefault(e => e.Name == "DisarmEffect");
            Assert.True((effect?.PlayCount ?? 0) <= 1, $"{kind} puffed again");
        }
    }

    [Fact]
    public void ThePendulumSwingsBetweenMinusAndPlus85DegreesAt70DegreesPerSecond()
    {
        using var s = new RunStage();
        var pendulum = Build(s, nameof(Pendulum), new Vector3(0f, 0f, 10f)).GetComponent<Pendulum>()!;
        // Turns the Euler reading into a signed angle, so that a swing to -85 compares as -85 and
        // not as 275.
        float Angle() => Rotations.WrapDelta(pendulum.model!.EulerAngles.Z);
        // The first swing, from hanging straight down to -85 at 70 degrees per second, eased in and out.
        const float first = 85f / 70f;
        // With frames of 1/60 s, 85/70 is about 1.214 s, so the loop checks frames 1 to 72 and the
        // step after it, the 73rd, passes the end of the swing.
        for (int frame = 1; frame * GameHarness.Frame < first; frame++)
        {
            s.H.Step();
            // The easing is symmetric: at half the time it gives 0.5, so the pendulum should be at
            // -42.5 degrees there.
            float expected = -85f * Tween.Evaluate(Ease.InOutSine, frame * GameHarness.Frame / first);
            Assert.Equal(expected, Angle(), 1);
        }
        s.H.Step();
        Assert.Equal(-85f, Angle(), 0);
        Assert.True(pendulum.isRotateLeft);
        // Then across to +85 and back, for ever.
        s.H.StepSeconds(170f / 70f);
        Assert.Equal(85f, Angle(), 0);
        Assert.False(pendulum.isRotateLeft);
        s.H.StepSeconds(170f / 70f);
        Assert.Equal(-85f, Angle(), 0);
    }

    [Fact]
    public void TheGlovePunchesForOneSecondThenRestsForOneAndAHalf()
    {
        using var s = new RunStage();
        var glove = Build(s, nameof(BoxingGloveRoot), new Vector3(0f, 0f, 10f)).GetComponent<BoxingGloveRoot>()!;
        var anim = glove.anim!;
        var fist = anim.GetPart(AnimatorPart.Glove)!;
        var samples = new List<(float t, bool punch, float x)>();
        // Runs past two full cycles of 2.5 s, so the flag should be up from 0 to 1, from 2.5 to
        // 3.5 and again from 5. Each sample carries the time at which its step began.
        for (float t = 0f; t < 5.2f; t += GameHarness.Frame)
        {
            s.H.Step();
            samples.Add((t, anim.GetBool("Punch"), fist.Position.X));
        }
        // Takes the first sample at or after the time asked for. The times checked keep at least
        // 0.05 s away from a switch, which leaves room for frame rounding.
        bool At(float t) => samples.First(x => x.t >= t).punch;
        float X(float t) => samples.First(x => x.t >= t).x;
        Assert.True(At(0.1f));
        Assert.True(At(0.95f));
        Assert.False(At(1.05f));
        Assert.False(At(2.45f));
        Assert.True(At(2.55f));
        Assert.False(At(3.55f));
        Assert.True(At(5.05f));
        // While the flag is up the glove is out across the track by its reach, and back in the rest.
        Assert.InRange(X(0.6f) - (X(2.4f) - 5f), -0.02f, 0.02f);
        Assert.InRange(X(2.4f) - (6.8f - HazardPrefabs.GloveRadius), -0.02f, 0.02f);
    }

    /// <summary>
    /// Two rows per catalogue kind: one centred at normal speed, one off centre with the other side
    /// and a faster speed. A kind added to the catalogue is covered without a change here.
    /// </summary>
    public static IEnumerable<object[]> Kinds()
    {
        foreach (var kind in ObstacleCatalog.KindNames)
        {
            yield return new object[] { kind, 0f, 1, 1f };
            yield return new object[] { kind, -2.5f, -1, 1.7f };
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void KillVolumesStayInsideTheirDeclaredZoneWheneverTheyAreLowEnoughToHit(string kind, float x, int side, float speed)
    {
        using var s = new RunStage();
        // The zone and the template come from this one spot, so they must agree. It fills in the
        // settings of several kinds at once.
        var spot = new LevelFile.ObstacleSpot { Kind = kind, X = x, Z = 20f, Side = side, Speed = speed, Rail = 4f, Reach = 4.5f, Radius = 2f, Width = 5f };
        var zone = ObstacleCatalog.ZoneOf(spot, 6f);
        var obstacle = SceneObject.Instantiate(ObstacleCatalog.TemplateFor(spot, 6f));
        const float eps = 0.02f;
        bool sawLow = false;
        // Eight seconds hold a whole pendulum cycle (340/70, about 4.9 s) and three glove cycles
        // of 2.5 s at the pace measured above.
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            s.H.Step();
            // The list is read afresh each frame, because a volume may be switched on or off as
            // the obstacle moves.
            foreach (var c in KillVolumes(obstacle))
            {
                var b = c.WorldBounds;
                // A volume wholly above a runner's height cannot touch one, so the zone need not
                // cover it there.
                if (b.Min.Y >= KillZone.RunnerHeight) continue;
                sawLow = true;
                Assert.True(b.Min.X >= zone.XMin - eps && b.Max.X <= zone.XMax + eps, $"{kind} x {b.Min.X}..{b.Max.X} outside {zone.XMin}..{zone.XMax}");
                Assert.True(b.Min.Z >= zone.ZMin - eps && b.Max.Z <= zone.ZMax + eps, $"{kind} z {b.Min.Z}..{b.Max.Z} outside {zone.ZMin}..{zone.ZMax}");
                Assert.True(b.Max.Y <= zone.Top + eps, $"{kind} top {b.Max.Y} above {zone.Top}");
            }
        }
        // Without this, an obstacle whose volumes stayed high or never became active would pass
        // with nothing checked.
        Assert.True(sawLow, $"{kind} never came low enough to hit anyone");
        Assert.Equal(ObstacleCatalog.IsDisarmable(kind), zone.Disarmable);
    }
}

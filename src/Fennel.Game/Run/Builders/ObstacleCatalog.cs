using Fennel.Game.Course;

namespace Fennel.Game.Run.Builders;

/// <summary>
/// Every obstacle kind a level file may name (the kind is the obstacle's class name, or the saws' names): how to build
/// it and which part of the track its kill volumes can reach. Only the kinds listed here can be made.
/// </summary>
public static class ObstacleCatalog
{
    public const string PathPrefix = "Run/";

    private delegate void Builder(SceneObject root, LevelFile.ObstacleSpot spot, float halfWidth);
    private delegate KillZone Zoner(LevelFile.ObstacleSpot spot, float x, float halfWidth);
    private sealed record Kind(Builder Build, Zoner Zone, bool SideMounted = false, bool Disarmable = false);

    private static readonly Dictionary<string, Kind> Kinds = new(StringComparer.Ordinal)
    {
        [SawPrefabs.LineSaw] = new(SawPrefabs.BuildLineSaw, (s, x, h) => Box(x, s.Rail / 2f + SawPrefabs.LineDisc / 2f, s.Z, 0.2f, 1.6f)),
        [SawPrefabs.CircleSaw] = new(SawPrefabs.BuildCircleSaw, (s, x, h) => Box(x, SawPrefabs.BigDisc / 2f - 0.1f, s.Z, 0.2f, 2.1f)),
        [SawPrefabs.SawRotate2] = new(SawPrefabs.BuildSawRotate2, (s, x, h) => Box(x, s.Radius + 0.9f, s.Z, s.Radius + 0.9f, 1.65f)),
        [nameof(Pendulum)] = new(SwingPrefabs.BuildPendulum, (s, x, h) => Box(x, PendulumReach(), s.Z, SwingPrefabs.PendulumBall, KillZone.RunnerHeight + 2f * SwingPrefabs.PendulumBall)),
        [nameof(ArchHammer)] = new(SwingPrefabs.BuildArchHammer, (s, x, h) => Box(x, SwingPrefabs.ArchHead.X / 2f,
            s.Z, SwingPrefabs.ArchHandle * MathF.Sin(SwingPrefabs.ArchSwing * Rotations.Deg2Rad) + 0.9f, 4f)),
        [nameof(Hammer)] = new(SwingPrefabs.BuildHammer, (s, x, h) => Reach(x, s.Side, SwingPrefabs.HammerHandle + SwingPrefabs.HammerHead.Y / 2f + 0.05f, 1f,
            s.Z, SwingPrefabs.HammerHead.Z / 2f, 4f), SideMounted: true, Disarmable: true),
        [nameof(Knife)] = new(BladePrefabs.BuildKnife, (s, x, h) => Box(x, BladePrefabs.KnifeBlade.X / 2f, s.Z, 0.15f, 4f), Disarmable: true),
        [nameof(BladeExtended)] = new(BladePrefabs.BuildBladeExtended, (s, x, h) => Reach(x, s.Side, s.Reach, s.Reach + 0.8f,
            s.Z, 0.15f, BladePrefabs.BladeHeight + BladePrefabs.BladeThickness / 2f), SideMounted: true, Disarmable: true),
        [nameof(RotatingBlade)] = new(BladePrefabs.BuildRotatingBlade, (s, x, h) => Box(x, s.Radius + 0.2f, s.Z, s.Radius + 0.2f, BladePrefabs.SpinHeight + 0.2f), Disarmable: true),
        [nameof(CubeWithSpikes)] = new(SpikePrefabs.BuildCubeWithSpikes, (s, x, h) => Box(x, s.Rail / 2f + SpikePrefabs.CubeSize / 2f + SpikePrefabs.CubeSpike,
            s.Z, SpikePrefabs.CubeSize / 2f + SpikePrefabs.CubeSpike, SpikePrefabs.CubeSize + SpikePrefabs.CubeSpike + 0.1f), Disarmable: true),
        [nameof(SpikesGround)] = new(SpikePrefabs.BuildSpikesGround, (s, x, h) => Box(x, s.Width / 2f, s.Z, SpikePrefabs.FloorDepth / 2f - 0.1f, SpikePrefabs.FloorSpikeHeight), Disarmable: true),
        [nameof(BoxingGloveRoot)] = new(HazardPrefabs.BuildBoxingGlove, (s, x, h) => Reach(x, s.Side, s.Reach + 2f * HazardPrefabs.GloveRadius, 0.05f,
            s.Z, HazardPrefabs.GloveRadius, HazardPrefabs.GloveHeight + HazardPrefabs.GloveRadius), SideMounted: true),
        [nameof(BombTrigger)] = new(HazardPrefabs.BuildBomb, (s, x, h) => Box(x, HazardPrefabs.BombRadius, s.Z, HazardPrefabs.BombRadius, 1.2f)),
        [nameof(FoodObstacle)] = new(HazardPrefabs.BuildFoodObstacle, (s, x, h) => Box(x, s.Rail / 2f + HazardPrefabs.DonutSize / 2f - 0.1f, s.Z, 0.4f, HazardPrefabs.DonutSize - 0.1f)),
    };

    /// <summary>The kind names, in the order they are listed.</summary>
    public static IEnumerable<string> KindNames => Kinds.Keys;

    public static bool IsKnown(string kind) => kind != null && Kinds.ContainsKey(kind);

    /// <summary>Whether the floor button disarms the kind.</summary>
    public static bool IsDisarmable(string kind) => Kinds.TryGetValue(kind ?? "", out var k) && k.Disarmable;

    /// <summary>Where across the track the obstacle stands: its own x, or just outside the edge of its side for side-mounted kinds.</summary>
    public static float PlaceX(LevelFile.ObstacleSpot spot, float halfWidth)
        => Kinds.TryGetValue(spot.Kind, out var k) && k.SideMounted ? spot.Side * (halfWidth + SwingPrefabs.SideMount) : spot.X;

    /// <summary>Builds the obstacle under a parent, standing at its place on the track.</summary>
    public static SceneObject Build(Transform parent, LevelFile.ObstacleSpot spot, float halfWidth)
        => SceneObject.Instantiate(TemplateFor(spot, halfWidth), parent);

    /// <summary>A template of one placed obstacle: building it makes the obstacle standing at its place.</summary>
    public static Template TemplateFor(LevelFile.ObstacleSpot spot, float halfWidth)
    {
        var kind = Find(spot.Kind);
        return new Template(spot.Kind, root =>
        {
            root.Transform.LocalPosition = new Vector3(PlaceX(spot, halfWidth), 0f, spot.Z);
            kind.Build(root, spot, halfWidth);
        });
    }

    /// <summary>The part of the track the obstacle's kill volumes can reach, in world units.</summary>
    public static KillZone ZoneOf(LevelFile.ObstacleSpot spot, float halfWidth)
    {
        var kind = Find(spot.Kind);
        return kind.Zone(spot, PlaceX(spot, halfWidth), halfWidth) with { Disarmable = kind.Disarmable };
    }

    /// <summary>A template per kind at "Run/" + kind, with the kind's default options, in the middle of a standard track.</summary>
    public static void Register(ResourceCatalog r)
    {
        foreach (var name in Kinds.Keys)
        {
            var kind = Kinds[name];
            r.Register(PathPrefix + name, new Template(name, root =>
            {
                var spot = new LevelFile.ObstacleSpot { Kind = name };
                kind.Build(root, spot, 6f);
            }));
        }
    }

    private static Kind Find(string kind)
        => Kinds.TryGetValue(kind ?? "", out var k) ? k : throw new ArgumentException($"Unknown obstacle kind \"{kind}\".", nameof(kind));

    private static KillZone Box(float x, float halfX, float z, float halfZ, float top)
        => new(x - halfX, x + halfX, z - halfZ, z + halfZ, top, false);

    /// <summary>A side-mounted reach: from the mount, `inward` into the track and `outward` away from it.</summary>
    private static KillZone Reach(float mountX, int side, float inward, float outward, float z, float halfZ, float top)
    {
        float inner = mountX - side * inward;
        float outer = mountX + side * outward;
        return new(MathF.Min(inner, outer), MathF.Max(inner, outer), z - halfZ, z + halfZ, top, false);
    }

    /// <summary>How far to the side the pendulum's ball swings while it is still low enough to hit a runner.</summary>
    private static float PendulumReach()
    {
        float arm = SwingPrefabs.PendulumArm, ball = SwingPrefabs.PendulumBall;
        float cos = Math.Clamp((SwingPrefabs.PendulumHeight - KillZone.RunnerHeight - ball) / arm, -1f, 1f);
        float angle = MathF.Min(MathF.Acos(cos), Pendulum.SwingAngle * Rotations.Deg2Rad);
        return arm * MathF.Sin(angle) + ball;
    }
}

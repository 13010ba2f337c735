using Fennel.Game.Course;

namespace Fennel.Game.Tests.Run;

/// <summary>
/// Checks a level's layout against its bot path without playing it: the path's lane (where the
/// crowd's steering origin runs) keeps clear of every kill zone it does not disarm or jump, and nothing
/// to pick up stands where it would be hit or would fire at the start. The crowd's outer members pass
/// moving obstacles in time, so they are seen by playing the course (the balance runs) rather than here.
/// </summary>
internal static class CourseCheck
{
    /// <summary>Sideways room the path keeps from a zone: a runner's radius and a margin for smoothing lag.</summary>
    public const float Clearance = 1.2f;
    /// <summary>How far before a zone the path must already be clear.</summary>
    public const float Before = 6f;
    /// <summary>How far after a zone the path stays clear, and after a pad it holds its lane, for the crowd landing behind its front.</summary>
    public const float CrowdDepth = 8f;

    private const float PadHalfDepth = 1f;
    private const float RunnerRadius = 0.45f;

    private static IEnumerable<float> Span(float from, float to, float step = 0.25f)
    {
        for (float z = from; z <= to; z += step) yield return z;
    }

    private static bool Steady(LevelFile f, float from, float to)
    {
        float x = f.BotXAt(from);
        return Span(from, to).All(z => MathF.Abs(f.BotXAt(z) - x) <= 0.05f);
    }

    public static List<float> ButtonsPressed(LevelFile f)
        => f.Buttons.Where(b => MathF.Abs(f.BotXAt(b.Z) - b.X) < 0.6f).Select(b => b.Z).ToList();

    /// <summary>Every pad: pads reach across the track, so the whole crowd takes each one, wherever its slots are.</summary>
    public static List<float> PadsTaken(LevelFile f) => f.JumpPads.Select(p => p.Z).ToList();

    /// <summary>
    /// A zone is jumped when a pad on the path throws every runner over it: between the earliest and
    /// latest take-off the runner's feet are above the zone's top all the while it is over the zone.
    /// </summary>
    public static bool Jumped(KillZone zone, IEnumerable<float> pads)
    {
        if (zone.Top >= HorizontalMovementJump.Height - 0.5f) return false;
        float q = MathF.Sqrt(1f - zone.Top / HorizontalMovementJump.Height);
        float half = HorizontalMovementJump.Distance / 2f;
        foreach (var zp in pads)
        {
            float earliest = zp - PadHalfDepth - RunnerRadius, latest = earliest + 0.5f;
            if (zone.ZMin - 0.75f >= latest + half * (1f - q) && zone.ZMax + 0.75f <= earliest + half * (1f + q)) return true;
        }
        return false;
    }

    public static bool Disarmed(KillZone zone, IEnumerable<float> buttons) => zone.Disarmable && buttons.Any(zb => zb < zone.ZMin - 3f);

    public static List<string> Problems(LevelFile f)
    {
        var problems = new List<string>();
        var buttons = ButtonsPressed(f);
        var pads = PadsTaken(f);
        foreach (var p in f.JumpPads)
            if (!Steady(f, p.Z - 8f, p.Z + HorizontalMovementJump.Distance + CrowdDepth)) problems.Add($"pad at {p.Z} taken while steering");
        var zones = f.Obstacles.Select(o => (o, zone: ObstacleCatalog.ZoneOf(o, f.HalfWidth))).ToList();
        foreach (var (o, zone) in zones)
        {
            if (zone.ZMin < 18f) problems.Add($"{o.Kind} at {o.Z} too near the start");
            if (zone.ZMax > f.Finish - 10f) problems.Add($"{o.Kind} at {o.Z} too near the finish");
            if (Disarmed(zone, buttons) || Jumped(zone, pads)) continue;
            foreach (var z in Span(zone.ZMin - Before, zone.ZMax + CrowdDepth))
            {
                float x = f.BotXAt(z);
                if (x + Clearance > zone.XMin && x - Clearance < zone.XMax)
                {
                    problems.Add($"path at ({x:F2}, {z:F1}) meets {o.Kind} at {o.Z}");
                    break;
                }
            }
        }
        void NotInZones(float x, float z, float half, string what)
        {
            foreach (var (o, zone) in zones)
                if (o.Kind != nameof(BombTrigger) || what != "bomb")
                    if (zone.Overlaps(x - half, x + half, z - half, z + half)) problems.Add($"{what} at ({x}, {z}) inside {o.Kind} at {o.Z}");
        }
        var allies = f.Allies.SelectMany(g => Enumerable.Range(0, g.Count).Select(i => (g.X, Z: g.Z + i * g.Step))).ToList();
        foreach (var (x, z) in allies)
        {
            NotInZones(x, z, 0.8f, "ally");
            float d = MathF.Abs(f.BotXAt(z) - x);
            if (d >= 0.5f && d <= 1.8f) problems.Add($"ally at ({x}, {z}) half on the path");
        }
        foreach (var c in f.Coins)
            for (int i = 0; i < c.Count; i++)
            {
                float z = c.Z + i * c.Step;
                NotInZones(c.X, z, 0.9f, "coin");
                if (allies.Any(a => MathF.Abs(a.X - c.X) < 1.6f && MathF.Abs(a.Z - z) < 1.6f)) problems.Add($"coin at ({c.X}, {z}) on an ally");
            }
        foreach (var p in f.Buttons)
        {
            NotInZones(p.X, p.Z, 1.3f, "button");
            if (allies.Any(a => MathF.Abs(a.X - p.X) < 2f && MathF.Abs(a.Z - p.Z) < 1.8f)) problems.Add($"button at {p.Z} on an ally");
        }
        // A pad spans the track: nothing to pick up or hit may stand on it, anywhere across.
        foreach (var p in f.JumpPads)
        {
            foreach (var (o, zone) in zones)
                if (zone.Overlaps(-f.HalfWidth, f.HalfWidth, p.Z - 1.3f, p.Z + 1.3f)) problems.Add($"pad at {p.Z} under {o.Kind} at {o.Z}");
            if (allies.Any(a => MathF.Abs(a.Z - p.Z) < 1.8f)) problems.Add($"pad at {p.Z} on an ally");
        }
        foreach (var (o, zone) in zones.Where(z => z.o.Kind == nameof(BombTrigger)))
            foreach (var (other, near) in zones.Where(z => z.o.Kind != nameof(BombTrigger)))
                if (near.Overlaps(zone.XMin - 0.5f, zone.XMax + 0.5f, zone.ZMin - 0.5f, zone.ZMax + 0.5f)) problems.Add($"bomb at {o.Z} touches {other.Kind}");
        return problems;
    }

    /// <summary>Kill zones the crowd must steer around (not disarmed, not jumped), and the path's lane changes.</summary>
    public static (int Live, int LaneChanges) Difficulty(LevelFile f)
    {
        var buttons = ButtonsPressed(f);
        var pads = PadsTaken(f);
        int live = f.Obstacles.Select(o => ObstacleCatalog.ZoneOf(o, f.HalfWidth)).Count(z => !Disarmed(z, buttons) && !Jumped(z, pads));
        int changes = f.Bot.Zip(f.Bot.Skip(1)).Count(p => MathF.Abs(p.First.X - p.Second.X) > 0.1f);
        return (live, changes);
    }
}

/// <summary>The jump's shape, as the runner movement performs it.</summary>
internal static class HorizontalMovementJump
{
    public const float Height = HorizontalMovement.JumpHeight;
    public const float Distance = HorizontalMovement.JumpDistance;
}

using Fennel.Game.Run;
using Fennel.Game.Run.Builders;

namespace Fennel.Game.Course;

/// <summary>
/// The crowd a player brings along a level's bot path, worked out from the layout without playing it.
/// The finger follows the path, so the crowd's one steering origin moves with it and stops at a side
/// as a block (a path nearer the edge than the crowd allows leaves the origin that much beside it
/// afterwards, as a real drag does); every member runs at the origin plus its slot of
/// <see cref="CrowdFormation"/>; an ally joins when a member passes within touching distance of it and
/// takes the first free slot that fits on the track there. Checks of a course against its path look at
/// every member this way, the outermost and the front row included, rather than at the path alone.
/// </summary>
public sealed class PathCrowd
{
    /// <summary>Distance along the track between the places worked out.</summary>
    public const float Step = 0.25f;
    /// <summary>Centre distance at which two runners touch.</summary>
    public const float Touch = 2f * RunnerPrefab.CapsuleRadius;
    /// <summary>
    /// Sideways room a member keeps from a zone it steers round: a runner's radius and a little more.
    /// A zone is the reach of a motion over its whole cycle, so a member nearer than this is not sure
    /// to be hit; a member this far out is sure to be missed.
    /// </summary>
    public const float Clearance = 0.6f;
    /// <summary>How far before a zone, and after it, every member keeps that room: lane changes settle within it.</summary>
    public const float Before = 2f, After = 2f;
    /// <summary>How near the middle of a button a member passes to press it for sure.</summary>
    public const float ButtonReach = 0.6f;

    private readonly LevelFile _file;
    private readonly float[] _origin;
    private readonly int[] _count;
    // The slot of each member, in joining order: a joiner takes the first free one that fits on the
    // track where the crowd stands, as in the game.
    private readonly List<int> _slots = new();
    // How far ahead of the lead, and behind it, a crowd of n reaches (both distances positive).
    private readonly List<float> _front = new() { 0f, 0f }, _back = new() { 0f, 0f };

    private PathCrowd(LevelFile file)
    {
        _file = file;
        int steps = (int)MathF.Ceiling(file.Length / Step) + 1;
        _origin = new float[steps];
        _count = new int[steps];

        var allies = file.Allies.SelectMany(g => Enumerable.Range(0, g.Count).Select(i => new Vector2(g.X, g.Z + i * g.Step)))
            .OrderBy(a => a.Y).ToList();
        var joined = new bool[allies.Count];
        var formation = new CrowdFormation();
        _slots.Add(formation.Take());
        float half = file.HalfWidth, target = file.BotXAt(0f);
        int n = 1, next = 0;
        for (int s = 0; s < steps; s++)
        {
            float lead = s * Step;
            // The finger moves the origin by the path's own change; the bounds hold the crowd on the track.
            if (s > 0) target += file.BotXAt(lead) - file.BotXAt(lead - Step);
            target = formation.ClampOrigin(target, half);
            _origin[s] = target;
            _count[s] = n;
            // Allies the members pass now join and take the next slots.
            while (next < allies.Count && allies[next].Y < lead - 10f) next++;
            for (int a = next; a < allies.Count; a++)
            {
                var ally = allies[a];
                if (ally.Y > lead + _front[n] + Touch) break;
                if (joined[a] || Nearest(s, n, ally) >= Touch) continue;
                joined[a] = true;
                int taken = formation.Take(target, half);
                _slots.Add(taken);
                n++;
                var slot = CrowdFormation.Slot(taken);
                _front.Add(MathF.Max(_front[^1], slot.Y));
                _back.Add(MathF.Max(_back[^1], -slot.Y));
            }
        }
    }

    /// <summary>The crowd along the path of <paramref name="file"/>.</summary>
    public static PathCrowd Along(LevelFile file) => new(file);

    private int Index(float lead) => Math.Clamp((int)MathF.Round(lead / Step), 0, _origin.Length - 1);

    /// <summary>Runners in the crowd when its lead is at <paramref name="lead"/> along the track.</summary>
    public int CountAt(float lead) => _count[Index(lead)];

    /// <summary>The crowd's steering origin when its lead is at <paramref name="lead"/>.</summary>
    public float OriginAt(float lead) => _origin[Index(lead)];

    /// <summary>Allies the path picks up from start to finish.</summary>
    public int Joined => _count[^1] - 1;

    /// <summary>Where member <paramref name="i"/> runs when the lead is at <paramref name="lead"/>: x across the track, y along it.</summary>
    public Vector2 Member(float lead, int i)
    {
        var slot = CrowdFormation.Slot(_slots[i]);
        float half = _file.HalfWidth;
        return new Vector2(Math.Clamp(OriginAt(lead) + slot.X, -half, half), lead + slot.Y);
    }

    // The nearest any of the n members at step s comes to a place, in the plane of the track.
    private float Nearest(int s, int n, Vector2 at)
    {
        float best = float.MaxValue;
        for (int i = 0; i < n; i++) best = MathF.Min(best, Vector2.Distance(Member(s * Step, i), at));
        return best;
    }

    /// <summary>
    /// The first place where a member comes within <see cref="Clearance"/> sideways of a zone while it is
    /// from <see cref="Before"/> before the zone to <see cref="After"/> past it; null when every member keeps clear.
    /// </summary>
    public Vector2? Meets(KillZone zone)
    {
        float reach = _front[^1];
        for (int s = Index(zone.ZMin - Before - reach - Step); s < _origin.Length; s++)
        {
            float lead = s * Step;
            int n = _count[s];
            if (lead + _front[n] < zone.ZMin - Before) continue;
            bool any = false;
            for (int i = 0; i < n; i++)
            {
                var m = Member(lead, i);
                if (m.Y < zone.ZMin - Before || m.Y > zone.ZMax + After) continue;
                any = true;
                if (m.X + Clearance > zone.XMin && m.X - Clearance < zone.XMax) return m;
            }
            if (!any && lead - _back[n] > zone.ZMax + After) break;
        }
        return null;
    }

    /// <summary>Whether a member passes over a button near enough its middle to press it.</summary>
    public bool Presses(LevelFile.Spot button)
    {
        for (int s = Index(button.Z - _front[^1] - 1f); s < _origin.Length && s * Step <= button.Z + _back[^1] + 1f; s++)
        {
            int n = _count[s];
            for (int i = 0; i < n; i++)
            {
                var m = Member(s * Step, i);
                if (MathF.Abs(m.Y - button.Z) <= Step && MathF.Abs(m.X - button.X) < ButtonReach) return true;
            }
        }
        return false;
    }

    /// <summary>The nearest any member comes to a place (an ally waiting there, say) as the crowd passes it.</summary>
    public float NearestTo(Vector2 at)
    {
        float best = float.MaxValue;
        for (int s = Index(at.Y - 10f); s < _origin.Length && s * Step <= at.Y + 10f; s++)
        {
            best = MathF.Min(best, Nearest(s, _count[s], at));
        }
        return best;
    }
}

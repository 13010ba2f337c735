using Fennel.Game.Course;

namespace Fennel.Game.Tests.Run;

/// <summary>
/// Steers a level along its bot path the way a hand does, at a chosen frame rate: it watches where the
/// lead is heading and slides the finger to correct it toward the path plus an aiming error, and it may
/// lift the finger and put it down somewhere else every so often. It records every crowd member's path.
/// </summary>
internal sealed class HandBot
{
    /// <summary>Frames per second; how often the finger is lifted (0: never, one touch held throughout); the aiming error's size in units.</summary>
    public sealed record Hand(int Fps, float RepressEvery = 0f, float AimError = 0f);

    /// <summary>
    /// How the run went: each member's x at every frame against the z of the crowd's front, keyed by
    /// where the member stood at the start, and the crowd's spread (widest sideways gap between two
    /// members) at every frame against the same z, and the z of the front at every join and every hit.
    /// </summary>
    public sealed record Result(bool Finished, int Hits, int Crowd, Dictionary<string, List<Vector2>> Paths, List<Vector2> Spread, List<float> Joins, List<float> HitsAt);

    /// <summary>Length of track after a join over which the new member moves into its place.</summary>
    public const float JoinSettle = 7.5f;
    /// <summary>
    /// Length of track after a hit within which the member leaves: its removal lands on the first
    /// frame after the delay, so for this stretch the crowd's width depends on the frame rate.
    /// </summary>
    public const float HitSettle = (PlayerManager.HitRemovalDelay + 0.05f) * 15f;

    /// <summary>Seconds the finger stays up when it is lifted.</summary>
    public const float LiftTime = 0.05f;

    private readonly RunStage _stage;
    private readonly LevelFile _file;

    public HandBot(RunStage stage, LevelFile file)
    {
        _stage = stage;
        _file = file;
    }

    public Result Play(Hand hand, float timeLimit)
    {
        var world = _stage.World;
        var crowd = _stage.Crowd;
        var lead = crowd.horizontalMovement!;
        float frame = 1f / hand.Fps;
        float width = world.Screen.Width;
        float y = world.Screen.Height * 0.6f;
        using var finishes = new EventCount<EventKey.OnFinishGame>();
        using var hits = new EventCount<EventKey.OnObstacleHit>();
        using var lost = new EventCount<EventKey.OnLose>();
        var joins = new List<float>();
        var hitsAt = new List<float>();
        void Joined(EventKey.OnPlayerHit e) => joins.Add(crowd.character[0].Transform.Position.Z);
        void Hit(EventKey.OnObstacleHit e) => hitsAt.Add(crowd.character.Count > 0 ? crowd.character[0].Transform.Position.Z : 0f);
        EventDispatcher.Instance.RegisterListener<EventKey.OnPlayerHit>(Joined);
        EventDispatcher.Instance.RegisterListener<EventKey.OnObstacleHit>(Hit);
        var keys = SceneObject.FindObjectsOfType<HorizontalMovement>()
            .ToDictionary(m => m.SceneObject, m => $"{m.Transform.Position.X:F2},{m.Transform.Position.Z:F2}");
        var paths = keys.Values.ToDictionary(k => k, _ => new List<Vector2>());
        var spread = new List<Vector2>();

        float t = 0f;
        while (t < StartPanel.LockTime + 0.1f) { world.Tick(frame); t += frame; }
        float finger = width / 2f;
        world.Pointer.Press(new Vector2(finger, y));
        world.Tick(frame);
        if (!lead.canMove) throw new InvalidOperationException("The touch did not start the run.");
        t = 0f;
        float nextLift = hand.RepressEvery > 0f ? hand.RepressEvery : float.MaxValue;
        float upUntil = -1f;
        int presses = 0;
        int members = crowd.character.Count;
        while (t < timeLimit && finishes.Count == 0 && lost.Count == 0)
        {
            if (t >= nextLift && upUntil < 0f)
            {
                world.Pointer.Release();
                upUntil = t + LiftTime;
                nextLift = t + hand.RepressEvery;
            }
            else if (upUntil >= 0f && t >= upUntil)
            {
                // The finger comes down somewhere else on the screen: wherever it lands, the crowd must not move.
                presses++;
                finger = width * (0.2f + 0.6f * (presses * 0.618f % 1f));
                world.Pointer.Press(new Vector2(finger, y));
                upUntil = -1f;
            }
            else if (upUntil < 0f)
            {
                // Look where the crowd's front is heading and slide the finger to bring it onto the path.
                var front = crowd.character[0].Transform.Position.Z;
                // Aim by the smoothing's lag, plus half a frame: the finger's place read at the start of
                // a frame steers through the whole of it.
                float ahead = (HorizontalMovement.SmoothingTime + frame / 2f) * lead.forwardMoveSpeed;
                float goal = _file.BotXAt(front + ahead) + hand.AimError * MathF.Sin(t * 3.7f);
                var steering = crowd.character[0].GetComponent<HorizontalMovement>()!;
                finger += (goal - steering.TargetPlayerPosX) / steering.PointerSensitivity * width;
                world.Pointer.Move(new Vector2(finger, y));
            }
            members = crowd.character.Count;
            world.Tick(frame);
            t += frame;
            Record(crowd, keys, paths, spread);
        }
        world.Pointer.Release();
        world.Tick(frame);
        // The board phase takes the runners off the crowd's list as it sends them: count them before.
        EventDispatcher.Instance.RemoveListener<EventKey.OnPlayerHit>(Joined);
        EventDispatcher.Instance.RemoveListener<EventKey.OnObstacleHit>(Hit);
        return new Result(finishes.Count > 0, hits.Count, members, paths, spread, joins, hitsAt);
    }

    private static void Record(PlayerManager crowd, Dictionary<SceneObject, string> keys, Dictionary<string, List<Vector2>> paths, List<Vector2> spread)
    {
        if (crowd.character.Count == 0) return;
        float front = crowd.character[0].Transform.Position.Z;
        float least = float.MaxValue, most = float.MinValue;
        foreach (var member in crowd.character)
        {
            var p = member.Transform.Position;
            if (keys.TryGetValue(member, out var key)) paths[key].Add(new Vector2(front, p.X));
            least = MathF.Min(least, p.X);
            most = MathF.Max(most, p.X);
        }
        spread.Add(new Vector2(front, most - least));
    }

    /// <summary>
    /// The largest difference between two recordings of the crowd's spread, compared on the z of the
    /// first, away from joins and removals: how fast a new member reaches its place depends on the
    /// physics step in which the contact fell, and a removal on the frame after its delay, so the
    /// spread right after either is left out.
    /// </summary>
    public static (float gap, string where) LargestSpreadGap(Result a, Result b)
    {
        var (gap, where) = LargestGap(a.Spread.Where(p => Settled(a, b, p.X)).ToList(), b.Spread);
        return (gap, "the crowd's width " + where);
    }

    // Away from the stretches after a join or a hit in either run.
    private static bool Settled(Result a, Result b, float front)
        => !a.Joins.Concat(b.Joins).Any(j => front >= j && front <= j + JoinSettle)
            && !a.HitsAt.Concat(b.HitsAt).Any(h => front >= h && front <= h + HitSettle);

    /// <summary>
    /// The largest sideways gap between two recordings of the same members, compared on the z of one
    /// of them (its x interpolated on the other's z), away from joins: a new member's move into its
    /// place starts in the physics step of the contact, which differs with the frame rate.
    /// </summary>
    public static (float gap, string where) LargestGap(Result a, Result b)
    {
        float worst = 0f;
        string where = "";
        foreach (var (key, pa) in a.Paths)
        {
            if (!b.Paths.TryGetValue(key, out var pb)) continue;
            var settled = pa.Where(p => !a.Joins.Concat(b.Joins).Any(j => p.X >= j && p.X <= j + JoinSettle)).ToList();
            var (gap, at) = LargestGap(settled, pb);
            if (gap > worst) (worst, where) = (gap, $"member from {key} {at}");
        }
        return (worst, where);
    }

    private static (float gap, string where) LargestGap(List<Vector2> pa, List<Vector2> pb)
    {
        float worst = 0f;
        string where = "";
        if (pa.Count < 2 || pb.Count < 2) return (worst, where);
        foreach (var p in pa)
        {
            if (p.X < pb[0].X || p.X > pb[^1].X) continue;
            float x = XAt(pb, p.X);
            float gap = MathF.Abs(x - p.Y);
            if (gap > worst) (worst, where) = (gap, $"at z {p.X:F1}: {p.Y:F3} against {x:F3}");
        }
        return (worst, where);
    }

    private static float XAt(List<Vector2> path, float z)
    {
        int lo = 0, hi = path.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (path[mid].X < z) lo = mid; else hi = mid;
        }
        var a = path[lo];
        var b = path[hi];
        return b.X - a.X < 1e-6f ? b.Y : a.Y + (b.Y - a.Y) * (z - a.X) / (b.X - a.X);
    }
}

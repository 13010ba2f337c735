using Fennel.Game.Flow;
using Fennel.Game.Run;

namespace Fennel.Tools.Monkey;

/// <summary>
/// The crowd's invariants, checked after every frame of a run: the crowd keeps its shape (no member
/// on the ground more than <see cref="MaxOffSlot"/> off its slot for longer than
/// <see cref="MaxOffTime"/>, once it has reached its slot after joining or landing), and nothing
/// steers while the game is paused (a frame that began and ended paused moves neither the crowd's
/// steering origin nor any member across the track).
/// </summary>
public sealed class CrowdChecks
{
    /// <summary>Units a member may stand off its slot, across or along the track.</summary>
    public const float MaxOffSlot = 1f;
    /// <summary>Seconds of game time a member may stay further off than that.</summary>
    public const float MaxOffTime = 1f;
    /// <summary>Units of movement across the track that count as none (rounding).</summary>
    public const float Still = 1e-4f;
    /// <summary>Seconds of game time a joiner has to reach its slot the first time.</summary>
    public const float MaxSettleTime = 12f;

    private sealed class Member
    {
        public bool Settled;
        public float Since;
        public float OffSince = -1f;
        public float X;
    }

    private readonly Action<string, string> _broke;
    private readonly Dictionary<HorizontalMovement, Member> _members = new();
    private PlayerManager? _crowd;
    private bool _wasPaused;
    private float _origin;

    /// <param name="broke">Reports a broken invariant: its key and what was seen.</param>
    public CrowdChecks(Action<string, string> broke) => _broke = broke;

    /// <summary>The checks after one frame; <paramref name="now"/> is the game's scaled time.</summary>
    public void AfterFrame(PlayerManager? crowd, float now)
    {
        if (!ReferenceEquals(crowd, _crowd))
        {
            _crowd = crowd;
            _members.Clear();
            _wasPaused = false;
        }
        if (crowd == null || !crowd.IsAlive()) return;
        var formation = crowd.Formation;
        bool paused = GamePause.Active;
        float origin = formation.Steering.Origin;
        if (paused && _wasPaused && MathF.Abs(origin - _origin) > Still)
            _broke("steered-while-paused", $"the crowd's steering origin moved from {_origin:F3} to {origin:F3} while the game was paused");

        var members = crowd.character;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i].GetComponent<HorizontalMovement>();
            if (m == null || m.formation != formation) continue;
            var p = m.Transform.Position;
            if (!_members.TryGetValue(m, out var seen))
            {
                seen = new Member { Since = now, X = p.X };
                _members[m] = seen;
            }
            if (paused && _wasPaused && MathF.Abs(p.X - seen.X) > Still)
                _broke("steered-while-paused", $"a crowd member moved across the track from {seen.X:F3} to {p.X:F3} while the game was paused");
            seen.X = p.X;
            CheckShape(crowd, m, seen, p, now);
        }
        _origin = origin;
        _wasPaused = paused;
    }

    private void CheckShape(PlayerManager crowd, HorizontalMovement m, Member seen, System.Numerics.Vector3 p, float now)
    {
        // Only a member running on the ground in a run under way keeps its slot.
        if (crowd.RunOver || m.IsDead || m.InAir || !m.canMove || !m.AllowHorizontalMovement)
        {
            seen.Settled = false;
            seen.Since = now;
            seen.OffSince = -1f;
            return;
        }
        var formation = crowd.Formation;
        float x = Math.Clamp(formation.Steering.Origin + m.Slot.X, -m.xAxisConstrains, m.xAxisConstrains);
        float off = MathF.Max(MathF.Abs(p.X - x), MathF.Abs(p.Z - formation.SlotZ(m.Slot)));
        if (!seen.Settled)
        {
            if (off <= MaxOffSlot) seen.Settled = true;
            else if (now - seen.Since > MaxSettleTime)
            {
                _broke("crowd-shape", $"a crowd member is still {off:F2} off its slot {now - seen.Since:F1} s after joining or landing");
                seen.Since = now;
            }
            return;
        }
        if (off <= MaxOffSlot)
        {
            seen.OffSince = -1f;
            return;
        }
        if (seen.OffSince < 0f) seen.OffSince = now;
        else if (now - seen.OffSince > MaxOffTime)
        {
            _broke("crowd-shape", $"a crowd member on the ground stands {off:F2} off its slot for more than {MaxOffTime:F0} s");
            seen.OffSince = now;
        }
    }
}

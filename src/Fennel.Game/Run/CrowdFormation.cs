using Fennel.Game.Course;

namespace Fennel.Game.Run;

/// <summary>
/// Where the members of one crowd run relative to each other. Every member holds a slot: an offset
/// across and along the track from the crowd's frame. Across the track the frame stands at the
/// crowd's one steering origin (<see cref="Steering"/>); along it, at <see cref="RunDistance"/>,
/// which runs on at the crowd's own speed whatever its members do, so a member that jumped, joined
/// late or fell behind closes on its slot without any other member's state coming into it.
/// <para>
/// The slots grow the crowd in front of the run camera: a staggered lattice of rows from just
/// behind the lead forward, each row as wide as the camera sees at its distance (up to the track),
/// and each row far enough beyond the one before that at least half of every body shows over the
/// heads in front. Taken nearest first, they make a small crowd a tight knot round the lead and a
/// larger one a blob that fills the track and grows forward. From <see cref="ShownSlots"/> on, the
/// slots pack dense rows in front of that block: a crowd of thousands stays on screen as a mass
/// without hiding the bodies nearer the camera.
/// </para>
/// </summary>
public sealed class CrowdFormation
{
    /// <summary>Spacing across the track within a row of the lattice, units (alternate rows are shifted by half of it).</summary>
    public const float ColumnSpacing = 0.85f;
    /// <summary>
    /// A row's distance to the next is the camera's horizontal distance to the row over this: far
    /// enough for the next row's heads to show over this row's.
    /// </summary>
    public const float RowReach = 6f;
    /// <summary>Reach of the loose places round the lead that a crowd fills before the places between them.</summary>
    public const float LooseReach = 2.45f;
    /// <summary>How far behind the lead the lattice reaches, units.</summary>
    public const float BackReach = 3f;
    /// <summary>Widest a row of the lattice reaches either side of the centre.</summary>
    public const float MaxHalfWidth = 5.6f;
    /// <summary>Room kept between a row's outer bodies and the edge of the camera's view at that row.</summary>
    public const float ViewMargin = 0.6f;
    /// <summary>Slots of the shown lattice; later ones pack dense rows ahead of it.</summary>
    public const int ShownSlots = 160;
    /// <summary>Spacing of the dense rows ahead of the lattice, across and along.</summary>
    public const float PackedSpacing = 0.7f;
    /// <summary>Closing rate along the track, per second: each second leaves e^−rate of a member's distance from its slot.</summary>
    public const float CatchUpRate = 3f;
    /// <summary>Fastest a member closes on its slot along the track, beyond the crowd's own speed, units per second.</summary>
    public const float MaxCatchUpSpeed = 8f;
    /// <summary>Slots looked through for one that fits on the track before a joiner takes the first free one anyway.</summary>
    public const int FitSearch = 400;

    // The run camera: its height over the lead, its distance behind it, its pitch and the slope of
    // its view's side planes on a portrait screen (60 degrees high, never narrower than 9 by 16).
    private static readonly float CameraHeight = LevelBuilder.CameraOffset.Y;
    private static readonly float CameraBack = -LevelBuilder.CameraOffset.Z;
    private static readonly float PitchSin = MathF.Sin(LevelBuilder.CameraPitch * Rotations.Deg2Rad);
    private static readonly float PitchCos = MathF.Cos(LevelBuilder.CameraPitch * Rotations.Deg2Rad);
    private static readonly float SideSlope = MathF.Tan(30f * Rotations.Deg2Rad) * (9f / 16f);

    private static readonly List<Vector2> Table = BuildShown();
    private static readonly object Gate = new();

    private readonly List<bool> _used = new();
    private int _firstFree;
    private float _speed;

    public CrowdFormation() => Steering = new CrowdSteering(this);

    /// <summary>The crowd's one steering origin across the track.</summary>
    public CrowdSteering Steering { get; }
    /// <summary>Where slot z = 0 stands along the track: moved on by the crowd's own speed, never by a member.</summary>
    public float RunDistance { get; private set; }
    /// <summary>The crowd's forward speed, as its runners ramp it.</summary>
    public float Speed => _speed;
    /// <summary>The farthest slot left of the origin held by a member (zero or negative).</summary>
    public float MinX { get; private set; }
    /// <summary>The farthest slot right of the origin held by a member (zero or positive).</summary>
    public float MaxX { get; private set; }
    /// <summary>Slots held.</summary>
    public int Count { get; private set; }

    /// <summary>The offset of slot i: x across the track, y along it (positive: ahead of the lead).</summary>
    public static Vector2 Slot(int index)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        lock (Gate)
        {
            while (Table.Count <= index) AddPackedRow();
            return Table[index];
        }
    }

    /// <summary>Sets where the crowd's frame stands along the track (slot z = 0), at the start of the run.</summary>
    public void PlaceAlong(float z) => RunDistance = z;

    /// <summary>
    /// Moves the frame on along the track for one frame: its speed ramps toward <paramref name="target"/>
    /// as a runner's does, and the ground covered is the mean of the speeds at both ends of the frame.
    /// </summary>
    public void RunOn(float target, float ramp, float dt)
    {
        float before = _speed;
        _speed = Mathx.MoveTowards(_speed, target, ramp * dt);
        RunDistance += (before + _speed) * 0.5f * dt;
    }

    /// <summary>Where a member of the given slot belongs now, on the track.</summary>
    public Vector3 SlotPosition(Vector2 slot, float halfWidth)
        => new(Math.Clamp(Steering.Origin + slot.X, -halfWidth, halfWidth), 0f, SlotZ(slot));

    /// <summary>Where a member of the given slot belongs along the track now.</summary>
    public float SlotZ(Vector2 slot) => RunDistance + slot.Y;

    /// <summary>
    /// Takes a slot for a joiner: the first free one, nearest the lead first, that fits on the track
    /// where the crowd stands now (<paramref name="origin"/>, within ±<paramref name="halfWidth"/>),
    /// so a joiner at the edge never shoves the crowd inward; a slot given back is taken again.
    /// </summary>
    public int Take(float origin = 0f, float halfWidth = float.PositiveInfinity)
    {
        int chosen = -1;
        for (int i = _firstFree, looked = 0; looked < FitSearch; i++)
        {
            if (i < _used.Count && _used[i]) continue;
            looked++;
            if (chosen < 0) chosen = i;
            if (MathF.Abs(origin + Slot(i).X) <= halfWidth + 1e-4f)
            {
                chosen = i;
                break;
            }
        }
        while (_used.Count <= chosen) _used.Add(false);
        _used[chosen] = true;
        while (_firstFree < _used.Count && _used[_firstFree]) _firstFree++;
        Count++;
        Widen(Slot(chosen).X);
        return chosen;
    }

    /// <summary>Gives a slot back: the crowd's extent shrinks if it was the widest.</summary>
    public void Release(int index)
    {
        if (index < 0 || index >= _used.Count || !_used[index]) return;
        _used[index] = false;
        _firstFree = Math.Min(_firstFree, index);
        Count--;
        float x = Slot(index).X;
        if (x > MinX && x < MaxX) return;
        // The widest member left: the extent shrinks to the widest of those who remain.
        MinX = MaxX = 0f;
        for (int i = 0; i < _used.Count; i++)
            if (_used[i]) Widen(Slot(i).X);
    }

    /// <summary>
    /// The range in which the origin keeps the whole crowd on a track of the given half-width; a
    /// range whose low end passes its high end means the crowd is wider than the track.
    /// </summary>
    public (float Lo, float Hi) OriginBounds(float halfWidth) => (-halfWidth - MinX, halfWidth - MaxX);

    /// <summary>
    /// Bounds an origin so that the whole crowd stays on a track of the given half-width: it stops at
    /// a side as a block rather than piling up there. A crowd wider than the track runs centred.
    /// </summary>
    public float ClampOrigin(float origin, float halfWidth)
    {
        var (lo, hi) = OriginBounds(halfWidth);
        if (lo > hi) return (lo + hi) / 2f;
        return Math.Clamp(origin, lo, hi);
    }

    private void Widen(float x)
    {
        MinX = MathF.Min(MinX, x);
        MaxX = MathF.Max(MaxX, x);
    }

    // The camera's horizontal distance to a row z units ahead of the lead.
    private static float Behind(float z) => CameraBack + z;

    // How far either side of the centre the camera sees a body standing z units ahead of the lead.
    private static float HalfView(float z) => SideSlope * (CameraHeight * PitchSin + Behind(z) * PitchCos) - ViewMargin;

    private static List<Vector2> BuildShown()
    {
        var rows = new List<float> { 0f };
        for (float z = 0f; ;)
        {
            z -= Behind(z) / RowReach;
            if (z < -BackReach) break;
            rows.Insert(0, z);
        }
        while (rows.Count < 80) rows.Add(rows[^1] + Behind(rows[^1]) / RowReach);

        var candidates = new List<(float Key, float AbsX, Vector2 Slot)>();
        int lead = rows.IndexOf(0f);
        for (int r = 0; r < rows.Count; r++)
        {
            float z = rows[r];
            float half = MathF.Min(MaxHalfWidth, HalfView(z));
            // Rows alternate their columns by half a spacing, so each row's bodies show between the heads of the one in front.
            bool even = ((r - lead) & 1) == 0;
            float shift = even ? 0f : 0.5f;
            for (int c = -20; c <= 20; c++)
            {
                float x = (c + shift) * ColumnSpacing;
                if (MathF.Abs(x) > half + 1e-4f) continue;
                // Nearest the lead first, the loose lattice (every other row, every other column) before
                // the places between, so a small crowd is spread and a large one dense; ties go to the
                // middle, then to the left, then to the back.
                bool loose = even && (c & 1) == 0;
                candidates.Add((x * x + z * z + (loose ? 0f : LooseReach * LooseReach), MathF.Abs(x), new Vector2(x, z)));
            }
        }
        candidates.Sort((a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key)
            : a.AbsX != b.AbsX ? a.AbsX.CompareTo(b.AbsX)
            : a.Slot.X != b.Slot.X ? a.Slot.X.CompareTo(b.Slot.X) : a.Slot.Y.CompareTo(b.Slot.Y));
        var table = new List<Vector2>(ShownSlots);
        for (int i = 0; i < ShownSlots && i < candidates.Count; i++) table.Add(candidates[i].Slot);
        return table;
    }

    // One more dense row ahead of the farthest slot so far, staggered against the one before.
    private static void AddPackedRow()
    {
        float farthest = 0f;
        foreach (var s in Table) farthest = MathF.Max(farthest, s.Y);
        float z = farthest + PackedSpacing;
        int row = (Table.Count - ShownSlots) / PackedRowLength;
        float shift = row % 2 == 0 ? 0f : 0.5f;
        for (int c = 0; c < PackedRowLength; c++)
        {
            // Middle first, then outward alternating sides.
            int k = (c + 1) / 2 * ((c & 1) == 0 ? 1 : -1);
            Table.Add(new Vector2((k + shift) * PackedSpacing, z));
        }
    }

    private static int PackedRowLength => (int)(2f * (MaxHalfWidth - 0.2f) / PackedSpacing);
}

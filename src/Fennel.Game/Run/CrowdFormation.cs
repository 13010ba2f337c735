using Fennel.Game.Levels;

namespace Fennel.Game.Run;

/// <summary>
/// Where the members of one crowd run relative to each other. Every member holds a slot: an offset
/// across and along the track from the crowd's frame, whose origin is the lead's slot. Sideways,
/// each member steers by the same finger as before, toward the frame's origin plus its slot's x;
/// along the track it keeps its slot's distance behind the leader. So the crowd keeps a loose,
/// staggered shape in which every body shows from the run camera, wide enough that one obstacle in
/// its way takes some members and not all.
/// <para>
/// The first slots form a staggered lattice around the lead and behind it, filled nearest first,
/// with each row's spacing narrowed by its nearness to the camera so that on screen the rows stay
/// evenly staggered; from <see cref="LooseSlots"/> on, the slots pack tighter rows behind that,
/// so a very large crowd stays a block rather than a column.
/// </para>
/// </summary>
public sealed class CrowdFormation
{
    /// <summary>Spacing across the track of the loose lattice at the lead's row, units.</summary>
    public const float ColumnSpacing = 1.4f;
    /// <summary>Spacing along the track of the lattice's rows, units.</summary>
    public const float RowSpacing = 1.1f;
    /// <summary>How far either side of the lead the loose lattice reaches (before the rows narrow).</summary>
    public const float LooseHalfWidth = 3.6f;
    /// <summary>Slots of the loose lattice, in which every body shows; later ones pack tighter.</summary>
    public const int LooseSlots = 50;
    /// <summary>Spacing of the packed rows, across and along.</summary>
    public const float PackedSpacing = 0.65f;
    /// <summary>How far either side of the lead the packed rows reach.</summary>
    public const float PackedHalfWidth = 4.9f;
    /// <summary>Closing rate along the track, per second: each second leaves e^−rate of a member's distance from its slot.</summary>
    public const float CatchUpRate = 3f;
    /// <summary>Fastest a member closes on its slot along the track, beyond the crowd's own speed, units per second.</summary>
    public const float MaxCatchUpSpeed = 8f;

    // The run camera's distance to the lead along its view, and the cosine of its pitch: a row this
    // much nearer the camera is drawn this much wider, so its spacing is narrowed by as much.
    private static readonly float CameraDepth = LevelBuilder.CameraOffset.Y * MathF.Sin(LevelBuilder.CameraPitch * Rotations.Deg2Rad)
        - LevelBuilder.CameraOffset.Z * MathF.Cos(LevelBuilder.CameraPitch * Rotations.Deg2Rad);
    private static readonly float PitchCos = MathF.Cos(LevelBuilder.CameraPitch * Rotations.Deg2Rad);

    private static readonly List<Vector2> Table = BuildLoose();
    private static readonly object Gate = new();

    private readonly List<bool> _used = new();

    /// <summary>The member whose position anchors the others along the track: the crowd's first member.</summary>
    public HorizontalMovement? Leader { get; set; }
    /// <summary>The farthest slot left of the origin held by a member (zero or negative).</summary>
    public float MinX { get; private set; }
    /// <summary>The farthest slot right of the origin held by a member (zero or positive).</summary>
    public float MaxX { get; private set; }
    /// <summary>Slots held.</summary>
    public int Count { get; private set; }

    /// <summary>The offset of slot i: x across the track, y along it (zero or negative: behind the lead).</summary>
    public static Vector2 Slot(int index)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        lock (Gate)
        {
            while (Table.Count <= index) AddPackedRow();
            return Table[index];
        }
    }

    /// <summary>
    /// Takes the next slot: members take the slots in joining order, and a slot given back stays
    /// empty. A member's place then depends only on when it joined, not on which others were lost
    /// before it, so the same run gives the same crowd at any frame rate.
    /// </summary>
    public int Take()
    {
        int i = _used.Count;
        _used.Add(true);
        Count++;
        Widen(Slot(i).X);
        return i;
    }

    /// <summary>Gives a slot back: the crowd's extent shrinks if it was the widest.</summary>
    public void Release(int index, IReadOnlyList<SceneObject> members)
    {
        if (index < 0 || index >= _used.Count || !_used[index]) return;
        _used[index] = false;
        Count--;
        float x = Slot(index).X;
        if (x > MinX && x < MaxX) return;
        // The widest member left: the extent shrinks to the widest of those who remain.
        MinX = MaxX = 0f;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i].GetComponent<HorizontalMovement>();
            if (m == null || m.slotIndex < 0 || m.slotIndex == index) continue;
            Widen(Slot(m.slotIndex).X);
        }
    }

    /// <summary>
    /// Bounds the frame's origin so that the whole crowd stays on a track of the given half-width: it
    /// stops at a side as a block rather than piling up there. A crowd wider than the track runs
    /// centred and its outer members keep to the edges.
    /// </summary>
    public float ClampOrigin(float origin, float halfWidth)
    {
        float lo = -halfWidth - MinX, hi = halfWidth - MaxX;
        if (lo > hi) return (lo + hi) / 2f;
        return Math.Clamp(origin, lo, hi);
    }

    private void Widen(float x)
    {
        MinX = MathF.Min(MinX, x);
        MaxX = MathF.Max(MaxX, x);
    }

    private static List<Vector2> BuildLoose()
    {
        var candidates = new List<(float Key, float AbsX, Vector2 Slot)>();
        for (int row = 0; row < 20; row++)
        {
            float z = -row * RowSpacing;
            float narrow = (CameraDepth + z * PitchCos) / CameraDepth;
            if (narrow < 0.3f) break;
            float shift = (row & 1) == 0 ? 0f : 0.5f;
            for (int c = -6; c <= 6; c++)
            {
                float u = (c + shift) * ColumnSpacing;
                if (MathF.Abs(u) > LooseHalfWidth + 1e-4f) continue;
                // Nearest the lead first, rows weighted a little more than columns, so the crowd grows
                // wide before it grows long; ties go to the middle, then to the left.
                float key = u * u + (z * 1.2f) * (z * 1.2f);
                candidates.Add((key, MathF.Abs(u), new Vector2(u * narrow, z)));
            }
        }
        candidates.Sort((a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key)
            : a.AbsX != b.AbsX ? a.AbsX.CompareTo(b.AbsX) : a.Slot.X.CompareTo(b.Slot.X));
        var table = new List<Vector2>(LooseSlots);
        for (int i = 0; i < LooseSlots && i < candidates.Count; i++) table.Add(candidates[i].Slot);
        return table;
    }

    // One more packed row behind the deepest slot so far, staggered against the one before.
    private static void AddPackedRow()
    {
        float deepest = 0f;
        foreach (var s in Table) deepest = MathF.Min(deepest, s.Y);
        float z = deepest - PackedSpacing;
        float shift = (Table.Count - LooseSlots) / PackedRowLength % 2 == 0 ? 0f : 0.5f;
        for (int c = 0; c < PackedRowLength; c++)
        {
            // Middle first, then outward alternating sides.
            int k = (c + 1) / 2 * ((c & 1) == 0 ? 1 : -1);
            Table.Add(new Vector2((k + shift) * PackedSpacing, z));
        }
    }

    private static int PackedRowLength => (int)(2f * PackedHalfWidth / PackedSpacing);
}

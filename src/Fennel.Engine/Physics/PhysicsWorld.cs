using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// The world's physics: integrates dynamic bodies against a ground plane, pushes them out of
/// what they meet and reports trigger enter / stay / exit once per fixed step.
/// </summary>
public sealed class PhysicsWorld
{
    // Contacts shallower than this are left alone, so resting boxes do not jitter.
    private const float Slop = 0.005f;
    // A contact normal steeper than this (cosine to up) is a body resting on top of another.
    private const float SupportCos = 0.7f;
    private const float PushRestitution = 0.5f;
    private const float BodyRestitution = 0.2f;
    // Share of a push's horizontal speed given upward as well, so struck boxes fly rather than slide.
    private const float Scatter = 0.3f;
    // Spin, in radians per second, per unit of speed a push gives.
    private const float Tumble = 1.5f;
    private const float GroundedSpinDamping = 8f;
    private const float SettleRate = 6f;

    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private int _nextRegistrationId;
    // Changes whenever a collider's attached body may have changed (a body added or destroyed, an object re-parented).
    private int _bodyLayout;
    private bool _membershipChanged = true;

    // Per collider slot, rebuilt each step.
    private WorldShape[] _shapes = new WorldShape[64];
    private PhysicsSlot[] _info = new PhysicsSlot[64];
    private int _filled;
    // Slots sorted by the low z of their bounds, and those z values.
    private int[] _order = new int[64];
    private float[] _keys = new float[64];

    private readonly TriggerDispatch _triggers = new();
    // Per layer, the layers it meets (bit per layer); everything meets everything until told otherwise.
    private readonly uint[] _meets = Enumerable.Repeat(uint.MaxValue, Collider.MaxLayer + 1).ToArray();

    internal PhysicsWorld(World world) { World = world; }

    /// <summary>The world this physics belongs to.</summary>
    public World World { get; }

    /// <summary>Height of the ground plane dynamic bodies rest on.</summary>
    public float GroundHeight { get; set; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether dynamic bodies rest on the ground plane or fall forever.</summary>
    public bool GroundEnabled { get; set; } = true;

    /// <summary>Sliding friction on the ground and on top of other bodies (a fraction of gravity).</summary>
    public float GroundFriction { get; set; } = 0.6f;

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ActiveColliderCount => _colliders.Count;

    /// <summary>Rigid bodies taking part now.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Trigger pairs that overlapped at the last step.</summary>
    public int TriggerPairCount => _triggers.PairCount;

    /// <summary>
    /// Decides whether volumes of the two layers meet (the same in both directions). Ignored pairs
    /// are never formed: a crowd whose members never need each other costs no pair tests at all.
    /// A pair that overlapped when its layers were set apart gets its exit at the next step.
    /// </summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore)
        {
            _meets[a] &= ~(1u << b);
            _meets[b] &= ~(1u << a);
        }
        else
        {
            _meets[a] |= 1u << b;
            _meets[b] |= 1u << a;
        }
    }

    /// <summary>True when volumes of the two layers are set not to meet.</summary>
    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_meets[a] & (1u << b)) == 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > Collider.MaxLayer) throw new ArgumentOutOfRangeException(name, layer, $"A layer is from 0 to {Collider.MaxLayer}.");
    }

    // ------------------------------------------------------------------ membership

    /// <summary>Colliders look for their attached body again: one was added or destroyed, or the hierarchy changed.</summary>
    internal void BodiesMoved() => _bodyLayout = (_bodyLayout + 1) & int.MaxValue;

    internal void Register(Collider c)
    {
        if (c.IsRegistered) return;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        if (++_nextRegistrationId <= 0) _nextRegistrationId = 1;
        c.RegistrationId = _nextRegistrationId;
        _membershipChanged = true;
    }

    /// <summary>Drops the collider at once; pairs it was in are forgotten without an exit.</summary>
    internal void Unregister(Collider c)
    {
        if (!c.IsRegistered) return;
        int slot = c.Slot;
        int last = _colliders.Count - 1;
        if (slot >= 0 && slot <= last && _colliders[slot] == c)
        {
            var moved = _colliders[last];
            _colliders[slot] = moved;
            moved.Slot = slot;
            _colliders.RemoveAt(last);
        }
        c.Slot = -1;
        c.RegistrationId = 0;
        _membershipChanged = true;
    }

    internal void Register(Rigidbody b)
    {
        if (b.Slot >= 0) return;
        b.Slot = _bodies.Count;
        _bodies.Add(b);
    }

    internal void Unregister(Rigidbody b)
    {
        int slot = b.Slot;
        if (slot < 0) return;
        int last = _bodies.Count - 1;
        if (slot <= last && _bodies[slot] == b)
        {
            var moved = _bodies[last];
            _bodies[slot] = moved;
            moved.Slot = slot;
            _bodies.RemoveAt(last);
        }
        b.Slot = -1;
    }

    // ------------------------------------------------------------------ the step

    /// <summary>One fixed step: move bodies, resolve contacts, then report triggers.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        IntegrateBodies(dt);
        BuildShapes();
        RestOnGround();
        SortAndSweep();
        FinishBodies(dt);
        _triggers.Dispatch();
    }

    private void IntegrateBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.Grounded = false;
            b.ShapeSlots.Clear();
            b.SolidBottom = b.AnyBottom = float.PositiveInfinity;
            var t = b.Transform;
            if (b.IsKinematic)
            {
                var pos = t.Position;
                b.KinematicVelocity = b.HasPreviousPosition ? (pos - b.PreviousPosition) / dt : Vector3.Zero;
                b.PendingForce = Vector3.Zero;
                continue;
            }
            var v = b.Velocity;
            if (b.UseGravity) v += Gravity * dt;
            if (b.PendingForce != Vector3.Zero)
            {
                v += b.PendingForce / b.Mass * dt;
                b.PendingForce = Vector3.Zero;
            }
            b.Velocity = v;
            if (v != Vector3.Zero) t.Position += v * dt;
            var w = b.AngularVelocity;
            float speed = w.Length();
            if (speed > 1e-4f)
                t.Rotation = Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * t.Rotation;
        }
    }

    private void BuildShapes()
    {
        int n = _colliders.Count;
        EnsureCapacity(n);
        // Let go of bodies of colliders that left, so a destroyed level is not kept alive.
        if (n < _filled) Array.Clear(_info, n, _filled - n);
        _filled = n;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            ref var shape = ref _shapes[i];
            shape = c.BuildShape();
            var body = c.CachedRigidbody(_bodyLayout);
            bool simulated = body != null && body.Slot >= 0;
            bool dynamic = simulated && !body!.IsKinematic;
            _info[i] = new PhysicsSlot(body, simulated, dynamic, c.IsTrigger, c.Layer, _meets[c.Layer]);
            if (!dynamic) continue;
            body!.ShapeSlots.Add(i);
            if (!c.IsTrigger && shape.Min.Y < body.SolidBottom) body.SolidBottom = shape.Min.Y;
            if (shape.Min.Y < body.AnyBottom) body.AnyBottom = shape.Min.Y;
        }
    }

    private void EnsureCapacity(int n)
    {
        if (n <= _shapes.Length) return;
        int size = Math.Max(n, _shapes.Length * 2);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _info, size);
        Array.Resize(ref _order, size);
        Array.Resize(ref _keys, size);
        _membershipChanged = true;
    }

    private void RestOnGround()
    {
        if (!GroundEnabled) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic) continue;
            // Solid volumes carry a body; one with only triggers still should not sink.
            float bottom = !float.IsPositiveInfinity(b.SolidBottom) ? b.SolidBottom
                : !float.IsPositiveInfinity(b.AnyBottom) ? b.AnyBottom
                : b.Transform.Position.Y;
            float gap = GroundHeight - bottom;
            var v = b.Velocity;
            if (gap > 0f)
            {
                MoveBody(b, new Vector3(0f, gap, 0f));
                if (v.Y < 0f) b.Velocity = v with { Y = 0f };
            }
            if (gap > -0.01f && b.Velocity.Y <= 0.01f) b.Grounded = true;
        }
    }

    private void MoveBody(Rigidbody b, Vector3 delta)
    {
        b.Transform.Position += delta;
        var slots = b.ShapeSlots;
        for (int i = 0; i < slots.Count; i++) _shapes[slots[i]].Translate(delta);
    }

    private void SortAndSweep()
    {
        int n = _colliders.Count;
        if (_membershipChanged)
        {
            for (int i = 0; i < n; i++) _order[i] = i;
            for (int i = 0; i < n; i++) _keys[i] = _shapes[i].Min.Z;
            Array.Sort(_keys, _order, 0, n);
            _membershipChanged = false;
        }
        else
        {
            // Bodies move little between steps, so last step's order is nearly sorted.
            for (int i = 0; i < n; i++) _keys[i] = _shapes[_order[i]].Min.Z;
            for (int i = 1; i < n; i++)
            {
                float k = _keys[i];
                int s = _order[i];
                int j = i - 1;
                while (j >= 0 && _keys[j] > k)
                {
                    _keys[j + 1] = _keys[j];
                    _order[j + 1] = _order[j];
                    j--;
                }
                _keys[j + 1] = k;
                _order[j + 1] = s;
            }
        }

        for (int i = 0; i < n; i++)
        {
            int a = _order[i];
            float maxZ = _shapes[a].Max.Z;
            for (int j = i + 1; j < n && _keys[j] < maxZ; j++)
                TestPair(a, _order[j]);
        }
    }

    private void TestPair(int a, int b)
    {
        ref readonly var ia = ref _info[a];
        ref readonly var ib = ref _info[b];
        if ((ia.Meets & (1u << ib.Layer)) == 0) return;
        if (ia.Body == null && ib.Body == null) return;
        // Volumes of one body never meet each other.
        if (ia.Body == ib.Body) return;
        bool trigger = ia.Trigger || ib.Trigger;
        bool push = (ib.Struck && ia.Pushes) || (ia.Struck && ib.Pushes);
        if (!trigger && !push) return;
        ref var sa = ref _shapes[a];
        ref var sb = ref _shapes[b];
        if (!sa.BoundsOverlap(sb)) return;
        if (!ShapeQueries.Contact(sa, sb, out var normal, out float depth)) return;
        if (trigger) RecordTrigger(a, b);
        if (push) ResolveContact(a, b, normal, depth);
    }

    private void RecordTrigger(int a, int b)
        => _triggers.Record(new TriggerPair(_colliders[a], _colliders[b], _info[a].Body, _info[b].Body));

    // ------------------------------------------------------------------ contacts

    /// <summary>The normal points from a toward b.</summary>
    private void ResolveContact(int a, int b, Vector3 normal, float depth)
    {
        ref readonly var ia = ref _info[a];
        ref readonly var ib = ref _info[b];
        if (ia.Struck && ib.Struck) Mutual(ia.Body!, ib.Body!, normal, depth);
        else if (ib.Struck) PushOneWay(ia, ib.Body!, normal, depth);
        else PushOneWay(ib, ia.Body!, -normal, depth);
    }

    /// <summary>A static volume, or a body that is never pushed back, moves a dynamic body.</summary>
    private void PushOneWay(in PhysicsSlot mover, Rigidbody struck, Vector3 n, float depth)
    {
        float corr = depth - Slop;
        var body = mover.Body;
        if (body == null || (n.Y > SupportCos && !mover.Trigger))
        {
            // A wall or a floor, or something standing on a mover: out fully, carried along its normal.
            var carry = body?.MotionVelocity ?? Vector3.Zero;
            if (corr > 0f) MoveBody(struck, n * corr);
            float vn = Vector3.Dot(struck.Velocity - carry, n);
            if (vn < 0f) struck.Velocity -= n * vn;
            if (n.Y > SupportCos) struck.Grounded = true;
            return;
        }
        float ratio = body.Mass / struck.Mass;
        float share = ratio / (1f + ratio);
        if (corr > 0f) MoveBody(struck, n * (corr * share));
        float approach = Vector3.Dot(body.MotionVelocity - struck.Velocity, n);
        if (approach <= 0f) return;
        var dv = n * (approach * (1f + PushRestitution) * share);
        float across = MathF.Sqrt(dv.X * dv.X + dv.Z * dv.Z);
        struck.Velocity += dv + new Vector3(0f, across * Scatter, 0f);
        struck.AngularVelocity += Vector3.Cross(Vector3.UnitY, dv) * Tumble;
    }

    /// <summary>Two dynamic bodies share the correction by mass; one resting on the other does not press it down.</summary>
    private void Mutual(Rigidbody a, Rigidbody b, Vector3 n, float depth)
    {
        if (n.Y < -SupportCos)
        {
            (a, b) = (b, a);
            n = -n;
        }
        float corr = depth - Slop;
        if (n.Y > SupportCos)
        {
            if (corr > 0f) MoveBody(b, n * corr);
            float vn = Vector3.Dot(b.Velocity - a.Velocity, n);
            if (vn < 0f) b.Velocity -= n * vn;
            b.Grounded = true;
            return;
        }
        float wa = 1f / a.Mass, wb = 1f / b.Mass, sum = wa + wb;
        if (corr > 0f)
        {
            MoveBody(a, n * (-corr * wa / sum));
            MoveBody(b, n * (corr * wb / sum));
        }
        float closing = Vector3.Dot(b.Velocity - a.Velocity, n);
        if (closing >= 0f) return;
        float j = -(1f + BodyRestitution) * closing / sum;
        a.Velocity -= n * (j * wa);
        b.Velocity += n * (j * wb);
    }

    private void FinishBodies(float dt)
    {
        float grip = GroundFriction * Gravity.Length() * dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var t = b.Transform;
            if (!b.IsKinematic && b.Grounded)
            {
                var v = b.Velocity;
                float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
                float keep = speed > grip ? (speed - grip) / speed : 0f;
                b.Velocity = new Vector3(v.X * keep, v.Y, v.Z * keep);
                b.AngularVelocity *= MathF.Max(0f, 1f - GroundedSpinDamping * dt);
                Settle(t, MathF.Min(1f, SettleRate * dt));
            }
            b.PreviousPosition = t.Position;
            b.HasPreviousPosition = true;
        }
    }

    /// <summary>Turns a resting body part of the way toward lying flat on its nearest face.</summary>
    private static void Settle(Transform t, float fraction)
    {
        var rot = t.Rotation;
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var best = new Vector3(m.M21, m.M22, m.M23);
        var x = new Vector3(m.M11, m.M12, m.M13);
        var z = new Vector3(m.M31, m.M32, m.M33);
        if (MathF.Abs(x.Y) > MathF.Abs(best.Y)) best = x;
        if (MathF.Abs(z.Y) > MathF.Abs(best.Y)) best = z;
        if (best.Y < 0f) best = -best;
        if (best.Y > 0.99999f) return;
        var axis = Vector3.Cross(best, Vector3.UnitY);
        float len = axis.Length();
        if (len < 1e-6f) return;
        float angle = MathF.Acos(Math.Clamp(best.Y, -1f, 1f)) * fraction;
        t.Rotation = Quaternion.CreateFromAxisAngle(axis / len, angle) * rot;
    }

    // ------------------------------------------------------------------ queries

    /// <summary>
    /// The nearest enabled collider the ray enters within maxDistance. A ray starting inside a
    /// volume does not hit that volume.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
        => PhysicsRaycast.Nearest(_colliders, ray, out hit, maxDistance, includeTriggers);
}

using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// A small state machine that poses a model made of named parts. Its <see cref="Controller"/>, from
/// the game, names the parts, the states and their clips. A trigger moves to the state of the same
/// name; triggering the current state again does not restart it, and a final state ignores every
/// later trigger; a timed state moves on by itself. States without a clip (and every state, without
/// a controller) hold the rest pose.
/// Triggers and flags are recorded whether or not the animator is enabled; while it is disabled or
/// inactive a trigger changes no state and time stands still, so the pose freezes where it is.
/// </summary>
public sealed class Animator : Component
{
    // Made on first use: a fighter carries twenty models, each with an animator, and most of them
    // are never shown, so an animator that never wakes or hears a trigger should cost next to nothing.
    private const int TriggerTableSize = 12;
    private Dictionary<string, bool>? _bools;
    private Dictionary<string, float>? _floats;
    private Dictionary<string, int>? _triggerCounts;
    private TriggerHistory? _history;
    private Rig? _rig;
    private string? _state;
    private AnimatorClip? _clip;
    private float _stateTime;
    private string? _initialState;
    private AnimatorController? _controller;
    private object? _extra;

    /// <summary>Whether the animator poses its model while no camera can see it.</summary>
    public AnimatorCulling Culling { get; set; } = AnimatorCulling.AlwaysAnimate;

    /// <summary>Radius of the sphere round the object's origin the model stays within, for <see cref="AnimatorCulling.CullWhenOffscreen"/>.</summary>
    public float CullRadius { get; set; } = 2.5f;

    /// <summary>True when the last frame left the pose alone because no camera could see the model.</summary>
    public bool Culled { get; private set; }

    /// <summary>The game's parts, states and clips; without one the animator only records and holds the rest pose.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _clip = value?.Find(State);
            // Set on a model that is already awake: its parts are found again now.
            if (_rig != null) Rebind();
        }
    }

    /// <summary>The state the animator starts in (and returns to on <see cref="ResetState"/>): the controller's unless set.</summary>
    public string InitialState
    {
        get => _initialState ?? _controller?.InitialState ?? "";
        set => _initialState = value;
    }

    /// <summary>Most trigger names kept in <see cref="Triggers"/>; the oldest are dropped first.</summary>
    public int HistoryCapacity { get; set; } = 64;

    /// <summary>Playback speed factor applied to game time.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// The controller's own data kept on this animator (its tuning and any state between frames),
    /// made on first use.
    /// </summary>
    public T Extra<T>() where T : class, new() => _extra as T ?? (T)(_extra = new T());

    /// <summary>The current state's name.</summary>
    public string State => _state ?? InitialState;

    /// <summary>Seconds in the current state; advances only while the animator is enabled and active.</summary>
    public float StateTime => _stateTime;

    public string? LastTrigger { get; private set; }

    /// <summary>The most recent triggers, oldest first (at most <see cref="HistoryCapacity"/>).</summary>
    public IReadOnlyList<string> Triggers => _history ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>How many times the trigger has been set since the animator was made.</summary>
    public int TriggerCount(string name) => _triggerCounts != null && _triggerCounts.TryGetValue(name, out var n) ? n : 0;

    /// <summary>Records the trigger and, while the animator runs, moves to the state of that name.</summary>
    public void SetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        LastTrigger = name;
        // Room for every state name at once: a fighter's first attack, in the middle of a fight, must not grow it.
        _triggerCounts ??= NewTriggerCounts();
        System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_triggerCounts, name, out _)++;
        int capacity = Math.Max(1, HistoryCapacity);
        (_history ??= new TriggerHistory(Math.Min(capacity, 64))).Add(name, capacity);
        if (!IsActiveAndEnabled) return;
        if (_clip is { Final: true } || name == State) return;
        Enter(name);
    }

    /// <summary>
    /// Makes the tables triggers are recorded in now (they are otherwise made at the first trigger),
    /// for an animator about to be triggered at a moment that should allocate nothing.
    /// </summary>
    public void Prepare()
    {
        _triggerCounts ??= NewTriggerCounts();
        _history ??= NewHistory();
    }

    // Room for every state name at once: a fighter's first attack, in the middle of a fight, must not grow it.
    private static Dictionary<string, int> NewTriggerCounts() => new(TriggerTableSize, StringComparer.Ordinal);

    private TriggerHistory NewHistory() => new(Math.Min(Math.Max(1, HistoryCapacity), 64));

    public void SetBool(string name, bool value) => (_bools ??= new Dictionary<string, bool>(StringComparer.Ordinal))[name] = value;
    public bool GetBool(string name) => _bools != null && _bools.TryGetValue(name, out var v) && v;
    /// <summary>True once the flag has been set, to either value.</summary>
    public bool HasBool(string name) => _bools != null && _bools.ContainsKey(name);
    public void SetFloat(string name, float value) => (_floats ??= new Dictionary<string, float>(StringComparer.Ordinal))[name] = value;
    public float GetFloat(string name) => _floats != null && _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Back to <see cref="InitialState"/> at time 0, even from a final state.</summary>
    public void ResetState() => Enter(InitialState);

    /// <summary>
    /// As if just made, for a model used again: the initial state at time 0, no flags, floats,
    /// triggers or controller data, not culled, and the bound parts back at their rest pose. The
    /// tables already made are emptied and kept.
    /// </summary>
    public void ResetAll()
    {
        _bools?.Clear();
        _floats?.Clear();
        _triggerCounts?.Clear();
        _history?.Clear();
        LastTrigger = null;
        _extra = null;
        Culled = false;
        Enter(InitialState);
        var rig = _rig;
        if (rig == null) return;
        for (int i = 0; i < rig.Count; i++)
            if (rig.Parts[i] is { } t && !t.SceneObject.IsDestroyed) t.SetLocalPose(rig.RestPosition[i], rig.RestRotation[i], rig.RestScale[i]);
    }

    /// <summary>Finds the parts again and takes their current pose as the rest pose.</summary>
    public void Rebind()
    {
        var names = _controller?.Parts ?? Array.Empty<string>();
        var rig = _rig = _rig != null && _rig.Count == names.Count ? _rig : new Rig(names.Count);
        for (int i = 0; i < rig.Count; i++)
        {
            var t = Transform.FindDeep(names[i]);
            rig.Parts[i] = t;
            if (t == null) continue;
            rig.RestPosition[i] = t.LocalPosition;
            rig.RestRotation[i] = t.LocalRotation;
            rig.RestScale[i] = t.LocalScale;
        }
        for (int i = 0; i < rig.Count; i++)
            rig.Outermost[i] = rig.Parts[i] != null && !HasPartAbove(rig, rig.Parts[i]!);
    }

    /// <summary>The transform posed as the part of this index (in the controller's list), or null when the model lacks it.</summary>
    public Transform? GetPart(int part) => _rig != null && (uint)part < (uint)_rig.Count ? _rig.Parts[part] : null;

    protected internal override void Awake()
    {
        _state ??= InitialState;
        _clip = _controller?.Find(_state);
        Rebind();
    }

    protected internal override void LateUpdate()
    {
        float dt = Time.DeltaTime * Math.Max(0f, Speed);
        _stateTime += dt;
        if (_clip is { Duration: > 0f, Next: not null } timed && _stateTime >= timed.Duration) Enter(timed.Next);

        var rig = _rig;
        var controller = _controller;
        if (rig == null || controller == null) return;
        // Time and state go on; only the posing waits until a camera can see the model again.
        Culled = Culling == AnimatorCulling.CullWhenOffscreen && !InView();
        if (Culled)
        {
            controller.AfterClip(this, dt, rig.Frame, posing: false);
            return;
        }
        rig.Frame.Reset();
        controller.PoseClip(this, _clip)?.Pose(this, _stateTime, rig.Frame);
        controller.AfterClip(this, dt, rig.Frame, posing: true);
        Apply(rig);
    }

    /// <summary>The rest rotation of the part of this index, as bound (identity when the model lacks it).</summary>
    public Quaternion RestRotation(int part)
        => _rig != null && (uint)part < (uint)_rig.Count && _rig.Parts[part] != null ? _rig.RestRotation[part] : Quaternion.Identity;

    private bool InView()
    {
        var camera = Camera.Main;
        return camera == null || camera.MaySee(Transform.Position, CullRadius);
    }

    private void Enter(string state)
    {
        _state = state;
        _clip = _controller?.Find(state);
        _stateTime = 0f;
    }

    private static void Apply(Rig rig)
    {
        var f = rig.Frame;
        bool rootTurned = f.RootEuler != Vector3.Zero;
        var rootRotation = rootTurned ? Rotations.Euler(f.RootEuler) : Quaternion.Identity;
        bool rootScaled = f.RootScale != Vector3.One;
        for (int i = 0; i < rig.Count; i++)
        {
            var t = rig.Parts[i];
            if (t == null || t.SceneObject.IsDestroyed) continue;
            var position = rig.RestPosition[i] + f.Offset[i];
            // Most parts are not turned in most poses; the rest rotation then stands as it is.
            var euler = f.Euler[i];
            var rotation = euler == Vector3.Zero ? rig.RestRotation[i] : rig.RestRotation[i] * Rotations.Euler(euler);
            var scale = rig.RestScale[i] * f.Scale[i];
            if (rig.Outermost[i])
            {
                // Inner parts ride along with their parent, so the whole-model pose goes on the outer ones only.
                // (No turn and no scale, the usual case, leave position and rotation exactly as they are.)
                if (rootScaled) position *= f.RootScale;
                if (rootTurned)
                {
                    position = Vector3.Transform(position, rootRotation);
                    rotation = rootRotation * rotation;
                }
                position += f.RootOffset;
                if (rootScaled) scale *= f.RootScale;
            }
            t.SetLocalPose(position, rotation, scale);
        }
    }

    private bool HasPartAbove(Rig rig, Transform part)
    {
        for (var p = part.Parent; p != null && p != Transform; p = p.Parent)
            foreach (var other in rig.Parts)
                if (other == p) return true;
        return false;
    }

    /// <summary>
    /// The latest trigger names, oldest first, in a ring: a runner sets "Run" every frame, and
    /// dropping the oldest of a list would move all the others each time.
    /// </summary>
    private sealed class TriggerHistory : IReadOnlyList<string>
    {
        private string[] _ring;
        private int _start;

        public TriggerHistory(int size) => _ring = new string[size];

        public int Count { get; private set; }

        public string this[int index]
            => (uint)index < (uint)Count ? _ring[(_start + index) % _ring.Length] : throw new ArgumentOutOfRangeException(nameof(index));

        public void Add(string name, int capacity)
        {
            while (Count > capacity - 1 && Count > 0) DropOldest();
            if (Count == _ring.Length)
            {
                var grown = new string[Math.Min(Math.Max(_ring.Length * 2, 1), Math.Max(capacity, _ring.Length + 1))];
                for (int i = 0; i < Count; i++) grown[i] = this[i];
                _ring = grown;
                _start = 0;
            }
            _ring[(_start + Count) % _ring.Length] = name;
            Count++;
        }

        public void Clear()
        {
            Array.Clear(_ring);
            _start = 0;
            Count = 0;
        }

        private void DropOldest()
        {
            _ring[_start] = null!;
            _start = (_start + 1) % _ring.Length;
            Count--;
        }

        public IEnumerator<string> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>The bound parts, their rest pose and the frame being posed.</summary>
    private sealed class Rig(int count)
    {
        public readonly int Count = count;
        public readonly Transform?[] Parts = new Transform?[count];
        public readonly Vector3[] RestPosition = new Vector3[count];
        public readonly Quaternion[] RestRotation = new Quaternion[count];
        public readonly Vector3[] RestScale = new Vector3[count];
        public readonly bool[] Outermost = new bool[count];
        public readonly PoseFrame Frame = new(count);
    }
}

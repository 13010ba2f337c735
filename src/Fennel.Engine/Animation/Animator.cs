using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// A small state machine that poses a model made of named parts (see <see cref="AnimatorPart"/>).
/// A trigger moves to the state of the same name; triggering the current state again does not
/// restart it, and "dead" is final. "land" and "attack" fall back to "Idle" when done; "Idle",
/// "Run", "hold", "victory", "Press" (the Cap sinks) and "Pop" (the Spikes pop in a loop; give
/// ground spikes <see cref="InitialState"/> "Pop") hold until the next trigger. Flags: "isMoving",
/// once set, decides between the run and idle poses in the Idle and Run states; "Punch" slides the
/// Glove forward along its own z while true. Other states hold the rest pose.
/// Triggers and flags are recorded whether or not the animator is enabled; while it is disabled or
/// inactive a trigger changes no state and time stands still, so the pose freezes where it is.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Flag that chooses the run pose over the idle pose once it has been set.</summary>
    public const string MovingFlag = "isMoving";
    /// <summary>Flag that pushes the Glove out.</summary>
    public const string PunchFlag = "Punch";

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _triggerCounts = new(StringComparer.Ordinal);
    private readonly List<string> _history = new();
    private readonly Transform?[] _parts = new Transform?[PoseFrame.PartCount];
    private readonly Vector3[] _restPosition = new Vector3[PoseFrame.PartCount];
    private readonly Quaternion[] _restRotation = new Quaternion[PoseFrame.PartCount];
    private readonly Vector3[] _restScale = new Vector3[PoseFrame.PartCount];
    private readonly bool[] _outermost = new bool[PoseFrame.PartCount];
    private readonly PoseFrame _frame = new();
    private string? _state;
    private AnimatorClip? _clip;
    private float _stateTime;
    private float _punch;

    /// <summary>The state the animator starts in (and returns to on <see cref="ResetState"/>).</summary>
    public string InitialState { get; set; } = AnimatorClips.Idle;

    /// <summary>Most trigger names kept in <see cref="Triggers"/>; the oldest are dropped first.</summary>
    public int HistoryCapacity { get; set; } = 64;

    /// <summary>Playback speed factor applied to game time.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>How far the Glove travels along its local z when fully out.</summary>
    public float PunchDistance { get; set; } = 1f;
    /// <summary>Seconds the Glove takes to go fully out; it comes back at half that speed.</summary>
    public float PunchTime { get; set; } = 0.12f;
    /// <summary>How far the Cap sinks when pressed.</summary>
    public float PressDepth { get; set; } = 0.1f;
    /// <summary>How far the Spikes sink below their rest pose between pops.</summary>
    public float PopHeight { get; set; } = 0.5f;
    /// <summary>Seconds of one pop cycle.</summary>
    public float PopPeriod { get; set; } = 2f;
    /// <summary>Height of the victory hops.</summary>
    public float HopHeight { get; set; } = 0.25f;

    /// <summary>The current state's name.</summary>
    public string State => _state ?? InitialState;

    /// <summary>Seconds in the current state; advances only while the animator is enabled and active.</summary>
    public float StateTime => _stateTime;

    public string? LastTrigger { get; private set; }

    /// <summary>The most recent triggers, oldest first (at most <see cref="HistoryCapacity"/>).</summary>
    public IReadOnlyList<string> Triggers => _history;

    /// <summary>How many times the trigger has been set since the animator was made.</summary>
    public int TriggerCount(string name) => _triggerCounts.TryGetValue(name, out var n) ? n : 0;

    /// <summary>Records the trigger and, while the animator runs, moves to the state of that name.</summary>
    public void SetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        LastTrigger = name;
        _triggerCounts[name] = TriggerCount(name) + 1;
        if (_history.Count >= Math.Max(1, HistoryCapacity)) _history.RemoveAt(0);
        _history.Add(name);
        if (!IsActiveAndEnabled) return;
        if (_clip is { Final: true } || name == State) return;
        Enter(name);
    }

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    /// <summary>True once the flag has been set, to either value.</summary>
    public bool HasBool(string name) => _bools.ContainsKey(name);
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Back to <see cref="InitialState"/> at time 0, even from a final state.</summary>
    public void ResetState() => Enter(InitialState);

    /// <summary>Finds the parts again and takes their current pose as the rest pose.</summary>
    public void Rebind()
    {
        for (int i = 0; i < PoseFrame.PartCount; i++)
        {
            var t = Transform.FindDeep(((AnimatorPart)i).ToString());
            _parts[i] = t;
            if (t == null) continue;
            _restPosition[i] = t.LocalPosition;
            _restRotation[i] = t.LocalRotation;
            _restScale[i] = t.LocalScale;
        }
        for (int i = 0; i < PoseFrame.PartCount; i++)
            _outermost[i] = _parts[i] != null && !HasPartAbove(_parts[i]!);
    }

    /// <summary>The transform posed as this part, or null when the model lacks it.</summary>
    public Transform? GetPart(AnimatorPart part) => _parts[(int)part];

    protected internal override void Awake()
    {
        _state ??= InitialState;
        _clip = AnimatorClips.Find(_state);
        Rebind();
    }

    protected internal override void LateUpdate()
    {
        float dt = Time.DeltaTime * Math.Max(0f, Speed);
        _stateTime += dt;
        if (_clip is { Duration: > 0f, Next: not null } timed && _stateTime >= timed.Duration) Enter(timed.Next);

        float target = GetBool(PunchFlag) ? 1f : 0f;
        float outRate = 1f / Math.Max(0.01f, PunchTime);
        _punch = Mathx.MoveTowards(_punch, target, dt * (target > _punch ? outRate : outRate * 0.5f));

        _frame.Reset();
        PoseClip()?.Pose(this, _stateTime, _frame);
        var glove = (int)AnimatorPart.Glove;
        if (_punch > 0f && _parts[glove] != null)
            _frame.Offset[glove] += Vector3.Transform(Vector3.UnitZ, _restRotation[glove]) * (PunchDistance * _punch);
        Apply();
    }

    private AnimatorClip? PoseClip()
    {
        if (_clip == null || !HasBool(MovingFlag)) return _clip;
        bool locomotion = _clip.Name == AnimatorClips.Idle || _clip.Name == AnimatorClips.Run;
        if (!locomotion) return _clip;
        return AnimatorClips.Find(GetBool(MovingFlag) ? AnimatorClips.Run : AnimatorClips.Idle);
    }

    private void Enter(string state)
    {
        _state = state;
        _clip = AnimatorClips.Find(state);
        _stateTime = 0f;
    }

    private void Apply()
    {
        var f = _frame;
        var rootRotation = Rotations.Euler(f.RootEuler);
        for (int i = 0; i < PoseFrame.PartCount; i++)
        {
            var t = _parts[i];
            if (t == null || t.SceneObject.IsDestroyed) continue;
            var position = _restPosition[i] + f.Offset[i];
            var rotation = _restRotation[i] * Rotations.Euler(f.Euler[i]);
            var scale = _restScale[i] * f.Scale[i];
            if (_outermost[i])
            {
                // Inner parts ride along with their parent, so the whole-model pose goes on the outer ones only.
                position = Vector3.Transform(position * f.RootScale, rootRotation) + f.RootOffset;
                rotation = rootRotation * rotation;
                scale *= f.RootScale;
            }
            t.LocalPosition = position;
            t.LocalRotation = rotation;
            t.LocalScale = scale;
        }
    }

    private bool HasPartAbove(Transform part)
    {
        for (var p = part.Parent; p != null && p != Transform; p = p.Parent)
            foreach (var other in _parts)
                if (other == p) return true;
        return false;
    }
}

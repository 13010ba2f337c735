using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// A value animated over time: a transform's position, rotation or scale, a jump, any float, or an
/// empty wait. Made by the static factories, configured fluently before its first update, advanced
/// by the current world's <see cref="TweenRunner"/>. Every tween has an owner and dies silently with it.
/// This file holds its settings and running state; the factories are in <c>Tween.Factories.cs</c>, the
/// ease curves in <c>Tween.Eases.cs</c>.
/// </summary>
public sealed partial class Tween
{
    /// <summary>Overshoot of the Back eases.</summary>
    public const float Overshoot = 1.70158f;

    private enum Kind { Wait, Position, PositionAxis, LocalPosition, Rotation, LocalRotation, LocalScale, Jump, Float }

    private readonly Kind _kind;
    private readonly Transform? _target;
    private readonly float _durationArg;
    private SceneObject _owner;

    // The goal, as given at creation. Scalar kinds keep their values in X with Y and Z at zero,
    // so vector length is the size of the change for every kind.
    private Vector3 _to;
    private int _axis;
    private RotateMode _rotateMode;
    private float _jumpHeight;
    private int _hops = 1;
    private Func<float>? _getter;
    private Action<float>? _setter;
    private float _from;

    // Resolved when the tween starts.
    private Vector3 _start, _change, _end;
    private float _duration;

    private Ease _ease = Ease.OutQuad;
    private int _loops = 1;
    private LoopType _loopType = LoopType.Restart;
    private bool _speedBased;
    private bool _realTime;
    private float _delay;

    // Times in double so that many small frame steps add up to the duration on the expected frame.
    private double _delayElapsed;
    private double _loopTime;
    private double _elapsed;
    private long _loopIndex;
    private bool _started, _killed, _complete;

    private Action? _onStart, _onUpdate, _onStepComplete, _onComplete;

    /// <summary>In the runner's lists (pending or active).</summary>
    internal bool Queued;
    /// <summary>The first runner update that may advance this tween (a replay waits for the next one).</summary>
    internal long FirstUpdate;

    private Tween(Kind kind, SceneObject owner, Transform? target, float duration)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _kind = kind;
        _owner = owner;
        _target = target;
        _durationArg = NonNegative(duration);
        World.Current.Tweens.Add(this);
    }

    // ------------------------------------------------------------------ settings

    /// <summary>Sets the ease curve (OutQuad unless set).</summary>
    public Tween SetEase(Ease ease) { _ease = ease; return this; }

    /// <summary>Plays the tween <paramref name="loops"/> times in all; -1 (or any negative) loops forever and never completes.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = type;
        return this;
    }

    /// <summary>Reads the duration argument as units (or degrees) per second; the duration is worked out when the tween starts.</summary>
    public Tween SetSpeedBased(bool on = true) { _speedBased = on; return this; }

    /// <summary>Advances by real (unscaled) time, so the tween runs whatever the time scale.</summary>
    public Tween SetRealTime(bool on = true) { _realTime = on; return this; }

    /// <summary>Waits this long before starting (once, not before every loop).</summary>
    public Tween SetDelay(float seconds) { _delay = NonNegative(seconds); return this; }

    /// <summary>Hands the tween to another owner; it dies silently when that owner is destroyed.</summary>
    public Tween SetOwner(SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _owner = owner;
        return this;
    }

    /// <summary>Adds a callback for the first update, right after the start value is read.</summary>
    public Tween OnStart(Action a) { _onStart += a; return this; }

    /// <summary>Adds a callback for every update, after the value is applied.</summary>
    public Tween OnUpdate(Action a) { _onUpdate += a; return this; }

    /// <summary>Adds a callback for the end of every loop.</summary>
    public Tween OnStepComplete(Action a) { _onStepComplete += a; return this; }

    /// <summary>Adds a callback for the end of the whole tween (never for a forever loop unless killed with complete).</summary>
    public Tween OnComplete(Action a) { _onComplete += a; return this; }

    /// <summary>
    /// Plays the tween again from its beginning with the same target, goal, settings and callbacks, as
    /// if it had just been made: the start value is read afresh at its first update, which is the
    /// runner's next one. Meant for ended tweens (completed or killed); a running one starts over.
    /// Something that cycles for a whole level can keep its few tweens instead of making new ones.
    /// </summary>
    public Tween Replay()
    {
        _killed = false;
        _complete = false;
        _started = false;
        _delayElapsed = 0;
        _loopTime = 0;
        _elapsed = 0;
        _loopIndex = 0;
        var runner = World.Current.Tweens;
        FirstUpdate = runner.UpdateCount + 1;
        if (!Queued) runner.Add(this);
        return this;
    }

    /// <summary>
    /// <see cref="Replay()"/> toward a new goal: a position, rotation or scale tween moves to
    /// <paramref name="to"/> this time (a single-axis or float tween to its x). A shot fired again and again at
    /// whoever stands there keeps one tween.
    /// </summary>
    public Tween Replay(Vector3 to)
    {
        _to = to;
        return Replay();
    }

    // ------------------------------------------------------------------ state

    /// <summary>Still running or waiting: not killed, not complete, owner alive.</summary>
    public bool IsActive => !_killed && !_complete && OwnerAlive;

    /// <summary>Reached its end, by playing out or by <see cref="Kill"/> with complete.</summary>
    public bool IsComplete => _complete;

    /// <summary>Seconds of one loop; for a speed-based tween, 0 until it starts.</summary>
    public float Duration => _started ? _duration : _speedBased ? 0f : _durationArg;

    /// <summary>Seconds played since the start, over all loops, not counting the delay.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>The object whose destruction ends this tween.</summary>
    public SceneObject Owner => _owner;

    /// <summary>Runs on unscaled time.</summary>
    public bool IsRealTime => _realTime;

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the value stays where it is and nothing is
    /// called; with it the value jumps to the end and the complete callback runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete)
        {
            _killed = true;
            return;
        }
        if (!_started) Begin();
        _complete = true;
        if (!Forever) _elapsed = (double)_duration * _loops;
        Apply(_loops < 0 ? _loopIndex : _loops - 1, 1.0);
        if (OwnerAlive) _onComplete?.Invoke();
    }

    // ------------------------------------------------------------------ running

    private bool OwnerAlive => !_owner.IsDestroyed && (_target == null || !_target.SceneObject.IsDestroyed);

    private bool Live => !_killed && !_complete && OwnerAlive;

    private bool Forever => _loops < 0;

    /// <summary>Advances by one frame's delta (scaled or real, chosen by the runner).</summary>
    internal void Advance(float delta)
    {
        if (_killed || _complete) return;
        if (!OwnerAlive)
        {
            _killed = true;
            return;
        }
        double step = delta > 0f ? delta : 0.0;
        if (!_started && _delayElapsed < _delay)
        {
            _delayElapsed += step;
            if (_delayElapsed < _delay) return;
            step = _delayElapsed - _delay;
        }
        if (!_started)
        {
            Begin();
            _onStart?.Invoke();
            if (!Live) return;
        }

        _loopTime += step;
        _elapsed += step;
        long finished = 0;
        bool done = false;
        long sampleLoop = _loopIndex;
        double s;
        if (_duration <= 0f)
        {
            // Nothing to interpolate: land on the end. A forever loop finishes one loop per update
            // rather than spinning on the spot.
            s = 1.0;
            _loopTime = 0;
            if (Forever) { finished = 1; _loopIndex++; }
            else { finished = _loops - _loopIndex; sampleLoop = _loops - 1; done = true; }
        }
        else if (_loopTime >= _duration)
        {
            long n = (long)Math.Floor(_loopTime / _duration);
            if (!Forever && _loopIndex + n >= _loops)
            {
                finished = _loops - _loopIndex;
                sampleLoop = _loops - 1;
                s = 1.0;
                done = true;
            }
            else
            {
                finished = n;
                _loopIndex += n;
                _loopTime -= n * (double)_duration;
                // Landing exactly on a loop's end shows that end, so step-complete sees the finished value.
                sampleLoop = _loopTime > 0 ? _loopIndex : _loopIndex - 1;
                s = _loopTime > 0 ? _loopTime / _duration : 1.0;
            }
        }
        else
        {
            s = _loopTime / _duration;
        }

        if (done) _elapsed = (double)_duration * _loops;
        Apply(sampleLoop, s);
        if (!Live) return;
        _onUpdate?.Invoke();
        for (long i = 0; i < finished; i++)
        {
            if (!Live) return;
            _onStepComplete?.Invoke();
        }
        if (!done || !Live) return;
        _complete = true;
        _onComplete?.Invoke();
    }

    /// <summary>Reads the start value and fixes the change and, for speed-based tweens, the duration.</summary>
    private void Begin()
    {
        _started = true;
        var t = _target;
        switch (_kind)
        {
            case Kind.Position:
            case Kind.Jump:
                _start = t!.Position;
                break;
            case Kind.PositionAxis:
                _start = new Vector3(GetAxis(t!.Position, _axis), 0, 0);
                break;
            case Kind.LocalPosition:
                _start = t!.LocalPosition;
                break;
            case Kind.Rotation:
                _start = Rotations.ToEuler(t!.Rotation);
                break;
            case Kind.LocalRotation:
                _start = Rotations.ToEuler(t!.LocalRotation);
                break;
            case Kind.LocalScale:
                _start = t!.LocalScale;
                break;
            case Kind.Float:
                _start = new Vector3(_getter != null ? _getter() : _from, 0, 0);
                break;
            default:
                _start = _to;
                break;
        }

        _change = _to - _start;
        if ((_kind == Kind.Rotation || _kind == Kind.LocalRotation) && _rotateMode == RotateMode.Shortest)
            _change = new Vector3(Rotations.WrapDelta(_change.X), Rotations.WrapDelta(_change.Y), Rotations.WrapDelta(_change.Z));
        _end = _start + _change;

        if (_speedBased && _kind != Kind.Wait)
        {
            float distance = _change.Length();
            // A zero speed never gets anywhere; zero distance is there already.
            _duration = distance == 0f ? 0f : _durationArg == 0f ? float.PositiveInfinity : distance / _durationArg;
        }
        else
        {
            _duration = _durationArg;
        }
    }

    /// <summary>Puts the value where loop <paramref name="loop"/> is at fraction <paramref name="s"/> of its length.</summary>
    private void Apply(long loop, double s)
    {
        if (_kind == Kind.Wait) return;
        bool backward = _loopType == LoopType.Yoyo && (loop & 1) == 1;
        float raw = (float)(backward ? 1.0 - s : s);
        float e = Evaluate(_ease, raw);
        var t = _target;
        switch (_kind)
        {
            case Kind.Position:
                t!.Position = At(e);
                break;
            case Kind.PositionAxis:
                t!.Position = WithAxis(t.Position, _axis, At(e).X);
                break;
            case Kind.LocalPosition:
                t!.LocalPosition = At(e);
                break;
            case Kind.Rotation:
                t!.EulerAngles = At(e);
                break;
            case Kind.LocalRotation:
                t!.LocalEulerAngles = At(e);
                break;
            case Kind.LocalScale:
                t!.LocalScale = At(e);
                break;
            case Kind.Jump:
                t!.Position = JumpAt(e);
                break;
            case Kind.Float:
                _setter!(At(e).X);
                break;
        }
    }

    /// <summary>The exact start and end at the ends of the curve, so a finished tween lands on its target.</summary>
    private Vector3 At(float e) => e == 1f ? _end : e == 0f ? _start : _start + _change * e;

    /// <summary>
    /// The jump at overall progress <paramref name="p"/> (already eased): x and z straight along,
    /// y the hops (2 legs per hop, each OutQuad, rising then falling) plus an OutQuad share of the height change.
    /// </summary>
    private Vector3 JumpAt(float p)
    {
        if (p == 1f) return _end;
        int legs = _hops * 2;
        float clamped = Mathx.Clamp01(p);
        float leg = clamped * legs;
        int index = Math.Min((int)leg, legs - 1);
        float local = leg - index;
        float hop = _jumpHeight * Evaluate(Ease.OutQuad, (index & 1) == 0 ? local : 1f - local);
        return new Vector3(
            _start.X + _change.X * p,
            _start.Y + hop + _change.Y * Evaluate(Ease.OutQuad, p),
            _start.Z + _change.Z * p);
    }

    private static float GetAxis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    private static float NonNegative(float seconds) => seconds > 0f ? seconds : 0f;
}

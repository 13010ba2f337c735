using Fennel.Game.Content;
using Fennel.Game.Services;
using Fennel.Game.Settings;
using Qor;

namespace Fennel.Game.Run;

/// <summary>
/// Moves one runner: forward along +z on its own once told to run, sideways toward a steering target
/// that the player's drag moves, with a yaw that leans into the drag. Also jumps on request, stops at
/// the finish and can hand the body to physics. Every easing is framed in seconds, so the runner
/// takes the same path at any frame rate.
/// </summary>
public class HorizontalMovement : Component
{
    /// <summary>Forward acceleration and deceleration, units per second per second.</summary>
    public const float ForwardRamp = 35f;
    /// <summary>Sideways smoothing time, seconds: the runner trails its steering target by about this long.</summary>
    public const float SmoothingTime = 4f / 60f;
    /// <summary>Fastest sideways speed the smoothing allows, units per second.</summary>
    public const float MaxSideSpeed = 60f;
    public const float JumpDistance = 10f;
    public const float JumpHeight = 7f;
    public const float JumpDuration = 0.75f;
    /// <summary>
    /// World units of steering-target travel per window width of mouse drag before the player's own
    /// factor: the 12-unit track is crossed in half the window's width, whatever its size.
    /// </summary>
    public const float DefaultSensitivity = 24f;

    /// <summary>Receives the triggers "Run" and "dead".</summary>
    public Animator? animator;
    /// <summary>World units per second the steering target moves while a steering key (or the stick, all the way) is held.</summary>
    public float keySteerSpeed = 14f;
    /// <summary>Forward movement is on.</summary>
    public bool canMove;
    /// <summary>The runner has joined the crowd; set by the crowd detector and never cleared.</summary>
    public bool isHit;
    /// <summary>Collector's position relative to this runner at the moment of joining; only x is used.</summary>
    public Vector3 offset;
    /// <summary>World units of steering-target travel per full screen width of drag, before the player's factor.</summary>
    public float sensitivity = DefaultSensitivity;
    /// <summary>Cruising forward speed.</summary>
    public float forwardMoveSpeed = 15f;
    /// <summary>Half-width of the track: the steering target stays within ±this.</summary>
    public float xAxisConstrains = 6f;
    /// <summary>Degrees per second at which the yaw returns toward 0.</summary>
    public float rotationStraightenSpeed = 150f;
    /// <summary>Degrees of yaw per world unit of steering-target travel.</summary>
    public float rotationStrength = 36f;
    /// <summary>Yaw limit, either side.</summary>
    public float maxAngle = 28f;
    /// <summary>The crowd this runner keeps its place in, once it has joined one; none for a free runner.</summary>
    public CrowdFormation? formation;
    /// <summary>The runner's slot in <see cref="formation"/>, or −1.</summary>
    public int slotIndex = -1;

    private float _mouseDeltaX;
    private float _lastMousePositionX;
    private float _actualMoveSpeed;
    private float _targetMoveSpeed;
    private float _targetPlayerPosX;
    private float _smoothRotOffsetY;
    private bool _allowHorizontalMovement;
    private bool _finished;
    // A touch that went down while steering was off (in the air) has never been sampled.
    private bool _touchedWhileSteeringOff;
    private RagdollActivator? _ragdollActivator;
    private Vector3 _smoothDampVelocity;
    // In a crowd: the origin of the crowd's frame as this runner steers it, the same for every member
    // (each adds the same finger travel and is bounded by the same crowd), and its slot's offset.
    private float _origin;
    private bool _originSet;
    private Vector2 _slot;
    private bool _dead;

    /// <summary>Current forward speed.</summary>
    public float ActualMoveSpeed => _actualMoveSpeed;
    /// <summary>The x the runner steers toward.</summary>
    public float TargetPlayerPosX => _targetPlayerPosX;
    /// <summary>Current yaw in degrees.</summary>
    public float SmoothRotOffsetY => _smoothRotOffsetY;
    /// <summary>World units the steering target moves per window width of drag, with the player's steering setting applied.</summary>
    public float PointerSensitivity => sensitivity * GameSettings.Current.SteeringSensitivity;
    /// <summary>Steering is on.</summary>
    public bool AllowHorizontalMovement => _allowHorizontalMovement;
    /// <summary>Jumps landed so far; members compare theirs to keep their distance only when they are in step.</summary>
    public int JumpCount { get; private set; }
    /// <summary>In a crowd, the origin of the crowd's frame this runner steers toward (plus its slot); its x otherwise.</summary>
    public float Origin => formation != null && _originSet ? _origin : _targetPlayerPosX;
    /// <summary>The runner's slot offset in its crowd (zero when it has none).</summary>
    public Vector2 Slot => _slot;

    /// <summary>
    /// Gives the runner its slot in a crowd. With an origin (a joining ally takes the crowd's), it
    /// steers toward that origin plus its slot from now on; without one (the lead before the run) the
    /// origin is taken when it starts to run.
    /// </summary>
    public void JoinFormation(CrowdFormation crowd, int slot, float? origin = null)
    {
        formation = crowd;
        slotIndex = slot;
        _slot = CrowdFormation.Slot(slot);
        if (origin is { } o)
        {
            _origin = o;
            _originSet = true;
        }
    }

    protected override void Start()
    {
        _ragdollActivator = GetComponent<RagdollActivator>();
        this.Listen<EventKey.OnFinishGame>(FinishReached);
    }

    /// <summary>
    /// Starts or resumes running, steering toward the current x plus the joining offset: an ally takes
    /// its collector's lane here, once; later touches leave the steering target where it is.
    /// </summary>
    public void AllowRunning()
    {
        canMove = true;
        _allowHorizontalMovement = true;
        _targetMoveSpeed = forwardMoveSpeed;
        if (formation != null && _originSet) _targetPlayerPosX = _origin + _slot.X;
        else
        {
            _targetPlayerPosX = Transform.Position.X + offset.X;
            if (formation != null)
            {
                _origin = _targetPlayerPosX - _slot.X;
                _originSet = true;
            }
        }
        // An ally joining in the middle of a drag has never sampled the finger: without this its
        // first drag would be measured from the middle of the screen and throw it sideways.
        if (Input.PointerHeld) _lastMousePositionX = NormalisedPointerX();
    }

    /// <summary>Stops at once: no forward movement, no steering.</summary>
    public void FinishReached()
    {
        _finished = true;
        canMove = false;
        _allowHorizontalMovement = false;
        _targetMoveSpeed = 0f;
    }

    /// <summary>One jump forward over what lies ahead; steering waits until it lands (and stays off after the finish).</summary>
    public void OnJumping()
    {
        Log.Info("Jump");
        _allowHorizontalMovement = false;
        _touchedWhileSteeringOff = false;
        SoundManager.Instance.PlaySFX(SFXType.Jump);
        var end = Transform.Position + new Vector3(0f, 0f, JumpDistance);
        Tween.Jump(Transform, end, JumpHeight, 1, JumpDuration)
            .SetEase(Ease.Flash)
            .OnComplete(Land);
    }

    private void Land()
    {
        JumpCount++;
        if (_finished) return;
        _allowHorizontalMovement = true;
        // A finger put down in the air steers from where it is now, not from where the last one was.
        if (_touchedWhileSteeringOff && Input.PointerHeld) _lastMousePositionX = NormalisedPointerX();
        _touchedWhileSteeringOff = false;
        animator?.SetTrigger("Run");
    }

    /// <summary>Kills the runner: it coasts to a stop while its bones fall under physics.</summary>
    public void KillPlayer()
    {
        animator?.SetTrigger("dead");
        _dead = true;
        _targetMoveSpeed = 0f;
        _allowHorizontalMovement = false;
        _ragdollActivator?.ActivateRagdoll();
    }

    protected override void Update()
    {
        if (canMove) DoForwardMovement();
        if (_allowHorizontalMovement) DoHorizontalMovement();
        else if (Input.PointerDown) _touchedWhileSteeringOff = true;
    }

    /// <summary>
    /// Moves the steering target by world units across the track and leans the yaw into it; ignored
    /// while steering is off. The pointer's drag comes through here, and so can any other steering
    /// input (keys, a pad), once per frame before or after this runner's update.
    /// </summary>
    public void Steer(float units)
    {
        if (!_allowHorizontalMovement) return;
        if (InFormation) _origin += units;
        else _targetPlayerPosX += units;
        _smoothRotOffsetY += units * rotationStrength;
    }

    private void DoForwardMovement()
    {
        float dt = Time.DeltaTime;
        float before = _actualMoveSpeed;
        _actualMoveSpeed = Mathx.MoveTowards(_actualMoveSpeed, _targetMoveSpeed, ForwardRamp * dt);
        // Under a steady ramp the ground covered is the mean of the speeds at both ends of the frame,
        // so a run covers the same ground in the same time at any frame rate.
        Transform.Position += new Vector3(0f, 0f, (before + _actualMoveSpeed) * 0.5f * dt);
        // Keeps the pose running (after a landing, say); while it runs, setting it again would change
        // nothing but cost every runner of a big crowd a table update each frame.
        if (animator != null && animator.State != "Run") animator.SetTrigger("Run");
    }

    private void DoHorizontalMovement()
    {
        float pointerX = NormalisedPointerX();
        // A new touch only sets where the drag is measured from: the target stays, so lifting and
        // re-placing the finger steers exactly like one held touch.
        if (Input.PointerDown) _lastMousePositionX = pointerX;
        if (Input.PointerHeld)
        {
            _mouseDeltaX = pointerX - _lastMousePositionX;
            _lastMousePositionX = pointerX;
            Steer(_mouseDeltaX * PointerSensitivity);
        }
        // Keys and the stick move the target at a steady rate in seconds, the same at any frame rate.
        float steer = GameInput.Steering;
        if (steer != 0f) Steer(steer * keySteerSpeed * Time.DeltaTime);
        if (InFormation) _targetPlayerPosX = _origin + _slot.X;
        ApplyPositionAndRotation();
        ApplyConstraints();
    }

    private void ApplyPositionAndRotation()
    {
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        var goal = new Vector3(_targetPlayerPosX, position.Y, position.Z);
        Transform.Position = Mathx.SmoothDamp(position, goal, ref _smoothDampVelocity, SmoothingTime, MaxSideSpeed, dt);
        _smoothRotOffsetY = Mathx.MoveTowards(_smoothRotOffsetY, 0f, rotationStraightenSpeed * dt);
        Transform.Rotation = Rotations.Euler(0f, _smoothRotOffsetY, 0f);
    }

    // Clamping after the move bounds what the next frame uses, not this one.
    private void ApplyConstraints()
    {
        if (InFormation) _origin = formation!.ClampOrigin(_origin, xAxisConstrains);
        _targetPlayerPosX = Math.Clamp(_targetPlayerPosX, -xAxisConstrains, xAxisConstrains);
        _smoothRotOffsetY = Math.Clamp(_smoothRotOffsetY, -maxAngle, maxAngle);
    }

    private bool InFormation => formation != null && _originSet;

    /// <summary>
    /// Along the track a crowd member keeps its slot's distance behind the crowd's leader, closing on
    /// it at most <see cref="CrowdFormation.MaxCatchUpSpeed"/> faster or slower than the crowd runs.
    /// Done after every runner has moved this frame, so it sees where the leader is now, and only
    /// while both run on the ground with the same jumps behind them (a member still short of a pad the
    /// leader has jumped from is not hurried after it).
    /// </summary>
    protected override void LateUpdate()
    {
        if (!InFormation || _dead || !canMove || !_allowHorizontalMovement) return;
        var leader = formation!.Leader;
        if (leader == null || leader == this || leader._dead || !leader.canMove || !leader._allowHorizontalMovement
            || leader.JumpCount != JumpCount || !leader.IsAlive() || !leader.SceneObject.ActiveInHierarchy) return;
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        float gap = leader.Transform.Position.Z - leader._slot.Y + _slot.Y - position.Z;
        float most = CrowdFormation.MaxCatchUpSpeed * dt;
        float step = Math.Clamp(gap * (1f - MathF.Exp(-CrowdFormation.CatchUpRate * dt)), -most, most);
        Transform.Position = new Vector3(position.X, position.Y, position.Z + step);
    }

    private static float NormalisedPointerX() => Input.PointerPosition.X / Math.Max(1, Screen.Width) - 0.5f;
}

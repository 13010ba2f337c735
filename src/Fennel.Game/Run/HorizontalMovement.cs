using Fennel.Game.Flow;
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
    // A touch that went down while steering was off (in the air) has never been sampled; so has
    // none after a pause.
    private bool _touchedWhileSteeringOff;
    private RagdollActivator? _ragdollActivator;
    private Vector3 _smoothDampVelocity;
    private Vector2 _slot;
    private bool _dead;
    private bool _wasPaused;

    /// <summary>Current forward speed.</summary>
    public float ActualMoveSpeed => _actualMoveSpeed;
    /// <summary>The x the runner steers toward.</summary>
    public float TargetPlayerPosX => _targetPlayerPosX;
    /// <summary>Current yaw in degrees.</summary>
    public float SmoothRotOffsetY => _smoothRotOffsetY;
    /// <summary>World units the steering target moves per window width of drag, with the player's steering setting applied.</summary>
    public float PointerSensitivity => CrowdSteering.PointerUnits(1f, sensitivity);
    /// <summary>Steering is on.</summary>
    public bool AllowHorizontalMovement => _allowHorizontalMovement;
    /// <summary>In a crowd, the crowd's steering origin (the runner steers toward it plus its slot); its steering target otherwise.</summary>
    public float Origin => formation != null ? formation.Steering.Origin : _targetPlayerPosX;
    /// <summary>True once <see cref="KillPlayer"/> has run: the runner stays down.</summary>
    public bool IsDead => _dead;
    /// <summary>True while a jump carries the runner.</summary>
    public bool InAir { get; private set; }
    /// <summary>The runner's slot offset in its crowd (zero when it has none).</summary>
    public Vector2 Slot => _slot;

    /// <summary>
    /// Gives the runner its slot in a crowd: from now on it runs toward the crowd's steering origin
    /// plus the slot's x, and keeps the slot's place along the track.
    /// </summary>
    public void JoinFormation(CrowdFormation crowd, int slot)
    {
        formation = crowd;
        slotIndex = slot;
        _slot = CrowdFormation.Slot(slot);
    }

    protected override void Start()
    {
        _ragdollActivator = GetComponent<RagdollActivator>();
        this.Listen<EventKey.OnFinishGame>(FinishReached);
    }

    /// <summary>
    /// Starts or resumes running. In a crowd the runner heads for the crowd's origin plus its slot;
    /// on its own it steers on from where it stands. A dead runner stays down.
    /// </summary>
    public void AllowRunning()
    {
        if (_dead) return;
        canMove = true;
        _targetMoveSpeed = forwardMoveSpeed;
        if (InAir) return;
        _allowHorizontalMovement = true;
        _targetPlayerPosX = formation != null ? SlotX() : Transform.Position.X;
        // A runner starting in the middle of a drag has never sampled the finger: without this its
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
        if (_dead) return;
        Log.Info("Jump");
        InAir = true;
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
        InAir = false;
        if (_finished || _dead) return;
        _allowHorizontalMovement = true;
        // In a crowd the runner just heads for its slot again: the crowd's origin went on without it.
        if (formation != null) _targetPlayerPosX = SlotX();
        // A finger put down in the air steers from where it is now, not from where the last one was.
        else if (_touchedWhileSteeringOff && Input.PointerHeld) _lastMousePositionX = NormalisedPointerX();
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
        // Every runner of a crowd moves every frame: the frame's time is looked up once for both moves.
        float dt = Time.DeltaTime;
        if (canMove) DoForwardMovement(dt);
        if (_allowHorizontalMovement) DoHorizontalMovement(dt);
        else if (Input.PointerDown) _touchedWhileSteeringOff = true;
    }

    /// <summary>
    /// Moves the steering target of a runner on its own by world units across the track and leans
    /// the yaw into it; ignored while steering is off. A crowd member is steered by its crowd's
    /// origin instead (<see cref="CrowdSteering"/>).
    /// </summary>
    public void Steer(float units)
    {
        if (!_allowHorizontalMovement) return;
        _targetPlayerPosX += units;
        _smoothRotOffsetY += units * rotationStrength;
    }

    private void DoForwardMovement(float dt)
    {
        float before = _actualMoveSpeed;
        _actualMoveSpeed = Mathx.MoveTowards(_actualMoveSpeed, _targetMoveSpeed, ForwardRamp * dt);
        // Under a steady ramp the ground covered is the mean of the speeds at both ends of the frame,
        // so a run covers the same ground in the same time at any frame rate.
        Transform.Position += new Vector3(0f, 0f, (before + _actualMoveSpeed) * 0.5f * dt);
        // Keeps the pose running (after a landing, say); while it runs, setting it again would change
        // nothing but cost every runner of a big crowd a table update each frame.
        if (animator != null && animator.State != "Run") animator.SetTrigger("Run");
    }

    private void DoHorizontalMovement(float dt)
    {
        if (formation != null)
        {
            // The crowd moved and bounded its origin once for every member this frame.
            var steering = formation.Steering;
            _targetPlayerPosX = SlotX();
            _smoothRotOffsetY += steering.Travel * rotationStrength;
        }
        else if (GamePause.Active) _wasPaused = true;
        else ReadOwnInput(dt);
        ApplyPositionAndRotation(dt);
        ApplyConstraints();
    }

    // A runner on its own reads the finger, the keys and the stick itself.
    private void ReadOwnInput(float dt)
    {
        float pointerX = NormalisedPointerX();
        // A new touch only sets where the drag is measured from: the target stays, so lifting and
        // re-placing the finger steers exactly like one held touch. After a pause the finger's
        // place is taken afresh, so a drag over the pause menu never steers.
        if (Input.PointerDown || _wasPaused) _lastMousePositionX = pointerX;
        _wasPaused = false;
        if (Input.PointerHeld)
        {
            _mouseDeltaX = pointerX - _lastMousePositionX;
            _lastMousePositionX = pointerX;
            Steer(CrowdSteering.PointerUnits(_mouseDeltaX, sensitivity));
        }
        // Keys and the stick move the target at a steady rate in seconds, the same at any frame rate.
        float steer = GameInput.Steering;
        if (steer != 0f) Steer(steer * keySteerSpeed * dt);
    }

    // Where the crowd wants this member across the track, never off it.
    private float SlotX() => Math.Clamp(formation!.Steering.Origin + _slot.X, -xAxisConstrains, xAxisConstrains);

    private void ApplyPositionAndRotation(float dt)
    {
        // A stopped clock (the pause) moves nothing: the smoothing would only round the position.
        if (dt <= 0f) return;
        var position = Transform.Position;
        var goal = new Vector3(_targetPlayerPosX, position.Y, position.Z);
        Transform.Position = Mathx.SmoothDamp(position, goal, ref _smoothDampVelocity, SmoothingTime, MaxSideSpeed, dt);
        _smoothRotOffsetY = Mathx.MoveTowards(_smoothRotOffsetY, 0f, rotationStraightenSpeed * dt);
        Transform.Rotation = Rotations.Euler(0f, _smoothRotOffsetY, 0f);
    }

    // Clamping after the move bounds what the next frame uses, not this one.
    private void ApplyConstraints()
    {
        _targetPlayerPosX = Math.Clamp(_targetPlayerPosX, -xAxisConstrains, xAxisConstrains);
        _smoothRotOffsetY = Math.Clamp(_smoothRotOffsetY, -maxAngle, maxAngle);
    }

    /// <summary>
    /// Along the track a crowd member keeps its slot's place in the crowd's frame, closing on it at
    /// most <see cref="CrowdFormation.MaxCatchUpSpeed"/> faster or slower than the crowd runs. The
    /// frame runs on at the crowd's own speed, so this asks nothing of any other member: a member
    /// that jumped, joined late or fell behind simply closes on its place once it runs on the ground.
    /// </summary>
    protected override void LateUpdate()
    {
        if (formation == null || _dead || !canMove || !_allowHorizontalMovement) return;
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        float gap = formation.SlotZ(_slot) - position.Z;
        float most = CrowdFormation.MaxCatchUpSpeed * dt;
        float step = Math.Clamp(gap * (1f - MathF.Exp(-CrowdFormation.CatchUpRate * dt)), -most, most);
        Transform.Position = new Vector3(position.X, position.Y, position.Z + step);
    }

    private static float NormalisedPointerX() => CrowdSteering.NormalisedPointerX();
}

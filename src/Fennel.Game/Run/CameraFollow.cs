namespace Fennel.Game.Run;

/// <summary>
/// Keeps the run camera behind the crowd: the target's height smoothly, its distance along the
/// track exactly, and its sideways position smoothly and only in part, so the camera sways less
/// than the runner steers. The smoothing is framed in seconds, and a change of target (the member
/// followed is removed) is eased over <see cref="RetargetTime"/> rather than jumped.
/// </summary>
public class CameraFollow : Component
{
    /// <summary>Seconds over which the camera moves along the track to a new target.</summary>
    public const float RetargetTime = 0.3f;
    /// <summary>The sideways divisor used when the one set is not a positive number.</summary>
    public const float DefaultHorizontalReduction = 1.5f;

    /// <summary>The followed pose: the first crowd member once the run starts.</summary>
    public Transform? transformToFollow;
    /// <summary>Catch-up rate per second: each second leaves e^−rate of the side and height gap.</summary>
    public float followSpeed = 5f;
    /// <summary>Divisor applied to the target's x; must be positive.</summary>
    public float horizontalReduction = DefaultHorizontalReduction;
    /// <summary>Ignore the target's x altogether.</summary>
    public bool lockHorizontalAxis;
    /// <summary>Following is on; switched off at the finish.</summary>
    public bool canFollow = true;

    private Vector3 _offset;
    private Transform? _followed;
    // Along-track gap between the old target's goal and the new one's when the target changed, and how far the easing has gone.
    private float _retargetGapZ;
    private float _retargetElapsed = RetargetTime;

    /// <summary>Camera position minus target position, taken before the first frame.</summary>
    public Vector3 Offset => _offset;

    protected override void Start()
    {
        CheckReduction();
        if (transformToFollow != null) _offset = Transform.Position - transformToFollow.Position;
        _followed = transformToFollow;
    }

    protected override void LateUpdate()
    {
        if (!canFollow || transformToFollow == null) return;
        float dt = Time.DeltaTime;
        var goal = Goal();
        if (transformToFollow != _followed)
        {
            // Start from where the camera stands along the track now, whatever the last target was.
            _retargetGapZ = _followed != null ? Transform.Position.Z - goal.Z : 0f;
            _retargetElapsed = 0f;
            _followed = transformToFollow;
        }
        float z = goal.Z;
        if (_retargetElapsed < RetargetTime)
        {
            _retargetElapsed = MathF.Min(RetargetTime, _retargetElapsed + dt);
            float s = _retargetElapsed / RetargetTime;
            z += _retargetGapZ * (1f - s * s * (3f - 2f * s));
        }
        float t = 1f - MathF.Exp(-MathF.Max(0f, followSpeed) * dt);
        var position = Transform.Position;
        Transform.Position = new Vector3(
            Mathx.Lerp(position.X, goal.X, t),
            Mathx.Lerp(position.Y, goal.Y, t),
            z);
    }

    /// <summary>Where the camera is heading this frame: the target's reduced x, its height and its z, each plus the offset.</summary>
    public Vector3 Goal()
    {
        CheckReduction();
        var target = transformToFollow?.Position ?? Vector3.Zero;
        float x = (lockHorizontalAxis ? 0f : target.X) / horizontalReduction + _offset.X;
        return new Vector3(x, target.Y + _offset.Y, target.Z + _offset.Z);
    }

    // A zero divisor would put the camera at NaN for good, a negative one would sway it the wrong way.
    private void CheckReduction()
    {
        if (horizontalReduction > 0f && float.IsFinite(horizontalReduction)) return;
        Log.Warning($"Camera follow: horizontal reduction {horizontalReduction} refused (it must be a positive number); using {DefaultHorizontalReduction}");
        horizontalReduction = DefaultHorizontalReduction;
    }
}

namespace Fennel.Game.Run;

/// <summary>
/// Keeps the run camera behind the crowd: the target's height smoothly, its distance along the
/// track exactly, and its sideways position smoothly and only in part, so the camera sways less
/// than the runner steers.
/// </summary>
public class CameraFollow : Component
{
    /// <summary>The followed pose: the first crowd member once the run starts.</summary>
    public Transform? transformToFollow;
    /// <summary>Catch-up rate per second.</summary>
    public float followSpeed = 5f;
    /// <summary>Divisor applied to the target's x (expected non-zero).</summary>
    public float horizontalReduction = 1.5f;
    /// <summary>Ignore the target's x altogether.</summary>
    public bool lockHorizontalAxis;
    /// <summary>Following is on; switched off at the finish.</summary>
    public bool canFollow = true;

    private Vector3 _offset;

    /// <summary>Camera position minus target position, taken before the first frame.</summary>
    public Vector3 Offset => _offset;

    protected override void Start()
    {
        if (transformToFollow != null) _offset = Transform.Position - transformToFollow.Position;
    }

    protected override void LateUpdate()
    {
        if (!canFollow || transformToFollow == null) return;
        float t = Mathx.Clamp01(followSpeed * Time.DeltaTime);
        var goal = Goal();
        var position = Transform.Position;
        var next = new Vector3(
            Mathx.Lerp(position.X, goal.X, t),
            Mathx.Lerp(position.Y, goal.Y, t),
            goal.Z);
        Transform.Position = next;
    }

    /// <summary>Where the camera is heading this frame: the target's reduced x, its height and its z, each plus the offset.</summary>
    public Vector3 Goal()
    {
        var target = transformToFollow?.Position ?? Vector3.Zero;
        float x = (lockHorizontalAxis ? 0f : target.X) / horizontalReduction + _offset.X;
        return new Vector3(x, target.Y + _offset.Y, target.Z + _offset.Z);
    }
}

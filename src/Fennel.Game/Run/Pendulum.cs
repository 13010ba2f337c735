namespace Fennel.Game.Run;

/// <summary>Swings its model for ever between −85 and +85 degrees about the world z axis.</summary>
public class Pendulum : ObstacleObject
{
    public const float SwingAngle = 85f;
    /// <summary>Degrees per second of the swing.</summary>
    public const float SwingSpeed = 70f;

    /// <summary>The swinging part.</summary>
    public Transform? model;
    /// <summary>The next swing goes to +85 when set, to −85 otherwise.</summary>
    public bool isRotateLeft;

    // One tween per direction, replayed swing after swing: a pendulum swings for the whole level.
    private Tween? _toLeft, _toRight;

    protected override void Start() => Swing();

    private void Swing()
    {
        if (model == null) return;
        ref var swing = ref isRotateLeft ? ref _toLeft : ref _toRight;
        if (swing != null)
        {
            swing.Replay();
            return;
        }
        var to = new Vector3(0f, 0f, isRotateLeft ? SwingAngle : -SwingAngle);
        swing = Tween.Rotate(model, to, SwingSpeed)
            .SetSpeedBased()
            .SetEase(Ease.InOutSine)
            .OnComplete(SwingDone);
    }

    private void SwingDone()
    {
        isRotateLeft = !isRotateLeft;
        Swing();
    }
}

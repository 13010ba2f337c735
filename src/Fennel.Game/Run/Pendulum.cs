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

    protected override void Start()
    {
        if (model == null) return;
        // Both swings made at the start (the return held until its turn), so no later swing makes anything.
        var later = MakeSwing(!isRotateLeft);
        later.Kill();
        if (isRotateLeft) _toRight = later;
        else _toLeft = later;
        var first = MakeSwing(isRotateLeft);
        if (isRotateLeft) _toLeft = first;
        else _toRight = first;
    }

    private Tween MakeSwing(bool left)
        => Tween.Rotate(model!, new Vector3(0f, 0f, left ? SwingAngle : -SwingAngle), SwingSpeed)
            .SetSpeedBased()
            .SetEase(Ease.InOutSine)
            .OnComplete(SwingDone);

    private void Swing()
    {
        if (model == null) return;
        (isRotateLeft ? _toLeft : _toRight)?.Replay();
    }

    private void SwingDone()
    {
        isRotateLeft = !isRotateLeft;
        Swing();
    }
}

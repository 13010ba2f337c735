namespace Fennel.Game.Run;

/// <summary>
/// A short shake of the camera it sits on, for bombs and heavy hits. The shake is an offset laid on
/// the pose after everything else has placed the camera this frame and taken off again before the
/// next frame's update, so the follow logic and the tweens that move the camera never see it. The
/// offset is a function of the real seconds since the shake began, the same at any frame rate
/// (a pause lets a running shake die out rather than freezing it).
/// </summary>
public class CameraShake : Component
{
    /// <summary>A bomb going off.</summary>
    public const float BombStrength = 0.45f;
    public const float BombSeconds = 0.45f;
    /// <summary>A crowd member falling to an obstacle.</summary>
    public const float HitStrength = 0.12f;
    public const float HitSeconds = 0.2f;
    /// <summary>A heavy blow in a fight.</summary>
    public const float BlowStrength = 0.16f;
    public const float BlowSeconds = 0.25f;
    /// <summary>The strongest shake, whatever adds up.</summary>
    public const float MaxStrength = 0.6f;

    private float _strength;
    private float _duration;
    private float _elapsed;
    private Vector3 _applied;

    /// <summary>The offset laid on the camera this frame.</summary>
    public Vector3 Applied => _applied;
    /// <summary>A shake is running.</summary>
    public bool Shaking => _elapsed < _duration;

    /// <summary>Shakes the main camera, when it has a shake.</summary>
    public static void Main(float strength, float seconds)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        camera.GetComponent<CameraShake>()?.Shake(strength, seconds);
    }

    /// <summary>
    /// Starts a shake of a peak offset in world units lasting the given seconds; a shake already
    /// running is replaced only by a stronger one, and never beyond <see cref="MaxStrength"/>.
    /// </summary>
    public void Shake(float strength, float seconds)
    {
        if (!(strength > 0f) || !(seconds > 0f)) return;
        float left = Shaking ? _strength * (1f - _elapsed / _duration) : 0f;
        if (strength <= left) return;
        _strength = MathF.Min(strength, MaxStrength);
        _duration = seconds;
        _elapsed = 0f;
    }

    protected override void Update() => TakeOff();

    protected override void OnDisable() => TakeOff();

    protected override void LateUpdate()
    {
        TakeOff();
        if (!Shaking) return;
        _elapsed = MathF.Min(_duration, _elapsed + Time.UnscaledDeltaTime);
        float fade = 1f - _elapsed / _duration;
        float t = _elapsed;
        // Two incommensurate wobbles per axis, so the shake never settles into one direction.
        float x = MathF.Sin(t * 71f) * 0.7f + MathF.Sin(t * 113f + 1.3f) * 0.3f;
        float y = MathF.Sin(t * 89f + 0.7f) * 0.7f + MathF.Sin(t * 131f + 2.1f) * 0.3f;
        var offset = (Transform.Right * x + Transform.Up * y) * (_strength * fade * fade);
        Transform.Position += offset;
        _applied = offset;
    }

    private void TakeOff()
    {
        if (_applied == Vector3.Zero) return;
        Transform.Position -= _applied;
        _applied = Vector3.Zero;
    }
}

namespace Fennel.Game.Combat;

/// <summary>
/// What makes a range fighter's shot readable: a short trail of fading dots behind the projectile over
/// the last few frames of its flight, and where it lands a flash that swells and shrinks away before
/// the projectile hides. The dots are the projectile's children, placed in world space every frame;
/// nothing is made while shooting.
/// </summary>
public class ShotTrail : Component
{
    /// <summary>Frames of flight between two dots of the trail.</summary>
    public const int FramesPerDot = 2;
    /// <summary>Seconds of the flash where a shot lands.</summary>
    public const float ImpactTime = 0.2f;
    /// <summary>How large the flash grows, as a factor of the projectile.</summary>
    public const float ImpactSwell = 2.6f;

    /// <summary>Most dots a trail has.</summary>
    public const int MostDots = 6;

    /// <summary>The trail's dots, nearest the projectile first (at most <see cref="MostDots"/>).</summary>
    public List<Transform> dots = new(MostDots);

    // Made with the component, when the fighter is built: a shot's first flight (in the fight) makes nothing.
    private readonly Vector3[] _past = new Vector3[(MostDots + 1) * FramesPerDot];
    private int _seen;
    private float _impact = -1f;
    private Vector3 _rest;
    private Vector3 _scale = Vector3.One;

    /// <summary>The flash of a landing is playing.</summary>
    public bool Landing => _impact >= 0f;

    protected override void Awake()
    {
        _rest = Transform.LocalPosition;
        _scale = Transform.LocalScale;
        // The dots are placed in world space, which asks the projectile for its inverse (made at the first ask).
        _ = Transform.WorldToLocal;
    }

    protected override void OnEnable() => Launch();

    /// <summary>A new flight starts: no trail yet, no flash.</summary>
    public void Launch()
    {
        _seen = 0;
        _impact = -1f;
        Transform.LocalScale = _scale;
        HideDots();
    }

    /// <summary>The dots showing behind the projectile now.</summary>
    public int DotsShowing
    {
        get
        {
            int n = 0;
            foreach (var d in dots) if (d.LocalScale.X > 0f) n++;
            return n;
        }
    }

    // Shrunk to nothing on the projectile rather than switched off, so no flight switches objects on or off.
    private void HideDots()
    {
        foreach (var d in dots)
        {
            d.LocalPosition = Vector3.Zero;
            d.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>The shot has landed where it is now: the trail goes and the flash plays, then the projectile hides at rest.</summary>
    public void Land()
    {
        _impact = 0f;
        HideDots();
    }

    protected override void LateUpdate()
    {
        if (_impact >= 0f)
        {
            _impact += Time.DeltaTime;
            float u = _impact / ImpactTime;
            if (u >= 1f)
            {
                _impact = -1f;
                Transform.LocalScale = _scale;
                SceneObject.SetActive(false);
                Transform.LocalPosition = _rest;
                return;
            }
            // Out fast, then away.
            float grow = 1f + (ImpactSwell - 1f) * MathF.Sqrt(u);
            Transform.LocalScale = _scale * (grow * (1f - u * u));
            return;
        }

        // The newest position first; older ones slide down.
        for (int i = _past.Length - 1; i > 0; i--) _past[i] = _past[i - 1];
        _past[0] = Transform.Position;
        _seen++;
        for (int k = 0; k < dots.Count && k < MostDots; k++)
        {
            int back = (k + 1) * FramesPerDot;
            var dot = dots[k];
            if (back >= _seen) continue;
            dot.LocalScale = Vector3.One;
            dot.Position = _past[back];
        }
    }
}

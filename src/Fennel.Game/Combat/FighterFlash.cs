using Fennel.Game.Merge;

namespace Fennel.Game.Combat;

/// <summary>
/// A fighter's body reacting to a moment: a flash (every part of the model shown tints toward white
/// and back) and a punch (the model swells and springs back to its size). Used for hits taken in a
/// fight and for a merge. The model's own colours and size are read once per model and always put
/// back at the end, whatever interrupts a flash or a punch. Framed in real seconds, so the board
/// (which runs in real time) and a fight look the same at any frame rate.
/// </summary>
public class FighterFlash : Component
{
    /// <summary>A hit taken in a fight.</summary>
    public const float HitFlashSeconds = 0.12f;
    public const float HitFlashStrength = 0.7f;
    /// <summary>A merge: a strong flash and a swell of the new model.</summary>
    public const float MergeFlashSeconds = 0.3f;
    public const float MergePunchSeconds = 0.4f;
    public const float MergePunchStrength = 0.45f;

    private static readonly Color FlashColor = new(1f, 1f, 1f);

    private SceneObject? _model;
    private MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    private Color[] _colors = Array.Empty<Color>();
    private float _flashLeft, _flashTime, _flashStrength;
    private float _punchLeft, _punchTime, _punchStrength;
    private Vector3 _baseScale;
    private bool _tinted;

    /// <summary>A flash is showing.</summary>
    public bool Flashing => _flashLeft > 0f;
    /// <summary>A punch is running.</summary>
    public bool Punching => _punchLeft > 0f;

    /// <summary>The flash of a fighter, added to it on first use.</summary>
    public static FighterFlash Of(Component fighter)
        => fighter.GetComponent<FighterFlash>() ?? fighter.SceneObject.AddComponent<FighterFlash>();

    /// <summary>
    /// Reads the model shown now, ahead of the moments that flash it: a fight's first hits then
    /// find everything ready and make nothing.
    /// </summary>
    public void Prepare() => Bind();

    /// <summary>Tints the model toward white by strength (0 to 1), fading back over the seconds given.</summary>
    public void Flash(float seconds, float strength)
    {
        if (!(seconds > 0f)) return;
        Bind();
        _flashTime = _flashLeft = seconds;
        _flashStrength = Math.Clamp(strength, 0f, 1f);
        ApplyTint();
    }

    /// <summary>Swells the model by strength (0.45 = 45 % larger at the peak) and springs it back over the seconds given.</summary>
    public void Punch(float seconds, float strength)
    {
        if (!(seconds > 0f)) return;
        Bind();
        if (_model == null) return;
        if (!Punching) _baseScale = _model.Transform.LocalScale;
        _punchTime = _punchLeft = seconds;
        _punchStrength = strength;
    }

    protected override void Update()
    {
        if (!Flashing && !Punching) return;
        // The model may have been swapped (a merge, a move) while this ran: the old one gets its look back.
        if (_model != ModelShown()) Settle();
        float dt = Time.UnscaledDeltaTime;
        if (Flashing)
        {
            _flashLeft = MathF.Max(0f, _flashLeft - dt);
            ApplyTint();
        }
        if (Punching && _model != null)
        {
            _punchLeft = MathF.Max(0f, _punchLeft - dt);
            float t = 1f - _punchLeft / _punchTime;
            // Up fast in the first fifth, then a damped spring back to the exact size.
            float k = t < 0.2f ? t / 0.2f : MathF.Exp(-6f * (t - 0.2f)) * MathF.Cos(12f * (t - 0.2f));
            if (!Punching) k = 0f;
            _model.Transform.LocalScale = _baseScale * (1f + _punchStrength * k);
        }
    }

    protected override void OnDisable() => Settle();

    // Ends whatever runs on the current model and puts its colours and size back.
    private void Settle()
    {
        if (_model != null && Punching && _model.IsAlive()) _model.Transform.LocalScale = _baseScale;
        _punchLeft = 0f;
        _flashLeft = 0f;
        ApplyTint();
        _model = null;
    }

    private SceneObject ModelShown() => GetComponent<CharacterManager>()?.currentSkin ?? SceneObject;

    // Reads the shown model's parts and their own colours, once per model.
    private void Bind()
    {
        var model = ModelShown();
        if (model == _model) return;
        Settle();
        _model = model;
        var found = model.GetComponentsInChildren<MeshRenderer>(true);
        _renderers = found.ToArray();
        _colors = new Color[_renderers.Length];
        for (int i = 0; i < _renderers.Length; i++) _colors[i] = _renderers[i].Color;
    }

    private void ApplyTint()
    {
        float k = Flashing ? _flashStrength * (_flashLeft / _flashTime) : 0f;
        if (k <= 0f && !_tinted) return;
        for (int i = 0; i < _renderers.Length; i++)
            if (_renderers[i].IsAlive()) _renderers[i].Color = k > 0f ? Color.Lerp(_colors[i], FlashColor, k).WithAlpha(_colors[i].A) : _colors[i];
        _tinted = k > 0f;
    }
}

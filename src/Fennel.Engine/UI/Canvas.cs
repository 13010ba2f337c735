using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// The root of a UI tree. Canvas units run from the top-left, y down, in both modes.
/// A root overlay canvas drives its own transform: it sits at the world origin with scale
/// (ScaleFactor, ScaleFactor, 1), so the world position of anything below it is in screen pixels.
/// A canvas below another canvas is simply part of that canvas: it draws in its parent's order and
/// its own mode, resolution and sort order are ignored.
/// </summary>
public sealed class Canvas : Component
{
    private CanvasMode _mode = CanvasMode.ScreenOverlay;
    private bool _driven;
    private Vector3 _savedPosition;
    private Quaternion _savedRotation = Quaternion.Identity;
    private Vector3 _savedScale = Vector3.One;

    /// <summary>Overlay or world space. Switching a driven canvas to world space gives it back the pose it had before.</summary>
    public CanvasMode Mode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            if (value == CanvasMode.WorldSpace && _driven) RestorePose();
            _mode = value;
            if (IsActiveAndEnabled) Drive();
        }
    }

    /// <summary>The screen size the layout was designed for, in pixels.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 scales by width alone, 1 by height alone; values between blend the two geometrically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Root canvases draw in ascending order (later ones on top); ties keep hierarchy order.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit for an overlay canvas at the current screen size; 1 in world space.</summary>
    public float ScaleFactor
    {
        get
        {
            if (_mode == CanvasMode.WorldSpace) return 1f;
            var screen = ScreenSize();
            return ComputeScaleFactor(screen, ReferenceResolution, MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas's own extent in canvas units: the screen divided by the scale for a root overlay canvas, else its rect's size.</summary>
    public Vector2 Size
    {
        get
        {
            if (DrivesRect) return ScreenSize() / ScaleFactor;
            return GetComponent<UIRect>()?.Size ?? Vector2.Zero;
        }
    }

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>(w / refW)^(1 - m) · (h / refH)^m, with m clamped to [0, 1] and sizes kept positive.</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float matchWidthOrHeight)
    {
        float m = Mathx.Clamp01(matchWidthOrHeight);
        float w = MathF.Max(1f, screen.X) / MathF.Max(1f, reference.X);
        float h = MathF.Max(1f, screen.Y) / MathF.Max(1f, reference.Y);
        return MathF.Pow(w, 1f - m) * MathF.Pow(h, m);
    }

    /// <summary>A root overlay canvas positions and scales itself; nothing else does.</summary>
    internal bool DrivesRect => _mode == CanvasMode.ScreenOverlay && IsRoot;

    protected internal override void OnEnable()
    {
        SceneObject.World?.UI.AddCanvas(this);
        Drive();
    }

    protected internal override void OnDisable() => SceneObject.World?.UI.RemoveCanvas(this);

    /// <summary>Puts a root overlay canvas at the origin with the current scale (only writing what changed).</summary>
    internal void Drive()
    {
        if (!DrivesRect) return;
        var t = Transform;
        if (!_driven)
        {
            _savedPosition = t.LocalPosition;
            _savedRotation = t.LocalRotation;
            _savedScale = t.LocalScale;
            _driven = true;
        }
        float s = ScaleFactor;
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var scale = new Vector3(s, s, 1f);
        var parent = t.Parent;
        if (parent != null)
        {
            // Undo whatever the parent does, so that canvas units still map onto screen pixels.
            var ps = parent.LossyScale;
            position = parent.InverseTransformPoint(Vector3.Zero);
            rotation = Quaternion.Inverse(parent.Rotation);
            scale = new Vector3(Divide(s, ps.X), Divide(s, ps.Y), Divide(1f, ps.Z));
        }
        if (Vector3.DistanceSquared(t.LocalPosition, position) > 1e-8f) t.LocalPosition = position;
        if (MathF.Abs(Quaternion.Dot(t.LocalRotation, rotation)) < 0.999999f) t.LocalRotation = rotation;
        if (Vector3.DistanceSquared(t.LocalScale, scale) > 1e-12f) t.LocalScale = scale;
    }

    private void RestorePose()
    {
        _driven = false;
        Transform.LocalPosition = _savedPosition;
        Transform.LocalRotation = _savedRotation;
        Transform.LocalScale = _savedScale;
    }

    private Vector2 ScreenSize()
    {
        var screen = (SceneObject?.World ?? World.CurrentOrNull)?.Screen;
        return screen == null ? new Vector2(540, 960) : new Vector2(Math.Max(1, screen.Width), Math.Max(1, screen.Height));
    }

    private static float Divide(float a, float b) => b != 0f ? a / b : a;
}

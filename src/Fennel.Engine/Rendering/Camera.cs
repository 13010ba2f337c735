using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// A perspective camera with a vertical field of view. All screen ↔ world conversions go through
/// here, so what is drawn and what is picked come from the same math. Screen points are pixels
/// from the top-left; their z is the depth along the camera's forward axis (negative behind it).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>
    /// The narrowest screen (width over height) the view is made for, or 0. On a narrower screen the
    /// vertical angle widens until the view is as wide as it is at this shape, so a tall, thin window
    /// shows more above and below instead of cutting off the sides.
    /// </summary>
    public float MinAspect { get; set; }
    /// <summary>Distance of the near clipping plane.</summary>
    public float NearClip { get; set; } = 0.3f;
    /// <summary>Distance of the far clipping plane.</summary>
    public float FarClip { get; set; } = 1000f;
    /// <summary>Colour the renderer clears to.</summary>
    public Color Background { get; set; } = new(0.55f, 0.78f, 0.95f);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var w = World.CurrentOrNull;
            if (w == null) return null;
            Camera? first = null;
            foreach (var c in w.Cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.SceneObject.Tag == MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    protected internal override void OnEnable() { if (!SceneObject.World!.Cameras.Contains(this)) SceneObject.World.Cameras.Add(this); }
    protected internal override void OnDisable() => SceneObject.World?.Cameras.Remove(this);
    protected internal override void OnDestroy() => SceneObject.World?.Cameras.Remove(this);

    /// <summary>Screen width over height.</summary>
    public float Aspect
    {
        get
        {
            var size = ScreenSize;
            return size.X / size.Y;
        }
    }

    private static Vector2 ScreenSize
    {
        get
        {
            var w = World.CurrentOrNull;
            return w == null ? new Vector2(540, 960) : new Vector2(Math.Max(1, w.Screen.Width), Math.Max(1, w.Screen.Height));
        }
    }

    private float TanHalf => TanHalfVertical;

    /// <summary>The tangent of half the vertical angle the camera draws with, <see cref="MinAspect"/> included.</summary>
    public float TanHalfVertical
    {
        get
        {
            float tan = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
            float aspect = Aspect;
            return MinAspect > 0f && aspect < MinAspect ? tan * MinAspect / aspect : tan;
        }
    }

    /// <summary>World → camera frame (+x right, +y up, +z forward), as a row-vector matrix.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>Camera frame → clip space, left-handed, depth from 0 (near) to 1 (far), row-vector form.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = 1f / TanHalf, n = NearClip, fa = FarClip;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, fa / (fa - n), 1,
                0, 0, -n * fa / (fa - n), 0);
        }
    }

    // The view volume as last worked out, and the pose and frame it was worked out for.
    private long _viewFrame = -1;
    private Vector3 _viewPosition;
    private Quaternion _viewRotation, _viewInverse;
    private float _viewFov, _viewMinAspect, _viewNear, _viewFar, _viewAspect, _slopeX, _slopeY, _normX, _normY;

    /// <summary>
    /// False when a sphere (world centre and radius) lies wholly outside what the camera sees. The
    /// view volume is worked out once per frame and pose, so thousands of asks cost little.
    /// </summary>
    public bool MaySee(Vector3 center, float radius)
    {
        var t = Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        long frame = SceneObject.World?.Clock.FrameCount ?? 0;
        float aspect = Aspect;
        if (frame != _viewFrame || position != _viewPosition || rotation != _viewRotation
            || _viewFov != FieldOfView || _viewMinAspect != MinAspect || _viewNear != NearClip || _viewFar != FarClip || _viewAspect != aspect)
        {
            _viewFrame = frame;
            _viewPosition = position;
            _viewRotation = rotation;
            _viewInverse = Quaternion.Inverse(rotation);
            _viewFov = FieldOfView;
            _viewMinAspect = MinAspect;
            _viewNear = NearClip;
            _viewFar = FarClip;
            _viewAspect = aspect;
            _slopeY = TanHalf;
            _slopeX = _slopeY * aspect;
            _normX = 1f / MathF.Sqrt(1f + _slopeX * _slopeX);
            _normY = 1f / MathF.Sqrt(1f + _slopeY * _slopeY);
        }
        var c = Vector3.Transform(center - position, _viewInverse);
        if (c.Z < _viewNear - radius || c.Z > _viewFar + radius) return false;
        // Distance outside each side plane of the view pyramid.
        if ((MathF.Abs(c.X) - _slopeX * c.Z) * _normX > radius) return false;
        if ((MathF.Abs(c.Y) - _slopeY * c.Z) * _normY > radius) return false;
        return true;
    }

    /// <summary>A world point in the camera frame (+x right, +y up, +z forward), ignoring scale.</summary>
    public Vector3 WorldToCamera(Vector3 p) => Vector3.Transform(p - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    /// <summary>Pixels from the top-left, with z = depth along the forward axis (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = WorldToCamera(world);
        var size = ScreenSize;
        float z = c.Z;
        float denom = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float xn = c.X / (denom * TanHalf * Aspect);
        float yn = c.Y / (denom * TanHalf);
        return new Vector3((xn + 1f) * 0.5f * size.X, (1f - yn) * 0.5f * size.Y, z);
    }

    /// <summary>The world point at a screen pixel and a depth z along the forward axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = ScreenSize;
        float xn = screen.X / size.X * 2f - 1f;
        float yn = 1f - screen.Y / size.Y * 2f;
        float z = screen.Z;
        var c = new Vector3(xn * z * TanHalf * Aspect, yn * z * TanHalf, z);
        return Transform.Position + Vector3.Transform(c, Transform.Rotation);
    }

    /// <summary>A ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        var dir = Vector3.Normalize(far - Transform.Position);
        return new Ray(Transform.Position, dir);
    }
}

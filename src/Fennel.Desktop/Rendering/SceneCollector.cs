using System.Numerics;
using Fennel.Engine;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// Walks the active objects of a world once per frame and turns their renderers into draw lists:
/// opaque meshes nearest first (so hidden pixels are rejected early), blob shadows, and the
/// see-through things sorted back to front. What lies wholly outside the camera's view is left
/// out, and what is small on screen is marked for the coarser meshes. Figures go to a list of their
/// own when the renderer draws them as cards, else to the meshes as a body and a head. It holds no GPU state, so
/// what gets drawn, where, and in which order can be checked without a window. The lists are
/// reused from frame to frame, so a steady scene allocates nothing here.
/// </summary>
public sealed class SceneCollector
{
    /// <summary>A primitive of unit size; <see cref="Model"/> takes it to the world.</summary>
    public readonly record struct MeshDraw(PrimitiveShape Shape, Matrix4x4 Model, Color Color, float Emission, float Depth, MeshDetail Detail);

    /// <summary>A <see cref="FigureRenderer"/> drawn as a card: <see cref="Model"/> is its object's placement in the world.</summary>
    public readonly record struct FigureDraw(Matrix4x4 Model, Color Body, Color Head, FigureShape Shape, float Depth);

    /// <summary>A soft dark disc: <see cref="Model"/> takes a unit square in the xz plane onto the ground.</summary>
    public readonly record struct ShadowDraw(Matrix4x4 Model, float Alpha);

    /// <summary>A unit square in the xy plane facing -z; <see cref="Model"/> takes it to the world.</summary>
    public readonly record struct SpriteDraw(Matrix4x4 Model, Color Color, Sprite? Sprite, int SortOrder, float Depth);

    /// <summary>Height of the shadow discs above the ground, enough to stay clear of depth fighting.</summary>
    public const float ShadowLift = 0.02f;
    /// <summary>Darkness of a shadow at ground level.</summary>
    public const float ShadowAlpha = 0.45f;
    /// <summary>Height above the ground at which a shadow has faded to its faintest.</summary>
    public const float ShadowFadeHeight = 8f;
    /// <summary>Shapes at least this many pixels across are drawn with the fine meshes.</summary>
    public const float FineFromPixels = 64f;
    /// <summary>Shapes at least this many pixels across (and below fine) get the medium meshes; smaller ones the low.</summary>
    public const float MediumFromPixels = 24f;
    /// <summary>Shapes whose longest side covers less than this many pixels are left out.</summary>
    public const float MinPixels = 1f;
    /// <summary>Below this quality level (a machine with little memory) every shape is drawn one detail level coarser.</summary>
    public const int FullDetailQuality = 2;

    private static readonly FrontToBack OpaqueOrder = new();
    private static readonly FiguresFrontToBack FiguresOrder = new();
    private static readonly BackToFront TransparentOrder = new();
    private static readonly SpriteOrder SpritesOrder = new();

    private readonly List<MeshDraw> _opaque = new();
    private readonly List<FigureDraw> _figures = new();
    private readonly List<MeshDraw> _transparent = new();
    private readonly List<ShadowDraw> _shadows = new();
    private readonly List<SpriteDraw> _sprites = new();
    private readonly List<ParticleEffect> _particles = new();
    private Matrix4x4 _view;
    private Quaternion _cameraRotation;
    private bool _shadowsOn;
    private bool _hardShadows;
    private bool _coarse;
    private bool _skipCulledModels;
    private float _near, _far, _slopeX, _slopeY, _normX, _normY, _pixelsAtUnitDepth;

    /// <summary>Opaque meshes, nearest first.</summary>
    public IReadOnlyList<MeshDraw> Opaque => _opaque;
    /// <summary>Figures to draw as cards, nearest first; empty unless <see cref="DrawsCards"/>.</summary>
    public IReadOnlyList<FigureDraw> Figures => _figures;
    /// <summary>True when the renderer draws figures as cards; otherwise each figure's body and head go to the mesh lists.</summary>
    public bool DrawsCards { get; set; }
    /// <summary>See-through meshes, farthest first.</summary>
    public IReadOnlyList<MeshDraw> Transparent => _transparent;
    public IReadOnlyList<ShadowDraw> Shadows => _shadows;
    /// <summary>True when the device asks for hard shadows only: sharp-edged discs that do not fade with height.</summary>
    public bool HardShadows => _hardShadows;
    /// <summary>Sprites by sort order, then farthest first.</summary>
    public IReadOnlyList<SpriteDraw> Sprites => _sprites;
    /// <summary>Effects with live particles, in hierarchy order.</summary>
    public IReadOnlyList<ParticleEffect> Particles => _particles;
    /// <summary>The camera's rotation, which camera-facing quads take.</summary>
    public Quaternion CameraRotation => _cameraRotation;
    public SceneLighting Lighting { get; } = new();

    /// <summary>Gathers everything the camera may see. Depths are along the camera's forward axis.</summary>
    public void Collect(World world, Camera camera)
    {
        _opaque.Clear();
        _figures.Clear();
        _transparent.Clear();
        _shadows.Clear();
        _sprites.Clear();
        _particles.Clear();
        Lighting.Clear();
        _view = camera.ViewMatrix;
        _cameraRotation = camera.Transform.Rotation;
        _shadowsOn = world.Device.Shadows != ShadowQuality.Disable;
        _hardShadows = world.Device.Shadows == ShadowQuality.HardOnly;
        _coarse = world.Device.QualityLevel < FullDetailQuality;
        // Animators that cull decide against the world's main camera; only its picture may trust them.
        _skipCulledModels = SceneRenderer.MainCamera(world) == camera;
        float tanHalf = camera.TanHalfVertical;
        _near = camera.NearClip;
        _far = camera.FarClip;
        _slopeY = tanHalf;
        _slopeX = tanHalf * camera.Aspect;
        _normX = 1f / MathF.Sqrt(1f + _slopeX * _slopeX);
        _normY = 1f / MathF.Sqrt(1f + _slopeY * _slopeY);
        _pixelsAtUnitDepth = Math.Max(1, world.Screen.Height) * 0.5f / tanHalf;

        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveInHierarchy) Visit(roots[i]);

        _opaque.Sort(OpaqueOrder);
        _figures.Sort(FiguresOrder);
        _transparent.Sort(TransparentOrder);
        _sprites.Sort(SpritesOrder);
    }

    private void Visit(SceneObject obj)
    {
        var components = obj.Components;
        // A model whose animator found it out of view this frame (a long crowd's runners behind the
        // camera) is not walked at all: its parts would be left out one by one anyway.
        if (_skipCulledModels && IsCulledModel(components)) return;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer mesh: AddMesh(mesh); break;
                case FigureRenderer figure: AddFigure(figure); break;
                case SpriteRenderer sprite: AddSprite(sprite); break;
                case Light light: Lighting.Add(light); break;
                case ParticleEffect effect when effect.LiveCount > 0: _particles.Add(effect); break;
            }
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveInHierarchy) Visit(child);
        }
    }

    private static bool IsCulledModel(IReadOnlyList<Component> components)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Animator { Culled: true, Culling: AnimatorCulling.CullWhenOffscreen } a && a.IsActiveAndEnabled) return true;
        return false;
    }

    private void AddMesh(MeshRenderer mesh)
    {
        var transform = mesh.Transform;
        var toWorld = transform.LocalToWorld;
        if (_shadowsOn && mesh.CastsBlobShadow) AddShadow(Vector3.Transform(mesh.Offset, toWorld), mesh.Size * transform.LossyScale);
        AddShape(mesh.Shape, mesh.LocalModel * toWorld, mesh.Color, mesh.Emission);
    }

    /// <summary>A unit primitive placed in the world by <paramref name="model"/>, unless it lies out of view or under a pixel.</summary>
    private void AddShape(PrimitiveShape shape, in Matrix4x4 model, Color color, float emission)
    {
        // The model's first three rows are where the unit box's axes end up in the world, so
        // half their summed lengths bounds every shape (the capsule is twice as tall).
        float ax = new Vector3(model.M11, model.M12, model.M13).Length();
        float ay = new Vector3(model.M21, model.M22, model.M23).Length() * (shape == PrimitiveShape.Capsule ? 2f : 1f);
        float az = new Vector3(model.M31, model.M32, model.M33).Length();
        if (!InView(model.Translation, ax, ay, az, out var depth, out float perUnit)) return;
        // Shapes turned about their y axis show their facets round that axis only; a long thin
        // limb needs the slices of its thickness, not of its length.
        float round = shape is PrimitiveShape.Capsule or PrimitiveShape.Cylinder or PrimitiveShape.Cone
            ? MathF.Max(ax, az)
            : MathF.Max(ax, MathF.Max(ay, az));
        float pixels = round * perUnit;
        var detail = pixels >= FineFromPixels ? MeshDetail.Fine : pixels >= MediumFromPixels ? MeshDetail.Medium : MeshDetail.Low;
        if (_coarse && detail != MeshDetail.Low) detail++;
        var draw = new MeshDraw(shape, model, color, emission, depth, detail);
        if (color.A < 0.999f) _transparent.Add(draw);
        else _opaque.Add(draw);
    }

    /// <summary>
    /// True when a box (middle in the world, full lengths of its axes) may be seen and is a pixel
    /// across or more; gives its depth and the pixels a unit covers there.
    /// </summary>
    private bool InView(Vector3 center, float ax, float ay, float az, out float depth, out float perUnit)
    {
        var inView = Vector3.Transform(center, _view);
        depth = inView.Z;
        perUnit = 0f;
        if (!IsVisible(inView, 0.5f * (ax + ay + az))) return false;
        perUnit = _pixelsAtUnitDepth / MathF.Max(inView.Z, _near);
        // Something under a pixel across draws nothing a player could see.
        return MathF.Max(ax, MathF.Max(ay, az)) * perUnit >= MinPixels;
    }

    private void AddFigure(FigureRenderer figure)
    {
        var toWorld = figure.Transform.LocalToWorld;
        if (!DrawsCards)
        {
            AddShape(PrimitiveShape.Capsule, figure.BodyModel * toWorld, figure.BodyColor, 0f);
            AddShape(PrimitiveShape.Sphere, figure.HeadModel * toWorld, figure.HeadColor, 0f);
            return;
        }
        var shape = FigureShape.Of(figure);
        var (centre, half) = shape.Bounds();
        // The box's axes are the object's own, scaled by its full lengths: no matrix product needed.
        float ax = 2f * half.X * new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length();
        float ay = 2f * half.Y * new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).Length();
        float az = 2f * half.Z * new Vector3(toWorld.M31, toWorld.M32, toWorld.M33).Length();
        if (!InView(Vector3.Transform(centre, toWorld), ax, ay, az, out var depth, out _)) return;
        _figures.Add(new FigureDraw(toWorld, figure.BodyColor, figure.HeadColor, shape, depth));
    }

    private void AddShadow(Vector3 center, Vector3 worldSize)
    {
        float halfHeight = MathF.Abs(worldSize.Y) * 0.5f;
        float height = center.Y - halfHeight;
        if (center.Y + halfHeight < 0f) return; // sunk below the ground: nothing to shade
        float width = MathF.Max(MathF.Abs(worldSize.X), MathF.Abs(worldSize.Z)) * 1.25f;
        if (width <= 0f) return;
        var onGround = new Vector3(center.X, ShadowLift, center.Z);
        if (!IsVisible(Vector3.Transform(onGround, _view), width * 0.71f)) return;
        float fade = _hardShadows ? 1f : 1f - Math.Clamp(height / ShadowFadeHeight, 0f, 0.8f);
        var model = Matrix4x4.CreateScale(width, 1f, width) * Matrix4x4.CreateTranslation(onGround);
        _shadows.Add(new ShadowDraw(model, ShadowAlpha * fade));
    }

    /// <summary>False when a sphere (centre in camera space) lies wholly outside the view.</summary>
    private bool IsVisible(Vector3 c, float radius)
    {
        if (c.Z < _near - radius || c.Z > _far + radius) return false;
        // Distance outside each side plane of the view pyramid.
        if ((MathF.Abs(c.X) - _slopeX * c.Z) * _normX > radius) return false;
        if ((MathF.Abs(c.Y) - _slopeY * c.Z) * _normY > radius) return false;
        return true;
    }

    private void AddSprite(SpriteRenderer sprite)
    {
        var transform = sprite.Transform;
        var size = sprite.Size;
        // The pivot is the point that stays put when the size changes, so the square is shifted
        // to put it on the object's origin before it is scaled.
        var local = Matrix4x4.CreateTranslation(0.5f - sprite.Pivot.X, 0.5f - sprite.Pivot.Y, 0f) * Matrix4x4.CreateScale(size.X, size.Y, 1f);
        Matrix4x4 model;
        if (sprite.FacesCamera)
        {
            var scale = transform.LossyScale;
            model = local * Matrix4x4.CreateScale(scale.X, scale.Y, 1f)
                * Matrix4x4.CreateFromQuaternion(_cameraRotation) * Matrix4x4.CreateTranslation(transform.Position);
        }
        else
        {
            model = local * transform.LocalToWorld;
        }
        var inView = Vector3.Transform(transform.Position, _view);
        float radius = MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Y)) * MathF.Max(MathF.Abs(transform.LossyScale.X), MathF.Abs(transform.LossyScale.Y));
        if (!IsVisible(inView, radius)) return;
        _sprites.Add(new SpriteDraw(model, sprite.Color, sprite.Sprite, sprite.SortOrder, inView.Z));
    }

    private sealed class FrontToBack : IComparer<MeshDraw>
    {
        public int Compare(MeshDraw a, MeshDraw b) => a.Depth.CompareTo(b.Depth);
    }

    private sealed class FiguresFrontToBack : IComparer<FigureDraw>
    {
        public int Compare(FigureDraw a, FigureDraw b) => a.Depth.CompareTo(b.Depth);
    }

    private sealed class BackToFront : IComparer<MeshDraw>
    {
        public int Compare(MeshDraw a, MeshDraw b) => b.Depth.CompareTo(a.Depth);
    }

    private sealed class SpriteOrder : IComparer<SpriteDraw>
    {
        public int Compare(SpriteDraw a, SpriteDraw b)
        {
            int order = a.SortOrder.CompareTo(b.SortOrder);
            return order != 0 ? order : b.Depth.CompareTo(a.Depth);
        }
    }
}

using Fennel.Engine;
using Raylib_cs;
using Color = Fennel.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// The 3D pass: clears to the main camera's background, then draws every enabled mesh renderer
/// as a lit solid, the blob shadows under them, and the see-through meshes and sprites back to
/// front. It loads the engine camera's own matrices, so what is drawn and what the pointer picks
/// come from the same math. Opaque shapes go out in one instanced draw per shape and detail level,
/// all shadows in one more, which keeps thousands of primitives cheap even on a software renderer.
/// Made to draw cards, it draws figures as cards (<see cref="CardShader"/>), all in one more
/// instanced draw after the other opaque shapes; otherwise as their body's and head's meshes.
/// </summary>
public sealed unsafe class SceneRenderer : IRenderPass
{
    private const int ShadowTextureSize = 64;
    private const int AlbedoMap = (int)MaterialMapIndex.Albedo;
    private const int CullFront = 0, CullBack = 1;
    private static readonly int DetailLevels = Enum.GetValues<MeshDetail>().Length;

    private readonly SceneCollector _collector = new();
    private readonly LitShader _shader;
    private readonly CardShader? _cardShader;
    private readonly PrimitiveMeshes _meshes;
    private readonly SpriteTextures _spriteTextures = new();
    private readonly InstanceBatch[] _byShape;
    private readonly InstanceBatch _single = new();
    private readonly ParticleRenderer _particles = new();
    private readonly Texture2D _shadowTexture;
    private readonly Texture2D _hardShadowTexture;
    private readonly Texture2D _whiteTexture;
    private Material _material;
    private Material _cardMaterial;
    private bool _warned;

    /// <summary>
    /// Loads the shaders and meshes; needs an open window. With <paramref name="cards"/>, figures
    /// are drawn as cards, unless the card shader does not compile.
    /// </summary>
    public SceneRenderer(bool cards = false)
    {
        _shader = new LitShader();
        _meshes = new PrimitiveMeshes();
        _byShape = new InstanceBatch[Enum.GetValues<PrimitiveShape>().Length * DetailLevels];
        for (int i = 0; i < _byShape.Length; i++) _byShape[i] = new InstanceBatch();
        _shadowTexture = SpriteTextures.Upload(BlobShadowTexture.Pixels(ShadowTextureSize), ShadowTextureSize, ShadowTextureSize);
        _hardShadowTexture = SpriteTextures.Upload(BlobShadowTexture.Pixels(ShadowTextureSize, hard: true), ShadowTextureSize, ShadowTextureSize);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _whiteTexture = _material.Maps[AlbedoMap].Texture;
        if (cards)
        {
            var cardShader = new CardShader();
            if (cardShader.IsValid)
            {
                _cardShader = cardShader;
                _cardMaterial = Raylib.LoadMaterialDefault();
                _cardMaterial.Shader = cardShader.Shader;
                _collector.DrawsCards = true;
            }
            else
            {
                cardShader.Dispose();
                Console.Error.WriteLine("The card shader did not compile; figures are drawn as meshes.");
            }
        }
    }

    /// <summary>Meshes, shadows and sprites drawn in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    public void Draw(World world, in RenderContext context)
    {
        var camera = MainCamera(world);
        if (camera == null)
        {
            Raylib.ClearBackground(RlColor.Black);
            LastDrawCount = 0;
            return;
        }
        Render(world, camera, ToRaylib(camera.Background));
    }

    /// <summary>
    /// Clears to a colour and draws what the camera sees of a world into the current target (the
    /// screen or a picture). The camera's aspect comes from the current world's screen, so a
    /// picture of another world is drawn with that world current.
    /// </summary>
    public void Render(World world, Camera camera, RlColor clear)
    {
        Raylib.ClearBackground(clear);
        if (!_shader.IsValid)
        {
            if (!_warned)
            {
                _warned = true;
                Console.Error.WriteLine("The scene shader did not compile; the 3D scene is not drawn.");
            }
            LastDrawCount = 0;
            return;
        }
        _collector.Collect(world, camera);

        Begin3D(camera);
        _shader.SetLighting(_collector.Lighting);
        // The engine's world is left-handed and its projection does not mirror, so faces that
        // are front faces by raylib's winding show up clockwise: cull the other side.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        DrawOpaque();
        DrawFigures(camera);

        Rlgl.DisableDepthMask();
        DrawShadows();
        DrawTransparent();
        DrawSprites();
        DrawParticles();
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(CullBack); // as raylib's own drawing expects
        End3D();
        LastDrawCount = _collector.Opaque.Count + _collector.Figures.Count + _collector.Transparent.Count + _collector.Shadows.Count + _collector.Sprites.Count + _particles.LastDrawCount;
    }

    private void DrawParticles()
    {
        if (_collector.Particles.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        _shader.SetUnlit(true);
        _particles.Draw(_collector.Particles, _collector.CameraRotation, _meshes.Quad, ref _material, _whiteTexture);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawOpaque()
    {
        _shader.SetUnlit(false);
        var draws = _collector.Opaque;
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            _byShape[(int)d.Shape * DetailLevels + (int)d.Detail].Add(LitShader.Pack(_meshes.Base(d.Shape) * d.Model, d.Color, d.Emission));
        }
        for (int b = 0; b < _byShape.Length; b++)
            _byShape[b].Flush(_meshes.Get((PrimitiveShape)(b / DetailLevels), (MeshDetail)(b % DetailLevels)), _material);
    }

    private void DrawFigures(Camera camera)
    {
        var figures = _collector.Figures;
        if (figures.Count == 0 || _cardShader == null) return;
        var view = camera.Transform;
        _cardShader.SetFrame(_collector.Lighting, view.Position, view.Up);
        // A card is turned to the camera, but which of its faces shows depends on how the figure is placed.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < figures.Count; i++)
        {
            var d = figures[i];
            // Figures of other proportions (there are rarely any) go out in calls of their own.
            if (i == 0 || d.Shape != figures[i - 1].Shape)
            {
                _single.Flush(_meshes.Quad, _cardMaterial);
                _cardShader.SetShape(d.Shape);
            }
            _single.Add(CardShader.Pack(d.Model, d.Body, d.Head));
        }
        _single.Flush(_meshes.Quad, _cardMaterial);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawTransparent()
    {
        // Back-to-front order matters more than batching here; consecutive draws of the same
        // shape still share one call.
        _shader.SetUnlit(false);
        var draws = _collector.Transparent;
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            _single.Add(LitShader.Pack(_meshes.Base(d.Shape) * d.Model, d.Color, d.Emission));
            if (i + 1 == draws.Count || draws[i + 1].Shape != d.Shape || draws[i + 1].Detail != d.Detail)
                _single.Flush(_meshes.Get(d.Shape, d.Detail), _material);
        }
    }

    private void DrawShadows()
    {
        var shadows = _collector.Shadows;
        if (shadows.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        _shader.SetUnlit(true);
        ref readonly var squareBase = ref _meshes.Base(PrimitiveShape.Plane);
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            _single.Add(LitShader.Pack(squareBase * s.Model, new Color(0f, 0f, 0f, s.Alpha), 0f));
        }
        _material.Maps[AlbedoMap].Texture = _collector.HardShadows ? _hardShadowTexture : _shadowTexture;
        _single.Flush(_meshes.GroundSquare, _material);
        _material.Maps[AlbedoMap].Texture = _whiteTexture;
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSprites()
    {
        var sprites = _collector.Sprites;
        if (sprites.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        _shader.SetUnlit(true);
        // Sorted order decides what covers what, so only neighbours with the same picture share a draw.
        uint batchTexture = _whiteTexture.Id;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var color = s.Color;
            var texture = _whiteTexture;
            if (s.Sprite != null)
            {
                texture = _spriteTextures.Get(s.Sprite) ?? _whiteTexture;
                color *= s.Sprite.Tint;
            }
            if (texture.Id != batchTexture && _single.Count > 0) _single.Flush(_meshes.Quad, _material);
            batchTexture = texture.Id;
            _material.Maps[AlbedoMap].Texture = texture;
            _single.Add(LitShader.Pack(s.Model, color, 0f));
        }
        _single.Flush(_meshes.Quad, _material);
        _material.Maps[AlbedoMap].Texture = _whiteTexture;
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Loads the camera's view and projection in place of raylib's own camera.</summary>
    private static void Begin3D(Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(ClipSpace.ToColumnVector(ClipSpace.GlProjection(camera)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(ClipSpace.ToColumnVector(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>The world's enabled camera tagged main, else its first enabled camera.</summary>
    public static Camera? MainCamera(World world)
    {
        Camera? first = null;
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.SceneObject.Tag == Camera.MainCameraTag) return c;
            first ??= c;
        }
        return first;
    }

    /// <summary>An engine colour as raylib's bytes, clamped to range.</summary>
    public static RlColor ToRaylib(Color c)
    {
        static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return new RlColor(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    public void Dispose()
    {
        _spriteTextures.Dispose();
        _particles.Dispose();
        Raylib.UnloadTexture(_shadowTexture);
        Raylib.UnloadTexture(_hardShadowTexture);
        _meshes.Dispose();
        _shader.Dispose();
        // The materials' shaders and white texture belong to others; only their map arrays are ours.
        Raylib.MemFree(_material.Maps);
        if (_cardShader != null)
        {
            _cardShader.Dispose();
            Raylib.MemFree(_cardMaterial.Maps);
        }
    }
}

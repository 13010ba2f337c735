using System.Numerics;
using Fennel.Engine;
using Raylib_cs;
using Color = Fennel.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// The 3D pass: clears to the main camera's background, then draws every enabled mesh renderer
/// as a lit solid, the blob shadows under them, and the see-through meshes and sprites back to
/// front. It loads the engine camera's own matrices, so what is drawn and what the pointer picks
/// come from the same math.
/// </summary>
public sealed unsafe class SceneRenderer : IRenderPass
{
    private const int ShadowTextureSize = 64;
    private const int AlbedoMap = (int)MaterialMapIndex.Albedo;

    private readonly SceneCollector _collector = new();
    private readonly LitShader _shader;
    private readonly PrimitiveMeshes _meshes;
    private readonly SpriteTextures _spriteTextures = new();
    private readonly Texture2D _shadowTexture;
    private readonly Texture2D _whiteTexture;
    private Material _material;

    /// <summary>Loads the shader and meshes; needs an open window.</summary>
    public SceneRenderer()
    {
        _shader = new LitShader();
        if (_shader.IsFallback) Console.Error.WriteLine("The lit shader did not compile; drawing with flat colours.");
        _meshes = new PrimitiveMeshes();
        _shadowTexture = SpriteTextures.Upload(BlobShadowTexture.Pixels(ShadowTextureSize), ShadowTextureSize, ShadowTextureSize);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _whiteTexture = _material.Maps[AlbedoMap].Texture;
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
        Raylib.ClearBackground(ToRaylib(camera.Background));
        _collector.Collect(world, camera);

        Begin3D(camera);
        _shader.SetLighting(_collector.Lighting);
        // The engine's world is left-handed and its projection does not mirror, so faces that
        // are front faces by raylib's winding show up clockwise: cull the other side.
        Rlgl.SetCullFace(0); // front
        DrawMeshes(_collector.Opaque);

        Rlgl.DisableDepthMask();
        DrawShadows();
        DrawMeshes(_collector.Transparent);
        DrawSprites();
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(1); // back, as raylib's own drawing expects
        Rlgl.EnableBackfaceCulling();
        End3D();
        LastDrawCount = _collector.Opaque.Count + _collector.Transparent.Count + _collector.Shadows.Count + _collector.Sprites.Count;
    }

    private void DrawMeshes(IReadOnlyList<SceneCollector.MeshDraw> draws)
    {
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            _shader.SetSurface(d.Emission, unlit: false);
            _material.Maps[AlbedoMap].Color = ToRaylib(d.Color);
            var model = _meshes.Base(d.Shape) * d.Model;
            Raylib.DrawMesh(_meshes.Get(d.Shape), _material, ClipSpace.ToColumnVector(model));
        }
    }

    private void DrawShadows()
    {
        var shadows = _collector.Shadows;
        if (shadows.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        _shader.SetSurface(0f, unlit: true);
        _material.Maps[AlbedoMap].Texture = _shadowTexture;
        var square = _meshes.GroundSquare;
        ref readonly var squareBase = ref _meshes.Base(PrimitiveShape.Plane);
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            _material.Maps[AlbedoMap].Color = ToRaylib(new Color(0f, 0f, 0f, s.Alpha));
            Raylib.DrawMesh(square, _material, ClipSpace.ToColumnVector(squareBase * s.Model));
        }
        _material.Maps[AlbedoMap].Texture = _whiteTexture;
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSprites()
    {
        var sprites = _collector.Sprites;
        if (sprites.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        _shader.SetSurface(0f, unlit: true);
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var color = s.Color;
            Texture2D? texture = null;
            if (s.Sprite != null)
            {
                texture = _spriteTextures.Get(s.Sprite);
                color *= s.Sprite.Tint;
            }
            _material.Maps[AlbedoMap].Texture = texture ?? _whiteTexture;
            _material.Maps[AlbedoMap].Color = ToRaylib(color);
            Raylib.DrawMesh(_meshes.Quad, _material, ClipSpace.ToColumnVector(s.Model));
        }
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
        Raylib.UnloadTexture(_shadowTexture);
        _meshes.Dispose();
        _shader.Dispose();
        // The material's shader and white texture belong to others; only its map array is ours.
        Raylib.MemFree(_material.Maps);
    }
}

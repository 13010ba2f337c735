using System.Numerics;
using Fennel.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// Pictures of models (fighter cards): the sprite's template is built once in a hidden world of its
/// own, lit, framed by a fixed camera and drawn into a texture, which is kept for every later use.
/// The picture is drawn at twice its size and mipmapped, which smooths its edges when shown at
/// card size.
/// </summary>
public sealed class PortraitCache : IDisposable
{
    /// <summary>How many picture pixels each sprite pixel is drawn from, per side.</summary>
    public const int Supersample = 2;
    /// <summary>Lens of the portrait camera: narrow, so the model is not distorted.</summary>
    public const float FieldOfView = 30f;
    /// <summary>How far above the model's middle the camera looks from, in degrees.</summary>
    public const float Elevation = 10f;

    private readonly SceneRenderer _scene;
    private readonly Dictionary<Sprite, RenderTexture2D?> _pictures = new();

    public PortraitCache(SceneRenderer scene) => _scene = scene;

    /// <summary>Number of pictures drawn so far (each sprite once).</summary>
    public int RenderedCount { get; private set; }

    /// <summary>
    /// The picture of the sprite's model (stored bottom row first, as render targets are), or null
    /// when it has no model or the model could not be drawn.
    /// </summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (sprite.ModelSource == null) return null;
        if (!_pictures.TryGetValue(sprite, out var picture))
        {
            picture = Render(sprite);
            _pictures[sprite] = picture;
        }
        return picture?.Texture;
    }

    private RenderTexture2D? Render(Sprite sprite)
    {
        int width = Math.Clamp(sprite.Width, 1, 1024) * Supersample;
        int height = Math.Clamp(sprite.Height, 1, 1024) * Supersample;
        var previous = World.CurrentOrNull;
        try
        {
            // Its own world, so the model's components never meet the game's scene or its searches.
            var preview = new World();
            preview.Screen.Width = width;
            preview.Screen.Height = height;
            preview.Device.Shadows = ShadowQuality.Disable;
            var model = preview.Instantiate(sprite.ModelSource!);
            model.Transform.Rotation = Rotations.Euler(0f, sprite.ModelYaw, 0f);
            if (!Bounds(model, out var min, out var max))
            {
                Console.Error.WriteLine($"The model of sprite '{sprite.Name}' has nothing to draw.");
                return null;
            }

            var sun = new SceneObject("Sun");
            sun.Transform.Rotation = Rotations.Euler(40f, 25f, 0f);
            sun.AddComponent<Light>().Intensity = 1.05f;
            var lens = new SceneObject("PortraitCamera");
            var camera = lens.AddComponent<Camera>();
            camera.FieldOfView = FieldOfView;
            Frame(camera, min, max, (float)width / height);

            var picture = Raylib.LoadRenderTexture(width, height);
            Raylib.BeginTextureMode(picture);
            _scene.Render(preview, camera, new RlColor(0, 0, 0, 0));
            Raylib.EndTextureMode();
            // Back on the screen, the interface goes on drawing in render pixels, as UiRenderer set it up.
            Rlgl.LoadIdentity();
            var texture = picture.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            picture.Texture = texture;
            // Unhook whatever the model's components registered while awake.
            SceneObject.DestroyImmediate(model);
            RenderedCount++;
            return picture;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"Could not draw the picture of sprite '{sprite.Name}': {e.Message}");
            return null;
        }
        finally
        {
            World.SetCurrent(previous);
        }
    }

    /// <summary>Places the camera in front of the box (the model faces it after its yaw), a little above, so the box fills the frame.</summary>
    public static void Frame(Camera camera, Vector3 min, Vector3 max, float aspect)
    {
        var center = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad);
        // A margin of a tenth keeps weapons and hats off the picture's edge.
        float distance = MathF.Max(half.Y / tan, half.X / (tan * MathF.Max(aspect, 0.01f))) * 1.1f + half.Z;
        var rotation = Rotations.Euler(Elevation, 0f, 0f);
        camera.Transform.Rotation = rotation;
        camera.Transform.Position = center - Vector3.Transform(Vector3.UnitZ, rotation) * distance;
        camera.NearClip = MathF.Max(0.01f, distance * 0.05f);
        camera.FarClip = distance * 4f + 10f;
    }

    /// <summary>The world box around every mesh of the model; false when it has none.</summary>
    public static bool Bounds(SceneObject model, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var mesh in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (!mesh.Enabled) continue;
            var m = mesh.LocalModel * mesh.Transform.LocalToWorld;
            float halfY = mesh.Shape == PrimitiveShape.Capsule ? 1f : 0.5f;
            const float halfXZ = 0.5f;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? -halfXZ : halfXZ, (corner & 2) == 0 ? -halfY : halfY, (corner & 4) == 0 ? -halfXZ : halfXZ);
                if (mesh.Shape == PrimitiveShape.Plane) local.Y = 0f;
                var p = Vector3.Transform(local, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            any = true;
        }
        return any;
    }

    public void Dispose()
    {
        foreach (var picture in _pictures.Values)
            if (picture is { } p) Raylib.UnloadRenderTexture(p);
        _pictures.Clear();
    }
}

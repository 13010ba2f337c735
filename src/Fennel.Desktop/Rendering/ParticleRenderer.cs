using System.Numerics;
using Fennel.Engine;
using Raylib_cs;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// Every live particle of every effect as a small round quad turned to the camera, all of them in
/// one instanced draw. Particles are tested against the depth buffer but do not write it, so they
/// pass in front of and behind the scene without hiding one another.
/// </summary>
public sealed unsafe class ParticleRenderer : IDisposable
{
    private const int TextureSize = 32;
    private const int AlbedoMap = (int)MaterialMapIndex.Albedo;

    private readonly InstanceBatch _batch = new();
    private readonly Texture2D _texture;

    public ParticleRenderer()
    {
        _texture = SpriteTextures.Upload(DiscPixels(TextureSize), TextureSize, TextureSize);
    }

    /// <summary>Particles drawn in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Draws the collected effects; call inside the 3D pass with the lit shader in unlit mode.</summary>
    public void Draw(IReadOnlyList<ParticleEffect> effects, Quaternion cameraRotation, Mesh quad, ref Material material, Texture2D restore)
    {
        LastDrawCount = 0;
        if (effects.Count == 0) return;
        var facing = Matrix4x4.CreateFromQuaternion(cameraRotation);
        for (int e = 0; e < effects.Count; e++)
        {
            var live = effects[e].Particles;
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                if (p.Size <= 0f || p.Color.A <= 0.004f) continue;
                var model = Matrix4x4.CreateScale(p.Size, p.Size, 1f) * facing;
                model.Translation = p.Position;
                _batch.Add(LitShader.Pack(model, p.Color, 0f));
            }
        }
        LastDrawCount = _batch.Count;
        material.Maps[AlbedoMap].Texture = _texture;
        _batch.Flush(quad, material);
        material.Maps[AlbedoMap].Texture = restore;
    }

    /// <summary>RGBA bytes of a white disc with a solid middle and a soft rim.</summary>
    public static byte[] DiscPixels(int size)
    {
        var rgba = new byte[size * size * 4];
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Math.Clamp((1f - r) / 0.35f, 0f, 1f);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }
        return rgba;
    }

    public void Dispose() => Raylib.UnloadTexture(_texture);
}

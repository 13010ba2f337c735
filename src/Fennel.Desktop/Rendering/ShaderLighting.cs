using System.Numerics;
using Raylib_cs;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// The light every lit surface is shaded with, shared by the shaders that draw them: Lambert light
/// from the directional lights, a sky-over-ground ambient fill and the surface's own emission,
/// worked out in (nearly) linear light and written back as sRGB. A gamma of 2 stands in for sRGB's
/// curve: a square and a square root are much cheaper than pow on a software renderer, and look
/// the same on flat-coloured shapes. <see cref="Glsl"/> goes into a fragment shader; an instance
/// made for that shader loads the frame's lights into it.
/// </summary>
public sealed class ShaderLighting
{
    /// <summary>The uniforms and the <c>shade(albedo, normal, emission)</c> function, for a fragment shader.</summary>
    public const string Glsl = """
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform int lightCount;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        vec3 shade(vec3 albedo, vec3 n, float emission)
        {
            vec3 base = albedo * albedo;
            vec3 light = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            for (int i = 0; i < lightCount; i++)
                light += lightColor[i] * max(dot(n, -lightDir[i]), 0.0);
            return sqrt(clamp(base * (light + vec3(emission)), 0.0, 1.0));
        }
        """;

    private readonly Shader _shader;
    private readonly int _lightDir, _lightColor, _lightCount, _sky, _ground;

    /// <summary>Finds the light's uniforms in a compiled shader whose fragment stage carries <see cref="Glsl"/>.</summary>
    public ShaderLighting(Shader shader)
    {
        _shader = shader;
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _lightCount = Raylib.GetShaderLocation(shader, "lightCount");
        _sky = Raylib.GetShaderLocation(shader, "skyColor");
        _ground = Raylib.GetShaderLocation(shader, "groundColor");
    }

    /// <summary>Loads the frame's lights; call once per frame before drawing.</summary>
    public void Set(SceneLighting lighting)
    {
        Span<Vector3> dirs = stackalloc Vector3[SceneLighting.MaxDirectional];
        Span<Vector3> colors = stackalloc Vector3[SceneLighting.MaxDirectional];
        lighting.Directions.CopyTo(dirs);
        lighting.Colors.CopyTo(colors);
        Raylib.SetShaderValueV(_shader, _lightDir, dirs, ShaderUniformDataType.Vec3, SceneLighting.MaxDirectional);
        Raylib.SetShaderValueV(_shader, _lightColor, colors, ShaderUniformDataType.Vec3, SceneLighting.MaxDirectional);
        Raylib.SetShaderValue(_shader, _lightCount, lighting.DirectionalCount, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _sky, lighting.Sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ground, lighting.Ground, ShaderUniformDataType.Vec3);
    }
}

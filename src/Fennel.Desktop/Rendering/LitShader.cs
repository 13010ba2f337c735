using System.Numerics;
using Raylib_cs;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// The one shader every surface is drawn with: Lambert light from the directional lights, a
/// sky-over-ground ambient fill and the surface's own emission, worked out in linear light and
/// written back as sRGB. Unlit mode passes the colour straight through (sprites and shadows).
/// raylib fills the matrices, colDiffuse and texture0 itself on every DrawMesh.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform int lightCount;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float emission;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            if (unlit > 0.5)
            {
                finalColor = albedo;
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 base = pow(albedo.rgb, vec3(2.2));
            vec3 light = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            for (int i = 0; i < lightCount; i++)
                light += lightColor[i] * max(dot(n, -lightDir[i]), 0.0);
            vec3 lit = base * (light + vec3(emission));
            finalColor = vec4(pow(clamp(lit, 0.0, 1.0), vec3(1.0 / 2.2)), albedo.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _lightCount, _sky, _ground, _emission, _unlit;
    private float _lastEmission = float.NaN;
    private float _lastUnlit = float.NaN;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // raylib falls back to its default shader when ours does not compile; that one draws
        // flat colours, which is worse but still shows the scene.
        IsFallback = Shader.Id == Rlgl.GetShaderIdDefault();
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _lightCount = Raylib.GetShaderLocation(Shader, "lightCount");
        _sky = Raylib.GetShaderLocation(Shader, "skyColor");
        _ground = Raylib.GetShaderLocation(Shader, "groundColor");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    /// <summary>True when the lit shader failed to build and raylib's flat one stands in.</summary>
    public bool IsFallback { get; }

    /// <summary>Loads the frame's lights; call once per frame before drawing.</summary>
    public void SetLighting(SceneLighting lighting)
    {
        if (IsFallback) return;
        int count = lighting.DirectionalCount;
        Span<Vector3> dirs = stackalloc Vector3[SceneLighting.MaxDirectional];
        Span<Vector3> colors = stackalloc Vector3[SceneLighting.MaxDirectional];
        lighting.Directions.CopyTo(dirs);
        lighting.Colors.CopyTo(colors);
        Raylib.SetShaderValueV(Shader, _lightDir, dirs, ShaderUniformDataType.Vec3, SceneLighting.MaxDirectional);
        Raylib.SetShaderValueV(Shader, _lightColor, colors, ShaderUniformDataType.Vec3, SceneLighting.MaxDirectional);
        Raylib.SetShaderValue(Shader, _lightCount, count, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _sky, lighting.Sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ground, lighting.Ground, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the emission and lit mode for the next draws; unchanged values cost nothing.</summary>
    public void SetSurface(float emission, bool unlit)
    {
        if (IsFallback) return;
        if (emission != _lastEmission)
        {
            _lastEmission = emission;
            Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Float);
        }
        float u = unlit ? 1f : 0f;
        if (u != _lastUnlit)
        {
            _lastUnlit = u;
            Raylib.SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Float);
        }
    }

    public void Dispose()
    {
        if (!IsFallback) Raylib.UnloadShader(Shader);
    }
}

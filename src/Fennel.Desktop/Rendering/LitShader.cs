using System.Numerics;
using Raylib_cs;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// The one shader every surface is drawn with, always instanced: Lambert light from the
/// directional lights, a sky-over-ground ambient fill and the surface's own emission, worked out
/// in (nearly) linear light and written back as sRGB. A gamma of 2 stands in for sRGB's curve:
/// a square and a square root are much cheaper than pow on a software renderer, and look the
/// same on flat-coloured shapes. Unlit mode passes the colour straight through (sprites and
/// shadows).
/// Each instance carries its colour and emission in the bottom row of its model matrix, a row
/// that is always (0, 0, 0, 1) for a placement, so thousands of differently coloured shapes go
/// out in one draw per shape and detail level. <see cref="Pack"/> writes that row; the vertex shader restores it.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragEmission;
        void main()
        {
            mat4 model = instanceTransform;
            int rgb = int(model[0][3]);
            fragColor = vec4(float((rgb >> 16) & 255), float((rgb >> 8) & 255), float(rgb & 255), model[1][3] * 255.0) / 255.0;
            fragEmission = model[2][3];
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            // Normals go through the inverse transpose; the cofactor matrix is that up to a
            // scale, and the scale vanishes when the normal is normalised.
            mat3 m = mat3(model);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = cofactor * vertexNormal * sign(dot(m[0], cross(m[1], m[2])));
            fragTexCoord = vertexTexCoord;
            // Two matrix-vector products, not a matrix product per vertex.
            gl_Position = mvp * (model * vec4(vertexPosition, 1.0));
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragEmission;
        uniform sampler2D texture0;
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform int lightCount;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
            if (unlit > 0.5)
            {
                finalColor = albedo;
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 base = albedo.rgb * albedo.rgb;
            vec3 light = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            for (int i = 0; i < lightCount; i++)
                light += lightColor[i] * max(dot(n, -lightDir[i]), 0.0);
            vec3 lit = base * (light + vec3(fragEmission));
            finalColor = vec4(sqrt(clamp(lit, 0.0, 1.0)), albedo.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _lightCount, _sky, _ground, _unlit;
    private float _lastUnlit = float.NaN;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) return; // raylib's default shader stands in; it must not be altered
        // raylib feeds the per-instance matrices to the attribute it finds in the model-matrix slot.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _lightCount = Raylib.GetShaderLocation(Shader, "lightCount");
        _sky = Raylib.GetShaderLocation(Shader, "skyColor");
        _ground = Raylib.GetShaderLocation(Shader, "groundColor");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    /// <summary>False when the shader did not compile (raylib then hands back its default one, which cannot draw our instances).</summary>
    public bool IsValid { get; }

    /// <summary>
    /// A column-vector model matrix with the instance's colour and emission written into its
    /// bottom row, as the vertex shader expects.
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 rowVectorModel, Fennel.Engine.Color color, float emission)
    {
        var m = Matrix4x4.Transpose(rowVectorModel);
        static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        // Three bytes fit exactly in a float's 24-bit mantissa.
        m.M41 = Byte(color.R) << 16 | Byte(color.G) << 8 | Byte(color.B);
        m.M42 = Byte(color.A) / 255f;
        m.M43 = emission;
        m.M44 = 1f;
        return m;
    }

    /// <summary>Loads the frame's lights; call once per frame before drawing.</summary>
    public void SetLighting(SceneLighting lighting)
    {
        Span<Vector3> dirs = stackalloc Vector3[SceneLighting.MaxDirectional];
        Span<Vector3> colors = stackalloc Vector3[SceneLighting.MaxDirectional];
        lighting.Directions.CopyTo(dirs);
        lighting.Colors.CopyTo(colors);
        Raylib.SetShaderValueV(Shader, _lightDir, dirs, ShaderUniformDataType.Vec3, SceneLighting.MaxDirectional);
        Raylib.SetShaderValueV(Shader, _lightColor, colors, ShaderUniformDataType.Vec3, SceneLighting.MaxDirectional);
        Raylib.SetShaderValue(Shader, _lightCount, lighting.DirectionalCount, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _sky, lighting.Sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ground, lighting.Ground, ShaderUniformDataType.Vec3);
    }

    /// <summary>Switches between lit surfaces and flat pictures; an unchanged value costs nothing.</summary>
    public void SetUnlit(bool unlit)
    {
        float u = unlit ? 1f : 0f;
        if (u == _lastUnlit) return;
        _lastUnlit = u;
        Raylib.SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}

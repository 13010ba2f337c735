using System.Numerics;
using Raylib_cs;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// The shader every mesh is drawn with, always instanced, lit by <see cref="ShaderLighting"/>.
/// Unlit mode passes the colour straight through (sprites and shadows).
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
        uniform float unlit;
        out vec4 finalColor;
        """ + "\n" + ShaderLighting.Glsl + "\n" + """
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
            if (unlit > 0.5)
            {
                finalColor = albedo;
                return;
            }
            finalColor = vec4(shade(albedo.rgb, normalize(fragNormal), fragEmission), albedo.a);
        }
        """;

    private readonly ShaderLighting? _lighting;
    private readonly int _unlit;
    private float _lastUnlit = float.NaN;

    public LitShader()
    {
        Shader = LoadInstanced(VertexSource, FragmentSource, out bool valid);
        IsValid = valid;
        if (!IsValid) return;
        _lighting = new ShaderLighting(Shader);
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    /// <summary>
    /// Compiles a shader whose vertex stage takes each instance's matrix as <c>instanceTransform</c>.
    /// When it does not compile, raylib hands back its default shader, which must not be altered: the
    /// result is then not valid.
    /// </summary>
    public static Shader LoadInstanced(string vertexSource, string fragmentSource, out bool valid)
    {
        var shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        valid = shader.Id != Rlgl.GetShaderIdDefault();
        // raylib feeds the per-instance matrices to the attribute it finds in the model-matrix slot.
        if (valid) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    /// <summary>False when the shader did not compile (raylib then hands back its default one, which cannot draw our instances).</summary>
    public bool IsValid { get; }

    /// <summary>
    /// A column-vector model matrix with the instance's colour and emission written into its
    /// bottom row, as the vertex shader expects.
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 rowVectorModel, Fennel.Engine.Color color, float emission)
    {
        var m = Matrix4x4.Transpose(rowVectorModel);
        m.M41 = PackRgb(color);
        m.M42 = Byte(color.A) / 255f;
        m.M43 = emission;
        m.M44 = 1f;
        return m;
    }

    /// <summary>A colour's red, green and blue bytes as one number, which the shaders take apart again.</summary>
    public static float PackRgb(Fennel.Engine.Color color)
        // Three bytes fit exactly in a float's 24-bit mantissa.
        => Byte(color.R) << 16 | Byte(color.G) << 8 | Byte(color.B);

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>Loads the frame's lights; call once per frame before drawing.</summary>
    public void SetLighting(SceneLighting lighting) => _lighting?.Set(lighting);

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

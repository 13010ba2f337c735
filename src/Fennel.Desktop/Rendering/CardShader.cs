using System.Numerics;
using Fennel.Engine;
using Raylib_cs;
using Color = Fennel.Engine.Color;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="FigureRenderer"/> as a card: one square turned to face the camera and sized
/// to cover the figure's outline, on which each pixel follows its own ray from the camera into the
/// figure's body and head. Pixels whose ray misses both are left out; the others are lit as
/// <see cref="LitShader"/> lights a mesh, by the true surface's normal. A card costs four corners
/// where the meshes of a small figure cost sixty, and a software renderer pays most for corners,
/// which it shades on one thread (pixels on all of them). The card's depth is that of its middle.
/// Each instance is the figure's placement as a column-vector matrix with the body's and the head's
/// colour in its bottom row (<see cref="Pack"/>); the figure's proportions are uniforms
/// (<see cref="SetShape"/>), shared by the figures drawn in one call.
/// </summary>
public sealed unsafe class CardShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 cameraPosition;
        uniform vec3 cameraUp;
        uniform vec3 boundsCentre;
        uniform vec3 boundsHalf;
        out vec3 rayStart;
        out vec3 rayThrough;
        flat out mat3 toWorldNormal;
        flat out vec3 bodyColor;
        flat out vec3 headColor;
        vec3 unpack(float rgbBytes)
        {
            int rgb = int(rgbBytes);
            return vec3(float((rgb >> 16) & 255), float((rgb >> 8) & 255), float(rgb & 255)) / 255.0;
        }
        void main()
        {
            mat4 model = instanceTransform;
            bodyColor = unpack(model[0][3]);
            headColor = unpack(model[1][3]);
            mat3 m = mat3(model);
            vec3 origin = model[3].xyz;
            vec3 centre = origin + m * boundsCentre;
            // The box round the figure: its half extents along the figure's own axes, in the world.
            vec3 ax = m[0] * boundsHalf.x, ay = m[1] * boundsHalf.y, az = m[2] * boundsHalf.z;
            vec3 toFigure = centre - cameraPosition;
            float distance = max(length(toFigure), 1e-4);
            vec3 forward = toFigure / distance;
            vec3 right = normalize(cross(cameraUp, forward));
            vec3 up = cross(forward, right);
            float halfWidth = abs(dot(ax, right)) + abs(dot(ay, right)) + abs(dot(az, right));
            float halfHeight = abs(dot(ax, up)) + abs(dot(ay, up)) + abs(dot(az, up));
            float halfDepth = abs(dot(ax, forward)) + abs(dot(ay, forward)) + abs(dot(az, forward));
            // The card stands at the box's middle; the box's near side looks larger than that by
            // the ratio of the distances, and a little more keeps the outline's edge inside.
            float grow = min(distance / max(distance - halfDepth, distance * 0.125), 8.0) * 1.02;
            vec3 corner = centre + (right * (vertexPosition.x * 2.0 * halfWidth) + up * (vertexPosition.y * 2.0 * halfHeight)) * grow;
            // The ray from the camera through this corner, in the figure's frame: linear in the
            // corner, so in between it comes out right for every pixel.
            mat3 toFrame = inverse(m);
            rayStart = toFrame * (cameraPosition - origin);
            rayThrough = toFrame * (corner - origin);
            // Normals go through the inverse transpose; the cofactor matrix is that up to a scale.
            toWorldNormal = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1])) * sign(dot(m[0], cross(m[1], m[2])));
            gl_Position = mvp * vec4(corner, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 rayStart;
        in vec3 rayThrough;
        flat in mat3 toWorldNormal;
        flat in vec3 bodyColor;
        flat in vec3 headColor;
        uniform vec3 bodyCentre;
        uniform vec3 bodySize;
        uniform vec3 headCentre;
        uniform vec3 headSize;
        out vec4 finalColor;
        """ + "\n" + ShaderLighting.Glsl + "\n" + """
        // Where the ray o + t d first enters a ball one unit across centred on c, if before 'nearest'.
        bool ball(vec3 o, vec3 d, vec3 c, inout float nearest, inout vec3 normal)
        {
            vec3 oc = o - c;
            float a = dot(d, d), b = dot(d, oc);
            float h = b * b - a * (dot(oc, oc) - 0.25);
            if (h < 0.0) return false;
            float t = (-b - sqrt(h)) / a;
            if (t <= 0.0 || t >= nearest) return false;
            nearest = t;
            normal = oc + d * t;
            return true;
        }
        void main()
        {
            vec3 d = rayThrough - rayStart;
            float nearest = 1e30;
            vec3 normal = vec3(0.0, 1.0, 0.0);
            // The body in the unit capsule's frame: one across, its round ends centred at y = +-0.5.
            // The ray's t is the same in every frame the figure's is scaled to.
            vec3 o = (rayStart - bodyCentre) / bodySize, v = d / bodySize;
            float a = v.x * v.x + v.z * v.z;
            if (a > 1e-12)
            {
                float b = o.x * v.x + o.z * v.z;
                float h = b * b - a * (o.x * o.x + o.z * o.z - 0.25);
                if (h >= 0.0)
                {
                    float t = (-b - sqrt(h)) / a;
                    vec3 p = o + v * t;
                    if (t > 0.0 && abs(p.y) <= 0.5)
                    {
                        nearest = t;
                        normal = vec3(p.x, 0.0, p.z);
                    }
                }
            }
            // A convex shape is entered where the first of its parts is.
            ball(o, v, vec3(0.0, 0.5, 0.0), nearest, normal);
            ball(o, v, vec3(0.0, -0.5, 0.0), nearest, normal);
            vec3 bodyNormal = normal / bodySize;
            bool head = ball((rayStart - headCentre) / headSize, d / headSize, vec3(0.0), nearest, normal);
            if (nearest == 1e30) discard;
            vec3 n = head ? normal / headSize : bodyNormal;
            finalColor = vec4(shade(head ? headColor : bodyColor, normalize(toWorldNormal * n), 0.0), 1.0);
        }
        """;

    private readonly ShaderLighting? _lighting;
    private readonly int _cameraPosition, _cameraUp, _boundsCentre, _boundsHalf, _bodyCentre, _bodySize, _headCentre, _headSize;

    public CardShader()
    {
        Shader = LitShader.LoadInstanced(VertexSource, FragmentSource, out bool valid);
        IsValid = valid;
        if (!IsValid) return;
        _lighting = new ShaderLighting(Shader);
        _cameraPosition = Raylib.GetShaderLocation(Shader, "cameraPosition");
        _cameraUp = Raylib.GetShaderLocation(Shader, "cameraUp");
        _boundsCentre = Raylib.GetShaderLocation(Shader, "boundsCentre");
        _boundsHalf = Raylib.GetShaderLocation(Shader, "boundsHalf");
        _bodyCentre = Raylib.GetShaderLocation(Shader, "bodyCentre");
        _bodySize = Raylib.GetShaderLocation(Shader, "bodySize");
        _headCentre = Raylib.GetShaderLocation(Shader, "headCentre");
        _headSize = Raylib.GetShaderLocation(Shader, "headSize");
    }

    public Shader Shader { get; }

    /// <summary>False when the shader did not compile; figures are then drawn as meshes.</summary>
    public bool IsValid { get; }

    /// <summary>A figure's placement as a column-vector matrix, with the body's and the head's colour in its bottom row.</summary>
    public static Matrix4x4 Pack(in Matrix4x4 rowVectorModel, Color body, Color head)
    {
        var m = Matrix4x4.Transpose(rowVectorModel);
        m.M41 = LitShader.PackRgb(body);
        m.M42 = LitShader.PackRgb(head);
        m.M43 = 0f;
        m.M44 = 1f;
        return m;
    }

    /// <summary>Loads the frame's lights and the camera the cards turn to; call once per frame before drawing.</summary>
    public void SetFrame(SceneLighting lighting, Vector3 cameraPosition, Vector3 cameraUp)
    {
        if (_lighting == null) return;
        _lighting.Set(lighting);
        Raylib.SetShaderValue(Shader, _cameraPosition, cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _cameraUp, cameraUp, ShaderUniformDataType.Vec3);
    }

    /// <summary>Loads the proportions of the figures drawn next.</summary>
    public void SetShape(in FigureShape shape)
    {
        if (_lighting == null) return;
        var (centre, half) = shape.Bounds();
        Raylib.SetShaderValue(Shader, _boundsCentre, centre, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _boundsHalf, half, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _bodyCentre, shape.BodyCenter, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _bodySize, shape.BodySize, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _headCentre, shape.HeadCenter, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _headSize, shape.HeadSize, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}

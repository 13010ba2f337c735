using System.Numerics;
using Fennel.Engine;

namespace Fennel.Desktop.Rendering;

/// <summary>The lights of one frame, reduced to what the lit shader takes.</summary>
public sealed class SceneLighting
{
    /// <summary>Most directional lights the shader adds up; further ones are ignored.</summary>
    public const int MaxDirectional = 4;

    // A soft sky-over-ground fill for scenes that bring no ambient light of their own.
    private static readonly Vector3 DefaultSky = new(0.34f, 0.37f, 0.42f);
    private static readonly Vector3 DefaultGround = new(0.16f, 0.15f, 0.13f);

    private readonly Vector3[] _directions = new Vector3[MaxDirectional];
    private readonly Vector3[] _colors = new Vector3[MaxDirectional];
    private Vector3 _ambient;
    private bool _hasAmbient;

    public int DirectionalCount { get; private set; }
    /// <summary>Direction each light travels in (unit length), world space.</summary>
    public ReadOnlySpan<Vector3> Directions => _directions.AsSpan(0, DirectionalCount);
    /// <summary>Colour times intensity of each light.</summary>
    public ReadOnlySpan<Vector3> Colors => _colors.AsSpan(0, DirectionalCount);
    /// <summary>Ambient light from straight above.</summary>
    public Vector3 Sky => _hasAmbient ? _ambient : DefaultSky;
    /// <summary>Ambient light from straight below.</summary>
    public Vector3 Ground => _hasAmbient ? _ambient * 0.55f : DefaultGround;

    public void Clear()
    {
        DirectionalCount = 0;
        _ambient = Vector3.Zero;
        _hasAmbient = false;
    }

    public void Add(Light light)
    {
        var c = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        switch (light.Kind)
        {
            case LightKind.Directional:
                if (DirectionalCount == MaxDirectional) return;
                var dir = light.Transform.Forward;
                if (dir.LengthSquared() < 1e-12f) return;
                _directions[DirectionalCount] = Vector3.Normalize(dir);
                _colors[DirectionalCount] = c;
                DirectionalCount++;
                break;
            case LightKind.Ambient:
                _ambient += c;
                _hasAmbient = true;
                break;
            default:
                // Point lights are not drawn yet; the scenes so far light with the sun and the sky.
                break;
        }
    }
}

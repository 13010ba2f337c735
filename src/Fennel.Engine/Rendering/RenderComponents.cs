using System.Numerics;

namespace Fennel.Engine;

public enum PrimitiveShape { Cube, Sphere, Cylinder, Capsule, Cone, Plane, Torus }

/// <summary>
/// What the desktop layer draws for an object: a primitive of unit size (scaled by the transform) in a colour.
/// A composite model is a hierarchy of these. Nothing in the engine draws; the renderer reads this data.
/// </summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Cube;
    public Color Color { get; set; } = Color.White;
    /// <summary>Extra light the surface gives off (0 = lit only by the scene lights).</summary>
    public float Emission { get; set; }
    /// <summary>Draws a soft blob shadow on the ground under the object.</summary>
    public bool CastsBlobShadow { get; set; }
    /// <summary>Position and scale of the primitive inside the object's frame.</summary>
    public Vector3 Offset { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}

/// <summary>A flat picture in the world (health-bar fills and similar), optionally facing the camera.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Width and height in world units; a health bar shortens its fill by changing the width.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>Where the size grows from: (0, 0.5) keeps the left edge fixed.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public bool FacesCamera { get; set; } = true;
    public int SortOrder { get; set; }
}

public enum LightKind { Directional, Point, Ambient }

public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
}

/// <summary>
/// A picture: a native size and where its pixels come from (raw RGBA pixels, a model to render, or a
/// plain colour). The renderer turns it into a texture on demand.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row by row from the top, when the picture is made in code.</summary>
    public byte[]? Pixels { get; set; }
    /// <summary>A model the renderer draws into the picture (fighter portraits).</summary>
    public Template? ModelSource { get; set; }
    /// <summary>Yaw of the model when it is rendered, in degrees.</summary>
    public float ModelYaw { get; set; } = 180f;
    public Color Tint { get; set; } = Color.White;
    public override string ToString() => $"Sprite {Name} {Width}x{Height}";
}

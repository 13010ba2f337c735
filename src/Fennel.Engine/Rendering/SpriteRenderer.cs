using System.Numerics;

namespace Fennel.Engine;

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

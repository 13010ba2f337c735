namespace Fennel.Desktop.Rendering;

/// <summary>
/// How finely a primitive is tessellated, chosen by its size on screen. A software renderer pays
/// per vertex, so a crowd of small figures is drawn with few.
/// </summary>
public enum MeshDetail
{
    /// <summary>Large on screen: smooth silhouettes.</summary>
    Fine,
    /// <summary>A few dozen pixels across.</summary>
    Medium,
    /// <summary>Tiny on screen: the fewest vertices that still read as the shape.</summary>
    Low,
}

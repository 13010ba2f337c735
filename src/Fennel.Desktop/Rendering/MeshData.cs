using System.Numerics;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// Triangle geometry built in managed code, before it is uploaded. Triangles wind so that the
/// right-handed cross product of their edges points out of the surface, the same convention as
/// raylib's generated meshes, so one culling setting suits both.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] texCoords, ushort[] indices)
    {
        if (normals.Length != positions.Length || texCoords.Length != positions.Length)
            throw new ArgumentException("Every vertex needs a position, a normal and a texture coordinate.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in triangles.", nameof(indices));
        Positions = positions;
        Normals = normals;
        TexCoords = texCoords;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] TexCoords { get; }
    public ushort[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;
}

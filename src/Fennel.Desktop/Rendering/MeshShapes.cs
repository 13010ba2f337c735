using System.Numerics;

namespace Fennel.Desktop.Rendering;

/// <summary>The shapes raylib does not generate for us, built as plain geometry.</summary>
public static class MeshShapes
{
    /// <summary>
    /// A capsule along y, centred on the origin: a cylinder of the given radius whose ends are
    /// half-spheres, <paramref name="height"/> tall overall (caps included).
    /// </summary>
    public static MeshData Capsule(float radius = 0.5f, float height = 2f, int slices = 16, int capRings = 6)
    {
        if (radius <= 0 || height < 2 * radius) throw new ArgumentException("A capsule is at least as tall as it is wide.");
        if (slices < 3 || capRings < 1) throw new ArgumentException("Too few segments for a capsule.");

        // The profile runs from the bottom pole to the top pole. The straight part is the band
        // between the two caps' rims, whose normals both point sideways, so it shades flat.
        float half = height * 0.5f - radius;
        var profile = new List<(float Y, float R, float NY, float NR)>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            profile.Add((-half + radius * MathF.Sin(a), radius * MathF.Cos(a), MathF.Sin(a), MathF.Cos(a)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            profile.Add((half + radius * MathF.Sin(a), radius * MathF.Cos(a), MathF.Sin(a), MathF.Cos(a)));
        }
        return Lathe(profile, slices, height);
    }

    /// <summary>A unit square in the xy plane, centred on the origin, facing -z (toward a camera looking along +z).</summary>
    public static MeshData Quad()
    {
        var positions = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) };
        var normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        // Pictures are stored from the top row down, and the first row of a texture is v = 0.
        var uvs = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) };
        // Seen from -z, with +x to the right, this order turns clockwise, i.e. its cross product points to -z.
        var indices = new ushort[] { 0, 2, 1, 0, 3, 2 };
        return new MeshData(positions, normals, uvs, indices);
    }

    /// <summary>Revolves a profile (bottom to top) around the y axis.</summary>
    private static MeshData Lathe(List<(float Y, float R, float NY, float NR)> profile, int slices, float height)
    {
        int ring = slices + 1; // the last column repeats the first with u = 1
        int vertexCount = profile.Count * ring;
        if (vertexCount > ushort.MaxValue) throw new ArgumentException("Too many segments for 16-bit indices.");
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        for (int p = 0; p < profile.Count; p++)
        {
            var (y, r, ny, nr) = profile[p];
            for (int s = 0; s < ring; s++)
            {
                float a = MathF.Tau * s / slices;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                int v = p * ring + s;
                positions[v] = new Vector3(r * cos, y, r * sin);
                normals[v] = Vector3.Normalize(new Vector3(nr * cos, ny, nr * sin));
                uvs[v] = new Vector2((float)s / slices, 0.5f - y / height);
            }
        }

        var indices = new List<ushort>();
        for (int p = 0; p + 1 < profile.Count; p++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = p * ring + s, b = a + 1, c = a + ring, d = c + 1;
                // Going around with the angle from +x toward +z, then up: a → c → b turns outward.
                AddTriangle(indices, positions, a, c, b);
                AddTriangle(indices, positions, b, c, d);
            }
        }
        return new MeshData(positions, normals, uvs, indices.ToArray());
    }

    private static void AddTriangle(List<ushort> indices, Vector3[] positions, int a, int b, int c)
    {
        // Rings of radius 0 (the poles) make slivers with no area; leaving them out keeps the mesh clean.
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (n.LengthSquared() < 1e-12f) return;
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }
}

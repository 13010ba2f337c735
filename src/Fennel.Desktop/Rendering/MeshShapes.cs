using System.Numerics;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// Round shapes built as plain geometry by turning a profile around the y axis. raylib's own
/// cylinder and cone spend eight rings on a straight side; these spend one, which matters when a
/// software renderer draws a thousand of them. raylib has no capsule at all.
/// </summary>
public static class MeshShapes
{
    /// <summary>A point of a profile: height, distance from the axis, and the surface normal there (up and outward parts).</summary>
    public readonly record struct ProfilePoint(float Y, float R, float NormalY, float NormalR);

    /// <summary>
    /// A capsule along y, centred on the origin: a cylinder of the given radius whose ends are
    /// half-spheres, <paramref name="height"/> tall overall (caps included).
    /// </summary>
    public static MeshData Capsule(float radius = 0.5f, float height = 2f, int slices = 16, int capRings = 6)
    {
        if (radius <= 0 || height < 2 * radius) throw new ArgumentException("A capsule is at least as tall as it is wide.");
        if (capRings < 1) throw new ArgumentException("A capsule needs at least one ring per cap.", nameof(capRings));

        // From the bottom pole to the top pole. The straight part is the band between the two
        // caps' rims, whose normals both point sideways, so it shades flat.
        float half = height * 0.5f - radius;
        var profile = new List<ProfilePoint>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            profile.Add(new(-half + radius * MathF.Sin(a), radius * MathF.Cos(a), MathF.Sin(a), MathF.Cos(a)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            profile.Add(new(half + radius * MathF.Sin(a), radius * MathF.Cos(a), MathF.Sin(a), MathF.Cos(a)));
        }
        return Lathe(profile, slices);
    }

    /// <summary>
    /// A sphere one unit across, centred on the origin, as a lathe: unlike raylib's generated
    /// sphere it is indexed, so each vertex is shaded once instead of once per triangle touching it.
    /// </summary>
    public static MeshData Sphere(int slices = 16, int rings = 8)
    {
        if (rings < 2) throw new ArgumentException("A sphere needs at least two rings.", nameof(rings));
        var profile = new List<ProfilePoint>();
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / rings;
            profile.Add(new(0.5f * MathF.Sin(a), 0.5f * MathF.Cos(a), MathF.Sin(a), MathF.Cos(a)));
        }
        return Lathe(profile, slices);
    }

    /// <summary>
    /// A ring lying flat (its hole along y), one unit across, centred on the origin, whose tube is
    /// <paramref name="tubeShare"/> of its middle radius thick (raylib's torus proportions at 0.3).
    /// </summary>
    public static MeshData Torus(int slices = 20, int sides = 12, float tubeShare = 0.3f)
    {
        if (sides < 3) throw new ArgumentException("A ring's tube needs at least three sides.", nameof(sides));
        if (tubeShare <= 0f || tubeShare >= 1f) throw new ArgumentException("The tube must be thinner than the ring.", nameof(tubeShare));
        float middle = 0.5f / (1f + tubeShare), tube = middle * tubeShare;
        // Round the tube from its outer edge upward, over the top, down the inside and back: the
        // same turning sense as a sphere's profile, so the faces wind outward all the way round.
        var profile = new List<ProfilePoint>();
        for (int i = 0; i <= sides; i++)
        {
            float b = MathF.Tau * i / sides;
            profile.Add(new(tube * MathF.Sin(b), middle + tube * MathF.Cos(b), MathF.Sin(b), MathF.Cos(b)));
        }
        return Lathe(profile, slices);
    }

    /// <summary>A closed cylinder one unit tall and one across, centred on the origin.</summary>
    public static MeshData Cylinder(int slices = 16)
    {
        // The rims appear twice, once with the caps' normals and once with the side's, so the
        // edges stay sharp.
        var profile = new List<ProfilePoint>
        {
            new(-0.5f, 0f, -1f, 0f), new(-0.5f, 0.5f, -1f, 0f),
            new(-0.5f, 0.5f, 0f, 1f), new(0.5f, 0.5f, 0f, 1f),
            new(0.5f, 0.5f, 1f, 0f), new(0.5f, 0f, 1f, 0f),
        };
        return Lathe(profile, slices);
    }

    /// <summary>A closed cone one unit tall and one across at its base, centred on the origin, point up.</summary>
    public static MeshData Cone(int slices = 16)
    {
        // The side leans back by the slope of the cone: outward 1, up 0.5 for a 0.5 radius over 1 unit.
        var side = Vector2.Normalize(new Vector2(1f, 0.5f));
        var profile = new List<ProfilePoint>
        {
            new(-0.5f, 0f, -1f, 0f), new(-0.5f, 0.5f, -1f, 0f),
            new(-0.5f, 0.5f, side.Y, side.X), new(0.5f, 0f, side.Y, side.X),
        };
        return Lathe(profile, slices);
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

    /// <summary>Revolves a profile, listed from bottom to top, around the y axis.</summary>
    public static MeshData Lathe(IReadOnlyList<ProfilePoint> profile, int slices)
    {
        if (slices < 3) throw new ArgumentException("A round shape needs at least three slices.", nameof(slices));
        if (profile.Count < 2) throw new ArgumentException("A profile needs at least two points.", nameof(profile));
        int ring = slices + 1; // the last column repeats the first with u = 1
        int vertexCount = profile.Count * ring;
        if (vertexCount > ushort.MaxValue) throw new ArgumentException("Too many segments for 16-bit indices.");
        // v runs over the height the profile spans (a ring's profile ends where it began).
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (var pt in profile)
        {
            bottom = MathF.Min(bottom, pt.Y);
            top = MathF.Max(top, pt.Y);
        }
        float span = MathF.Max(top - bottom, 1e-6f);

        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        for (int p = 0; p < profile.Count; p++)
        {
            var pt = profile[p];
            for (int s = 0; s < ring; s++)
            {
                float a = MathF.Tau * s / slices;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                int v = p * ring + s;
                positions[v] = new Vector3(pt.R * cos, pt.Y, pt.R * sin);
                normals[v] = Vector3.Normalize(new Vector3(pt.NormalR * cos, pt.NormalY, pt.NormalR * sin));
                uvs[v] = new Vector2((float)s / slices, 1f - (pt.Y - bottom) / span);
            }
        }

        var indices = new List<ushort>();
        for (int p = 0; p + 1 < profile.Count; p++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = p * ring + s, b = a + 1, c = a + ring, d = c + 1;
                // Round with the angle from +x toward +z, then up the profile: a → c → b faces out.
                AddTriangle(indices, positions, a, c, b);
                AddTriangle(indices, positions, b, c, d);
            }
        }
        return new MeshData(positions, normals, uvs, indices.ToArray());
    }

    private static void AddTriangle(List<ushort> indices, Vector3[] positions, int a, int b, int c)
    {
        // Poles and doubled rims make triangles with no area; leaving them out keeps the mesh clean.
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (n.LengthSquared() < 1e-12f) return;
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }
}

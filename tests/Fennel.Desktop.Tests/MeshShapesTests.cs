/*
 * Checks the geometry that MeshShapes generates, using only positions, normals, indices and
 * texture coordinates, so no window is needed. The round shapes share one theory: a table gives
 * each name with its expected size, Make builds the mesh, and Count tallies welded edges to prove
 * that the surface is closed. The capsule, torus and quad have tests of their own for what that
 * theory cannot express. Winding is judged the same way throughout, by the cross product of two
 * triangle sides taken in index order.
 */
using System.Numerics;
using Fennel.Desktop.Rendering;

namespace Fennel.Desktop.Tests;

public class MeshShapesTests
{
    /// <summary>
    /// Each name must have an arm in Make, and the radius and height must match what that arm
    /// builds, defaults included.
    /// </summary>
    public static TheoryData<string, float, float> RoundShapes => new()
    {
        // name, radius, height
        { "capsule", 0.5f, 2f },
        { "capsule coarse", 0.5f, 2f },
        { "capsule sphere-like", 0.25f, 0.5f },
        { "cylinder", 0.5f, 1f },
        { "cylinder coarse", 0.5f, 1f },
        { "cone", 0.5f, 1f },
        { "cone coarse", 0.5f, 1f },
        { "sphere", 0.5f, 1f },
        { "sphere coarse", 0.5f, 1f },
    };

    /// <summary>
    /// The coarse variants use few slices and rings, where an error in seam or pole indexing has
    /// fewer triangles to hide among.
    /// </summary>
    private static MeshData Make(string name) => name switch
    {
        "capsule" => MeshShapes.Capsule(),
        "capsule coarse" => MeshShapes.Capsule(slices: 6, capRings: 2),
        "capsule sphere-like" => MeshShapes.Capsule(0.25f, 0.5f, 5, 1),
        "cylinder" => MeshShapes.Cylinder(20),
        "cylinder coarse" => MeshShapes.Cylinder(6),
        "cone" => MeshShapes.Cone(20),
        "cone coarse" => MeshShapes.Cone(6),
        "sphere" => MeshShapes.Sphere(18, 12),
        "sphere coarse" => MeshShapes.Sphere(7, 4),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void ShapeIsClosedWindsOutwardAndFitsItsSize(string name, float radius, float height)
    {
        var mesh = Make(name);

        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            var p = mesh.Positions[i];
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
            // Only an upper bound, because cone tips, poles and cap centres lie nearer the axis
            // than the radius.
            Assert.True(new Vector2(p.X, p.Z).Length() <= radius + 1e-5f, $"vertex {i} sticks out: {p}");
            Assert.Equal(1f, mesh.Normals[i].Length(), 1e-4f);
        }
        // Both ends are checked against half the height, so the shape must also be centred on the
        // origin, which the winding check below relies on.
        Assert.Equal(-height / 2, lowest, 1e-4f);
        Assert.Equal(height / 2, highest, 1e-4f);

        // Welded by position (the poles, rims and u seam repeat vertices), a closed surface uses
        // every edge in exactly two triangles.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var pa = mesh.Positions[a];
            // Its direction follows the index order: swapping two corners flips it, which is how
            // an inward-facing triangle is caught.
            var cross = Vector3.Cross(mesh.Positions[b] - pa, mesh.Positions[c] - pa);
            var centroid = (pa + mesh.Positions[b] + mesh.Positions[c]) / 3;
            // Every one of these shapes is convex around its centre, so outward is away from it.
            Assert.True(Vector3.Dot(cross, centroid) > 0, $"triangle {t / 3} faces inward");
            // The normals are summed because a single corner's normal may lean well away from the
            // face on a smooth surface; the sum must still be on the face's side.
            Assert.True(Vector3.Dot(cross, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0, $"triangle {t / 3} disagrees with its normals");
            Count(edges, mesh, a, b);
            Count(edges, mesh, b, c);
            Count(edges, mesh, c, a);
        }
        // A count of 1 means a hole or an unjoined seam, and 3 or more means doubled or
        // overlapping triangles.
        foreach (var (edge, n) in edges)
            Assert.True(n == 2, $"edge {edge} is used by {n} triangles");
    }

    [Theory]
    [InlineData(0.5f, 2f, 16, 6)]
    [InlineData(1f, 5f, 32, 8)]
    public void CapsulePointsLieOnItsSurfaceWithTrueNormals(float radius, float height, int slices, int rings)
    {
        var mesh = MeshShapes.Capsule(radius, height, slices, rings);
        // Half the length of the straight part: radius 0.5 and height 2 give 0.5, so the cap
        // centres sit at y = -0.5 and y = 0.5.
        float half = height / 2 - radius;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            var p = mesh.Positions[i];
            // Nearest point of the capsule's inner segment. With half at 0.5, a vertex at y = 0.8
            // clamps to 0.5, the cap's centre, while one at y = 0.2 keeps its own height.
            var onAxis = new Vector3(0, Math.Clamp(p.Y, -half, half), 0);
            Assert.Equal(radius, Vector3.Distance(p, onAxis), 1e-4f);
            Assert.Equal(1f, Vector3.Dot(mesh.Normals[i], Vector3.Normalize(p - onAxis)), 1e-3f);
        }
    }

    [Theory]
    [InlineData(24, 12)]
    [InlineData(9, 5)]
    public void TorusIsOneUnitAcrossLiesFlatAndWindsAwayFromItsTube(int slices, int sides)
    {
        var mesh = MeshShapes.Torus(slices, sides);
        // The tube's radius is 0.3 of the centre circle's, so the outer edge is middle * 1.3 =
        // 0.5: about 0.385 plus 0.115.
        float middle = 0.5f / 1.3f, tube = middle * 0.3f;
        float widest = 0f;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            var p = mesh.Positions[i];
            widest = MathF.Max(widest, new Vector2(p.X, p.Z).Length());
            Assert.InRange(p.Y, -tube - 1e-5f, tube + 1e-5f);
        }
        Assert.Equal(0.5f, widest, 1e-4f);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var cross = Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]] - a, mesh.Positions[mesh.Indices[t + 2]] - a);
            // The nearest point of the tube's centre circle: outward is away from it.
            var flat = new Vector3(a.X, 0, a.Z);
            // Normalizing a zero vector gives NaN, so a point on the axis falls back to the
            // centre.
            var onCircle = flat.LengthSquared() > 0 ? Vector3.Normalize(flat) * middle : Vector3.Zero;
            Assert.True(Vector3.Dot(cross, a - onCircle) > 0, $"triangle {t / 3} faces into the tube");
        }
    }

    [Fact]
    public void QuadFacesMinusZWithItsPictureUpright()
    {
        var quad = MeshShapes.Quad();
        for (int t = 0; t < quad.Indices.Length; t += 3)
        {
            var a = quad.Positions[quad.Indices[t]];
            var cross = Vector3.Cross(quad.Positions[quad.Indices[t + 1]] - a, quad.Positions[quad.Indices[t + 2]] - a);
            Assert.True(cross.Z < 0);
        }
        for (int i = 0; i < quad.Positions.Length; i++)
        {
            // Top-left of the picture (u 0, v 0) at the top-left corner as seen from the camera side.
            Assert.Equal(quad.Positions[i].X + 0.5f, quad.TexCoords[i].X, 1e-6f);
            // V runs downwards while Y runs upwards: the corner at y = 0.5 gets v = 0 and the one
            // at y = -0.5 gets v = 1.
            Assert.Equal(0.5f - quad.Positions[i].Y, quad.TexCoords[i].Y, 1e-6f);
        }
    }

    private static void Count(Dictionary<(Vector3, Vector3), int> edges, MeshData mesh, int a, int b)
    {
        var pa = Weld(mesh.Positions[a]);
        var pb = Weld(mesh.Positions[b]);
        // An edge whose ends weld to one point has no length and joins no triangles, so it is not
        // tallied.
        if (pa == pb) return;
        // Ordering the ends by X, then Y, then Z gives one key for both directions, as
        // neighbouring triangles run along their shared edge in opposite ways.
        var key = pa.X < pb.X || (pa.X == pb.X && (pa.Y < pb.Y || (pa.Y == pb.Y && pa.Z < pb.Z))) ? (pa, pb) : (pb, pa);
        edges[key] = edges.GetValueOrDefault(key) + 1;
    }

    /// <summary>
    /// Rounding to four decimals merges vertices that differ only by float error, such as the two
    /// sides of a seam. Adding 0f turns negative zero into positive zero, so both become the same
    /// key.
    /// </summary>
    private static Vector3 Weld(Vector3 p) => new(MathF.Round(p.X, 4) + 0f, MathF.Round(p.Y, 4) + 0f, MathF.Round(p.Z, 4) + 0f);
}

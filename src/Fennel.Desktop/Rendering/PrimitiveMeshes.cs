using System.Numerics;
using Fennel.Engine;
using Raylib_cs;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// The GPU meshes of the primitive shapes, uploaded once at three levels of detail (see
/// <see cref="MeshDetail"/>), each with a base matrix that brings it to the unit size
/// the engine's <see cref="MeshRenderer"/> means: one unit across, centred on the object's origin.
/// Cube, sphere, cylinder and cone fill the unit cube; the plane is a unit square facing up; the
/// torus lies flat, one unit across; the capsule is two units tall, like a default capsule
/// collider, so a model and its collider line up.
/// </summary>
public sealed unsafe class PrimitiveMeshes : IDisposable
{
    private const int Levels = 3;
    private readonly Mesh[,] _meshes;
    private readonly Matrix4x4[] _bases;

    public PrimitiveMeshes()
    {
        int count = Enum.GetValues<PrimitiveShape>().Length;
        _meshes = new Mesh[count, Levels];
        _bases = new Matrix4x4[count];

        var cube = Raylib.GenMeshCube(1f, 1f, 1f);
        Put(PrimitiveShape.Cube, Vector3.One, cube, cube, cube);
        var plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        Put(PrimitiveShape.Plane, new Vector3(1f, 0f, 1f), plane, plane, plane);
        PutOwn(PrimitiveShape.Sphere, MeshShapes.Sphere(18, 12), MeshShapes.Sphere(10, 5), MeshShapes.Sphere(7, 3));
        PutOwn(PrimitiveShape.Torus, MeshShapes.Torus(24, 12), MeshShapes.Torus(14, 7), MeshShapes.Torus(9, 5));
        PutOwn(PrimitiveShape.Cylinder, MeshShapes.Cylinder(20), MeshShapes.Cylinder(10), MeshShapes.Cylinder(6));
        PutOwn(PrimitiveShape.Cone, MeshShapes.Cone(20), MeshShapes.Cone(10), MeshShapes.Cone(6));
        PutOwn(PrimitiveShape.Capsule, MeshShapes.Capsule(slices: 14, capRings: 4), MeshShapes.Capsule(slices: 8, capRings: 2), MeshShapes.Capsule(slices: 6, capRings: 1));
        Quad = Upload(MeshShapes.Quad());
    }

    /// <summary>A unit square in the xy plane facing -z, for sprites.</summary>
    public Mesh Quad { get; }

    /// <summary>The flat square the blob shadows are drawn on (unit, in the xz plane).</summary>
    public Mesh GroundSquare => _meshes[(int)PrimitiveShape.Plane, 0];

    public Mesh Get(PrimitiveShape shape, MeshDetail detail = MeshDetail.Fine) => _meshes[(int)shape, (int)detail];

    /// <summary>Takes the raw mesh to its unit-size form, in row-vector order (apply before the model).</summary>
    public ref readonly Matrix4x4 Base(PrimitiveShape shape) => ref _bases[(int)shape];

    private void Put(PrimitiveShape shape, Vector3 size, params Mesh[] levels)
    {
        for (int l = 0; l < Levels; l++) _meshes[(int)shape, l] = levels[l];
        _bases[(int)shape] = FitTo(Raylib.GetMeshBoundingBox(levels[0]), size);
    }

    private void PutOwn(PrimitiveShape shape, params MeshData[] levels)
    {
        // Built at unit size already.
        for (int l = 0; l < Levels; l++) _meshes[(int)shape, l] = Upload(levels[l]);
        _bases[(int)shape] = Matrix4x4.Identity;
    }

    /// <summary>Centres a box on the origin and scales it to a size; a zero size keeps that axis as it is.</summary>
    private static Matrix4x4 FitTo(BoundingBox box, Vector3 size)
    {
        var extent = box.Max - box.Min;
        var center = (box.Min + box.Max) * 0.5f;
        static float Scale(float want, float have) => want <= 0f || have < 1e-6f ? 1f : want / have;
        var scale = new Vector3(Scale(size.X, extent.X), Scale(size.Y, extent.Y), Scale(size.Z, extent.Z));
        return Matrix4x4.CreateTranslation(-center) * Matrix4x4.CreateScale(scale);
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Length, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        data.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        data.TexCoords.CopyTo(mesh.TexCoordsAs<Vector2>());
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        var unloaded = new HashSet<uint>();
        // Cube and plane share one mesh between their levels; each goes once.
        foreach (var mesh in _meshes)
            if (unloaded.Add(mesh.VaoId)) Raylib.UnloadMesh(mesh);
        Raylib.UnloadMesh(Quad);
    }
}

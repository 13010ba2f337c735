using System.Numerics;
using Fennel.Engine;
using Raylib_cs;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// One GPU mesh per primitive shape, uploaded once, each with a base matrix that brings it to the
/// unit size the engine's <see cref="MeshRenderer"/> means: one unit across, centred on the
/// object's origin. Cube, sphere, cylinder and cone fill the unit cube; the plane is a unit square
/// facing up; the torus lies flat, one unit across; the capsule is two units tall, like a default
/// capsule collider, so a model and its collider line up.
/// </summary>
public sealed unsafe class PrimitiveMeshes : IDisposable
{
    private readonly Mesh[] _meshes;
    private readonly Matrix4x4[] _bases;

    public PrimitiveMeshes()
    {
        int count = Enum.GetValues<PrimitiveShape>().Length;
        _meshes = new Mesh[count];
        _bases = new Matrix4x4[count];
        Put(PrimitiveShape.Cube, Raylib.GenMeshCube(1f, 1f, 1f), Vector3.One);
        Put(PrimitiveShape.Sphere, Raylib.GenMeshSphere(0.5f, 14, 18), Vector3.One);
        Put(PrimitiveShape.Cylinder, Raylib.GenMeshCylinder(0.5f, 1f, 20), Vector3.One);
        Put(PrimitiveShape.Cone, Raylib.GenMeshCone(0.5f, 1f, 20), Vector3.One);
        Put(PrimitiveShape.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1), new Vector3(1f, 0f, 1f));
        PutTorus(Raylib.GenMeshTorus(0.3f, 1f, 20, 12));
        _meshes[(int)PrimitiveShape.Capsule] = Upload(MeshShapes.Capsule());
        _bases[(int)PrimitiveShape.Capsule] = Matrix4x4.Identity;
        Quad = Upload(MeshShapes.Quad());
    }

    /// <summary>A unit square in the xy plane facing -z, for sprites.</summary>
    public Mesh Quad { get; }

    /// <summary>The flat square the blob shadows are drawn on (unit, in the xz plane).</summary>
    public Mesh GroundSquare => _meshes[(int)PrimitiveShape.Plane];

    public Mesh Get(PrimitiveShape shape) => _meshes[(int)shape];

    /// <summary>Takes the raw mesh to its unit-size form, in row-vector order (apply before the model).</summary>
    public ref readonly Matrix4x4 Base(PrimitiveShape shape) => ref _bases[(int)shape];

    private void Put(PrimitiveShape shape, Mesh mesh, Vector3 size)
    {
        _meshes[(int)shape] = mesh;
        _bases[(int)shape] = FitTo(Raylib.GetMeshBoundingBox(mesh), size, Matrix4x4.Identity);
    }

    private void PutTorus(Mesh mesh)
    {
        var box = Raylib.GetMeshBoundingBox(mesh);
        var extent = box.Max - box.Min;
        // The generator's ring may stand up in xy; lay it down so its hole points along y.
        var turn = extent.Z < extent.Y ? Matrix4x4.CreateRotationX(MathF.PI / 2) : Matrix4x4.Identity;
        float across = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        var center = (box.Min + box.Max) * 0.5f;
        _meshes[(int)PrimitiveShape.Torus] = mesh;
        _bases[(int)PrimitiveShape.Torus] = Matrix4x4.CreateTranslation(-center) * turn * Matrix4x4.CreateScale(1f / across);
    }

    /// <summary>Centres a box on the origin and scales it to a size; a zero size keeps that axis as it is.</summary>
    public static Matrix4x4 FitTo(BoundingBox box, Vector3 size, Matrix4x4 after)
    {
        var extent = box.Max - box.Min;
        var center = (box.Min + box.Max) * 0.5f;
        float Scale(float want, float have) => want <= 0f || have < 1e-6f ? 1f : want / have;
        var scale = new Vector3(Scale(size.X, extent.X), Scale(size.Y, extent.Y), Scale(size.Z, extent.Z));
        return Matrix4x4.CreateTranslation(-center) * Matrix4x4.CreateScale(scale) * after;
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Length, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        data.Positions.CopyTo(vertices);
        data.Normals.CopyTo(normals);
        data.TexCoords.CopyTo(uvs);
        data.Indices.CopyTo(indices);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
        Raylib.UnloadMesh(Quad);
    }
}

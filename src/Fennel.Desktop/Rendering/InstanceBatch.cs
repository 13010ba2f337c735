using System.Numerics;
using Raylib_cs;

namespace Fennel.Desktop.Rendering;

/// <summary>Packed instance matrices waiting to go out in one instanced draw. The buffer grows and is reused.</summary>
public sealed class InstanceBatch
{
    private Matrix4x4[] _items = new Matrix4x4[64];

    public int Count { get; private set; }

    public void Add(in Matrix4x4 packed)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = packed;
    }

    /// <summary>Draws what has been added with the given mesh and material, then empties the batch.</summary>
    public void Flush(Mesh mesh, Material material)
    {
        if (Count == 0) return;
        Raylib.DrawMeshInstanced(mesh, material, _items, Count);
        Count = 0;
    }
}

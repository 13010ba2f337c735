using System.Numerics;
using Fennel.Engine;

namespace Fennel.Desktop.Rendering;

/// <summary>
/// The bridge from the engine camera's matrices to what OpenGL expects. The engine works in
/// row-vector form with depth from 0 to 1; GL wants column vectors and depth from -1 to 1.
/// Both conversions happen here and nowhere else.
/// </summary>
public static class ClipSpace
{
    // Row-vector remap of clip z: z' = 2z - w, so depth 0..1 becomes -1..1 after the divide.
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    /// <summary>The camera's projection with GL's depth range, still in row-vector form.</summary>
    public static Matrix4x4 GlProjection(Camera camera) => camera.ProjectionMatrix * DepthToGl;

    /// <summary>A row-vector matrix as the column-vector matrix raylib and GL use.</summary>
    public static Matrix4x4 ToColumnVector(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}

using System.Numerics;
using Fennel.Desktop.Rendering;
using Fennel.Engine;

namespace Fennel.Desktop.Tests;

public class LitShaderTests
{
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, 0f)]
    [InlineData(0.2f, 0.99f, 1f, 0.4f, 0.35f)]
    [InlineData(2f, -1f, 0.5f, 1f, 3f)] // out of range: clamped, never spilling into the next channel
    public void PackedInstanceKeepsThePlacementAndCarriesTheColour(float r, float g, float b, float a, float emission)
    {
        var model = Matrix4x4.CreateScale(1, 2, 3) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(10, 20, 30)) * Matrix4x4.CreateTranslation(4, 5, -6);

        var packed = LitShader.Pack(model, new Color(r, g, b, a), emission);

        // What the vertex shader reads back from the bottom row.
        int rgb = (int)packed.M41;
        static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);
        Assert.Equal(Byte(r), (rgb >> 16) & 255);
        Assert.Equal(Byte(g), (rgb >> 8) & 255);
        Assert.Equal(Byte(b), rgb & 255);
        Assert.Equal(Byte(a) / 255f, packed.M42, 1e-6f);
        Assert.Equal(emission, packed.M43);

        // With the bottom row restored, it is the model in column-vector form.
        var restored = packed;
        restored.M41 = restored.M42 = restored.M43 = 0;
        restored.M44 = 1;
        Assert.Equal(Matrix4x4.Transpose(model), restored);
    }
}

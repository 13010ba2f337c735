using System.Buffers.Binary;
using Fennel.Tools.Icons;

namespace Fennel.Tools.Tests.Icons;

public class IconFilesTests
{
    private static string Assets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Fennel.slnx"))) return Path.Combine(dir.FullName, "src", "Fennel.Desktop", "Assets");
        throw new InvalidOperationException("no Fennel.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The icons kept in git are the ones the icons command makes from the picture now: a changed
    /// picture without remade icons fails here. Pixels are compared, not bytes, since the PNG
    /// compressor may change with the runtime.
    /// </summary>
    [Fact]
    public void TheKeptIconsHoldThePictureAtEverySizeTheirSystemUses()
    {
        var picture = PngImage.Read(Path.Combine(Assets(), "fennel.png"));

        var ico = File.ReadAllBytes(Path.Combine(Assets(), IconsCommand.IcoName));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            int e = 6 + 16 * i;
            int size = ico[e] == 0 ? 256 : ico[e];
            int length = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(e + 8));
            int offset = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(e + 12));
            var image = ReadIcoImage(ico.AsSpan(offset, length).ToArray());
            Assert.Equal(size, image.Width);
            Assert.Equal(Expected(picture, size).Rgba, image.Rgba);
            sizes.Add(size);
        }
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, sizes);

        var icns = File.ReadAllBytes(Path.Combine(Assets(), IconsCommand.IcnsName));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var image = PngImage.Read(icns.AsSpan(at + 8, length - 8).ToArray());
            int size = IconFiles.IcnsEntries.Single(e => e.Type == type).Size;
            Assert.Equal(Expected(picture, size).Rgba, image.Rgba);
            types.Add(type);
            at += length;
        }
        Assert.Equal(IconFiles.IcnsEntries.Select(e => e.Type), types);
        // The 128 px entry and the double-density 16, 32 and 128 px ones are what Finder and the Dock show.
        Assert.Contains("ic07", types);
        Assert.Contains("ic13", types);
    }

    /// <summary>
    /// Half opaque red, half clear: shrunk to one pixel it is red at half opacity, not a darker red
    /// (the clear half's black must not bleed into the colour).
    /// </summary>
    [Fact]
    public void ShrinkingWeighsColoursByTheirOpacity()
    {
        var rgba = new byte[4 * 4 * 4];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 2; x++)
                new byte[] { 255, 0, 0, 255 }.CopyTo(rgba, (y * 4 + x) * 4);
        var shrunk = IconScaler.Scale(new PngImage(4, 4, rgba), 1);
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, shrunk.Rgba);

        // A size that does not divide the picture still covers it evenly: a flat picture stays flat.
        var flat = Enumerable.Repeat(new byte[] { 10, 200, 30, 255 }, 256 * 256).SelectMany(p => p).ToArray();
        var scaled = IconScaler.Scale(new PngImage(256, 256, flat), 48);
        Assert.All(scaled.Rgba.Chunk(4), p => Assert.Equal(new byte[] { 10, 200, 30, 255 }, p));
    }

    private static PngImage Expected(PngImage picture, int size) => size == picture.Width ? picture : IconScaler.Scale(picture, size);

    /// <summary>An ICO entry: a PNG, or a 32-bit bitmap with its rows from the bottom in BGRA.</summary>
    private static PngImage ReadIcoImage(byte[] data)
    {
        if (data[0] == 0x89) return PngImage.Read(data);
        int width = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(4));
        Assert.Equal(2 * width, BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(8)));
        Assert.Equal(32, BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(14)));
        var rgba = new byte[width * width * 4];
        for (int y = 0; y < width; y++)
            for (int x = 0; x < width; x++)
            {
                int s = 40 + ((width - 1 - y) * width + x) * 4, d = (y * width + x) * 4;
                rgba[d] = data[s + 2];
                rgba[d + 1] = data[s + 1];
                rgba[d + 2] = data[s];
                rgba[d + 3] = data[s + 3];
            }
        return new PngImage(width, width, rgba);
    }
}

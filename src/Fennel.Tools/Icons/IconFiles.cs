using System.Buffers.Binary;

namespace Fennel.Tools.Icons;

/// <summary>
/// The program icons made from the game's picture: a Windows <c>.ico</c> and a macOS <c>.icns</c>,
/// each holding the sizes its system picks from.
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes in the Windows icon: from the title bar's 16 px to the large tiles' 256 px.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>
    /// The entries of the macOS icon, each a PNG: 16, 32, 64, 128 and 256 px, and the double-density
    /// forms of 16, 32 and 128 px. The picture is 256 px, so there is no 512 px entry.
    /// </summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256),
        ("ic11", 32), ("ic12", 64), ("ic13", 256),
    };

    /// <summary>
    /// An ICO file. Sizes under 256 px are 32-bit bitmaps, which every version of Windows reads;
    /// 256 px is a PNG, as Windows expects for that size.
    /// </summary>
    public static byte[] Ico(PngImage picture)
    {
        var images = IcoSizes.Select(size => size == 256 ? Scaled(picture, size).Encode() : Bitmap(Scaled(picture, size))).ToList();
        using var file = new MemoryStream();
        var writer = new BinaryWriter(file);
        writer.Write((ushort)0);                 // reserved
        writer.Write((ushort)1);                 // an icon, not a cursor
        writer.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            int size = IcoSizes[i];
            writer.Write((byte)(size == 256 ? 0 : size)); // 0 stands for 256
            writer.Write((byte)(size == 256 ? 0 : size));
            writer.Write((byte)0);               // no palette
            writer.Write((byte)0);
            writer.Write((ushort)1);             // colour planes
            writer.Write((ushort)32);            // bits per pixel
            writer.Write(images[i].Length);
            writer.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) writer.Write(image);
        writer.Flush();
        return file.ToArray();
    }

    /// <summary>An ICNS file: big-endian, a header and then one typed PNG entry per size.</summary>
    public static byte[] Icns(PngImage picture)
    {
        var entries = IcnsEntries.Select(e => (e.Type, Data: Scaled(picture, e.Size).Encode())).ToList();
        int total = 8 + entries.Sum(e => 8 + e.Data.Length);
        var file = new byte[total];
        Header(file, 0, "icns", total);
        int at = 8;
        foreach (var (type, data) in entries)
        {
            Header(file, at, type, 8 + data.Length);
            data.CopyTo(file, at + 8);
            at += 8 + data.Length;
        }
        return file;
    }

    private static void Header(byte[] file, int at, string type, int length)
    {
        System.Text.Encoding.ASCII.GetBytes(type, file.AsSpan(at, 4));
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), length);
    }

    private static PngImage Scaled(PngImage picture, int size)
        => picture.Width == size && picture.Height == size ? picture : IconScaler.Scale(picture, size);

    /// <summary>
    /// An icon bitmap: the header gives twice the height (the colour rows and then the 1-bit mask),
    /// rows run from the bottom in BGRA, and the mask is all clear because the alpha channel decides.
    /// </summary>
    private static byte[] Bitmap(PngImage image)
    {
        int size = image.Width;
        int maskStride = (size + 31) / 32 * 4;
        var bytes = new byte[40 + size * size * 4 + maskStride * size];
        var header = bytes.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(header, 40);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], size);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], size * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(header[20..], size * size * 4);
        int at = 40;
        for (int y = size - 1; y >= 0; y--)
            for (int x = 0; x < size; x++)
            {
                var (r, g, b, a) = image[x, y];
                bytes[at++] = b;
                bytes[at++] = g;
                bytes[at++] = r;
                bytes[at++] = a;
            }
        return bytes;
    }
}

/*
 * Converts between PNG files and an array of RGBA bytes. Reading walks the chunks, takes the size
 * and channel count from IHDR and joins the IDAT payloads, then inflates them, undoes each row's
 * filter and widens each pixel to four bytes. Encoding goes the other way, with one helper framing
 * each payload with its length and checksum. Pixels are held as RGBA whatever colour type was
 * read, so a grey or RGB file is written back as RGBA.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Fennel.Engine;

/// <summary>
/// A small PNG codec for screenshots and icons: reads 8-bit grey, RGB or RGBA, not interlaced, and
/// writes 8-bit RGBA. Pixels are RGBA rows from the top.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>
    /// Keeps the array itself, not a copy, so later changes to it show in the image. A 2x3 image
    /// needs exactly 24 bytes.
    /// </summary>
    public PngImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not {width}x{height} RGBA pixels.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public static PngImage Read(string path) => Read(File.ReadAllBytes(path));

    public static PngImage Read(byte[] file)
    {
        if (file.Length < Signature.Length || !file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        int pos = Signature.Length;
        // A chunk takes at least 12 bytes: length, type and checksum of 4 each, around data that
        // may be empty.
        while (pos + 12 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // The 12L makes the sum a long, so a length near the int limit cannot wrap round and
            // pass the test.
            if (length < 0 || pos + 12L + length > file.Length) throw new InvalidDataException($"Chunk {type} runs past the end of the file.");
            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colorType = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0) throw new InvalidDataException($"Unsupported PNG: depth {depth}, interlace {interlace}.");
                // With 8-bit depth the channel count is also the bytes per pixel, which the row
                // size and the unfiltering rely on.
                channels = colorType switch { 0 => 1, 2 => 3, 6 => 4, _ => throw new InvalidDataException($"Unsupported PNG colour type {colorType}.") };
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks at any byte, so the pieces
                // are joined before inflating.
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header.");

        int stride = width * channels;
        // Each row has a filter byte in front: 3x2 RGB has a stride of 9 and inflates to 20 bytes.
        var raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress))
            z.ReadExactly(raw);

        var rows = new byte[stride * height];
        // Rows go from the top down because a filter may refer to the row above in its restored
        // form.
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var cur = rows.AsSpan(y * stride, stride);
            var prev = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            Unfilter(filter, src, cur, prev, channels);
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            int s = p * channels, d = p * 4;
            if (channels == 1)
            {
                rgba[d] = rgba[d + 1] = rgba[d + 2] = rows[s];
                rgba[d + 3] = 255;
            }
            else
            {
                rgba[d] = rows[s];
                rgba[d + 1] = rows[s + 1];
                rgba[d + 2] = rows[s + 2];
                rgba[d + 3] = channels == 4 ? rows[s + 3] : (byte)255;
            }
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>The image as a PNG file: 8-bit RGBA, every row unfiltered, the data deflated.</summary>
    public byte[] Encode()
    {
        using var file = new MemoryStream();
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        WriteChunk(file, "IHDR", header);
        using (var data = new MemoryStream())
        {
            // Disposing the compressor writes out its last bytes, so this block must close before
            // the data is taken for the chunk.
            using (var z = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                int stride = Width * 4;
                for (int y = 0; y < Height; y++)
                {
                    z.WriteByte(0);
                    z.Write(Rgba, y * stride, stride);
                }
            }
            WriteChunk(file, "IDAT", data.ToArray());
        }
        WriteChunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        // The checksum covers the type and the data but not the length, hence one array for the
        // two.
        var typeAndData = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typeAndData);
        data.CopyTo(typeAndData, 4);
        file.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typeAndData));
        file.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works low bit first with the reversed CRC-32 polynomial: entry 128 shifts down to 1
            // in seven steps, and the eighth makes it 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static void Unfilter(byte filter, ReadOnlySpan<byte> src, Span<byte> cur, ReadOnlySpan<byte> prev, int bpp)
    {
        for (int i = 0; i < src.Length; i++)
        {
            // The neighbours are the same channel of the pixel to the left, above and above left,
            // and count as 0 outside the image. The left one is read from the output, so bytes
            // must be restored in order.
            int a = i >= bpp ? cur[i - bpp] : 0;
            int b = prev.IsEmpty ? 0 : prev[i];
            int c = i >= bpp && !prev.IsEmpty ? prev[i - bpp] : 0;
            int predictor = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
            };
            // The cast keeps the low 8 bits, as PNG filters add modulo 256: 200 + 100 gives 44.
            cur[i] = (byte)(src[i] + predictor);
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b, an order the format
    /// fixes. For 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and the result is
    /// 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

using System.Buffers.Binary;
using System.Text;

namespace Fennel.Desktop.Tests;

/// <summary>
/// What Windows reads from an executable before running it: its subsystem (console or windowed) and
/// its resources (icons, version text), read straight from the PE file.
/// </summary>
public sealed class PeFile
{
    public const int WindowsGui = 2, WindowsConsole = 3;
    public const int IconResource = 3, IconGroupResource = 14, VersionResource = 16;

    private readonly Dictionary<int, List<byte[]>> _resources;

    private PeFile(int subsystem, Dictionary<int, List<byte[]>> resources)
    {
        Subsystem = subsystem;
        _resources = resources;
    }

    public int Subsystem { get; }

    /// <summary>The data of every resource of a type (all names, all languages).</summary>
    public IReadOnlyList<byte[]> Resources(int type) => _resources.TryGetValue(type, out var list) ? list : Array.Empty<byte[]>();

    /// <summary>The pixel sizes of the first icon group, 256 for the entries stored as 0.</summary>
    public IReadOnlyList<int> IconSizes()
    {
        var group = Resources(IconGroupResource).FirstOrDefault();
        if (group == null) return Array.Empty<int>();
        int count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        return Enumerable.Range(0, count).Select(i => group[6 + 14 * i] is var w && w == 0 ? 256 : (int)w).ToList();
    }

    /// <summary>A value of the version resource's string table ("ProductName", "FileDescription", ...), or null.</summary>
    public string? VersionString(string key)
    {
        var version = Resources(VersionResource).FirstOrDefault();
        if (version == null) return null;
        // Each key is NUL-terminated UTF-16 after three binary header words, then NUL padding and the
        // NUL-terminated value: split at the NULs, the key ends its piece and the value is the next.
        var words = Encoding.Unicode.GetString(version).Split('\0', StringSplitOptions.RemoveEmptyEntries);
        int at = Array.FindIndex(words, w => w.EndsWith(key, StringComparison.Ordinal));
        return at >= 0 && at + 1 < words.Length ? words[at + 1] : null;
    }

    public static PeFile Read(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        int pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3C));
        if (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pe)) != 0x00004550) throw new InvalidDataException("not a PE file");
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 6));
        int optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 20));
        int optional = pe + 24;
        bool pe32Plus = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(optional)) == 0x20B;
        int subsystem = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(optional + 68));
        int directories = optional + (pe32Plus ? 112 : 96);
        uint resourceRva = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(directories + 2 * 8));

        var table = new List<(uint Rva, uint Size, uint Raw)>();
        for (int i = 0; i < sections; i++)
        {
            int s = optional + optionalSize + 40 * i;
            table.Add((BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(s + 12)), BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(s + 16)), BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(s + 20))));
        }
        int Offset(uint rva)
        {
            foreach (var (start, size, raw) in table)
                if (rva >= start && rva < start + size) return (int)(raw + (rva - start));
            throw new InvalidDataException($"RVA {rva:x} is in no section");
        }

        var resources = new Dictionary<int, List<byte[]>>();
        if (resourceRva == 0) return new PeFile(subsystem, resources);
        int root = Offset(resourceRva);
        // Three levels: type, name, language; the leaves point at the data by RVA.
        foreach (var (typeId, typeDir) in Entries(b, root, 0))
            foreach (var (_, nameDir) in Entries(b, root, typeDir))
                foreach (var (_, leaf) in Entries(b, root, nameDir))
                {
                    int entry = root + leaf;
                    uint dataRva = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(entry));
                    int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(entry + 4));
                    if (!resources.TryGetValue(typeId, out var list)) resources[typeId] = list = new List<byte[]>();
                    list.Add(b.AsSpan(Offset(dataRva), size).ToArray());
                }
        return new PeFile(subsystem, resources);
    }

    /// <summary>The (id, offset) entries of a resource directory; offsets are from the resource section's start.</summary>
    private static IEnumerable<(int Id, int Offset)> Entries(byte[] b, int root, int directory)
    {
        int at = root + directory;
        int count = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at + 14));
        for (int i = 0; i < count; i++)
        {
            int e = at + 16 + 8 * i;
            int id = (int)(BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(e)) & 0x7FFFFFFF);
            int offset = (int)(BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(e + 4)) & 0x7FFFFFFF);
            yield return (id, offset);
        }
    }
}

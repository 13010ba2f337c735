using System.Buffers.Binary;

namespace Fennel.Desktop.Tests;

/// <summary>What macOS reads from a 64-bit Mach-O file before running or loading it.</summary>
public sealed record MachO(int CpuType, bool Signed, Version? MinimumSystem)
{
    private const uint Magic64 = 0xfeedfacf;
    private const uint CodeSignature = 0x1d, BuildVersion = 0x32, VersionMinMacOS = 0x24;

    public static MachO Read(string path)
        => TryRead(path) ?? throw new InvalidDataException($"{path} is not a 64-bit Mach-O file");

    /// <summary>The file's facts, or null when it is not a 64-bit Mach-O file.</summary>
    public static MachO? TryRead(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        if (b.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(b) != Magic64) return null;
        int cpu = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4));
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(16));
        bool signed = false;
        Version? minimum = null;
        int at = 32;
        for (uint i = 0; i < commands && at + 8 <= b.Length; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
            if (command == CodeSignature) signed = true;
            // Both give the oldest macOS as xxxx.yy.zz in one word.
            if (command == BuildVersion) minimum = Unpack(BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 12)));
            if (command == VersionMinMacOS) minimum = Unpack(BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 8)));
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
        }
        return new MachO(cpu, signed, minimum);
    }

    private static Version Unpack(uint v) => new((int)(v >> 16), (int)((v >> 8) & 0xFF), (int)(v & 0xFF));
}

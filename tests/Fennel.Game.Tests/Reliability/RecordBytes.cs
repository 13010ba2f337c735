using System.Text;

namespace Fennel.Game.Tests.Reliability;

/// <summary>Builds record streams byte by byte, including the broken and hostile ones no writer makes.</summary>
internal sealed class RecordBytes
{
    private readonly MemoryStream _bytes = new();
    private readonly BinaryWriter _w;

    public RecordBytes() => _w = new BinaryWriter(_bytes, new UTF8Encoding(false), leaveOpen: true);

    public RecordBytes Byte(byte b) { _w.Write(b); return this; }
    public RecordBytes Int(int i) { _w.Write(i); return this; }
    public RecordBytes Str(string s) { _w.Write(s); return this; }
    public RecordBytes Raw(params byte[] b) { _w.Write(b); return this; }

    public RecordBytes Header(int rootId = 1, int major = 1) => Byte(0x00).Int(rootId).Int(-1).Int(major).Int(0);
    public RecordBytes Library(int id = 2, string name = GameAssembly.LibraryName) => Byte(0x0C).Int(id).Str(name);

    /// <summary>Class record with one member of the given binary type (string array unless said).</summary>
    public RecordBytes Class(string className = "LocalData", string member = "data", byte binaryType = 0x06,
        byte? extra = null, int libraryId = 2, int objectId = 1)
    {
        Byte(0x05).Int(objectId).Str(className).Int(1).Str(member).Byte(binaryType);
        if (extra is byte p) Byte(p);
        return Int(libraryId);
    }

    public RecordBytes Reference(int id) => Byte(0x09).Int(id);
    public RecordBytes StringArray(int length, int id = 3) => Byte(0x11).Int(id).Int(length);
    public RecordBytes String(int id, string value) => Byte(0x06).Int(id).Str(value);
    public RecordBytes Null() => Byte(0x0A);
    public RecordBytes NullRun(int count) => Byte(0x0E).Int(count);
    public RecordBytes End() => Byte(0x0B);

    /// <summary>Header, library, the root class and its reference to the array (id 3).</summary>
    public static RecordBytes Prologue() => new RecordBytes().Header().Library().Class().Reference(3);

    /// <summary>A whole, well-formed file around one element text.</summary>
    public static byte[] WithElement(string text) => Prologue().StringArray(1).String(4, text).End().ToArray();

    public byte[] ToArray() { _w.Flush(); return _bytes.ToArray(); }
}

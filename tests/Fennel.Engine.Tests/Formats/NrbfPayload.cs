using System.Text;

namespace Fennel.Engine.Tests.Formats;

/// <summary>Hand-builds record streams byte by byte, so tests can make the damaged and hostile ones no writer would.</summary>
internal sealed class NrbfPayload
{
    private readonly MemoryStream _bytes = new();
    private readonly BinaryWriter _w;

    public NrbfPayload() => _w = new BinaryWriter(_bytes, new UTF8Encoding(false), leaveOpen: true);

    public NrbfPayload Byte(byte b) { _w.Write(b); return this; }
    public NrbfPayload Int(int i) { _w.Write(i); return this; }
    public NrbfPayload Str(string s) { _w.Write(s); return this; }
    public NrbfPayload Raw(params byte[] b) { _w.Write(b); return this; }

    public NrbfPayload Header(int rootId = 1) => Byte(0x00).Int(rootId).Int(-1).Int(1).Int(0);
    public NrbfPayload Library(int id = 2, string name = "Fennel.Game") => Byte(0x0C).Int(id).Str(name);

    /// <summary>Class record with one member of the given binary type (string array unless said).</summary>
    public NrbfPayload Class(string className = "LocalData", string member = "data", byte binaryType = 0x06,
        byte? primitiveType = null)
    {
        Byte(0x05).Int(1).Str(className).Int(1).Str(member).Byte(binaryType);
        if (primitiveType is byte p) Byte(p);
        return Int(2);
    }

    public NrbfPayload Reference(int id) => Byte(0x09).Int(id);
    public NrbfPayload StringArray(int length, int id = 3) => Byte(0x11).Int(id).Int(length);
    public NrbfPayload String(int id, string value) => Byte(0x06).Int(id).Str(value);
    public NrbfPayload Null() => Byte(0x0A);
    public NrbfPayload NullRun(int count) => Byte(0x0E).Int(count);
    public NrbfPayload End() => Byte(0x0B);

    /// <summary>Everything up to and including the member reference to the array (id 3).</summary>
    public static NrbfPayload Prologue() => new NrbfPayload().Header().Library().Class().Reference(3);

    public byte[] ToArray() { _w.Flush(); return _bytes.ToArray(); }
}

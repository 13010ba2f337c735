using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;
using System.Text;

namespace Fennel.Engine;

/// <summary>
/// Writes and reads the one binary record shape the save file uses: a class with a single member that
/// holds an array of strings. Reading never creates a type named by the file.
/// </summary>
public static class Nrbf
{
    private const byte SerializedStreamHeader = 0x00;
    private const byte ClassWithMembersAndTypes = 0x05;
    private const byte BinaryObjectString = 0x06;
    private const byte MemberReference = 0x09;
    private const byte ObjectNull = 0x0A;
    private const byte MessageEnd = 0x0B;
    private const byte BinaryLibrary = 0x0C;
    private const byte ArraySingleString = 0x11;
    private const byte BinaryTypeStringArray = 0x06;

    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int ArrayId = 3;
    private const int FirstStringId = 4;

    // Strict so that a string with a lone surrogate fails loudly instead of being saved as a different string.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The complete stream for one object of <paramref name="className"/> (from library <paramref name="libraryName"/>)
    /// whose member <paramref name="memberName"/> holds <paramref name="values"/>. Strings get ids 4, 5, ... in order;
    /// null elements are written as nulls and take no id.
    /// </summary>
    public static byte[] WriteClassWithStringArray(string libraryName, string className, string memberName,
        IReadOnlyList<string?> values)
    {
        ArgumentNullException.ThrowIfNull(libraryName);
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(memberName);
        ArgumentNullException.ThrowIfNull(values);
        if (!AssemblyNameInfo.TryParse(libraryName, out _))
            throw new ArgumentException($"'{libraryName}' is not a valid assembly name.", nameof(libraryName));
        if (!IsPlainTypeName(className))
            throw new ArgumentException($"'{className}' is not a plain class name.", nameof(className));
        if (memberName.Length == 0)
            throw new ArgumentException("The member name must not be empty.", nameof(memberName));

        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, StrictUtf8, leaveOpen: true))
        {
            w.Write(SerializedStreamHeader);
            w.Write(RootId);
            w.Write(-1); // header id
            w.Write(1); // major version
            w.Write(0); // minor version

            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(libraryName);

            w.Write(ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(className);
            w.Write(1); // member count
            w.Write(memberName);
            w.Write(BinaryTypeStringArray);
            w.Write(LibraryId);

            w.Write(MemberReference);
            w.Write(ArrayId);

            w.Write(ArraySingleString);
            w.Write(ArrayId);
            w.Write(values.Count);
            int nextId = FirstStringId;
            for (int i = 0; i < values.Count; i++)
            {
                string? value = values[i];
                if (value is null)
                {
                    w.Write(ObjectNull);
                    continue;
                }
                w.Write(BinaryObjectString);
                w.Write(nextId++);
                w.Write(value);
            }

            w.Write(MessageEnd);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Decodes a whole stream written by <see cref="WriteClassWithStringArray"/> and returns the array's elements.
    /// Anything else (damage, trailing bytes, another root class, a missing or differently typed member) throws
    /// <see cref="NrbfFormatException"/>. The stream must be seekable; it is left open.
    /// </summary>
    public static string?[] ReadClassWithStringArray(Stream seekable, string expectedClassName, string expectedMemberName)
    {
        var values = ReadClassWithStringArray(seekable, expectedClassName, expectedMemberName, out long trailing);
        if (trailing > 0) throw Fail($"{trailing} unexpected bytes follow the end of the message.");
        return values;
    }

    /// <summary>
    /// As <see cref="ReadClassWithStringArray(Stream, string, string)"/>, but bytes after the end of the
    /// message are not an error: their count is returned in <paramref name="trailingBytes"/> and they are
    /// never read (a file written over in place by a shorter message keeps the old one's tail). The
    /// message itself must still decode whole.
    /// </summary>
    public static string?[] ReadClassWithStringArray(Stream seekable, string expectedClassName, string expectedMemberName, out long trailingBytes)
    {
        ArgumentNullException.ThrowIfNull(seekable);
        ArgumentNullException.ThrowIfNull(expectedClassName);
        ArgumentNullException.ThrowIfNull(expectedMemberName);
        if (!seekable.CanSeek || !seekable.CanRead)
            throw new ArgumentException("The stream must be readable and seekable.", nameof(seekable));

        long available = seekable.Length - seekable.Position;
        try
        {
            SerializationRecord root = NrbfDecoder.Decode(seekable, leaveOpen: true);
            trailingBytes = seekable.Length - seekable.Position;
            if (root is not ClassRecord record)
                throw Fail($"The root is a {root.RecordType} record, not a class.");
            if (record.TypeName.FullName != expectedClassName)
                throw Fail($"The root class is '{record.TypeName.FullName}', not '{expectedClassName}'.");
            if (!record.HasMember(expectedMemberName))
                throw Fail($"The root class has no member '{expectedMemberName}'.");
            if (record.GetSerializationRecord(expectedMemberName) is not SZArrayRecord<string> array)
                throw Fail($"The member '{expectedMemberName}' does not hold a string array.");
            // Runs of nulls are stored as a count, so a few bytes can declare billions of elements; an honest
            // writer spends at least a byte per element, which bounds what materialising the array may cost.
            if (array.Length > available)
                throw Fail($"The string array declares {array.Length} elements in a {available}-byte stream.");
            return array.GetArray();
        }
        catch (NrbfFormatException)
        {
            throw;
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            throw new NrbfFormatException($"The data is not a readable record stream: {e.Message}", e);
        }
    }

    private static bool IsDecodeFailure(Exception e) => e
        is SerializationException
        or NotSupportedException
        or EndOfStreamException
        or FormatException
        or InvalidCastException
        or OverflowException
        or KeyNotFoundException
        or ArgumentException // includes DecoderFallbackException for invalid UTF-8
        or (InvalidOperationException and not ObjectDisposedException);

    private static NrbfFormatException Fail(string message) => new(message);

    private static bool IsPlainTypeName(string name)
        => name.Length > 0
        && TypeName.TryParse(name.AsSpan(), out TypeName? parsed)
        && parsed.AssemblyName is null
        && !parsed.IsArray && !parsed.IsPointer && !parsed.IsByRef && !parsed.IsConstructedGenericType;
}

/*
 * Checks the bytes that Nrbf writes for a class with one string array member. Two tests compare
 * the output with records spelled out in hex, and another decodes it with the .NET NrbfDecoder, so
 * a mistake shared by the project's own writer and reader would still be noticed. Round trips
 * through that reader use the same named value sets. The last tests cover the names and strings
 * the writer must refuse.
 */
using System.Formats.Nrbf;
using System.Text;

namespace Fennel.Engine.Tests.Formats;

public class NrbfWriterTests
{
    private const string Library = "Fennel.Game";
    private const string ClassName = "LocalData";
    private const string Member = "data";

    /// <summary>Named value sets, so the big and odd ones stay out of test names.</summary>
    public static string?[] Values(string name) => name switch
    {
        "one json text" => ["{\"currentLevel\": 3}"],
        "empty array" => [],
        "empty string" => [""],
        "nulls between strings" => [null, "a", null, null, "b"],
        "only nulls" => [null, null],
        "non-ascii" => ["Grüße, ça va? 日本語 🎮 \u00e9\u0301", "Ωmega"],
        "100 kB" => [new string('x', 50_000) + new string('é', 25_000)],
        "string of 127 and 128 bytes" => [new string('a', 127), new string('b', 128)],
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Each name must have an arm in Values. The long sets target the length prefix, which counts
    /// UTF-8 bytes and not characters: 127 bytes fit a one-byte prefix, 128 need two, and the 100
    /// kB text has 75,000 characters but 100,000 bytes.
    /// </summary>
    public static TheoryData<string> ValueSets => new()
    {
        "one json text", "empty array", "empty string", "nulls between strings", "only nulls", "non-ascii", "100 kB",
        "string of 127 and 128 bytes",
    };

    [Fact]
    public void EmitsExactlyTheSaveFileRecords()
    {
        // Integers are little-endian, so 01000000 is 1 and FFFFFFFF is -1.
        byte[] expected = Bytes(
            "00", "01000000", "FFFFFFFF", "01000000", "00000000",          // header: root 1, header -1, v1.0
            "0C", "02000000", Prefixed("Fennel.Game"),                    // library 2
            "05", "01000000", Prefixed("LocalData"), "01000000",          // class 1, one member
            Prefixed("data"), "06", "02000000",                           // string array, library 2
            "09", "03000000",                                             // member reference to 3
            "11", "03000000", "01000000",                                 // string array 3 of length 1
            "06", "04000000", Prefixed("{}"),                             // string 4
            "0B");                                                        // message end

        Assert.Equal(expected, Nrbf.WriteClassWithStringArray(Library, ClassName, Member, ["{}"]));
    }

    [Fact]
    public void NumbersStringsFromFourAndWritesNullsWithoutIds()
    {
        // The array length of 3 includes the null, but the null takes no id, so "b" gets 5
        // directly after "a" with 4. The defaults in NrbfPayload must stay equal to the constants
        // above for the opening records to match.
        byte[] expected = Bytes(
            Hex(NrbfPayload.Prologue().ToArray()),
            "11", "03000000", "03000000",
            "06", "04000000", Prefixed("a"),
            "0A",
            "06", "05000000", Prefixed("b"),
            "0B");

        Assert.Equal(expected, Nrbf.WriteClassWithStringArray(Library, ClassName, Member, ["a", null, "b"]));
    }

    [Theory]
    [MemberData(nameof(ValueSets))]
    public void OutputDecodesWithTheStandardDecoder(string set)
    {
        string?[] values = Values(set);
        byte[] bytes = Nrbf.WriteClassWithStringArray(Library, ClassName, Member, values);

        using var stream = new MemoryStream(bytes);
        // The stream is left open because its position is read next.
        var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(stream, leaveOpen: true));
        // The decoder must have used up the whole output, so nothing may follow the end record.
        Assert.Equal(bytes.Length, stream.Position);
        Assert.Equal(ClassName, root.TypeName.FullName);
        // The library name is read back through the class's type name, which proves that the class
        // record points to the library record.
        Assert.Equal(Library, root.TypeName.AssemblyName?.FullName);
        Assert.Equal([Member], root.MemberNames);
        var array = Assert.IsAssignableFrom<SZArrayRecord<string>>(root.GetArrayRecord(Member));
        Assert.Equal(values, array.GetArray());
    }

    [Theory]
    [MemberData(nameof(ValueSets))]
    public void ReaderReturnsWhatTheWriterWrote(string set)
    {
        string?[] values = Values(set);
        using var stream = new MemoryStream(Nrbf.WriteClassWithStringArray(Library, ClassName, Member, values));

        Assert.Equal(values, Nrbf.ReadClassWithStringArray(stream, ClassName, Member));
    }

    [Theory]
    [InlineData("Fennel.Game.Save", "Fennel.Game.LocalData", "payload")]
    [InlineData("Fennel.Game, Version=1.2.3.4, Culture=neutral", "Outer+Inner", "m")]
    public void OtherValidNamesRoundTrip(string library, string className, string member)
    {
        // The comma in the second library name is accepted because it introduces assembly name
        // parts, whereas "Fennel,Game" is refused below. The plus sign marks a nested class.
        using var stream = new MemoryStream(Nrbf.WriteClassWithStringArray(library, className, member, ["x"]));

        // The reader is not told the library name, so this compares the class, the member and the
        // values.
        Assert.Equal(new string?[] { "x" }, Nrbf.ReadClassWithStringArray(stream, className, member));
    }

    [Theory]
    [InlineData("", ClassName, Member)]
    [InlineData("Fennel,Game", ClassName, Member)]
    [InlineData(null, ClassName, Member)]
    [InlineData(Library, "", Member)]
    [InlineData(Library, "LocalData, Other.Library", Member)]
    [InlineData(Library, "LocalData[]", Member)]
    [InlineData(Library, "Local[Data", Member)]
    [InlineData(Library, null, Member)]
    [InlineData(Library, ClassName, "")]
    [InlineData(Library, ClassName, null)]
    public void RejectsBadNames(string? library, string? className, string? member)
    {
        // ThrowsAny also accepts subclasses such as ArgumentNullException, which suits the null
        // rows. The class names refused here carry an assembly name, array brackets or an
        // unmatched bracket.
        Assert.ThrowsAny<ArgumentException>(() => Nrbf.WriteClassWithStringArray(library!, className!, member!, ["x"]));
    }

    [Fact]
    public void RefusesAStringThatUtf8CannotCarryInsteadOfAlteringIt()
    {
        // The default UTF-8 encoder would silently replace the half pair with U+FFFD and change
        // the saved text. The good string before it shows that one bad element fails the whole
        // write.
        Assert.ThrowsAny<ArgumentException>(() => Nrbf.WriteClassWithStringArray(Library, ClassName, Member, ["ok", "bad \ud800 half"]));
        Assert.ThrowsAny<ArgumentException>(() => Nrbf.WriteClassWithStringArray(Library, ClassName, Member, null!));
    }

    /// <summary>
    /// Gives the length byte and the UTF-8 text in hex, so "data" becomes 0464617461. Above 127
    /// bytes the format needs a longer prefix, so such text is refused instead of producing a wrong
    /// expectation.
    /// </summary>
    private static string Prefixed(string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        if (utf8.Length > 127) throw new ArgumentException("one-byte prefixes only", nameof(text));
        return ((byte)utf8.Length).ToString("X2") + Convert.ToHexString(utf8);
    }

    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>
    /// Each part must consist of whole bytes, as an odd number of digits in total makes
    /// FromHexString throw.
    /// </summary>
    private static byte[] Bytes(params string[] hexParts) => Convert.FromHexString(string.Concat(hexParts));
}

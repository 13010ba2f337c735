/*
 * Feeds the record-stream reader valid, broken, random and altered bytes, and checks that bad
 * input ends in NrbfFormatException without large allocations. Hostile builds the named broken
 * streams, mostly through NrbfPayload, while Valid comes from the library's own writer and is the
 * base for the truncations, mutations and trailing-data cases. Read runs the reader over a byte
 * array, and FailsCleanly wraps it for input that must be refused. Allocation is counted per
 * thread, so a read and the two counter readings around it must stay on one thread.
 */
namespace Fennel.Engine.Tests.Formats;

public class NrbfReaderTests
{
    private const string ClassName = "LocalData";
    private const string Member = "data";

    /// <summary>Generous ceiling for one read of a small stream; a length taken on trust costs gigabytes.</summary>
    private const long AllocationLimit = 4 * 1024 * 1024;

    /// <summary>
    /// Holds three elements with a null in the middle; the tests that read it whole rely on the
    /// length of 3.
    /// </summary>
    private static readonly byte[] Valid =
        Nrbf.WriteClassWithStringArray("Fennel.Game", ClassName, Member, ["{\"coins\": 120, \"name\": \"Pip\"}", null, "two"]);

    /// <summary>
    /// Builds a stream from its case name, and throws on an unknown name so that a misspelt case
    /// fails its test. String lengths are stored seven bits to a byte, lowest first: FF FF FF FF 07
    /// gives 2,147,483,647 and a first byte of FE gives one less, with only a few bytes behind
    /// them. In the UTF-8 case, C3 opens a two-byte character that 28 cannot complete.
    /// </summary>
    public static byte[] Hostile(string name) => name switch
    {
        "empty" => [],
        "header only" => new NrbfPayload().Header().ToArray(),
        "array length 2e9" => NrbfPayload.Prologue().StringArray(2_000_000_000).String(4, "x").End().ToArray(),
        "array length 2e9 filled by a null run" =>
            NrbfPayload.Prologue().StringArray(2_000_000_000).NullRun(2_000_000_000).End().ToArray(),
        "array length max int filled by null runs" =>
            NrbfPayload.Prologue().StringArray(int.MaxValue).NullRun(int.MaxValue).End().ToArray(),
        "negative array length" => NrbfPayload.Prologue().StringArray(-1).End().ToArray(),
        "huge string length prefix" =>
            new NrbfPayload().Header().Library().Byte(0x05).Int(1).Raw(0xFF, 0xFF, 0xFF, 0xFF, 0x07).Raw("LocalData"u8.ToArray()).ToArray(),
        "string prefix longer than five bytes" =>
            new NrbfPayload().Header().Library().Byte(0x05).Int(1).Raw(0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01).ToArray(),
        "huge element string" =>
            NrbfPayload.Prologue().StringArray(1).Byte(0x06).Int(4).Raw(0xFE, 0xFF, 0xFF, 0xFF, 0x07).Raw(new byte[64]).ToArray(),
        "huge member count" =>
            new NrbfPayload().Header().Library().Byte(0x05).Int(1).Str(ClassName).Int(int.MaxValue).Str(Member).ToArray(),
        "negative member count" =>
            new NrbfPayload().Header().Library().Byte(0x05).Int(1).Str(ClassName).Int(-5).Str(Member).ToArray(),
        "member refers to its own object" => new NrbfPayload().Header().Library().Class().Reference(1).End().ToArray(),
        "array element refers to the array" => NrbfPayload.Prologue().StringArray(1).Reference(3).End().ToArray(),
        "dangling reference" => new NrbfPayload().Header().Library().Class().Reference(7).End().ToArray(),
        "duplicate object id" => NrbfPayload.Prologue().StringArray(2).String(4, "a").String(4, "b").End().ToArray(),
        "wrong root class" => new NrbfPayload().Header().Library().Class(className: "Other").Reference(3)
            .StringArray(1).String(4, "x").End().ToArray(),
        "wrong member name" => new NrbfPayload().Header().Library().Class(member: "other").Reference(3)
            .StringArray(1).String(4, "x").End().ToArray(),
        "member is an int" => new NrbfPayload().Header().Library().Class(binaryType: 0x00, primitiveType: 8).Int(42).End().ToArray(),
        "member is a string" => new NrbfPayload().Header().Library().Class(binaryType: 0x01).String(3, "x").End().ToArray(),
        "member is null" => new NrbfPayload().Header().Library().Class().Null().End().ToArray(),
        "root is a string" => new NrbfPayload().Header().String(1, "x").End().ToArray(),
        "root id names nothing" => new NrbfPayload().Header(rootId: 9).Library().Class().Reference(3)
            .StringArray(1).String(4, "x").End().ToArray(),
        "invalid utf-8 in element" => NrbfPayload.Prologue().StringArray(1).Byte(0x06).Int(4).Raw(0x02, 0xC3, 0x28).End().ToArray(),
        "bytes after the message end" => [.. Valid, 0x00],
        "a second message after the first" => [.. Valid, .. Valid],
        "unknown record type" => NrbfPayload.Prologue().StringArray(1).Byte(0x7F).End().ToArray(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The theory runs only the names listed here, so a new arm in Hostile needs its name added,
    /// spelled the same way.
    /// </summary>
    public static TheoryData<string> HostileCases => new()
    {
        "empty", "header only", "array length 2e9", "array length 2e9 filled by a null run",
        "array length max int filled by null runs", "negative array length", "huge string length prefix",
        "string prefix longer than five bytes", "huge element string", "huge member count", "negative member count",
        "member refers to its own object", "array element refers to the array", "dangling reference",
        "duplicate object id", "wrong root class", "wrong member name", "member is an int", "member is a string",
        "member is null", "root is a string", "root id names nothing", "invalid utf-8 in element",
        "bytes after the message end", "a second message after the first", "unknown record type",
    };

    [Theory]
    [MemberData(nameof(HostileCases))]
    public void HostileInputFailsAsAFormatErrorWithoutBigAllocations(string name)
    {
        // Built before the first counter reading, so the cost of making the stream is not charged
        // to the reader.
        byte[] bytes = Hostile(name);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Assert.Throws wants exactly this type, so an EndOfStreamException or
        // OutOfMemoryException that got through would fail the case.
        var e = Assert.Throws<NrbfFormatException>(() => Read(bytes));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(string.IsNullOrWhiteSpace(e.Message));
        Assert.True(allocated < AllocationLimit, $"allocated {allocated} bytes");
    }

    [Fact]
    public void NullRunsThatMatchTheDeclaredLengthStillRead()
    {
        // One string and a run of three nulls fill the declared length of 4 exactly, which shows
        // that null runs as such are accepted.
        byte[] bytes = NrbfPayload.Prologue().StringArray(4).String(4, "a").NullRun(3).End().ToArray();

        Assert.Equal(new string?[] { "a", null, null, null }, Read(bytes));
    }

    [Fact]
    public void EveryTruncationFails()
    {
        // Stops one byte short of the full length, because the whole stream is valid and would
        // read.
        for (int length = 0; length < Valid.Length; length++)
        {
            byte[] cut = Valid[..length];
            Assert.True(FailsCleanly(cut, out string? why), $"cut at {length}: {why}");
        }
    }

    /// <summary>
    /// The first case is pure noise; the second puts a sound header and library record in front, so
    /// the noise is met further into the stream. Fixed seeds repeat the same 2000 bodies of 0 to 95
    /// bytes on each run of one runtime, and the hex in the message allows a failing one to be
    /// replayed.
    /// </summary>
    [Theory]
    [InlineData(11, false)]
    [InlineData(12, true)]
    public void RandomBytesFailCleanly(int seed, bool afterValidHeader)
    {
        var random = new Random(seed);
        byte[] header = new NrbfPayload().Header().Library().ToArray();
        for (int i = 0; i < 2000; i++)
        {
            byte[] body = new byte[random.Next(0, 96)];
            random.NextBytes(body);
            byte[] bytes = afterValidHeader ? [.. header, .. body] : body;
            Assert.True(FailsCleanly(bytes, out string? why), $"case {i} ({Convert.ToHexString(bytes)}): {why}");
        }
    }

    [Fact]
    public void MutationsOfAValidFileEitherReadOrFailCleanly()
    {
        var random = new Random(2024);
        for (int i = 0; i < 4000; i++)
        {
            byte[] bytes = Mutate(Valid, random);
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                // Success is allowed here, unlike in FailsCleanly: a changed letter inside a
                // string, for example, still leaves a well-formed message.
                Read(bytes);
            }
            catch (NrbfFormatException)
            {
            }
            catch (Exception e)
            {
                Assert.Fail($"mutation {i} ({Convert.ToHexString(bytes)}) threw {e.GetType().Name}: {e.Message}");
            }
            // Reached after a successful read and after a format error alike, so the limit holds
            // for both.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < AllocationLimit, $"mutation {i} allocated {allocated} bytes");
        }
    }

    [Fact]
    public void ReadsFromTheCurrentPositionAndLeavesTheStreamOpen()
    {
        // The two leading bytes are not part of the message, so a reader that went back to the
        // start of the stream would fail on them.
        using var stream = new MemoryStream([0xAA, 0xBB, .. Valid]);
        stream.Position = 2;

        Assert.Equal(3, Nrbf.ReadClassWithStringArray(stream, ClassName, Member).Length);
        // A MemoryStream reports CanRead as false once it is closed, so this shows that the reader
        // did not close it.
        Assert.True(stream.CanRead);
    }

    [Theory]
    [InlineData("bytes after the message end", 1)]
    [InlineData("a second message after the first", -1)]
    public void WhenAskedForTheTrailingCountAWholeMessageReadsAndWhatFollowsIsCountedNotRead(string name, int trailing)
    {
        using var stream = new MemoryStream(Hostile(name));
        // The same two streams are refused by the overload without the count, as HostileCases
        // shows; asking for the count is what makes trailing bytes acceptable.
        var values = Nrbf.ReadClassWithStringArray(stream, ClassName, Member, out long count);
        Assert.Equal(3, values.Length);
        // Attribute arguments must be constants and Valid.Length is not one, so -1 in the test
        // data means that a whole second message follows.
        Assert.Equal(trailing > 0 ? trailing : Valid.Length, count);
        // A message that is itself damaged is refused whatever follows it.
        using var damaged = new MemoryStream([.. Valid[..^1], .. Valid]);
        // With its last byte cut off, the first message runs straight into the second one's first
        // byte, and the count overload must not hide that.
        Assert.Throws<NrbfFormatException>(() => Nrbf.ReadClassWithStringArray(damaged, ClassName, Member, out _));
    }

    [Fact]
    public void RefusesAStreamThatCannotSeek()
    {
        // The bytes are valid, so only the stream's inability to seek can cause the refusal, which
        // is reported as a bad argument and not as a format error.
        using var stream = new ForwardOnlyStream(Valid);

        Assert.Throws<ArgumentException>(() => Nrbf.ReadClassWithStringArray(stream, ClassName, Member));
    }

    private static string?[] Read(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        return Nrbf.ReadClassWithStringArray(stream, ClassName, Member);
    }

    /// <summary>
    /// True only when the read throws NrbfFormatException within the allocation limit. An accepted
    /// stream counts as a failure, so this suits only input that must be refused. The reason is set
    /// on every path for the caller's message.
    /// </summary>
    private static bool FailsCleanly(byte[] bytes, out string? why)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            Read(bytes);
            why = "was accepted";
            return false;
        }
        catch (NrbfFormatException)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            why = $"allocated {allocated} bytes";
            return allocated < AllocationLimit;
        }
        catch (Exception e)
        {
            why = $"threw {e.GetType().Name}: {e.Message}";
            return false;
        }
    }

    private static byte[] Mutate(byte[] source, Random random)
    {
        var bytes = new List<byte>(source);
        // The upper bound is exclusive, so one to four edits are made, on a copy that leaves the
        // source array unchanged.
        int edits = random.Next(1, 5);
        for (int e = 0; e < edits; e++)
        {
            // Drawn again for each edit because inserts and removals change the length.
            int at = random.Next(bytes.Count);
            switch (random.Next(4))
            {
                // The drawn value can equal the old one, so a mutation may leave the bytes as they
                // were, another reason why its caller accepts a successful read.
                case 0: bytes[at] = (byte)random.Next(256); break;
                case 1: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 2: bytes.Insert(at, (byte)random.Next(256)); break;
                // The last byte is kept, as with an empty list the next edit would have no valid
                // index to work on.
                default: if (bytes.Count > 1) bytes.RemoveAt(at); break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Only CanSeek is changed and the inherited seeking still works, so the reader has to look at
    /// the property to refuse this stream.
    /// </summary>
    private sealed class ForwardOnlyStream(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;
    }
}

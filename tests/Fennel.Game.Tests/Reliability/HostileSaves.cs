/*
 * Yields test cases lazily, each a name, the bytes of a would-be save and the verdict expected of
 * the reader, with Either where both outcomes are allowed. The binary layer and the JSON layer are
 * tested apart: Records spells out the layout through RecordBytes, while Texts and RandomRecords
 * join JSON by hand in ObjectText and wrap it in a good record, so that a refusal points at the
 * text. Truncations and Mutations damage the bytes of Valid instead. The methods that take a
 * Random draw from it while they are enumerated, so the same cases come back only from the same
 * seed and the same order of draws.
 */
using System.Text;
using System.Text.Json;
using Fennel.Game.Save;

namespace Fennel.Game.Tests.Reliability;

/// <summary>
/// Files to throw at the save reader, all derived from fixed seeds so a failure names a case that can be
/// run again: hand-built hostile records, good records wrapping hostile JSON, every truncation of a good
/// file, random edits of it, random bytes, and random records mixing good and bad field values.
/// </summary>
internal static class HostileSaves
{
    public const int Seed = 20250901;

    /// <summary>The good file the damaged ones start from.</summary>
    public static readonly UserData Base = SaveFiles.Played(77);

    /// <summary>
    /// Encodes Base again on each read, which is why the loops below take it into a local once
    /// instead of reading it per case.
    /// </summary>
    public static byte[] Valid => SaveFiles.Encode(Base);

    // ---------------------------------------------------------------- hand-built records

    public static IEnumerable<SaveCase> Records()
    {
        string json = SaveFiles.Json(Base);
        // Bad takes an unfinished builder and BadBytes takes finished bytes; both fix the verdict
        // to Reject, so a case that may be read has to construct its SaveCase directly.
        SaveCase Bad(string name, RecordBytes b) => new("record: " + name, b.ToArray(), Verdict.Reject);
        SaveCase BadBytes(string name, byte[] b) => new("record: " + name, b, Verdict.Reject);

        yield return BadBytes("empty file", Array.Empty<byte>());
        yield return Bad("header only", new RecordBytes().Header());
        // Apart from the version this is the layout that is accepted elsewhere: the class's member
        // refers to id 3, the array with that id holds one string, and the string has id 4. Each
        // such case changes one thing, so the refusal can be traced to it.
        yield return Bad("header of version 2", new RecordBytes().Header(major: 2).Library().Class().Reference(3).StringArray(1).String(4, json).End());
        yield return Bad("root id 0", new RecordBytes().Header(rootId: 0).Library().Class().Reference(3).StringArray(1).String(4, json).End());
        yield return Bad("root id names nothing", new RecordBytes().Header(rootId: 9).Library().Class().Reference(3).StringArray(1).String(4, json).End());
        // The declared length has only one element behind it. Reserving 2,000,000,000 eight-byte
        // references on the strength of the length alone would ask for about 16 GB.
        yield return Bad("array length 2e9", RecordBytes.Prologue().StringArray(2_000_000_000).String(4, json).End());
        // Here the null run covers the whole declared length in a few bytes, so the count adds up
        // and a check for missing elements is not enough to refuse the file.
        yield return Bad("array length 2e9 filled by a null run", RecordBytes.Prologue().StringArray(2_000_000_000).NullRun(2_000_000_000).End());
        yield return Bad("array length max int filled by null runs", RecordBytes.Prologue().StringArray(int.MaxValue).NullRun(int.MaxValue).End());
        // The counts agree, 1 + 999,999 = 1,000,000, and the first element is the good text, so
        // the reader has to refuse the array for not being exactly one string long.
        yield return Bad("array of one then a null run", RecordBytes.Prologue().StringArray(1_000_000).String(4, json).NullRun(999_999).End());
        yield return Bad("negative array length", RecordBytes.Prologue().StringArray(-1).String(4, json).End());
        yield return Bad("empty array", RecordBytes.Prologue().StringArray(0).End());
        yield return Bad("two texts", RecordBytes.Prologue().StringArray(2).String(4, json).String(5, json).End());
        yield return Bad("null element", RecordBytes.Prologue().StringArray(1).Null().End());
        yield return Bad("null run of one", RecordBytes.Prologue().StringArray(1).NullRun(1).End());
        // The class record is written by hand because its name length must be false. Length
        // prefixes carry seven bits per byte, lowest first, so FF FF FF FF 07 is 28 one-bits plus
        // 7 << 28, or 2,147,483,647, with only nine bytes of name behind it.
        yield return Bad("huge class name length",
            new RecordBytes().Header().Library().Byte(0x05).Int(1).Raw(0xFF, 0xFF, 0xFF, 0xFF, 0x07).Raw("LocalData"u8.ToArray()));
        // Five groups of seven bits already cover a 32-bit length. The fifth byte still has its
        // high bit set, which asks for a sixth, so the reader must stop instead of shifting
        // further.
        yield return Bad("length prefix longer than five bytes",
            new RecordBytes().Header().Library().Byte(0x05).Int(1).Raw(0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01));
        // The prefix decodes to 2,147,483,646, one below the largest int, so adding it to the
        // current position in 32-bit arithmetic would overflow.
        yield return Bad("text claims 2 GB",
            RecordBytes.Prologue().StringArray(1).Byte(0x06).Int(4).Raw(0xFE, 0xFF, 0xFF, 0xFF, 0x07).Raw(Encoding.UTF8.GetBytes(json)).End());
        // End is left off on purpose: whatever it wrote would supply the one missing byte, and the
        // text would no longer run past the end of the file.
        yield return Bad("text claims one byte more than there is",
            RecordBytes.Prologue().StringArray(1).Byte(0x06).Int(4).Raw(LengthPrefix(Encoding.UTF8.GetByteCount(json) + 1)).Raw(Encoding.UTF8.GetBytes(json)));
        yield return Bad("huge member count",
            new RecordBytes().Header().Library().Byte(0x05).Int(1).Str("LocalData").Int(int.MaxValue).Str("data"));
        yield return Bad("negative member count",
            new RecordBytes().Header().Library().Byte(0x05).Int(1).Str("LocalData").Int(-5).Str("data"));
        // The root has id 1, so its member leads back to the root. Following references without a
        // check for this would never arrive at an array.
        yield return Bad("member refers to its own object", new RecordBytes().Header().Library().Class().Reference(1).End());
        yield return Bad("element refers to the array", RecordBytes.Prologue().StringArray(1).Reference(3).End());
        yield return Bad("element refers to the root", RecordBytes.Prologue().StringArray(1).Reference(1).End());
        yield return Bad("element refers to itself", RecordBytes.Prologue().StringArray(1).Reference(4).End());
        yield return Bad("dangling reference", new RecordBytes().Header().Library().Class().Reference(7).End());
        yield return Bad("duplicate object id", RecordBytes.Prologue().StringArray(2).String(4, json).String(4, json).End());
        yield return Bad("array reuses the root id", new RecordBytes().Header().Library().Class().Reference(1).StringArray(1, id: 1).String(4, json).End());
        yield return Bad("wrong root class", new RecordBytes().Header().Library().Class(className: "OtherData").Reference(3).StringArray(1).String(4, json).End());
        yield return Bad("root class with a namespace", new RecordBytes().Header().Library().Class(className: "System.Diagnostics.Process").Reference(3).StringArray(1).String(4, json).End());
        yield return Bad("wrong member name", new RecordBytes().Header().Library().Class(member: "payload").Reference(3).StringArray(1).String(4, json).End());
        yield return Bad("member is an int", new RecordBytes().Header().Library().Class(binaryType: 0x00, extra: 8).Int(42).End());
        yield return Bad("member is a string", new RecordBytes().Header().Library().Class(binaryType: 0x01).String(3, json).End());
        yield return Bad("member is an object", new RecordBytes().Header().Library().Class(binaryType: 0x02).String(3, json).End());
        // The array claims 2,000,000,000 bytes but carries 16, so even a reader that gets as far
        // as this member must not trust the length.
        yield return Bad("member is a byte array", new RecordBytes().Header().Library().Class(binaryType: 0x07, extra: 2)
            .Reference(3).Byte(0x0F).Int(3).Int(2_000_000_000).Byte(2).Raw(new byte[16]).End());
        yield return Bad("member is null", new RecordBytes().Header().Library().Class().Null().End());
        yield return Bad("class names a missing library", new RecordBytes().Header().Library().Class(libraryId: 9).Reference(3).StringArray(1).String(4, json).End());
        yield return Bad("library name is not an assembly name", new RecordBytes().Header().Library(name: ",,,=\0").Class().Reference(3).StringArray(1).String(4, json).End());
        yield return Bad("root is a string", new RecordBytes().Header().String(1, json).End());
        yield return Bad("root is a string array", new RecordBytes().Header().StringArray(1, id: 1).String(4, json).End());
        // The length of 3 is true, so only the decoding can fail: C3 opens a two-byte sequence,
        // and 28 is not a valid second byte.
        yield return Bad("invalid UTF-8 in the text", RecordBytes.Prologue().StringArray(1).Byte(0x06).Int(4).Raw(0x03, 0x7B, 0xC3, 0x28).End());
        yield return Bad("unknown record type", RecordBytes.Prologue().StringArray(1).Byte(0x7F).End());
        yield return Bad("no message end", RecordBytes.Prologue().StringArray(1).String(4, json));
        // A whole message read as it is: what follows its end (a longer old save's tail) is ignored.
        yield return new("record: bytes after the message end", [.. Valid, 0x00], Verdict.Accept);
        yield return new("record: a second message after the first", [.. Valid, .. Valid], Verdict.Accept);
        yield return BadBytes("a text file", Encoding.UTF8.GetBytes(json));
        yield return BadBytes("all zero bytes", new byte[4096]);
        yield return BadBytes("all 0xFF bytes", Enumerable.Repeat((byte)0xFF, 4096).ToArray());

        // Well-formed records the reader may take or refuse; either way nothing may go wrong.
        yield return new("record: element is a reference to a later string",
            RecordBytes.Prologue().StringArray(1).Reference(5).String(5, json).End().ToArray(), Verdict.Either);
        yield return new("record: the game's own layout", SaveFiles.Wrap(JsonTool.FormatJson(json)), Verdict.Accept);
        // The library name has to be well formed but need not match: this one is accepted, while
        // the malformed name above is refused.
        yield return new("record: another library name", new RecordBytes().Header().Library(name: "Some.Other.Library, Version=9.9.9.9").Class()
            .Reference(3).StringArray(1).String(4, json).End().ToArray(), Verdict.Accept);
    }

    /// <summary>
    /// Writes a length as seven-bit groups, lowest first, with the high bit set on each byte but
    /// the last. For 300 the loop adds AC and shifts v down to 2, then 02 ends it; 0 gives the
    /// single byte 00.
    /// </summary>
    private static byte[] LengthPrefix(int length)
    {
        var bytes = new List<byte>();
        uint v = (uint)length;
        while (v >= 0x80) { bytes.Add((byte)(v | 0x80)); v >>= 7; }
        bytes.Add((byte)v);
        return bytes.ToArray();
    }

    // ---------------------------------------------------------------- good records, hostile JSON

    private enum FieldKind { StringList, IntList, Int, Double, Float }

    /// <summary>
    /// The order must match that of Members, because Texts uses one index for both lists. If they
    /// differed, a case would be named after one field while another was changed.
    /// </summary>
    private static readonly (string Key, FieldKind Kind)[] Fields =
    {
        ("LevelData", FieldKind.StringList), ("boardData", FieldKind.IntList), ("characterType", FieldKind.IntList),
        ("currentLevel", FieldKind.Int), ("coin", FieldKind.Double), ("CoinComplete", FieldKind.Float),
        ("meleeCost", FieldKind.Int), ("rangeCost", FieldKind.Int), ("meleeLock", FieldKind.IntList), ("rangeLock", FieldKind.IntList),
    };

    /// <summary>Values that do not belong in a record, in every JSON kind.</summary>
    private static readonly string[] OddValues =
    {
        "\"text\"", "\"\"", "\"1\"", "\"NaN\"", "\"Infinity\"", "\"\\u0000\"", "true", "false", "null", "{}", "{\"a\":1}",
        "[]", "[\"x\"]", "[\"\\ud800\"]", "[[1]]", "[{}]", "[null]", "[true]", "[1e400]", "[2147483648]", "[-5]", "[99]",
        "[-2147483648]", "[1.5]", "0", "1", "-1", "1.5", "1e2", "-0", "1e-7", "2147483647", "2147483648", "-2147483649",
        "9223372036854775808", "123456789012345678901234567890", "3.4028235e38", "1e39", "-1e39", "1e308", "1.8e308",
        "1e400", "-1e400", "0x10", "+1", ".5", "01", "NaN", "Infinity",
        "[" + string.Join(",", Enumerable.Repeat("0", 1000)) + "]",
        "[" + string.Join(",", Enumerable.Repeat("\"s\"", 1000)) + "]",
        Nest(63), Nest(65), Nest(1000),
    };

    /// <summary>
    /// The result is 2 * depth characters long, which Expect relies on to work out the depth again.
    /// </summary>
    private static string Nest(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>
    /// The outcomes that follow from the record's shape. A value that is valid JSON costs only its own
    /// field, so the file is read; a value that is not JSON at all (or nests past the reader's depth
    /// limit) spoils the text, so the file is refused.
    /// </summary>
    private static Verdict Expect(FieldKind kind, string value)
    {
        // These match bare tokens only. The quoted forms in OddValues, such as "NaN" inside
        // quotation marks, are ordinary JSON strings and fall through to Accept.
        if (value is "0x10" or "+1" or ".5" or "01" or "NaN" or "Infinity") return Verdict.Reject; // not JSON numbers
        // Length stands for depth here: Nest(63) has 126 characters and gives Either, while
        // Nest(65) has 130, more than 128, and gives Reject. The object around the value adds one
        // more level. A value such as [[1]] opens only two brackets and so stays with Accept.
        if (value.StartsWith("[[[", StringComparison.Ordinal)) return value.Length > 2 * 64 ? Verdict.Reject : Verdict.Either;
        return Verdict.Accept;
    }

    /// <summary>The record's members as (key, compact JSON value), in the saved order.</summary>
    private static List<(string Key, string Value)> Members(UserData d) => new()
    {
        ("LevelData", JsonSerializer.Serialize(d.LevelData)), ("boardData", JsonSerializer.Serialize(d.boardData)),
        ("characterType", JsonSerializer.Serialize(d.characterType)), ("currentLevel", JsonSerializer.Serialize(d.currentLevel)),
        ("coin", JsonSerializer.Serialize(d.coin)), ("CoinComplete", JsonSerializer.Serialize(d.CoinComplete)),
        ("meleeCost", JsonSerializer.Serialize(d.meleeCost)), ("rangeCost", JsonSerializer.Serialize(d.rangeCost)),
        ("meleeLock", JsonSerializer.Serialize(d.meleeLock)), ("rangeLock", JsonSerializer.Serialize(d.rangeLock)),
    };

    /// <summary>
    /// Pastes keys and values in unescaped and unchecked. That is what lets a case hold a repeated
    /// key or a value that is not JSON, which a serializer would not write.
    /// </summary>
    private static string ObjectText(IEnumerable<(string Key, string Value)> members)
        => "{" + string.Join(",", members.Select(m => $"\"{m.Key}\":{m.Value}")) + "}";

    private static SaveCase Text(string name, string json, Verdict expect) => new("text: " + name, SaveFiles.Wrap(json), expect);

    public static IEnumerable<SaveCase> Texts()
    {
        var members = Members(Base);

        // Every field in turn holds every odd value.
        for (int f = 0; f < Fields.Length; f++)
        {
            foreach (var odd in OddValues)
            {
                // This is a lazy query that captures f, so it has to be consumed before the loop
                // moves on; ObjectText does that while the case is being built.
                var changed = members.Select((m, i) => i == f ? (m.Key, odd) : m);
                yield return Text($"{Fields[f].Key} = {Short(odd)}", ObjectText(changed), Expect(Fields[f].Kind, odd));
            }
            // A missing field must not cost the file, so each of these is still accepted.
            yield return Text($"without {Fields[f].Key}", ObjectText(members.Where((_, i) => i != f)), Verdict.Accept);
            yield return Text($"{Fields[f].Key} twice", ObjectText(members.Append(members[f])), Verdict.Either);
        }

        // Every field at once holds the same odd value.
        foreach (var odd in OddValues)
            yield return Text($"every field = {Short(odd)}", ObjectText(members.Select(m => (m.Key, odd))), Verdict.Either);

        yield return Text("every field null", ObjectText(members.Select(m => (m.Key, "null"))), Verdict.Either);
        yield return Text("every number as a string", ObjectText(members.Select(m => (m.Key, m.Value.StartsWith('[') ? m.Value : $"\"{m.Value}\""))),
            Verdict.Accept);
        yield return Text("keys in reverse order", ObjectText(Enumerable.Reverse(members)), Verdict.Accept);
        yield return Text("keys in other letter case", ObjectText(members.Select(m => (m.Key.ToUpperInvariant(), m.Value))), Verdict.Accept);
        yield return Text("unknown keys", ObjectText(members.Append(("extra", "{\"deep\":[1,2,{\"x\":null}]}")).Append(("$type", "\"System.IO.File\""))),
            Verdict.Accept);
        // With the object around it the text is 61 levels deep, which keeps it inside the depth
        // limit that the next case goes far beyond.
        yield return Text("unknown key nested 60 deep", ObjectText(members.Append(("extra", Nest(60)))), Verdict.Accept);
        yield return Text("unknown key nested 100000 deep", ObjectText(members.Append(("extra", Nest(100_000)))), Verdict.Reject);
        yield return Text("object nesting 5000 deep", string.Concat(Enumerable.Repeat("{\"a\":", 5000)) + "1" + new string('}', 5000), Verdict.Reject);
        // Index 0 is LevelData, a list of strings, so the value of 1,048,576 characters has the
        // right type and only its size is unusual. The board case below picks boardData by index 1
        // in the same way.
        yield return Text("a megabyte string", ObjectText(members.Select((m, i) => i == 0 ? (m.Key, "[\"" + new string('z', 1 << 20) + "\"]") : m)),
            Verdict.Accept);
        yield return Text("a hundred thousand board cells", ObjectText(members.Select((m, i) => i == 1 ? (m.Key, "[" + string.Join(",", Enumerable.Repeat("7", 100_000)) + "]") : m)),
            Verdict.Accept);
        yield return Text("comments", "/* hi */" + ObjectText(members), Verdict.Reject);
        // Cuts off the closing brace and puts it back after a comma.
        yield return Text("trailing comma", ObjectText(members)[..^1] + ",}", Verdict.Reject);
        yield return Text("trailing text", ObjectText(members) + " x", Verdict.Reject);
        yield return Text("two objects", ObjectText(members) + ObjectText(members), Verdict.Reject);
        // Half of the text never includes the closing brace, so the object stays open whatever the
        // field values are.
        yield return Text("cut in half", ObjectText(members)[..(ObjectText(members).Length / 2)], Verdict.Reject);
        yield return Text("byte order mark", "\uFEFF" + ObjectText(members), Verdict.Either);
        // A strict writer refuses a lone surrogate, so this file is built by hand (the writer puts U+FFFD in its place).
        yield return new("text: lone surrogate in a key", RecordBytes.WithElement("{\"\ud800\":1}"), Verdict.Either);
        yield return Text("nul characters", "{\0}", Verdict.Reject);

        foreach (var (root, expect) in new[]
        {
            ("", Verdict.Reject), ("   ", Verdict.Reject), ("null", Verdict.Reject), ("[]", Verdict.Reject), ("[{}]", Verdict.Reject),
            ("\"text\"", Verdict.Reject), ("1", Verdict.Reject), ("true", Verdict.Reject), ("{", Verdict.Reject), ("}", Verdict.Reject),
            ("{}}", Verdict.Reject), ("{}", Verdict.Accept), (Nest(64), Verdict.Reject), (Nest(100_000), Verdict.Reject),
        })
            yield return Text($"root {Short(root)}", root, expect);
    }

    /// <summary>
    /// Keeps case names readable yet distinct: Nest(63), Nest(65) and Nest(1000) share their first
    /// twelve characters, and only the length tells them apart.
    /// </summary>
    private static string Short(string s) => s.Length <= 24 ? s : $"{s[..12]}…({s.Length} chars)";

    // ---------------------------------------------------------------- damaged good files

    public static IEnumerable<SaveCase> Truncations()
    {
        byte[] valid = Valid;
        // Runs from the empty file up to one byte short of the whole, so even a file that lacks
        // just its last byte must be refused.
        for (int length = 0; length < valid.Length; length++)
            yield return new($"cut after {length} of {valid.Length} bytes", valid[..length], Verdict.Reject);
    }

    /// <summary>
    /// Case i depends on all the draws before it, so repeating it means enumerating from the start
    /// with the same seed. Adding or removing a draw changes the cases that follow.
    /// </summary>
    public static IEnumerable<SaveCase> Mutations(Random random, int count)
    {
        byte[] valid = Valid;
        for (int i = 0; i < count; i++)
        {
            var bytes = new List<byte>(valid);
            var edits = new StringBuilder();
            // The upper bound is exclusive, so a case gets one to four edits. They build on each
            // other: an offset in the case name refers to the bytes as the earlier edits left
            // them.
            int n = random.Next(1, 5);
            for (int e = 0; e < n; e++)
            {
                int at = random.Next(bytes.Count);
                switch (random.Next(5))
                {
                    case 0: byte b = (byte)random.Next(256); bytes[at] = b; edits.Append($" set {at}={b:X2}"); break;
                    // Flips one bit through a mask, so bit 3 gives 08 and turns 41 into 49.
                    case 1: int bit = random.Next(8); bytes[at] ^= (byte)(1 << bit); edits.Append($" flip {at}.{bit}"); break;
                    case 2: byte ins = (byte)random.Next(256); bytes.Insert(at, ins); edits.Append($" insert {at}={ins:X2}"); break;
                    // The last byte is never removed, because a later edit in the same case
                    // indexes the list and would fail if it were empty.
                    case 3: if (bytes.Count > 1) bytes.RemoveAt(at); edits.Append($" delete {at}"); break;
                    default:
                        // Lengths and ids are four-byte integers; overwrite one with an extreme value.
                        int v = random.Next(4) switch { 0 => int.MaxValue, 1 => int.MinValue, 2 => -1, _ => random.Next() };
                        var four = BitConverter.GetBytes(v);
                        // Near the end of the file only the bytes that fit are overwritten, so
                        // this edit never changes the length.
                        for (int k = 0; k < 4 && at + k < bytes.Count; k++) bytes[at + k] = four[k];
                        edits.Append($" int {at}={v}");
                        break;
                }
            }
            // The outcome stays open because an edit can be harmless: a set may write the value
            // already there, and two flips of the same bit cancel out.
            yield return new($"mutation {i}:{edits}", bytes.ToArray(), Verdict.Either);
        }
    }

    public static IEnumerable<SaveCase> RandomBytes(Random random, int count)
    {
        byte[] head = new RecordBytes().Header().Library().ToArray();
        byte[] prologue = RecordBytes.Prologue().ToArray();
        for (int i = 0; i < count; i++)
        {
            // Lengths run from 0 to 159, so a prefix is sometimes followed by nothing at all.
            byte[] body = new byte[random.Next(0, 160)];
            random.NextBytes(body);
            // Takes turns by i so that the noise meets the reader at three stages: at the first
            // byte, after the header and library, and after the class. Purely random bytes would
            // seldom get past the header.
            byte[] bytes = (i % 3) switch { 0 => body, 1 => [.. head, .. body], _ => [.. prologue, .. body] };
            yield return new($"random {i} ({(i % 3) switch { 0 => "bare", 1 => "after a header", _ => "after the class" }}, {bytes.Length} bytes)",
                bytes, Verdict.Reject);
        }
    }

    /// <summary>Good files whose records mix good values with odd ones, missing keys and extra keys.</summary>
    public static IEnumerable<SaveCase> RandomRecords(Random random, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var members = Members(SaveFiles.Played(random.Next()));
            var chosen = new List<(string Key, string Value)>();
            foreach (var m in members)
            {
                // Rolls 0 to 6 keep the good value, 7 and 8 put an odd one in its place, and 9
                // drops the key: 70, 20 and 10 percent.
                int roll = random.Next(10);
                if (roll < 7) chosen.Add(m);
                else if (roll < 9) chosen.Add((m.Key, OddValues[random.Next(OddValues.Length)]));
            }
            // The + 1 lets the extra key land after the last member, and also keeps the call valid
            // when every key was dropped.
            if (random.Next(4) == 0) chosen.Insert(random.Next(chosen.Count + 1), ("extra" + i, OddValues[random.Next(OddValues.Length)]));
            if (random.Next(4) == 0) chosen.Reverse();
            string json = ObjectText(chosen);
            if (random.Next(2) == 0) json = JsonTool.FormatJson(json);
            // An odd value may cost one field or, if it is not JSON, spoil the whole text, so
            // neither outcome can be demanded.
            yield return new($"random record {i}", SaveFiles.Wrap(json), Verdict.Either);
        }
    }
}

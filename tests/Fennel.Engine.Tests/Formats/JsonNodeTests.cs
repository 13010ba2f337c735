/*
 * Pins down how JsonNode parses text and how forgiving its lookups are. Reading a parsed tree does
 * not throw in these cases: a missing member or index yields one shared null node, and a value
 * that is not a number reads as zero. Parsing is strict by contrast, and malformed or too deeply
 * nested text raises JsonNodeException, although comments and trailing commas are allowed. The
 * conversion tests wrap each literal in a small object under the key v and read it back from
 * there.
 */
using System.Globalization;

namespace Fennel.Engine.Tests.Formats;

public class JsonNodeTests
{
    /// <summary>
    /// The entries differ on purpose: numbers appear plain, quoted and as 3.0, one entry has no
    /// type, and the first level has no list at all.
    /// </summary>
    private const string Levels = """
        [
          {},
          { "liEOData": [ { "posIndex": 7, "lv": 4, "type": "CHARACTER" } ] },
          { "liEOData": [ { "posIndex": "2", "lv": "1" }, { "posIndex": 3.0, "lv": 2, "type": "MELEE" } ] }
        ]
        """;

    [Fact]
    public void ReadsEnemyEntriesOfALevelList()
    {
        var root = JsonNode.Parse(Levels);

        Assert.True(root.IsArray);
        Assert.Equal(3, root.Count);
        var first = root[1]["liEOData"][0];
        Assert.Equal((7, 4, "CHARACTER"), (first["posIndex"].AsInt, first["lv"].AsInt, first["type"].Value));

        var level2 = root[2]["liEOData"];
        Assert.Equal(2, level2.Count);
        // Quoted numbers read like plain ones, and the absent type gives an empty string instead
        // of null.
        Assert.Equal((2, 1, ""), (level2[0]["posIndex"].AsInt, level2[0]["lv"].AsInt, level2[0]["type"].Value));
        Assert.Equal(3, level2[1]["posIndex"].AsInt);
        Assert.True(root[0]["liEOData"].IsNull);
        // An absent list can be looped over without a null check.
        Assert.Empty(root[0]["liEOData"].Children);
    }

    [Fact]
    public void ObjectMembersAreReachableByPositionInDocumentOrder()
    {
        // The names look like indexes but are out of order, so a lookup by position cannot be
        // confused with one by name.
        var root = JsonNode.Parse("""{ "2": { "liEOData": [1] }, "0": {}, "1": "x", "1": "y" }""");

        Assert.True(root.IsObject);
        Assert.Equal(4, root.Count);
        Assert.Equal(["2", "0", "1", "1"], root.Keys);
        // Index 0 gives the first member written, which is named "2", and not the member named
        // "0".
        Assert.Equal(1, root[0]["liEOData"][0].AsInt);
        Assert.True(root[1].IsObject);
        Assert.Equal(["x", "y"], root.Children.Skip(2).Select(c => c.Value));
        Assert.Equal("y", root["1"].Value); // a repeated key: the last one is the member read by name
    }

    [Theory]
    [InlineData("""{"a": 1}""", 1)]       // object: position past its members
    [InlineData("""{"a": 1}""", -1)]
    [InlineData("""[1, 2]""", 2)]         // array: index past the end, key on an array
    [InlineData("\"abc\"", 0)]            // leaves and null cannot be indexed at all
    [InlineData("""42""", 0)]
    [InlineData("""null""", 0)]
    public void LookupsThatMissGiveTheNullNodeAllTheWayDown(string json, int missingIndex)
    {
        var root = JsonNode.Parse(json);

        // The third lookup continues from a miss, so the null node must itself accept further
        // lookups. A null argument binds to the string indexer.
        foreach (var missing in new[] { root["nope"], root[missingIndex], root["nope"][0]["deeper"][missingIndex], root[null!] })
        {
            // Identity is checked, not just equality: misses share a single instance.
            Assert.Same(JsonNode.Null, missing);
            Assert.True(missing.IsNull);
            Assert.False(missing.IsArray || missing.IsObject);
            Assert.Equal("", missing.Value);
            Assert.Equal(0, missing.Count);
            Assert.Empty(missing.Children);
            Assert.Empty(missing.Keys);
            Assert.Equal(0, missing.AsInt);
            Assert.Equal(0f, missing.AsFloat);
        }
    }

    [Theory]
    [InlineData("\"say \\\"hi\\\" \\u00e9\"", "say \"hi\" é")]
    [InlineData("1.50", "1.50")]
    [InlineData("-2e3", "-2e3")]
    [InlineData("true", "true")]
    [InlineData("null", "")]
    [InlineData("[1]", "")]
    [InlineData("{\"a\":1}", "")]
    public void ValueIsTheStringTextOrTheRawLiteral(string json, string expected)
    {
        // Doubled braces are literal in an interpolated string, so 1.50 becomes {"v": 1.50}. Its
        // trailing zero must survive, as the text is not reformatted through a number.
        Assert.Equal(expected, JsonNode.Parse($"{{\"v\": {json}}}")["v"].Value);
    }

    [Theory]
    [InlineData("4", 4)]
    [InlineData("\"4\"", 4)]
    [InlineData("\" 12 \"", 12)]
    [InlineData("4.7", 4)]
    [InlineData("-4.7", -4)]
    [InlineData("\"4.7\"", 4)]
    [InlineData("1e3", 1000)]
    [InlineData("2147483647.9", int.MaxValue)]
    [InlineData("99999999999", int.MaxValue)]
    [InlineData("-99999999999", int.MinValue)]
    [InlineData("1e400", int.MaxValue)]
    [InlineData("\"abc\"", 0)]
    [InlineData("\"\"", 0)]
    [InlineData("\"NaN\"", 0)]
    [InlineData("\"0x10\"", 0)]
    [InlineData("true", 0)]
    [InlineData("null", 0)]
    [InlineData("[3]", 0)]
    [InlineData("{\"a\": 3}", 0)]
    public void AsIntReadsTheNumberFromItsText(string json, int expected)
    {
        // Fractions are cut toward zero, so -4.7 gives -4 and not -5. Numbers outside the int
        // range stop at its nearest end, while text that is no finite decimal number gives 0.
        Assert.Equal(expected, JsonNode.Parse($"{{\"v\": {json}}}")["v"].AsInt);
    }

    /// <summary>
    /// Out-of-range and infinite values become the largest finite float of the same sign. "1,5"
    /// must give 0 rather than 15, which is what reading the comma as a group separator would
    /// produce.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData("\"2.5\"", 2.5f)]
    [InlineData("\"-0.125\"", -0.125f)]
    [InlineData("\"1,5\"", 0f)]       // the comma is never a decimal separator
    [InlineData("\"NaN\"", 0f)]
    [InlineData("\"abc\"", 0f)]
    [InlineData("1e400", float.MaxValue)]
    [InlineData("-1e400", -float.MaxValue)]
    [InlineData("\"-Infinity\"", -float.MaxValue)]
    public void AsFloatReadsInvariantTextWhateverTheCulture(string json, float expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma for decimals and the dot for groups, so a culture-dependent
            // parse could turn 2.5 into 25.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(expected, JsonNode.Parse($"{{\"v\": {json}}}")["v"].AsFloat);
        }
        finally
        {
            // Restored even when the assertion fails, so that the culture does not leak into later
            // code on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void ToleratesCommentsAndTrailingCommas()
    {
        var root = JsonNode.Parse("[1, /* two */ 2, 3,] // done");

        Assert.Equal([1, 2, 3], root.Children.Select(c => c.AsInt));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[1, 2")]
    [InlineData("{\"a\": }")]
    [InlineData("{'a': 1}")]
    [InlineData("[1] [2]")]
    [InlineData("\"\\ud800\"")]         // an escape that is half a surrogate pair
    public void MalformedTextThrowsOurException(string json)
    {
        var e = Assert.Throws<JsonNodeException>(() => JsonNode.Parse(json));
        Assert.StartsWith("Malformed JSON", e.Message);
    }

    [Fact]
    public void TextWithALoneSurrogateThrowsOurException()
    {
        // Built at run time: attribute arguments cannot carry a lone surrogate.
        string json = "[\"" + '\ud800' + "\"]";

        Assert.Throws<JsonNodeException>(() => JsonNode.Parse(json));
    }

    [Fact]
    public void TheFaultPositionIsReported()
    {
        var e = Assert.Throws<JsonNodeException>(() => JsonNode.Parse("{\n  \"a\": ]\n}"));

        // Both numbers count from 1: the second line is two spaces, "a", a colon and a space,
        // which puts the stray bracket at column 8.
        Assert.Equal((2L, 8L), (e.Line, e.Column));
        Assert.Contains("line 2", e.Message);
    }

    [Fact]
    public void NestingIsLimited()
    {
        string Nested(int depth) => new string('[', depth) + new string(']', depth);

        // The limit is inclusive. The count is 1 because the outermost array holds just the next
        // one.
        Assert.Equal(1, JsonNode.Parse(Nested(JsonNode.MaxDepth)).Count);
        Assert.Throws<JsonNodeException>(() => JsonNode.Parse(Nested(JsonNode.MaxDepth + 1)));
        // A recursive parser without a limit could exhaust the stack here, and .NET cannot catch a
        // stack overflow.
        Assert.Throws<JsonNodeException>(() => JsonNode.Parse(Nested(100_000)));
    }
}

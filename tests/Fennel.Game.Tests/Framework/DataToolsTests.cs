/*
 * Pins the helpers under the save data and asset loading: the exact JSON layout, reading a record
 * back, typed asset lookup and ForEach. The layout is compared character by character because the
 * save file stores this very text. Record stands for a saved class, and TrackedSequence reports
 * whether its enumerator was released.
 */
using System.Collections;
using System.Text.Json;
using Fennel.Engine;
using Fennel.Game.Save;

namespace Fennel.Game.Tests.Framework;

public class DataToolsTests : FrameworkTest
{
    public sealed class Record
    {
        public int level = 3;
        public float ratio = 0.1f;
        public List<int> ids = new() { 1, 2 };
        /// <summary>
        /// The comma sits inside a string, so the layout must not break the line there.
        /// </summary>
        public string name = "a,b";
        public bool flag;
    }

    /// <summary>
    /// Layout follows single characters and needs no valid JSON. Punctuation inside strings is left
    /// alone, and an escaped quote does not end a string, while a quote after an escaped backslash
    /// does. An empty array still gets an indented blank line, spaces in the input are kept on top
    /// of the added ones, and surplus closing brackets never push the indent below zero.
    /// </summary>
    public static TheoryData<string, string> Layouts => new()
    {
        { """{"a":1,"b":[2,3]}""", "{\n    \"a\": 1,\n    \"b\": [\n        2,\n        3\n    ]\n}" },
        { """{"k":"x,y:z{[]}"}""", "{\n    \"k\": \"x,y:z{[]}\"\n}" },
        { """{"k":"a\\","m":1}""", "{\n    \"k\": \"a\\\\\",\n    \"m\": 1\n}" },
        { """{"k":"a\",b","m":1}""", "{\n    \"k\": \"a\\\",b\",\n    \"m\": 1\n}" },
        { """{"k":[]}""", "{\n    \"k\": [\n        \n    ]\n}" },
        { "{ \"k\" :1}", "{\n     \"k\" : 1\n}" },
        { "]}", "\n]\n}" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void FormatJson_lays_text_out_by_the_character_rules(string input, string expected)
        => Assert.Equal(expected, JsonTool.FormatJson(input));

    [Fact]
    public void SerializeObject_writes_fields_in_declaration_order_in_the_save_layout()
    {
        string text = JsonTool.SerializeObject(new Record());

        Assert.Equal(
            "{\n    \"level\": 3,\n    \"ratio\": 0.1,\n    \"ids\": [\n        1,\n        2\n    ],\n    \"name\": \"a,b\",\n    \"flag\": false\n}",
            text);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1e-7f)]
    [InlineData(float.MaxValue)]
    [InlineData(-123456.79f)]
    public void Serialized_records_read_back_to_the_same_values(float ratio)
    {
        // The name holds a quote, a backslash, an accented letter and an angle bracket, which a
        // JSON writer may escape. The floats are compared without tolerance, so the text must
        // carry enough digits.
        var original = new Record { level = -7, ratio = ratio, ids = new() { 0, int.MaxValue }, name = "q\"\\\u00e9<" };

        var back = JsonTool.DeserializeObject<Record>(JsonTool.SerializeObject(original));

        Assert.Equal(original.level, back.level);
        Assert.Equal(original.ratio, back.ratio);
        Assert.Equal(original.ids, back.ids);
        Assert.Equal(original.name, back.name);
    }

    /// <summary>
    /// The text "null" is valid JSON but must throw too, so callers never receive a null record.
    /// ThrowsAny also accepts subclasses of JsonException.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"level\":")]
    public void DeserializeObject_fails_on_text_that_is_not_an_object(string text)
        => Assert.ThrowsAny<JsonException>(() => JsonTool.DeserializeObject<Record>(text));

    [Fact]
    public void LoadObject_returns_the_asset_of_the_asked_type_or_nothing()
    {
        var asset = new TextAsset("levels", "[]");
        Resources.Register("Data/levels", asset);

        Assert.Same(asset, LoadSource.LoadObject<TextAsset>("Data/levels"));
        // The path exists but holds another type, which gives null just like a missing path, not a
        // cast error.
        Assert.Null(LoadSource.LoadObject<Template>("Data/levels"));
        Assert.Null(LoadSource.LoadObject<TextAsset>("Data/missing"));
    }

    private sealed class TrackedSequence : IEnumerable<int>
    {
        public bool Disposed;
        public IEnumerator<int> GetEnumerator()
        {
            // The finally block runs when the sequence is exhausted or its enumerator is disposed.
            // ForEach stops at 2 here, so Disposed can only become true through disposal.
            try
            {
                yield return 1;
                yield return 2;
                yield return 3;
            }
            finally { Disposed = true; }
        }
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Fact]
    public void ForEach_visits_in_order_and_releases_the_enumerator_when_the_action_throws()
    {
        var seen = new List<int>();
        var sequence = new TrackedSequence();

        Assert.Throws<InvalidOperationException>(() => sequence.ForEach(i =>
        {
            seen.Add(i);
            if (i == 2) throw new InvalidOperationException();
        }));

        Assert.Equal(new[] { 1, 2 }, seen);
        Assert.True(sequence.Disposed);
    }
}

/*
 * Checks how level text becomes a LevelFile: what the parser refuses and how it names the fault,
 * which limits still load, and what values an omitted option takes. Most tests hand a JSON string
 * straight to LevelFile.Parse, with no game running. The fallback test goes through
 * LevelFile.LoadOrFallback with its own text reader and needs a GameHarness to collect the logged
 * error. BotXAt is tested here too, because the level bot and its path depend on its
 * interpolation.
 */
using Fennel.Game.Course;

namespace Fennel.Game.Tests.Run;

public class LevelFileTests
{
    /// <summary>
    /// Left without its closing brace on purpose: a case appends further properties and closes the
    /// object itself, so a string that forgets the brace would fail as broken JSON rather than for
    /// the intended reason.
    /// </summary>
    private const string Base = """{ "length": 120, "finish": 110 """;

    [Theory]
    [InlineData(Base + """, "obstacles": [ { "kind": "Lazer", "z": 50 } ] }""", "unknown obstacle kind")]
    [InlineData(Base + """, "bot": [ { "z": 40, "x": 0 }, { "z": 20, "x": 1 } ] }""", "sorted")]
    [InlineData("""{ "length": 120, "finish": 130 }""", "finish")]
    [InlineData(Base + """, "alies": [] }""", "alies")]
    [InlineData(Base + """, "obstacles": [ { "kind": "Hammer", "z": 50, "side": 0 } ] }""", "side")]
    [InlineData(Base + """, "allies": [ { "x": 12, "z": 20 } ] }""", "off the track")]
    [InlineData(Base + """, "coins": [ { "x": 0, "z": 100, "count": 20 } ] }""", "off the track")]
    [InlineData(Base + """, "obstacles": [ { "kind": "LineSaw", "z": 50, "speed": 0 } ] }""", "speed")]
    [InlineData(Base + """, "length": "long" }""", "length")]
    [InlineData("""{ "length": 120, """, "Level")]
    public void AMalformedFileIsRejectedNamingWhatIsWrong(string json, string mention)
    {
        var e = Assert.Throws<InvalidDataException>(() => LevelFile.Parse(json, "Level_test"));
        // The comparison ignores case, so a case pins down which key or rule is mentioned but not
        // its capitals.
        Assert.Contains(mention, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    public static TheoryData<string, string> OverTheLimits()
    {
        // Repeats one entry n times under the given key. The length is raised to 5000, the largest
        // accepted, so an entry count is the only limit these rows exceed.
        string Rows(string key, int n, string entry) => Base.Replace("\"length\": 120", "\"length\": 5000") + $", \"{key}\": [" + string.Join(",", Enumerable.Repeat(entry, n)) + "] }";
        return new()
        {
            { """{ "length": 1e30, "finish": 110 }""", "length 1E+30 is over the limit of 5000" },
            { """{ "length": 5001, "finish": 110 }""", "over the limit of 5000" },
            { Rows("coins", LevelFile.MaxListEntries + 1, """{"z":1}"""), $"coins lists {LevelFile.MaxListEntries + 1} entries, over the limit of {LevelFile.MaxListEntries}" },
            { Rows("obstacles", LevelFile.MaxListEntries + 1, """{"kind":"Hammer","z":1}"""), "obstacles lists" },
            { Rows("bot", LevelFile.MaxListEntries + 1, """{"z":1}"""), "bot lists" },
            { Base + ", \"name\": \"" + new string('x', LevelFile.MaxTextChars) + "\" }", $"over the limit of {LevelFile.MaxTextChars}" },
            // Nesting: the strict shape refuses any list where an entry belongs, however deep.
            { Base + ", \"coins\": [" + new string('[', 100_000) + new string(']', 100_000) + "] }", "could not be converted" },
        };
    }

    [Theory]
    [MemberData(nameof(OverTheLimits))]
    public void ACourseOverALimitIsRefusedNamingTheFileAndTheLimit(string json, string mention)
    {
        var e = Assert.Throws<InvalidDataException>(() => LevelFile.Parse(json, "Level_test"));
        // The prefix is the name given as Parse's second argument, which is how a reader of the
        // error finds the faulty level.
        Assert.StartsWith("Level_test: ", e.Message);
        Assert.Contains(mention, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void ACourseAtTheLimitsStillLoads()
    {
        // Both limits are inclusive: length 5000 and exactly MaxListEntries coins must load, while
        // one more of either is refused above.
        var f = LevelFile.Parse("""{ "length": 5000, "finish": 4990, "coins": [""" + string.Join(",", Enumerable.Repeat("""{"z":1}""", LevelFile.MaxListEntries)) + "] }");
        Assert.Equal(LevelFile.MaxListEntries, f.Coins.Count);
    }

    [Theory]
    [InlineData("{ \"length\": ")]
    [InlineData("""{ "length": 1e30, "finish": 110 }""")]
    public void ALevelWhoseCourseIsBadIsPlayedOnTheFirstCourseWithAnError(string bad)
    {
        using var h = new GameHarness(boot: false);
        // Only level 7 receives the bad text. Other numbers read the real embedded files, so the
        // fallback to level 1 can succeed.
        var file = LevelFile.LoadOrFallback(7, n => n == 7 ? bad : Fennel.Game.Content.EmbeddedText.Read($"Levels/Level_{n}.json"));
        Assert.Equal(LevelFile.Load(1).Length, file.Length);
        // Exactly one error is expected, carrying both the cause at its start and the substitution
        // at its end.
        var error = Assert.Single(h.Errors);
        Assert.StartsWith("Level_7: ", error.Message);
        Assert.EndsWith("level 7 is played on the course of level 1 instead", error.Message);

        // With no good course at all, a plain one.
        var plain = LevelFile.LoadOrFallback(7, _ => bad);
        // Here the reader returns bad text for any number, so level 1 fails as well and the result
        // has the length of a default LevelFile.
        Assert.Equal(new LevelFile().Length, plain.Length);
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(15f, 1.5f)]
    [InlineData(20f, 3f)]
    [InlineData(35f, 3f)]
    [InlineData(500f, -1f)]
    public void TheBotPathRunsStraightBetweenWaypointsAndFlatBeyondThem(float z, float x)
    {
        // At z 15, halfway from (10, 0) to (20, 3), x is 1.5. At z -5 the first waypoint's 0
        // holds, and at z 500 the last one's -1.
        var f = LevelFile.Parse(Base + """, "bot": [ { "z": 10, "x": 0 }, { "z": 20, "x": 3 }, { "z": 40, "x": 3 }, { "z": 60, "x": -1 } ] }""");
        Assert.Equal(x, f.BotXAt(z), 4);
    }

    [Fact]
    public void OptionsLeftOutTakeTheirDefaults()
    {
        var f = LevelFile.Parse(Base + """, "obstacles": [ { "kind": "Pendulum", "z": 50 } ], "allies": [ { "x": 1, "z": 20 } ] }""");
        var o = f.Obstacles.Single();
        // Existing courses omit these options freely, so changing a default in LevelFile would
        // alter levels whose files were not touched.
        Assert.Equal((6f, 1f, 1, 5f, false), (o.Rail, o.Speed, o.Side, o.Reach, o.RotateLeft));
        Assert.Equal((1, 20f), (f.Allies[0].Count, f.Allies[0].Mass));
        Assert.Equal(12f, f.Width);
    }
}

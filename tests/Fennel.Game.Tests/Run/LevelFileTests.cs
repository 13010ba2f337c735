namespace Fennel.Game.Tests.Run;

public class LevelFileTests
{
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
        Assert.Contains(mention, e.Message, StringComparison.OrdinalIgnoreCase);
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
        var f = LevelFile.Parse(Base + """, "bot": [ { "z": 10, "x": 0 }, { "z": 20, "x": 3 }, { "z": 40, "x": 3 }, { "z": 60, "x": -1 } ] }""");
        Assert.Equal(x, f.BotXAt(z), 4);
    }

    [Fact]
    public void OptionsLeftOutTakeTheirDefaults()
    {
        var f = LevelFile.Parse(Base + """, "obstacles": [ { "kind": "Pendulum", "z": 50 } ], "allies": [ { "x": 1, "z": 20 } ] }""");
        var o = f.Obstacles.Single();
        Assert.Equal((6f, 1f, 1, 5f, false), (o.Rail, o.Speed, o.Side, o.Reach, o.RotateLeft));
        Assert.Equal((1, 20f), (f.Allies[0].Count, f.Allies[0].Mass));
        Assert.Equal(12f, f.Width);
    }
}

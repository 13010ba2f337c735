/*
 * Checks the coins and allies summed from a level's course text, the null result for text that
 * holds no course object, and the assumed figures used for a level without a course file.
 */
namespace Fennel.Game.Tests.Balance;

public class LevelEconomyTests
{
    /// <summary>
    /// An entry without a count adds one, so the allies come to 10 + 1 = 11 and the coins to 4 + 6
    /// = 10; a count of -3 adds nothing.
    /// </summary>
    [Theory]
    [InlineData("""{"allies":[{"x":0,"z":16,"count":10},{"z":70}],"coins":[{"z":35,"count":4},{"z":50,"count":6}]}""", 10, 11)]
    [InlineData("""{"name":"empty"}""", 0, 0)]
    [InlineData("""{"allies":[{"count":-3}],"coins":[{"count":2},]} // trailing comma and comment""", 2, 0)]
    public void SumsTheCourseFilesCoinsAndAllies(string json, int coins, int allies)
    {
        var e = LevelEconomy.FromCourseText(5, json);
        Assert.Equal(new LevelEconomy(5, coins, allies, FromFile: true), e);
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    public void TextThatIsNoCourseGivesNothing(string json) => Assert.Null(LevelEconomy.FromCourseText(1, json));

    [Fact]
    public void LevelsWithoutACourseFileGetTheStandIn()
    {
        for (int level = 1; level <= 30; level++)
        {
            var e = LevelEconomy.For(level);
            if (e.FromFile) continue;
            Assert.Equal(LevelEconomy.Assumed(level), e);
            Assert.InRange(e.Allies, 6, 12);
        }
    }
}

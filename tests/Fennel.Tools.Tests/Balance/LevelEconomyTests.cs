/*
 * Checks the coin and ally totals that LevelEconomy takes from a course, first on small written
 * courses and then on the game's own levels.
 */
using Fennel.Game.Course;

namespace Fennel.Tools.Tests.Balance;

public class LevelEconomyTests
{
    [Fact]
    public void CountsEveryCoinAndAllyOfTheCourse()
    {
        // The second ally group has no count and adds one: 10 + 1 = 11 allies, and 4 + 6 = 10
        // coins.
        var course = LevelFile.Parse("""
            { "allies": [ { "x": 0, "z": 16, "count": 10 }, { "z": 70 } ],
              "coins": [ { "z": 35, "count": 4 }, { "z": 50, "count": 6 } ] }
            """);
        Assert.Equal(new LevelEconomy(5, Coins: 10, Allies: 11, FromFile: true), LevelEconomy.FromCourse(5, course));
        // An empty course still counts as read from a file, with zero totals.
        Assert.Equal(new LevelEconomy(2, 0, 0, true), LevelEconomy.FromCourse(2, LevelFile.Parse("{}")));
    }

    [Fact]
    public void EveryLevelOfTheGameIsReadFromItsCourseThoseMadePastTheWrittenOnesToo()
    {
        foreach (int level in Enumerable.Range(1, LevelTemplates.Count).Concat(new[] { 25, 100, 200 }))
        {
            var e = LevelEconomy.For(level);
            Assert.True(e.FromFile, $"level {level} has no course");
            Assert.Equal(LevelEconomy.FromCourse(level, LevelFile.Load(level)), e);
            Assert.True(e.Allies > 0, $"level {level} has no allies");
        }
    }
}

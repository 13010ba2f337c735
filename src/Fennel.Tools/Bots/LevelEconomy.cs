using Fennel.Game.Content;
using Fennel.Game.Course;

namespace Fennel.Tools.Bots;

/// <summary>
/// What a level's course offers the player: the coins lying on the track and the allies waiting to
/// join the crowd, read from the level's course (past the written levels, the course made for its number).
/// </summary>
public readonly record struct LevelEconomy(int Level, int Coins, int Allies, bool FromFile)
{
    /// <summary>The course of a level number: its coins and allies.</summary>
    public static LevelEconomy For(int level) => FromCourse(level, LevelFile.Load(level));

    /// <summary>Every coin and every ally the course lays out (the lead runner is not an ally).</summary>
    public static LevelEconomy FromCourse(int level, LevelFile course)
    {
        int coins = 0, allies = 0;
        foreach (var row in course.Coins) coins += row.Count;
        foreach (var group in course.Allies) allies += group.Count;
        return new LevelEconomy(level, coins, allies, true);
    }
}

using System.Globalization;
using Fennel.Game.Content;
using Fennel.Game.Levels;

namespace Fennel.Tools.Bots;

/// <summary>
/// What a level's course offers the player: the coins lying on the track and the allies waiting to
/// join the crowd. Read from the level's course file when the game has one (levels past the last file
/// get a stand-in that thins out as the courses get longer and more dangerous).
/// </summary>
public readonly record struct LevelEconomy(int Level, int Coins, int Allies, bool FromFile)
{
    /// <summary>The course of a level number: its file's coins and allies, or the stand-in when it has no file.</summary>
    public static LevelEconomy For(int level)
    {
        string path = "Levels/Level_" + level.ToString(CultureInfo.InvariantCulture) + ".json";
        return EmbeddedText.Exists(path) ? FromCourse(level, LevelFile.Load(level)) : Assumed(level);
    }

    /// <summary>
    /// The stand-in for a level without a course file: 12 allies and 4 coins on level 1, one ally
    /// fewer every third level down to 6, and half a coin more per level.
    /// </summary>
    public static LevelEconomy Assumed(int level)
    {
        int allies = Math.Max(6, 12 - (level - 1) / 3);
        int coins = 4 + (level - 1) / 2;
        return new LevelEconomy(level, coins, allies, false);
    }

    /// <summary>Every coin and every ally the course lays out (the lead runner is not an ally).</summary>
    public static LevelEconomy FromCourse(int level, LevelFile course)
    {
        int coins = 0, allies = 0;
        foreach (var row in course.Coins) coins += row.Count;
        foreach (var group in course.Allies) allies += group.Count;
        return new LevelEconomy(level, coins, allies, true);
    }
}

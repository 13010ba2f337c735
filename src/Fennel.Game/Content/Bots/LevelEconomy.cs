using System.Globalization;

namespace Fennel.Game.Content;

/// <summary>
/// What a level's course offers the player: the coins lying on the track and the allies waiting to
/// join the crowd. Read from the level's course file when the game has one; otherwise a stand-in that
/// thins out as the courses get longer and more dangerous.
/// </summary>
public readonly record struct LevelEconomy(int Level, int Coins, int Allies, bool FromFile)
{
    /// <summary>The course of a level number: its file's coins and allies, or the stand-in.</summary>
    public static LevelEconomy For(int level)
    {
        string path = "Levels/Level_" + level.ToString(CultureInfo.InvariantCulture) + ".json";
        if (EmbeddedText.Exists(path))
        {
            var file = FromCourseText(level, EmbeddedText.Read(path));
            if (file != null) return file.Value;
        }
        return Assumed(level);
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

    /// <summary>
    /// Sums the "count" of every entry of the course's "allies" and "coins" lists (an entry without a
    /// count stands for one). Null when the text is not a course object.
    /// </summary>
    public static LevelEconomy? FromCourseText(int level, string json)
    {
        JsonNode root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonNodeException)
        {
            return null;
        }
        if (!root.IsObject) return null;
        return new LevelEconomy(level, Total(root["coins"]), Total(root["allies"]), true);
    }

    private static int Total(JsonNode list)
    {
        int n = 0;
        foreach (var entry in list.Children)
        {
            var count = entry["count"];
            n += count.IsNull ? 1 : Math.Max(0, count.AsInt);
        }
        return n;
    }
}

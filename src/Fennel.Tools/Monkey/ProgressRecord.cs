using System.Globalization;
using System.Text;
using Fennel.Game.Fighters;
using Fennel.Game.Merge;
using Fennel.Game.Save;

namespace Fennel.Tools.Monkey;

/// <summary>
/// What a player would hate to lose, read from the game at one moment: the level, the coins, the
/// fighters on the board (as a worth per type, where a fighter of level k is worth 2^k level-0
/// fighters, so merging keeps the worth) and the fighter levels unlocked.
/// </summary>
public sealed record ProgressRecord(int Level, double Coins, long MeleeWorth, long RangeWorth, int Fighters, int Unlocked, string Board)
{
    /// <summary>The progress as the record holds it (the board as it was written to the record last).</summary>
    public static ProgressRecord FromRecord(UserData d)
    {
        var board = new StringBuilder();
        long melee = 0, range = 0;
        int fighters = 0;
        for (int i = 0; i < d.boardData.Count; i++)
        {
            int level = d.boardData[i];
            bool isRange = i < d.characterType.Count && d.characterType[i] == 1;
            Add(board, level, isRange, ref melee, ref range, ref fighters);
        }
        return new ProgressRecord(d.currentLevel, d.coin, melee, range, fighters, Unlocks(d), board.ToString());
    }

    /// <summary>The progress with the board read from the live board, as it stands in the merge phase.</summary>
    public static ProgressRecord Live(UserData d, MergeBoard board)
    {
        var text = new StringBuilder();
        long melee = 0, range = 0;
        int fighters = 0;
        foreach (var cell in board.cells)
        {
            var fighter = cell.character;
            int level = fighter.SceneObject.ActiveSelf ? fighter.currentSkinIndex : -1;
            Add(text, level, fighter.characterType == CharacterType.Range, ref melee, ref range, ref fighters);
        }
        return new ProgressRecord(d.currentLevel, d.coin, melee, range, fighters, Unlocks(d), text.ToString());
    }

    /// <summary>The parts of this progress that the other one holds less of: "level", "coins", "fighters", "unlocks".</summary>
    public List<string> MissingFrom(ProgressRecord restored)
    {
        var missing = new List<string>();
        if (restored.Level < Level) missing.Add("level");
        if (restored.Coins + 0.5 < Coins) missing.Add("coins");
        if (restored.MeleeWorth < MeleeWorth || restored.RangeWorth < RangeWorth) missing.Add("fighters");
        if (restored.Unlocked < Unlocked) missing.Add("unlocks");
        return missing;
    }

    /// <summary>One line for a report.</summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level}, {Coins:0} coins, {Fighters} fighters (worth {MeleeWorth} melee + {RangeWorth} range), {Unlocked} unlocks");

    private static void Add(StringBuilder text, int level, bool isRange, ref long melee, ref long range, ref int fighters)
    {
        if (text.Length > 0) text.Append(',');
        if (level < 0)
        {
            text.Append('-');
            return;
        }
        text.Append(isRange ? 'r' : 'm').Append(level.ToString(CultureInfo.InvariantCulture));
        long worth = 1L << Math.Clamp(level, 0, 40);
        if (isRange) range += worth;
        else melee += worth;
        fighters++;
    }

    private static int Unlocks(UserData d)
    {
        int n = 0;
        foreach (int v in d.meleeLock) if (v == 0) n++;
        foreach (int v in d.rangeLock) if (v == 0) n++;
        return n;
    }
}

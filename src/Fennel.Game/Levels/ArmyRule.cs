using Fennel.Game.Fighters;
using Fennel.Game.Save;

namespace Fennel.Game.Levels;

/// <summary>
/// The enemy armies past the end of the level data, built from its last army upward; the game and the
/// balance tools both ask it. Each later level aims at a strength that rises from the last army's like
/// the player's board does (<see cref="Aim"/>), and its army is the level before's with upgrades added until it is at least that
/// strong: while the army has fewer fighters than the level allows (one more every
/// <see cref="LevelsPerFighter"/> levels, up to <see cref="MostFighters"/>, a third of them range) a new fighter
/// joins at the army's lowest level, otherwise the weakest fighter goes up a level. So an army is never
/// weaker than the one before and never stronger than its aim by more than one such upgrade.
/// </summary>
public static class ArmyRule
{
    /// <summary>Growth of the aim per level past the table, as a share of the last army's strength, before the bend.</summary>
    public const double Rise = 0.037;
    /// <summary>
    /// How the aim bends: (1 + <see cref="Rise"/> × levels past the table) to this power. At 1 the aim rises
    /// by the same strength every level, as the player's board does: each level's crowd (as many runners
    /// as the board has free cells) and purchases (one reward's worth) add about the same, so the share a
    /// level adds shrinks as the board grows. Below 1 the aim would fall behind the board.
    /// </summary>
    public const double Bend = 1.0;

    /// <summary>The strength aimed at <paramref name="levelsPast"/> levels past the table's last army of strength <paramref name="start"/>.</summary>
    public static double Aim(double start, long levelsPast) => start * Math.Pow(1 + Rise * Math.Max(0, levelsPast), Bend);
    /// <summary>Levels past the table for every fighter more the army may have.</summary>
    public const int LevelsPerFighter = 4;
    /// <summary>
    /// Most fighters an army of the rule has: against a board merged into a few strong fighters, each
    /// enemy more is one more blow to wait for; fifteen made the fight drag past a quarter of a minute,
    /// twelve still to 14.5 s on some levels past 100.
    /// </summary>
    public const int MostFighters = 10;

    private const int Cells = LocalDataManager.BoardCells;
    private const int TopLevel = LocalDataManager.FighterLevels - 1;
    // Where a new fighter stands: melee from the middle of the front row outward, then the second row; range at the back.
    private static readonly int[] MeleeCells = { 2, 1, 3, 0, 4, 7, 6, 8, 5, 9 };
    private static readonly int[] RangeCells = { 12, 11, 13, 10, 14 };

    /// <summary>The armies a level data text lists (entry n for level n), as the game reads them; null when the text is not JSON.</summary>
    public static List<EnemyEntry>?[]? ReadTable(string levelData) => LevelTable.Read(levelData);

    /// <summary>An army's strength: sqrt(total health × total attack), so n equal fighters are n times one.</summary>
    public static double Strength(IEnumerable<EnemyEntry> army)
    {
        double h = 0, a = 0;
        foreach (var e in army)
        {
            var s = CharacterStats.Combat(e.type, e.level);
            h += s.Health;
            a += s.Attack;
        }
        return Math.Sqrt(h * a);
    }

    private static double Strength(EnemyEntry?[] byCell) => Strength(Present(byCell));

    /// <summary>
    /// The army of <paramref name="level"/> given the table's armies (entry n for level n, entry 0 unused, a
    /// null entry having none): the table's own for a level it lists, the rule's past its last army. Null
    /// when the table has no army to build from.
    /// </summary>
    public static List<EnemyEntry>? For(IReadOnlyList<List<EnemyEntry>?> table, int level)
    {
        if (level >= 0 && level < table.Count && table[level] != null) return table[level];
        int last = table.Count - 1;
        while (last > 0 && table[last] == null) last--;
        if (last <= 0 || level < last) return null;
        return Beyond(table[last]!, last, level);
    }

    /// <summary>The army of <paramref name="level"/> built upward from <paramref name="lastArmy"/>, the army of <paramref name="lastLevel"/>.</summary>
    public static List<EnemyEntry> Beyond(IReadOnlyList<EnemyEntry> lastArmy, int lastLevel, int level)
    {
        var byCell = new EnemyEntry?[Cells];
        foreach (var e in lastArmy) if (e.posIndex >= 0 && e.posIndex < Cells) byCell[e.posIndex] = e;
        double start = Strength(byCell);
        int startCount = Count(byCell);
        // Nothing to build upward from.
        if (!(start > 0) || level <= lastLevel) return Sorted(byCell);
        // Level by level the army is upgraded while it is weaker than the level's aim; the levels between
        // upgrades are skipped at once (their aim is already met), so a far level costs a few hundred steps.
        long l = lastLevel + 1;
        while (l <= level)
        {
            double aim = Aim(start, l - lastLevel);
            int allowed = (int)Math.Min(Math.Max(MostFighters, startCount), startCount + (l - lastLevel) / LevelsPerFighter);
            double strength = Strength(byCell);
            if (strength < aim)
            {
                if (!Upgrade(byCell, allowed)) break; // every cell at the top level
                continue;
            }
            // The next level whose aim this army does not meet, or whose army may have one fighter more.
            long unmet = lastLevel + (long)Math.Floor((Math.Pow(strength / start, 1 / Bend) - 1) / Rise) + 1;
            long more = allowed < Math.Max(MostFighters, startCount) ? lastLevel + (long)(allowed - startCount + 1) * LevelsPerFighter : long.MaxValue;
            l = Math.Max(l + 1, Math.Min(unmet, more));
        }
        return Sorted(byCell);
    }

    private static bool Upgrade(EnemyEntry?[] byCell, int allowed)
    {
        if (Count(byCell) < allowed)
        {
            int range = 0;
            foreach (var e in Present(byCell)) if (e.type == CharacterType.Range) range++;
            var type = range * 3 < allowed ? CharacterType.Range : CharacterType.Melee;
            int cell = FreeCell(byCell, type == CharacterType.Range ? RangeCells : MeleeCells);
            if (cell < 0)
            {
                type = type == CharacterType.Range ? CharacterType.Melee : CharacterType.Range;
                cell = FreeCell(byCell, type == CharacterType.Range ? RangeCells : MeleeCells);
            }
            if (cell >= 0)
            {
                byCell[cell] = new EnemyEntry(cell, Lowest(byCell), type, type == CharacterType.Range ? LevelTable.RangeType : LevelTable.MeleeType);
                return true;
            }
        }
        // The weakest fighter goes up a level; among equals the one that stands first in the placing order.
        int weakest = -1;
        foreach (int cell in MeleeCells.Concat(RangeCells))
        {
            if (byCell[cell] is not { } e || e.level >= TopLevel) continue;
            if (weakest < 0 || Power(e) < Power(byCell[weakest]!.Value)) weakest = cell;
        }
        if (weakest < 0) return false;
        var w = byCell[weakest]!.Value;
        byCell[weakest] = w with { level = w.level + 1 };
        return true;
    }

    private static double Power(EnemyEntry e) => CharacterStats.Combat(e.type, e.level).Health;

    private static int Lowest(EnemyEntry?[] byCell)
    {
        int lowest = TopLevel;
        foreach (var e in Present(byCell)) lowest = Math.Min(lowest, e.level);
        return lowest;
    }

    private static int FreeCell(EnemyEntry?[] byCell, int[] order)
    {
        foreach (int cell in order) if (byCell[cell] == null) return cell;
        return -1;
    }

    private static int Count(EnemyEntry?[] byCell) => byCell.Count(e => e != null);

    private static IEnumerable<EnemyEntry> Present(EnemyEntry?[] byCell)
    {
        foreach (var e in byCell) if (e is { } kept) yield return kept;
    }

    private static List<EnemyEntry> Sorted(EnemyEntry?[] byCell) => Present(byCell).ToList();
}

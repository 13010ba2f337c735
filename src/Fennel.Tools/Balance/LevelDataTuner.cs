using System.Globalization;
using System.Text;
using Fennel.Game;
using Fennel.Game.Content;
using Fennel.Tools.Bots;
using Fennel.Game.Merge;

namespace Fennel.Tools;

/// <summary>
/// Writes enemy armies for every level so that the expected player meets a chosen strength ratio:
/// generous on the first levels, easing down to a close fight later. Each army is checked with the
/// game's battle code against the expected player's board and weakened a little at a time until the
/// player wins it; no army is weaker than the one before it.
/// </summary>
public static class LevelDataTuner
{
    /// <summary>Ratio aimed at on level 1.</summary>
    public const double FirstRatio = 4.0;
    /// <summary>Ratio the curve settles towards on late levels.</summary>
    public const double LateRatio = 1.12;
    /// <summary>Levels over which the surplus above <see cref="LateRatio"/> shrinks by the factor e.</summary>
    public const double Easing = 5.5;
    /// <summary>Each failed check weakens the army's target strength by this factor.</summary>
    public const double Step = 0.97;
    /// <summary>An army within this share of the aimed strength counts as on target.</summary>
    public const double Tolerance = 0.97;

    // Melee enemies stand in the front rows (row 0 faces the player), centre first; range at the back,
    // in the bot board's fill orders.
    private static IReadOnlyList<int> FrontFirst => BotBoard.FrontFirst;
    private static IReadOnlyList<int> BackFirst => BotBoard.BackFirst;

    /// <summary>The strength ratio aimed at on a level.</summary>
    public static double TargetRatio(int level) => LateRatio + (FirstRatio - LateRatio) * Math.Exp(-(level - 1) / Easing);

    /// <summary>One enemy: cell, type and level index.</summary>
    public readonly record struct Enemy(int Cell, CharacterType Type, int Level);

    /// <summary>Tunes every level of the game's level data and returns the new text.</summary>
    public static string Tune(BalanceOptions options, TextWriter log)
    {
        var economy = options.Economy ?? LevelEconomy.For;
        int levels = BalanceSimulation.LevelCount(BalanceSimulation.GameLevelData());
        var armies = new List<List<Enemy>> { new() };
        var player = new BalancePlayer(options.CoinShare, options.AllyShare);
        List<Enemy> previous = new();

        for (int level = 1; level <= levels; level++)
        {
            player.PlayBoardPhase(economy(level));
            var board = player.Board;
            var mine = ArmySummary.Of(board.Fighters());
            double target = mine.Strength / TargetRatio(level);
            List<Enemy>? chosen = null;
            int weakenings = 0;
            for (double scale = 1; scale > 0.05; scale *= Step, weakenings++)
            {
                var army = Generate(level, target * scale, Measure(previous));
                if (army == null) break;
                if (!Wins(level, board, armies, army)) continue;
                chosen = army;
                break;
            }
            // Never easier than the level before (or than two level-0 melee on the first level): that army
            // was beaten by a board no stronger than this one.
            if (chosen == null)
            {
                chosen = previous.Count > 0
                    ? previous
                    : new List<Enemy> { new(1, CharacterType.Melee, 0), new(2, CharacterType.Melee, 0) };
                if (!Wins(level, board, armies, chosen)) log.WriteLine($"level {level}: the player loses even to the weakest army allowed");
            }
            armies.Add(chosen);
            previous = chosen;
            var enemy = ArmySummary.Of(chosen.Select(e => (e.Type, e.Level)));
            double edge = Edge(level, board, armies, chosen, target);
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level,2}: aim {TargetRatio(level):0.00}, got {mine.Strength / enemy.Strength:0.00} after {weakenings} weakenings: {enemy.Describe()}; first lost ratio {mine.Strength / edge:0.00}"));
            player.FinishLevel(true);
        }
        return Write(armies);
    }

    /// <summary>The level data's per-fighter measure, sum of sqrt(health × attack); no level may fall below the one before.</summary>
    public static double Measure(List<Enemy> army)
    {
        double m = 0;
        foreach (var e in army)
        {
            var s = CharacterStats.Combat(e.Type, e.Level);
            m += Math.Sqrt(s.Health * s.Attack);
        }
        return m;
    }

    /// <summary>The strength of the first stronger army of the same kind that the player loses to.</summary>
    private static double Edge(int level, BotBoard board, List<List<Enemy>> before, List<Enemy> chosen, double target)
    {
        double s = ArmySummary.Of(chosen.Select(e => (e.Type, e.Level))).Strength;
        for (double scale = 1 / Step; scale < 20; scale /= Step)
        {
            var army = Generate(level, target * scale, 0);
            if (army == null) continue;
            double a = ArmySummary.Of(army.Select(e => (e.Type, e.Level))).Strength;
            if (a <= s) continue;
            s = a;
            if (!Wins(level, board, before.GetRange(0, level), army)) return a;
        }
        return double.PositiveInfinity;
    }

    private static bool Wins(int level, BotBoard board, List<List<Enemy>> before, List<Enemy> army)
    {
        var trial = new List<List<Enemy>>(before) { army };
        return BattleRunner.Fight(level, board, Write(trial)).Won;
    }

    /// <summary>Fighters an army of this level is built around: three on level 1, one more every fourth level.</summary>
    public static int SquadSize(int level) => Math.Min(BotBoard.Cells, 3 + (level - 1) / 4);

    /// <summary>
    /// An army no stronger than <paramref name="strength"/> and no weaker (by <see cref="Measure"/>) than
    /// <paramref name="floor"/>, of up to two fighters more or fewer than <see cref="SquadSize"/>, a third of
    /// them range from level 3 on, every fighter at a top level or one below it. Of the armies within
    /// <see cref="Tolerance"/> of the aimed strength it takes the one closest to the squad size (then the
    /// strongest); when none is that close, the strongest. Null when no army fits.
    /// </summary>
    public static List<Enemy>? Generate(int level, double strength, double floor)
    {
        int size = SquadSize(level);
        List<Enemy>? best = null;
        double bestStrength = -1;
        int bestDistance = int.MaxValue;
        for (int count = Math.Max(2, size - 2); count <= Math.Min(BotBoard.Cells, size + 2); count++)
        {
            int ranges = level < 3 ? 0 : Math.Max(1, count / 3);
            int melee = count - ranges;
            int distance = Math.Abs(count - size);
            for (int top = 1; top <= BotBoard.MaxLevel; top++)
            {
                for (int meleeUp = 0; meleeUp <= melee; meleeUp++)
                {
                    for (int rangeUp = 0; rangeUp <= ranges; rangeUp++)
                    {
                        var shape = new Shape(top, melee, meleeUp, ranges, rangeUp);
                        double s = shape.Strength();
                        if (s > strength) continue;
                        bool onTarget = s >= strength * Tolerance, bestOnTarget = bestStrength >= strength * Tolerance;
                        bool better = onTarget != bestOnTarget
                            ? onTarget
                            : onTarget && distance != bestDistance ? distance < bestDistance : s > bestStrength;
                        if (!better) continue;
                        var army = shape.Build();
                        if (Measure(army) < floor) continue;
                        best = army;
                        bestStrength = s;
                        bestDistance = distance;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>An army shape: so many melee and range fighters, of which so many stand at the top level and the rest one below.</summary>
    private readonly record struct Shape(int Top, int Melee, int MeleeUp, int Ranges, int RangeUp)
    {
        public double Strength()
        {
            var m1 = CharacterStats.Combat(CharacterType.Melee, Top);
            var m0 = CharacterStats.Combat(CharacterType.Melee, Top - 1);
            var r1 = CharacterStats.Combat(CharacterType.Range, Top);
            var r0 = CharacterStats.Combat(CharacterType.Range, Top - 1);
            int meleeDown = Melee - MeleeUp, rangeDown = Ranges - RangeUp;
            double h = MeleeUp * (double)m1.Health + meleeDown * (double)m0.Health + RangeUp * (double)r1.Health + rangeDown * (double)r0.Health;
            double a = MeleeUp * (double)m1.Attack + meleeDown * (double)m0.Attack + RangeUp * (double)r1.Attack + rangeDown * (double)r0.Attack;
            return Math.Sqrt(h * a);
        }

        /// <summary>The army on the board: melee in the front rows, range at the back, the top level in the middle.</summary>
        public List<Enemy> Build()
        {
            var army = new List<Enemy>(Melee + Ranges);
            for (int i = 0; i < Melee; i++) army.Add(new Enemy(FrontFirst[i], CharacterType.Melee, i < MeleeUp ? Top : Top - 1));
            int next = 0;
            for (int i = 0; i < Ranges; i++)
            {
                while (army.Exists(e => e.Cell == BackFirst[next])) next++;
                army.Add(new Enemy(BackFirst[next], CharacterType.Range, i < RangeUp ? Top : Top - 1));
            }
            army.Sort((a, b) => a.Cell.CompareTo(b.Cell));
            return army;
        }
    }

    /// <summary>The level data text: an array whose entry 0 is unused and entry n holds level n's enemies.</summary>
    public static string Write(List<List<Enemy>> armies)
    {
        var sb = new StringBuilder("[\n");
        for (int n = 0; n < armies.Count; n++)
        {
            var army = armies[n];
            if (army.Count == 0) sb.Append("  { \"liEOData\": [] }");
            else
            {
                sb.Append("  { \"liEOData\": [\n");
                for (int i = 0; i < army.Count; i++)
                {
                    var e = army[i];
                    string type = e.Type == CharacterType.Range ? "CHARACTER" : "ENEMY";
                    sb.Append(CultureInfo.InvariantCulture, $"    {{ \"posIndex\": {e.Cell}, \"lv\": {e.Level + 1}, \"type\": \"{type}\" }}");
                    sb.Append(i + 1 < army.Count ? ",\n" : "\n");
                }
                sb.Append("  ] }");
            }
            sb.Append(n + 1 < armies.Count ? ",\n" : "\n");
        }
        return sb.Append("]\n").ToString();
    }
}

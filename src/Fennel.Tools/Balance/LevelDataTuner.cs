using System.Globalization;
using System.Text;
using Fennel.Game.Fighters;
using Fennel.Game.Merge;
using Fennel.Tools.Bots;

namespace Fennel.Tools.Balance;

/// <summary>
/// Writes enemy armies for every level so that the enemy rises in small steps while the expected
/// player, bringing the crowd its bot path keeps, still wins: level 1's enemy has a share of the
/// player's strength, every later one is a little stronger than the one before (by at most
/// <see cref="AimStep"/>) until it comes as close to the player as <see cref="CloseRatio"/>, and then it
/// follows the player at that distance. Each army is fought with the game's battle code against the
/// expected player's board and weakened a little at a time until the player wins it, never below the
/// level before's; on the first levels a newcomer (<see cref="BalancePlayer.Newcomer"/>) must win it too.
/// </summary>
public static class LevelDataTuner
{
    /// <summary>Player strength over enemy strength aimed at on level 1.</summary>
    public const double FirstRatio = 1.3;
    /// <summary>The closest the enemy is brought to the player: player strength over enemy strength.</summary>
    public const double CloseRatio = 1.15;
    /// <summary>Enemy strength aimed at over the level before's.</summary>
    public const double AimStep = 1.145;
    /// <summary>Each failed check weakens the army's target strength by this factor.</summary>
    public const double Step = 0.98;
    /// <summary>Fights aimed at last this long at least, in game seconds (a little inside the curve's bounds).</summary>
    public const float FightFrom = 5.5f;
    /// <summary>Fights aimed at last this long at most, in game seconds.</summary>
    public const float FightUpTo = 14f;
    // Squad sizes tried, relative to the level's, until the fight's length is aimed at.
    private static readonly int[] SizeShifts = { 0, 2, 4, 6, -2 };
    /// <summary>An army within this share of the aimed strength counts as on target.</summary>
    public const double Tolerance = 0.985;

    // Melee enemies stand in the front rows (row 0 faces the player), centre first; range at the back,
    // in the bot board's fill orders.
    private static IReadOnlyList<int> FrontFirst => BotBoard.FrontFirst;
    private static IReadOnlyList<int> BackFirst => BotBoard.BackFirst;

    /// <summary>One enemy: cell, type and level index.</summary>
    public readonly record struct Enemy(int Cell, CharacterType Type, int Level);

    /// <summary>Tunes every level of the game's level data and returns the new text.</summary>
    public static string Tune(BalanceOptions options, TextWriter log)
    {
        var runs = options.Runs ?? ((level, line) => CourseRunner.Run(level, line));
        int levels = BalanceSimulation.LevelCount(BalanceSimulation.GameLevelData());
        var armies = new List<List<Enemy>> { new() };
        var player = new BalancePlayer(options.CoinShare, options.AllyShare);
        List<Enemy> previous = new();
        double before = 0;

        for (int level = 1; level <= levels; level++)
        {
            var bot = runs(level, CourseLine.BotPath);
            player.PlayBoardPhase(bot.Coins, bot.Crowd);
            var board = player.Board;
            // The first level is also won by a newcomer, who neither steers nor merges.
            var newcomer = level <= CurveGoals.NewcomerLevels ? BalancePlayer.Newcomer(runs(level, CourseLine.Centre)) : null;
            double mine = ArmySummary.Of(board.Fighters()).Strength;
            double aim = level == 1 ? mine / FirstRatio : Math.Min(before * AimStep, mine / CloseRatio);
            aim = Math.Max(aim, before);
            List<Enemy>? chosen = null;
            BattleOutcome fight = default;
            int weakenings = 0;
            for (double scale = 1; aim * scale > before && chosen == null; scale *= Step)
            {
                // A fight too short or too long is tried again with more or fewer fighters of the same strength.
                List<Enemy>? won = null;
                BattleOutcome wonFight = default;
                foreach (int shift in SizeShifts)
                {
                    var army = Generate(level, aim * scale, 0, shift);
                    if (army == null || Strength(army) <= before) continue;
                    var trial = Fight(level, board, armies, army);
                    if (!trial.Won) continue;
                    if (newcomer != null && !Fight(level, newcomer, armies, army).Won) continue;
                    if (won == null) (won, wonFight) = (army, trial);
                    if (trial.Seconds < FightFrom || trial.Seconds > FightUpTo) continue;
                    (won, wonFight) = (army, trial);
                    break;
                }
                if (won != null) (chosen, fight) = (won, wonFight);
                else weakenings++;
            }
            if (chosen == null)
            {
                // Nothing stronger than the level before is beaten: the same army again (or two level-0
                // melee on the first level), and the level is off the curve.
                chosen = previous.Count > 0
                    ? previous
                    : new List<Enemy> { new(1, CharacterType.Melee, 0), new(2, CharacterType.Melee, 0) };
                fight = Fight(level, board, armies, chosen);
                log.WriteLine($"level {level}: the player beats no army stronger than level {level - 1}'s");
            }
            armies.Add(chosen);
            previous = chosen;
            double enemy = Strength(chosen);
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level,2}: player {mine:0}, enemy {enemy:0} ({(before > 0 ? enemy / before - 1 : 0):+0%;-0%}) after {weakenings} weakenings: {ArmySummary.Of(chosen.Select(e => (e.Type, e.Level))).Describe()}; fight {fight.Seconds:0.0} s {(fight.Won ? "won" : "lost")}"));
            before = enemy;
            player.FinishLevel(fight.Won);
        }
        return Write(armies);
    }

    private static double Strength(List<Enemy> army) => ArmySummary.Of(army.Select(e => (e.Type, e.Level))).Strength;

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

    private static BattleOutcome Fight(int level, BotBoard board, List<List<Enemy>> before, List<Enemy> army)
    {
        var trial = new List<List<Enemy>>(before) { army };
        return BattleRunner.Fight(level, board, Write(trial));
    }

    /// <summary>Fighters an army of this level is built around: three on level 1, one more every fourth level.</summary>
    public static int SquadSize(int level) => Math.Min(BotBoard.Cells, 3 + (level - 1) / 4);

    /// <summary>
    /// An army no stronger than <paramref name="strength"/> and no weaker (by <see cref="Measure"/>) than
    /// <paramref name="floor"/>, of two fewer to three more fighters than <see cref="SquadSize"/>, a third
    /// of them range from level 3 on, the melee at a top level or up to two below it and the range at the
    /// top level or one below. Of the armies within <see cref="Tolerance"/> of the aimed strength it takes
    /// the one closest to the squad size (moved by <paramref name="sizeShift"/>; then the strongest); when
    /// none is that close, the strongest. Null when no army fits.
    /// </summary>
    public static List<Enemy>? Generate(int level, double strength, double floor, int sizeShift = 0)
    {
        int size = Math.Clamp(SquadSize(level) + sizeShift, 2, BotBoard.Cells);
        Shape? best = null;
        double bestStrength = -1;
        int bestDistance = int.MaxValue;
        for (int count = Math.Max(2, size - 2); count <= Math.Min(BotBoard.Cells, size + 3); count++)
        {
            int ranges = level < 3 ? 0 : Math.Max(1, count / 3);
            int melee = count - ranges;
            int distance = Math.Abs(count - size);
            for (int top = 0; top <= BotBoard.MaxLevel; top++)
            {
                for (int m0 = 0; m0 <= melee; m0++)
                {
                    for (int m1 = 0; m0 + m1 <= melee; m1++)
                    {
                        int m2 = melee - m0 - m1;
                        if ((m1 > 0 && top < 1) || (m2 > 0 && top < 2)) continue;
                        for (int r0 = 0; r0 <= ranges; r0++)
                        {
                            int r1 = ranges - r0;
                            if (r1 > 0 && top < 1) continue;
                            var shape = new Shape(top, m0, m1, m2, r0, r1);
                            double s = shape.Strength();
                            if (s > strength) continue;
                            bool onTarget = s >= strength * Tolerance, bestOnTarget = bestStrength >= strength * Tolerance;
                            bool better = onTarget != bestOnTarget
                                ? onTarget
                                : onTarget && distance != bestDistance ? distance < bestDistance : s > bestStrength;
                            if (!better) continue;
                            if (floor > 0 && Measure(shape.Build()) < floor) continue;
                            best = shape;
                            bestStrength = s;
                            bestDistance = distance;
                        }
                    }
                }
            }
        }
        return best?.Build();
    }

    /// <summary>
    /// An army shape: so many melee fighters at the top level, one below and two below, and so many
    /// range fighters at the top level and one below.
    /// </summary>
    private readonly record struct Shape(int Top, int MeleeTop, int MeleeOneDown, int MeleeTwoDown, int RangeTop, int RangeOneDown)
    {
        private IEnumerable<(CharacterType Type, int Level, int Count)> Groups()
        {
            yield return (CharacterType.Melee, Top, MeleeTop);
            yield return (CharacterType.Melee, Top - 1, MeleeOneDown);
            yield return (CharacterType.Melee, Top - 2, MeleeTwoDown);
            yield return (CharacterType.Range, Top, RangeTop);
            yield return (CharacterType.Range, Top - 1, RangeOneDown);
        }

        public double Strength()
        {
            double h = 0, a = 0;
            foreach (var (type, level, count) in Groups())
            {
                if (count == 0) continue;
                var st = CharacterStats.Combat(type, level);
                h += count * (double)st.Health;
                a += count * (double)st.Attack;
            }
            return Math.Sqrt(h * a);
        }

        /// <summary>The army on the board: melee in the front rows, range at the back, the top level in the middle.</summary>
        public List<Enemy> Build()
        {
            var army = new List<Enemy>();
            int melee = 0, range = 0;
            foreach (var (type, level, count) in Groups())
            {
                for (int i = 0; i < count; i++)
                {
                    if (type == CharacterType.Melee) army.Add(new Enemy(FrontFirst[melee++], type, level));
                    else
                    {
                        while (army.Exists(e => e.Cell == BackFirst[range])) range++;
                        army.Add(new Enemy(BackFirst[range], type, level));
                    }
                }
            }
            army.Sort((x, y) => x.Cell.CompareTo(y.Cell));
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

using Fennel.Game.Content;
using Fennel.Tools.Balance;

namespace Fennel.Tools.Bots;

/// <summary>
/// Plays the game level by level as the expected player: several simulated players (<see cref="BalanceOptions.Seeds"/>),
/// each with a person's imperfection (a hand that aims beside the bot path and lifts the finger now and
/// then, and a merge overlooked now and then) and each carrying its own board and coins from level to
/// level; their median board gives the level's figures. Every course is also run along its bot path, held
/// in the centre and against each edge, for the record of what the course asks. A player who picks up
/// the same coins but never an ally (only its lead runner lands) plays alongside, taking the reward only
/// for a fight it wins; on the first levels a newcomer, who holds the centre and neither merges nor buys,
/// fights the same army. A lost fight is retried with one more purchase by video at a time; a loss that
/// no such alternative turns is skipped by video, which raises the reward without paying it.
/// </summary>
public static class BalanceSimulation
{
    /// <summary>Number of levels the level data describes: its entries less the unused entry 0.</summary>
    public static int LevelCount(string levelData) => Math.Max(0, JsonNode.Parse(levelData).Count - 1);

    /// <summary>The game's own level data text.</summary>
    public static string GameLevelData() => EmbeddedText.Read("LevelData.json");

    /// <summary>The lines every course is run along, the bot path first.</summary>
    public static readonly CourseLine[] Lines = { CourseLine.BotPath, CourseLine.Centre, CourseLine.LeftEdge, CourseLine.RightEdge };

    /// <summary>What a level shows apart from the players: its course runs, the player without allies and the newcomer.</summary>
    public sealed record LineResult(int Level, IReadOnlyList<CourseRun> Runs, BattleOutcome WithoutAllies, BattleOutcome? Newcomer);

    /// <summary>
    /// Runs every level of the level data (or the first <see cref="BalanceOptions.Levels"/>, past the data's
    /// end with the armies the army rule builds) and returns one result per level.
    /// </summary>
    public static List<BalanceLevelResult> Run(BalanceOptions? options = null)
    {
        options ??= new BalanceOptions();
        int levels = options.Levels > 0 ? options.Levels : LevelCount(options.LevelData ?? GameLevelData());
        var seeds = Enumerable.Range(1, Math.Max(1, options.Seeds)).ToList();
        List<LineResult> lines;
        List<List<BalanceAttempt>> players;
        if (options.Jobs > 1 && options.Runs == null && options.Economy == null)
            (lines, players) = BalanceWorkers.Play(options, levels, seeds);
        else
        {
            lines = PlayLines(options, levels);
            players = seeds.Select(s => PlaySeed(options, levels, s)).ToList();
        }
        return Combine(options, levels, lines, players);
    }

    /// <summary>The courses along every line, the player without allies and the newcomer, level by level.</summary>
    public static List<LineResult> PlayLines(BalanceOptions options, int levels)
    {
        var runner = options.Runs ?? ((level, line) => CourseRunner.Run(level, line));
        var alone = new BalancePlayer(options.CoinShare, options.AllyShare);
        BotBoard? newcomerBoard = null;
        var results = new List<LineResult>(levels);
        for (int level = 1; level <= levels; level++)
        {
            var runs = new List<CourseRun>(Lines.Length);
            foreach (var line in options.AllLines ? Lines : Lines[..1]) runs.Add(runner(level, line));
            var bot = runs[0];
            alone.PlayBoardPhase(bot.Coins, 1);
            var withoutAllies = BattleRunner.Fight(level, alone.Board, options.LevelData);
            alone.FinishLevel(withoutAllies.Won);
            BattleOutcome? newcomer = null;
            if (level <= CurveGoals.NewcomerLevels)
            {
                var centre = runs.Exists(r => r.Line == CourseLine.Centre) ? runs.Find(r => r.Line == CourseLine.Centre) : runner(level, CourseLine.Centre);
                newcomerBoard = BalancePlayer.Newcomer(centre, newcomerBoard);
                newcomer = BattleRunner.Fight(level, newcomerBoard, options.LevelData);
            }
            results.Add(new LineResult(level, runs, withoutAllies, newcomer));
        }
        return results;
    }

    /// <summary>The hand of the player of <paramref name="seed"/>: aim and lifts spread around the options' own.</summary>
    public static Hand? HandOf(BalanceOptions options, int seed)
    {
        if (options.AimError <= 0f && options.LiftEvery <= 0f) return null;
        var r = new Random(seed * 7919 + 17);
        return new Hand(options.AimError * (float)(0.6 + 0.8 * r.NextDouble()), options.LiftEvery * (float)(0.7 + 0.6 * r.NextDouble()), (float)r.NextDouble());
    }

    /// <summary>One simulated player's game from level 1: its go at every level.</summary>
    public static List<BalanceAttempt> PlaySeed(BalanceOptions options, int levels, int seed)
    {
        var hand = HandOf(options, seed);
        var runner = options.Runs;
        var player = new BalancePlayer(options.CoinShare, options.AllyShare, new Random(seed * 104729 + 3), options.MissShare);
        var attempts = new List<BalanceAttempt>(levels);
        for (int level = 1; level <= levels; level++)
        {
            var run = runner?.Invoke(level, CourseLine.BotPath) ?? CourseRunner.Run(level, CourseLine.BotPath, seed, hand);
            // A run that loses the whole crowd loses the level's first try, as in the game; the player runs it
            // again (its hand a little different), and in the end along the path itself.
            bool runLost = !run.Finished;
            if (runLost && runner == null)
            {
                var again = hand is { } h ? h with { Phase = (h.Phase + 0.5f) % 1f } : (Hand?)null;
                run = CourseRunner.Run(level, CourseLine.BotPath, seed + 1000, again);
                if (!run.Finished) run = CourseRunner.Run(level, CourseLine.BotPath, seed);
            }
            double rewardPerPrice = Math.Floor(player.Reward) / Math.Max(1, Math.Min(player.MeleePrice, player.RangePrice));
            int missedBefore = player.MergesMissed;
            var phase = player.PlayBoardPhase(run.Coins, run.Crowd);
            var planned = BattleRunner.Fight(level, player.Board, options.LevelData, seed);

            BattleOutcome? alternative = null;
            int videos = 0;
            if (!planned.Won)
            {
                for (int k = 1; k <= options.MaxVideoBuys; k++)
                {
                    var trial = BalancePlayer.WithVideoBuys(player.Board, k);
                    if (trial == null) break;
                    alternative = BattleRunner.Fight(level, trial, options.LevelData, seed);
                    videos = k;
                    if (!alternative.Value.Won) continue;
                    player.UseBoard(trial);
                    break;
                }
            }

            bool won = planned.Won || alternative is { Won: true };
            double left = player.Coin;
            int paid = player.FinishLevel(won);
            attempts.Add(new BalanceAttempt
            {
                Seed = seed, Run = run, RunLost = runLost, Phase = phase, Planned = planned, Alternative = alternative, VideoBuys = videos,
                Reward = paid, CoinsLeft = left, RewardPerPrice = rewardPerPrice, MergesMissed = player.MergesMissed - missedBefore,
            });
        }
        return attempts;
    }

    /// <summary>One result per level from the lines and every player's goes: the median player's figures, every go kept.</summary>
    public static List<BalanceLevelResult> Combine(BalanceOptions options, int levels, IReadOnlyList<LineResult> lines, IReadOnlyList<List<BalanceAttempt>> players)
    {
        var economy = options.Economy ?? LevelEconomy.For;
        var results = new List<BalanceLevelResult>(levels);
        for (int level = 1; level <= levels; level++)
        {
            var attempts = players.Select(p => p[level - 1]).ToList();
            var byPower = attempts.OrderBy(a => a.Planned.Player.Strength).ThenBy(a => a.Seed).ToList();
            var median = byPower[(byPower.Count - 1) / 2];
            var line = lines[level - 1];
            results.Add(new BalanceLevelResult
            {
                Level = level, Course = economy(level), Runs = line.Runs, CoinsPicked = median.Phase.CoinsPicked,
                AlliesLanded = median.Phase.AlliesLanded, Spare = median.Phase.Spare, CoinsAtBoard = median.Phase.CoinsAtBoard,
                Bought = median.Phase.Bought, CoinsLeft = median.CoinsLeft, Planned = median.Planned, WithoutAllies = line.WithoutAllies,
                Newcomer = line.Newcomer, Alternative = median.Alternative, VideoBuys = median.VideoBuys, Reward = median.Reward,
                Attempts = attempts, Median = median,
            });
        }
        return results;
    }
}

using Fennel.Game.Content;
using Fennel.Tools.Balance;

namespace Fennel.Tools.Bots;

/// <summary>
/// Plays the game level by level as the expected player (<see cref="BalancePlayer"/>): every course is
/// run headless along its bot path (and, for the record, held in the centre and against each edge),
/// the crowd the bot path brings lands on the board, the coins picked up buy fighters, equal fighters
/// merge, and the fight is fought with the game's own battle code (<see cref="BattleRunner"/>). A second
/// player plays alongside who picks up the same coins but never an ally (only its lead runner lands),
/// taking the reward only for a fight it wins; on the first levels a newcomer, who holds the centre and
/// neither merges nor buys, fights the same army. A lost fight of the expected player is
/// retried with one more purchase by video at a time; a loss that no such alternative turns is
/// skipped by video, which raises the reward without paying it.
/// </summary>
public static class BalanceSimulation
{
    /// <summary>Number of levels the level data describes: its entries less the unused entry 0.</summary>
    public static int LevelCount(string levelData) => Math.Max(0, JsonNode.Parse(levelData).Count - 1);

    /// <summary>The game's own level data text.</summary>
    public static string GameLevelData() => EmbeddedText.Read("LevelData.json");

    /// <summary>The lines every course is run along, the bot path first.</summary>
    public static readonly CourseLine[] Lines = { CourseLine.BotPath, CourseLine.Centre, CourseLine.LeftEdge, CourseLine.RightEdge };

    /// <summary>Runs every level of the level data (or the first <see cref="BalanceOptions.Levels"/>) and returns one result per level.</summary>
    public static List<BalanceLevelResult> Run(BalanceOptions? options = null)
    {
        options ??= new BalanceOptions();
        var economy = options.Economy ?? LevelEconomy.For;
        var runner = options.Runs ?? ((level, line) => CourseRunner.Run(level, line));
        int levels = LevelCount(options.LevelData ?? GameLevelData());
        if (options.Levels > 0) levels = Math.Min(levels, options.Levels);
        var results = new List<BalanceLevelResult>(levels);
        var player = new BalancePlayer(options.CoinShare, options.AllyShare);
        var alone = new BalancePlayer(options.CoinShare, options.AllyShare);

        for (int level = 1; level <= levels; level++)
        {
            var course = economy(level);
            var runs = new List<CourseRun>(Lines.Length);
            foreach (var line in options.AllLines ? Lines : Lines[..1]) runs.Add(runner(level, line));
            var bot = runs[0];

            var phase = player.PlayBoardPhase(bot.Coins, bot.Crowd);
            var planned = BattleRunner.Fight(level, player.Board, options.LevelData);
            alone.PlayBoardPhase(bot.Coins, 1);
            var withoutAllies = BattleRunner.Fight(level, alone.Board, options.LevelData);
            alone.FinishLevel(withoutAllies.Won);
            BattleOutcome? newcomer = null;
            if (level <= CurveGoals.NewcomerLevels)
            {
                var centre = runs.Exists(r => r.Line == CourseLine.Centre)
                    ? runs.Find(r => r.Line == CourseLine.Centre)
                    : runner(level, CourseLine.Centre);
                newcomer = BattleRunner.Fight(level, BalancePlayer.Newcomer(centre), options.LevelData);
            }

            BattleOutcome? alternative = null;
            int videos = 0;
            if (!planned.Won)
            {
                for (int k = 1; k <= options.MaxVideoBuys; k++)
                {
                    var trial = BalancePlayer.WithVideoBuys(player.Board, k);
                    if (trial == null) break;
                    alternative = BattleRunner.Fight(level, trial, options.LevelData);
                    videos = k;
                    if (!alternative.Value.Won) continue;
                    player.UseBoard(trial);
                    break;
                }
            }

            bool won = planned.Won || alternative is { Won: true };
            double left = player.Coin;
            int paid = player.FinishLevel(won);
            results.Add(new BalanceLevelResult
            {
                Level = level, Course = course, Runs = runs, CoinsPicked = phase.CoinsPicked, AlliesLanded = phase.AlliesLanded,
                Spare = phase.Spare, CoinsAtBoard = phase.CoinsAtBoard, Bought = phase.Bought, CoinsLeft = left,
                Planned = planned, WithoutAllies = withoutAllies, Newcomer = newcomer, Alternative = alternative, VideoBuys = videos, Reward = paid,
            });
        }
        return results;
    }
}

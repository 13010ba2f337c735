namespace Fennel.Tools.Bots;

/// <summary>
/// Plays the game's economy level by level as the expected player (<see cref="BalancePlayer"/>) and
/// fights every level with the game's own battle code (<see cref="BattleRunner"/>). A lost fight is
/// retried with one more purchase by video at a time; a loss that no such alternative turns is skipped
/// by video, which raises the reward without paying it.
/// </summary>
public static class BalanceSimulation
{
    /// <summary>Number of levels the level data describes: its entries less the unused entry 0.</summary>
    public static int LevelCount(string levelData) => Math.Max(0, JsonNode.Parse(levelData).Count - 1);

    /// <summary>The game's own level data text.</summary>
    public static string GameLevelData() => EmbeddedText.Read("LevelData.json");

    /// <summary>Runs every level of the level data and returns one result per level.</summary>
    public static List<BalanceLevelResult> Run(BalanceOptions? options = null)
    {
        options ??= new BalanceOptions();
        var economy = options.Economy ?? LevelEconomy.For;
        int levels = LevelCount(options.LevelData ?? GameLevelData());
        var results = new List<BalanceLevelResult>(levels);
        var player = new BalancePlayer(options.CoinShare, options.AllyShare);

        for (int level = 1; level <= levels; level++)
        {
            var course = economy(level);
            var phase = player.PlayBoardPhase(course);
            var planned = BattleRunner.Fight(level, player.Board, options.LevelData);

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
            var result = new BalanceLevelResult
            {
                Level = level, Course = course, CoinsPicked = phase.CoinsPicked, AlliesLanded = phase.AlliesLanded,
                CoinsAtBoard = phase.CoinsAtBoard, Bought = phase.Bought, CoinsLeft = left,
                Planned = planned, Alternative = alternative, VideoBuys = videos, Reward = paid,
            };
            results.Add(result);
        }
        return results;
    }
}

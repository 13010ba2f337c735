using Fennel.Game.Tests.Reliability;

namespace Fennel.Game.Tests.Game;

/// <summary>Rewards and prices grow together: one plain reward buys one to three fighters at every level, and nothing runs past the line.</summary>
public class EconomyTests
{
    public static TheoryData<int> Levels => new() { 1, 2, 24, 25, 50, 100, 200 };

    // A game that pays the plain reward of every level, as the result panel does, and buys as it goes.
    private sealed class Game
    {
        public UserData Record = DataManager.FirstRun();

        public void Buy(int purchases)
        {
            for (int i = 0; i < purchases && Record.coin >= Record.meleeCost; i++)
            {
                Record.coin -= Record.meleeCost;
                Record.meleeCost = Economy.NextPrice(Record.meleeCost, Record.CoinComplete);
            }
        }

        public void Win(int multiplier = 1)
        {
            Wallet.PayReward(Record, multiplier);
            Record.currentLevel++;
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void OneRewardBuysOneToThreeFightersAtEveryLevelHoweverThePlayerBought(int level)
    {
        // A player who never buys, one who buys what a level allows, and one who buys everything it can.
        foreach (int purchases in new[] { 0, 2, 1000 })
        {
            var game = new Game();
            while (game.Record.currentLevel < level)
            {
                game.Buy(purchases);
                game.Win();
            }
            var r = game.Record;
            Assert.Equal(Economy.RewardAt(level), r.CoinComplete, r.CoinComplete * 1e-5f);
            double reward = Wallet.RewardFor(r.CoinComplete);
            foreach (int price in new[] { r.meleeCost, r.rangeCost })
                Assert.InRange(reward / price, 1.0, 3.0);
        }
    }

    [Fact]
    public void NothingRunsPastTheLineBefore200EvenForAPlayerWhoSavesEveryCoinAtTheTopMultiplier()
    {
        var game = new Game();
        int top = ResultPanelTemplate.Multipliers.Max();
        while (game.Record.currentLevel < 200)
        {
            game.Win(top);
            var r = game.Record;
            Assert.InRange(r.coin, 0, Economy.Line);
            Assert.InRange(r.CoinComplete, 0, Economy.Line);
            Assert.InRange(r.meleeCost, 1, Economy.Line);
        }
        // The reward levels off: even a game played a million levels long pays less than the line.
        Assert.True(Economy.RewardAt(Saturating.MaxLevel) < Economy.Line);
        Assert.True(Economy.RewardAt(Saturating.MaxLevel) >= Economy.RewardAt(200));
    }

    [Fact]
    public void APurchaseRaisesThePriceByATenthOfTheRewardAndTheLevelBringsItBackIntoProportion()
    {
        Assert.Equal(60, Economy.NextPrice(50, 100f));
        Assert.Equal(Saturating.MaxPrice, Economy.NextPrice(Saturating.MaxPrice, 1e9f));
        // A price far above the reward comes down to two thirds of it, one far below goes up to a third.
        Assert.Equal(666, Economy.PriceInProportion(5000, 1000f));
        Assert.Equal(334, Economy.PriceInProportion(10, 1000f));
        Assert.Equal(500, Economy.PriceInProportion(500, 1000f));
    }

    public static TheoryData<float, bool> SavedRewards => new()
    {
        // saved next reward at level 90, brought back into proportion
        { 5e8f, false },
        { 5e11f, true },
        { float.MaxValue, true },
    };

    [Theory]
    [MemberData(nameof(SavedRewards))]
    public void ASavedRewardPastTheLineIsBroughtBackIntoProportionAtLoadAndOtherRecordsKeepTheirPrices(float saved, bool repaired)
    {
        var d = SaveFiles.Played(9);
        d.currentLevel = 90;
        d.CoinComplete = saved;
        d.meleeCost = 7000;
        d.rangeCost = 400;
        using var bench = new SaveBench();
        File.WriteAllBytes(bench.MainPath, SaveFiles.Encode(d));

        var r = bench.Boot();

        if (!repaired)
        {
            Assert.Equal(saved, r.CoinComplete);
            Assert.Equal((7000, 400), (r.meleeCost, r.rangeCost));
            Assert.DoesNotContain(bench.Warnings, w => w.Message.Contains("CoinComplete"));
            return;
        }
        float reward = Economy.RewardAt(90);
        Assert.Equal(reward, r.CoinComplete);
        Assert.Contains(bench.Warnings, w => w.Message.Contains("CoinComplete") && w.Message.Contains("proportion"));
        foreach (int price in new[] { r.meleeCost, r.rangeCost })
            Assert.InRange(Math.Floor(reward) / price, 1.0, 3.0);
        Assert.Equal(d.boardData, r.boardData);
    }
}

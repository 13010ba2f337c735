using Fennel.Game.Fighters;

namespace Fennel.Tools.Tests.Balance;

public class BalancePlayerTests
{
    private static BotBoard Board(params (int cell, CharacterType type, int level)[] fighters)
    {
        var b = new BotBoard();
        foreach (var (cell, type, level) in fighters) b.Put(cell, type, level);
        return b;
    }

    private static string Describe(BotBoard b) => ArmySummary.Of(b.Fighters()).Describe();

    [Theory]
    [InlineData(4, 0, "M2")]
    [InlineData(5, 0, "M2 M0")]
    [InlineData(11, 0, "M3 M1 M0")]
    [InlineData(3, 1, "M1 M0 R0")]
    public void MergesEqualFightersUntilNoTwoAreEqual(int melee, int range, string expected)
    {
        var b = new BotBoard();
        for (int i = 0; i < melee; i++) b.Add(CharacterType.Melee, 0);
        for (int i = 0; i < range; i++) b.Add(CharacterType.Range, 0);
        b.MergeAll();
        Assert.Equal(expected, Describe(b));
    }

    [Fact]
    public void MergesNeitherAcrossTypesNorPastTheTopLevelAndKeepsTheLowerCell()
    {
        var b = Board((3, CharacterType.Melee, BotBoard.MaxLevel), (7, CharacterType.Melee, BotBoard.MaxLevel),
            (4, CharacterType.Melee, 2), (9, CharacterType.Range, 2), (6, CharacterType.Range, 5), (1, CharacterType.Range, 5));

        Assert.Equal(1, b.MergeAll());
        Assert.Equal(6, b.LevelAt(1));
        Assert.Equal(-1, b.LevelAt(6));
        Assert.Equal(BotBoard.MaxLevel, b.LevelAt(3));
        Assert.Equal(BotBoard.MaxLevel, b.LevelAt(7));
    }

    [Fact]
    public void StandsMeleeInFrontAndRangeBehindButCannotShuffleAFullBoard()
    {
        var b = Board((0, CharacterType.Range, 1), (1, CharacterType.Melee, 0), (14, CharacterType.Melee, 4), (5, CharacterType.Range, 3));
        b.Arrange();
        Assert.Equal((CharacterType.Melee, 4), (b.TypeAt(2), b.LevelAt(2)));
        Assert.Equal((CharacterType.Melee, 0), (b.TypeAt(1), b.LevelAt(1)));
        Assert.Equal((CharacterType.Range, 3), (b.TypeAt(12), b.LevelAt(12)));
        Assert.Equal((CharacterType.Range, 1), (b.TypeAt(11), b.LevelAt(11)));
        Assert.Equal(11, b.FreeCount);

        var full = new BotBoard();
        for (int i = 0; i < BotBoard.Cells; i++) full.Put(i, i % 2 == 0 ? CharacterType.Range : CharacterType.Melee, i);
        full.Arrange();
        for (int i = 0; i < BotBoard.Cells; i++) Assert.Equal(i, full.LevelAt(i));
    }

    [Fact]
    public void FirstLevelLandsAlliesOnFreeCellsAndWinsPayTheGrowingReward()
    {
        var p = new BalancePlayer(coinShare: 0.8, allyShare: 0.7);
        // Lead plus 7 of 10 allies land as level-0 melee beside the first-run pair, then merge.
        var phase = p.PlayBoardPhase(new LevelEconomy(1, Coins: 4, Allies: 10, FromFile: false));

        // Three of the four coins, each worth ten, are too few for a fighter at 50.
        Assert.Equal(new BoardPhase(CoinsPicked: 30, AlliesLanded: 8, CoinsAtBoard: 30, Bought: 0), phase);
        Assert.Equal("M3 M0 R0", Describe(p.Board));
        Assert.Equal(100, p.FinishLevel(won: true));
        Assert.Equal(0, p.FinishLevel(won: false));
        Assert.Equal(156, p.FinishLevel(won: true));
        Assert.Equal(286d, p.Coin);
        Assert.Equal(195.3125f, p.Reward);
    }

    [Fact]
    public void AlliesBeyondTheFreeCellsAreWorthCoinsInsteadOfFighters()
    {
        var p = new BalancePlayer(1, 1);
        var full = new BotBoard();
        for (int i = 0; i < BotBoard.Cells - 2; i++) full.Put(i, CharacterType.Range, BotBoard.MaxLevel);
        p.UseBoard(full);
        var phase = p.PlayBoardPhase(new LevelEconomy(1, 0, 40, false));
        Assert.Equal(2, phase.AlliesLanded);
        Assert.Equal(39, phase.Spare);
        Assert.Equal(39d * LevelManager.SpareRunnerCoins, phase.CoinsAtBoard);
        Assert.Equal("M1 R9x13", Describe(p.Board));
    }

    [Fact]
    public void BuysTheCheaperTypeThenTheOneThatMerges()
    {
        var p = new BalancePlayer(1, 0);
        // The lead lands on the first-run board and merges with its melee: M1 R0.
        var phase = p.PlayBoardPhase(new LevelEconomy(1, Coins: 40, Allies: 0, FromFile: false));

        // 400 coins; a purchase adds a tenth of the reward of 100. 50/50: range merges at once (R1); melee
        // is cheaper (M0); 60/60: melee merges (M0+M0, then M1+M1); range is cheaper (R0); 70/70: range
        // merges (R0+R0, then R1+R1); melee is cheaper (M0); 40 coins do not buy one at 80.
        Assert.Equal(6, phase.Bought);
        Assert.Equal("M2 M0 R2", Describe(p.Board));
        Assert.Equal(40d, p.Coin);
        Assert.Equal((80, 80), (p.MeleePrice, p.RangePrice));
    }

    [Fact]
    public void KeepsTheLastFreeCellUnlessThePurchaseMergesAtOnce()
    {
        var board = new BotBoard();
        for (int i = 0; i < 6; i++) board.Put(i, CharacterType.Melee, 3 + i);
        for (int i = 0; i < 7; i++) board.Put(6 + i, CharacterType.Range, 3 + i);
        var p = new BalancePlayer(1, 0);
        p.UseBoard(board);

        // The lead takes one of the two free cells; a melee bought into the last one merges with it,
        // but a range would not, so the cheaper range is left unbought.
        var phase = p.PlayBoardPhase(new LevelEconomy(1, Coins: 12, Allies: 0, FromFile: false));

        Assert.Equal(1, phase.AlliesLanded);
        Assert.Equal(1, phase.Bought);
        Assert.Equal(70d, p.Coin);
        Assert.Equal((60, 50), (p.MeleePrice, p.RangePrice));
        Assert.Equal(1, p.Board.FreeCount);
        Assert.Equal(1, ArmySummary.Of(p.Board.Fighters()).CountOf(CharacterType.Melee, 1));
    }
}

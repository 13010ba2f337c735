/*
 * Checks how coins leave and enter the record: a purchase takes the price and moves it on to the
 * next one only when both the coins and a free cell are there, and a reward adds coins by one
 * rule, whether paid to a record directly or claimed on screen.
 */
using Fennel.Game.Fighters;
using Fennel.Game.Tests.UI;

namespace Fennel.Game.Tests.Money;

public class WalletTests
{
    [Theory]
    // coins, free cells, bought, coins after
    [InlineData(1000, 3, true, 700)]
    [InlineData(299, 3, false, 299)]  // the coins do not pay
    [InlineData(1000, 0, false, 1000)] // no cell: nothing is taken
    public void A_purchase_takes_the_price_only_when_the_fighter_finds_a_cell(double coins, int free, bool bought, double coinsAfter)
    {
        using var h = UiTestKit.Boot(d => { d.coin = coins; d.meleeCost = 300; });
        var board = h.EnsureBoard();
        board.FillBoard(true);
        // The board starts full, and hiding the first fighters frees their cells; the states are
        // refreshed only after that.
        for (int i = 0; i < free; i++) board.cells[i].character.SceneObject.SetActive(false);
        foreach (var cell in board.cells) cell.SetStateCell();
        var spawned = h.Record<EventKey.OnSpawnCharacter>();

        int priceAfter = bought ? Economy.NextPrice(300, h.Record.CoinComplete) : 300;
        Assert.Equal(bought, Wallet.Buy(board, CharacterType.Melee));
        Assert.Equal((coinsAfter, priceAfter), (h.Record.coin, h.Record.meleeCost));
        Assert.Equal(bought ? 1 : 0, spawned.Count);
        Assert.Equal(bought ? free - 1 : free, board.FreeCellCount());
    }

    [Fact]
    public void A_reward_paid_for_the_record_on_disk_and_one_claimed_on_screen_follow_the_same_rule()
    {
        using var h = UiTestKit.Boot(d => { d.coin = 10; d.CoinComplete = 100.7f; });
        var copy = h.Record.ShallowCopy();
        // The fraction goes before the multiplication: 100.7 becomes 100, times 3 is 300, whereas
        // 302.1 would give 302.
        Assert.Equal(300, Wallet.PayReward(copy, 3));
        Assert.Equal(300, Wallet.ClaimReward(3));
        Assert.Equal(310.0, h.Record.coin);
        Assert.Equal((copy.coin, copy.CoinComplete), (h.Record.coin, h.Record.CoinComplete));
    }
}

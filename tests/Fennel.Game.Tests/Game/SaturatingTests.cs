/*
 * Pins down the limits of the arithmetic for levels, prices, coins and rewards. Each table feeds
 * one Saturating method ordinary values together with extremes such as the ends of int, NaN and
 * infinity, and expects a result held in range instead of a wrapped or non-finite one.
 */
namespace Fennel.Game.Tests.Game;

public class SaturatingTests
{
    /// <summary>
    /// Results lie between 1 and MaxLevel, so -5 gives 1, not -4.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(Saturating.MaxLevel - 1, Saturating.MaxLevel)]
    [InlineData(Saturating.MaxLevel, Saturating.MaxLevel)]
    [InlineData(int.MaxValue, Saturating.MaxLevel)]
    public void NextLevelStaysSpawnable(int level, int next) => Assert.Equal(next, Saturating.NextLevel(level));

    /// <summary>
    /// The lowest price is 1: -300 with a step of 0 gives 1.
    /// </summary>
    [Theory]
    [InlineData(300, 305, 605)]
    [InlineData(int.MaxValue, 305, Saturating.MaxPrice)]
    [InlineData(Saturating.MaxPrice, 305, Saturating.MaxPrice)]
    [InlineData(int.MinValue, 305, 1)]
    [InlineData(-300, 0, 1)]
    public void RaisedPriceNeverWrapsNorDropsToFree(int price, int step, int raised)
        => Assert.Equal(raised, Saturating.RaisePrice(price, step));

    /// <summary>
    /// A negative balance counts as 0 before the amount is added, hence -1e9 plus 100 is 100, not
    /// 0. NaN counts as 0 on either side.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 15)]
    [InlineData(10, -300, 0)]
    [InlineData(-1e9, 100, 100)]
    [InlineData(double.NaN, 3, 3)]
    [InlineData(5, double.NaN, 5)]
    [InlineData(double.MaxValue, double.MaxValue, double.MaxValue)]
    [InlineData(double.PositiveInfinity, 1, double.MaxValue)]
    public void CoinsStayFiniteAndNonNegative(double coins, double amount, double after)
        => Assert.Equal(after, Saturating.AddCoins(coins, amount));

    /// <summary>
    /// A NaN factor leaves the reward unchanged, while a NaN or negative reward becomes 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 1.25f, 125f)]
    [InlineData(float.MaxValue, 1.25f, float.MaxValue)]
    [InlineData(-100f, 1.25f, 0f)]
    [InlineData(float.NaN, 1.25f, 0f)]
    [InlineData(100f, float.NaN, 100f)]
    public void RewardGrowthStaysFinite(float reward, float factor, float grown)
        => Assert.Equal(grown, Saturating.Grow(reward, factor));

    /// <summary>
    /// The lower end is 0, not int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(12.9, 12)]
    [InlineData(-4, 0)]
    [InlineData(double.NaN, 0)]
    [InlineData(3e38, int.MaxValue)]
    public void FloorToIntHoldsAtTheEnds(double value, int floor) => Assert.Equal(floor, Saturating.FloorToInt(value));

    /// <summary>
    /// Unlike the coin and price sums, this one keeps negative results and stops only at the limits
    /// of int.
    /// </summary>
    [Fact]
    public void IntAddHoldsAtBothEnds()
    {
        Assert.Equal(int.MaxValue, Saturating.Add(int.MaxValue, 1));
        Assert.Equal(int.MinValue, Saturating.Add(int.MinValue, -1));
        Assert.Equal(7, Saturating.Add(3, 4));
    }
}

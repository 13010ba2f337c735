/*
 * Checks that fighter stats by type and level agree between the fight and the two cards that
 * display them. Combat values are compared within a tolerance, since they are single-precision
 * products, while both cards must give exactly the whole numbers below them. Melee and range start
 * equal at level 0; in the rows from level 1 up, range has one and a half times the melee values,
 * as in 42 and 63.
 */
using Fennel.Game.Fighters;

namespace Fennel.Game.Tests.Merge;

public class CharacterStatsTests
{
    // Level | combat melee | combat range (health, attack) | both cards, melee | both cards, range
    [Theory]
    [InlineData(0, 20, 3, 20, 3, 20, 3, 20, 3)]
    [InlineData(1, 42, 6.3, 63, 9.45, 42, 6, 63, 9)]
    [InlineData(2, 88.2, 13.23, 132.3, 19.845, 88, 13, 132, 19)]
    [InlineData(3, 185.22, 27.783, 277.83, 41.6745, 185, 27, 277, 41)]
    [InlineData(9, 15885.6009, 2382.8401, 23828.4014, 3574.2602, 15885, 2382, 23828, 3574)]
    public void Both_cards_show_the_fights_own_stats_rounded_down(int level,
        double combatMeleeH, double combatMeleeA, double combatRangeH, double combatRangeA,
        int cardMeleeH, int cardMeleeA, int cardRangeH, int cardRangeA)
    {
        AssertClose(combatMeleeH, combatMeleeA, CharacterStats.Combat(CharacterType.Melee, level));
        AssertClose(combatRangeH, combatRangeA, CharacterStats.Combat(CharacterType.Range, level));
        foreach (var card in new Func<CharacterType, int, FighterStats>[] { CharacterStats.UnlockCard, CharacterStats.CollectionCard })
        {
            Assert.Equal(new FighterStats(cardMeleeH, cardMeleeA), card(CharacterType.Melee, level));
            Assert.Equal(new FighterStats(cardRangeH, cardRangeA), card(CharacterType.Range, level));
        }
    }

    [Fact]
    public void LevelOneProductOfTwentyIsExactlyFortyTwo()
    {
        // 2.1 × 20 rounds to exactly 42 in single precision, so the collection card shows 42, not 41.
        Assert.Equal(42f, CharacterStats.Combat(CharacterType.Melee, 1).Health);
        Assert.Equal(42f, CharacterStats.CollectionCard(CharacterType.Melee, 1).Health);
    }

    private static void AssertClose(double health, double attack, FighterStats actual)
    {
        // The tolerance grows with the value because float error does: about 0.016 at 15885.6
        // health, about 0.0001 at 20.
        Assert.Equal(health, actual.Health, health * 1e-6 + 1e-4);
        Assert.Equal(attack, actual.Attack, attack * 1e-6 + 1e-4);
    }
}

namespace Fennel.Game.Tests.Merge;

public class CharacterStatsTests
{
    // Level | combat melee | combat range | unlock melee | unlock range | collection melee | collection range (health, attack)
    [Theory]
    [InlineData(0, 20, 3, 20, 3, 20, 3, 20, 3, 20, 3, 20, 3)]
    [InlineData(1, 42, 6.3, 63, 9.45, 63, 6, 42, 9, 42, 9, 63, 6)]
    [InlineData(2, 88.2, 13.23, 132.3, 19.845, 132, 13, 88, 19, 88, 19, 132, 13)]
    [InlineData(3, 185.22, 27.783, 277.83, 41.6745, 277, 27, 185, 41, 185, 41, 277, 27)]
    [InlineData(9, 15885.6009, 2382.8401, 23828.4014, 3574.2602, 23828, 2382, 15885, 3574, 15885, 3574, 23828, 2382)]
    public void StatsOfEveryTable(int level,
        double combatMeleeH, double combatMeleeA, double combatRangeH, double combatRangeA,
        int unlockMeleeH, int unlockMeleeA, int unlockRangeH, int unlockRangeA,
        int collectionMeleeH, int collectionMeleeA, int collectionRangeH, int collectionRangeA)
    {
        AssertClose(combatMeleeH, combatMeleeA, CharacterStats.Combat(CharacterType.Melee, level));
        AssertClose(combatRangeH, combatRangeA, CharacterStats.Combat(CharacterType.Range, level));
        Assert.Equal(new FighterStats(unlockMeleeH, unlockMeleeA), CharacterStats.UnlockCard(CharacterType.Melee, level));
        Assert.Equal(new FighterStats(unlockRangeH, unlockRangeA), CharacterStats.UnlockCard(CharacterType.Range, level));
        Assert.Equal(new FighterStats(collectionMeleeH, collectionMeleeA), CharacterStats.CollectionCard(CharacterType.Melee, level));
        Assert.Equal(new FighterStats(collectionRangeH, collectionRangeA), CharacterStats.CollectionCard(CharacterType.Range, level));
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
        Assert.Equal(health, actual.Health, health * 1e-6 + 1e-4);
        Assert.Equal(attack, actual.Attack, attack * 1e-6 + 1e-4);
    }
}

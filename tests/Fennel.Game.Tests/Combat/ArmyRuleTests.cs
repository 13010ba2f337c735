using Fennel.Game.Fighters;

namespace Fennel.Game.Tests.Combat;

/// <summary>Past the level data's end every level's army is built upward from the last one by one rule.</summary>
public class ArmyRuleTests
{
    public static List<EnemyEntry>?[] GameTable() => ArmyRule.ReadTable(EmbeddedText.Read("LevelData.json"))!;

    public static TheoryData<int> Levels => new() { 24, 25, 50, 100, 200 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheEnemyRisesLevelByLevelWithinAStepAndStaysABoardArmy(int level)
    {
        var table = GameTable();
        int last = table.Length - 1;
        var army = ArmyRule.For(table, level)!;
        if (level <= last) Assert.Same(table[level], army);

        var before = ArmyRule.For(table, level - 1)!;
        double step = ArmyRule.Strength(army) / ArmyRule.Strength(before);
        Assert.InRange(step, 1.0, 1.15);
        // Against the table's last army: the aim of the rule, never more than one upgrade above it.
        double aim = ArmyRule.Aim(ArmyRule.Strength(table[last]!), level - last);
        Assert.InRange(ArmyRule.Strength(army), aim * 0.999, aim * 1.15);
        if (level > last) Assert.True(ArmyRule.Strength(army) > ArmyRule.Strength(ArmyRule.For(table, level - 20)!));

        Assert.InRange(army.Count, table[last]!.Count, ArmyRule.MostFighters);
        Assert.Equal(army.Count, army.Select(e => e.posIndex).Distinct().Count());
        Assert.All(army, e => Assert.InRange(e.level, 0, LocalDataManager.FighterLevels - 1));
        Assert.InRange(army.Count(e => e.type == CharacterType.Range), 1, army.Count / 2);
        // More fighters, and stronger ones, as the levels go on.
        if (level >= 100)
            Assert.True(army.Count > table[last]!.Count && ArmyRule.Strength(army) / army.Count > ArmyRule.Strength(table[last]!) / table[last]!.Count);
    }

    [Fact]
    public void ALevelFarPastAnyPlayedStopsAtTheMostFightersAllAtTheTopLevel()
    {
        var army = ArmyRule.For(GameTable(), Saturating.MaxLevel)!;
        Assert.Equal(ArmyRule.MostFighters, army.Count);
        Assert.All(army, e => Assert.Equal(LocalDataManager.FighterLevels - 1, e.level));
    }
}

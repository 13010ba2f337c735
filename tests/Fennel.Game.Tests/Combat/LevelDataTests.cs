/*
 * Reads the embedded level table and checks, level by level, that each army fits the cells and
 * fighter levels the game accepts and is no weaker than the one before.
 */
using Fennel.Game.Course;
using Fennel.Game.Fighters;

namespace Fennel.Game.Tests.Combat;

public class LevelDataTests
{
    [Fact]
    public void EveryLevelHasAnArmyThatFitsTheBoardAndGrowsWithTheLevel()
    {
        var root = JsonNode.Parse(EmbeddedText.Read("LevelData.json"));
        Assert.True(root.IsArray);
        // Entry 0 belongs to no level, so the list is one longer than the number of levels and the
        // loop indexes it from 1.
        Assert.Equal(LevelTemplates.Count + 1, root.Count);
        double previous = 0;
        for (int level = 1; level <= LevelTemplates.Count; level++)
        {
            var entries = root[level]["liEOData"];
            Assert.True(entries.Count > 0, $"level {level} has no enemies");
            var cells = new HashSet<int>();
            double strength = 0;
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                int pos = e["posIndex"].AsInt, lv = e["lv"].AsInt;
                Assert.InRange(pos, 0, 14);
                Assert.InRange(lv, 1, 10);
                Assert.True(cells.Add(pos), $"level {level} names cell {pos} twice");
                var type = e["type"].Value == "CHARACTER" ? CharacterType.Range : CharacterType.Melee;
                // The table counts fighter levels from 1 and the stats from 0, so lv 1 asks for
                // index 0.
                var s = CharacterStats.Combat(type, lv - 1);
                strength += Math.Sqrt(s.Health * s.Attack);
            }
            Assert.True(strength >= previous, $"level {level} is weaker than level {level - 1}");
            previous = strength;
        }
    }
}

/*
 * Feeds three families of level-data texts through one running game's DataManager and holds each
 * enemy list to the limits of the board and, where a case carries one, to an exact expected list.
 * Family builds the cases, the theory loads them one after another into the same harness, and
 * Check turns a broken rule into an exception that the loop files under the case's name, so one
 * bad text does not hide the next. A second test compares the shipped data with a separate
 * JsonDocument reading. In both, the current level must be set before GetEnemyData, and
 * EnemyEntries is asked after it.
 */
using System.Diagnostics;
using System.Text.Json;
using Fennel.Game.Fighters;
using Xunit.Abstractions;

namespace Fennel.Game.Tests.Reliability;

/// <summary>
/// Level-data texts of every kind go through the running game's data owner: it must never throw, say
/// clearly when the text is not JSON, hand the board only enemies that fit it, and, for texts built to a
/// plan, exactly the enemies the plan says.
/// </summary>
public class LevelDataFuzzTests(ITestOutputHelper output)
{
    /// <summary>The parsed tree costs a bounded multiple of the text; nothing may cost more than that.</summary>
    private static long Ceiling(int textLength) => 1024 * 1024 + 80L * textLength;

    public static TheoryData<string> Families => new() { "hostile", "planned", "damaged" };

    private static List<LevelCase> Family(string name)
    {
        // A new generator starts from the seed on each call, so a family's texts do not depend on
        // which families ran before it.
        var random = new Random(HostileLevels.Seed);
        // ToList builds the texts up front, which keeps their generation out of the stopwatch and
        // the allocation counts. A name without an arm of its own gets the damaged family.
        return name switch
        {
            "hostile" => HostileLevels.Hostile().ToList(),
            "planned" => Enumerable.Range(0, 2500).Select(i => HostileLevels.Planned(random, i)).ToList(),
            _ => HostileLevels.Damaged(random, 1500).ToList(),
        };
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void EveryTextYieldsOnlyEnemiesThatFitTheBoard(string family)
    {
        var cases = Family(family);
        using var h = new GameHarness();
        h.Step();
        var data = DataManager.Instance!;
        var failures = new List<string>();
        long peak = 0, smallPeak = 0;
        double perChar = 0;
        int malformed = 0, enemies = 0;
        var clock = Stopwatch.StartNew();
        foreach (var c in cases)
        {
            if (failures.Count >= 10) break;
            try
            {
                data.textLevel = new TextAsset(GameContent.LevelDataPath, c.Text);
                h.Record.currentLevel = c.Level;
                h.World.Log.Clear();
                // Only the two calls below are measured, and only on this thread; the text asset
                // is made before the count starts.
                long before = GC.GetAllocatedBytesForCurrentThread();
                data.GetEnemyData();
                var list = data.EnemyEntries(c.Cells);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                peak = Math.Max(peak, allocated);
                // Fixed costs fade in long texts, so from 65,536 chars on the cost is noted per
                // char and below that in plain bytes. Both figures serve the summary line only.
                if (c.Text.Length >= 64 * 1024) perChar = Math.Max(perChar, allocated / (double)c.Text.Length);
                else smallPeak = Math.Max(smallPeak, allocated);
                enemies += list.Count;

                // A text of 1,000 chars may cost 1,048,576 + 80,000 = 1,128,576 bytes.
                Check(allocated <= Ceiling(c.Text.Length), $"reading {c.Text.Length} chars allocated {allocated} bytes");
                foreach (var e in list)
                {
                    Check(e.posIndex >= 0 && e.posIndex < c.Cells, $"cell {e.posIndex} is not on a board of {c.Cells}");
                    Check(e.level >= 0 && e.level < LocalDataManager.FighterLevels, $"level index {e.level}");
                    // Only the exact text "CHARACTER" means Range; another spelling, or null, must
                    // give Melee.
                    Check(e.type == (e.typeText == "CHARACTER" ? CharacterType.Range : CharacterType.Melee), $"type {e.type} for \"{e.typeText}\"");
                }
                bool said = h.Errors.Any(x => x.Message.StartsWith("Level data", StringComparison.Ordinal));
                if (said) malformed++;
                // Malformed has three states: true demands a report and no level, false demands a
                // log without errors, and null leaves both open.
                if (c.Malformed == true)
                {
                    Check(said, "malformed level data was not reported");
                    Check(data.LevelData == null && list.Count == 0, "malformed level data yielded a level");
                }
                var errors = h.Errors.ToList();
                if (c.Malformed == false && errors.Count > 0) Check(false, "valid level data logged an error: " + errors[0].Message);
                // SequenceEqual checks order as well as content; the message shows at most eight
                // enemies of each list.
                if (c.Expected != null)
                    Check(list.SequenceEqual(c.Expected), $"yielded [{string.Join(", ", list.Take(8))}] instead of [{string.Join(", ", c.Expected.Take(8))}]");
            }
            catch (Exception e)
            {
                // An exception thrown by the game lands here just like a failed Check, so throwing
                // counts as a failure of the case.
                failures.Add($"\"{c.Name}\" (level {c.Level}): {e.GetType().Name}: {e.Message}");
            }
        }
        clock.Stop();

        // The game is still fine afterwards.
        data.textLevel = new TextAsset(GameContent.LevelDataPath, HostileLevels.Shipped);
        h.Step(3);
        output.WriteLine($"{family}: {cases.Count} texts in {clock.ElapsedMilliseconds} ms; {malformed} reported as not JSON; " +
            $"{enemies} enemies placed; peak allocation {smallPeak / 1024.0:F1} KiB for texts under 64 K chars" +
            (perChar > 0 ? $", {perChar:F1} bytes per char at most for longer ones (peak {peak / 1024.0:F1} KiB)" : ""));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void TheShippedDataPlacesEveryEnemyOfEveryLevelWithoutAWarning()
    {
        using var h = new GameHarness();
        var data = DataManager.Instance!;
        using var doc = JsonDocument.Parse(HostileLevels.Shipped);
        int levels = doc.RootElement.GetArrayLength();
        Assert.True(levels > 20);
        // The level number indexes the array directly: level 1 reads element 1, and element 0 is
        // not visited.
        for (int level = 1; level < levels; level++)
        {
            h.Record.currentLevel = level;
            h.World.Log.Clear();
            data.GetEnemyData();
            var list = data.EnemyEntries(LocalDataManager.BoardCells);
            var raw = doc.RootElement[level].GetProperty("liEOData");
            Assert.Equal(raw.GetArrayLength(), list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                Assert.Equal(raw[i].GetProperty("posIndex").GetInt32(), list[i].posIndex);
                // The data counts fighter levels from one and the game from zero, so an lv of 3
                // must arrive as 2.
                Assert.Equal(raw[i].GetProperty("lv").GetInt32() - 1, list[i].level);
            }
            Assert.Empty(h.Warnings);
        }
    }

    private static void Check(bool condition, string failure)
    {
        if (!condition) throw new CaseFailed(failure);
    }

    /// <summary>
    /// A type of its own lets the failure list tell a broken rule from an exception raised by the
    /// game, since the type's name is printed.
    /// </summary>
    private sealed class CaseFailed(string message) : Exception(message);
}

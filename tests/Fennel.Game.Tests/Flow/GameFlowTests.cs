/*
 * Drives the booted game through its level cycle and checks what each stage leaves behind: the
 * spawned level, the saved record, the open panels, the enemy army, the unlock cards and the event
 * handlers. A test that needs a certain level writes a save file in the harness's setup callback,
 * before the game reads it, and then steps a frame so that the level spawns. Tests of the army
 * data swap the text held by the data manager and call GetEnemyData themselves, then compare both
 * the entries and the logged messages. Levels, panels and listeners talk through the shared event
 * dispatcher, which is why several tests dispatch events instead of playing.
 */
using Fennel.Engine;
using Fennel.Game.Course;
using Fennel.Game.Fighters;

namespace Fennel.Game.Tests.Flow;

public class GameFlowTests
{
    /// <summary>
    /// Must run before the first frame, which is when the saved level is spawned; callers therefore
    /// pass it to the harness's constructor.
    /// </summary>
    private static void SaveLevel(GameHarness h, int level) => SaveFiles.WriteTo(h.DataDir, SaveFiles.Fresh(d => d.currentLevel = level));

    /// <summary>
    /// The two values sit on either side of the threshold: 4199 MB is lowered and 4200 MB is not.
    /// </summary>
    [Theory]
    [InlineData(4199, true)]
    [InlineData(4200, false)]
    public void SmallMemoryLowersQuality(int memory, bool lowered)
    {
        using var h = new GameHarness(x => x.World.Device.SystemMemoryMB = memory);
        // Comparing the flag with the result of the test checks both ways: a low-memory device
        // must be at quality 1, and any other must not be.
        Assert.Equal(lowered, h.World.Device.QualityLevel == 1);
        Assert.Equal(lowered, h.World.Device.Shadows == ShadowQuality.HardOnly);
        Assert.True(h.World.Device.ScreenNeverSleeps);
        Assert.Equal(h.World.Device.RefreshRate, h.World.Application.TargetFrameRate);
        Assert.True(h.Logged($"System memory: {memory} MB"));
        Assert.True(Haptics.Initialized);
    }

    [Fact]
    public void ReloadingTheSceneKeepsOneBootstrapAndOneAdsManager()
    {
        using var h = new GameHarness();
        h.Step(2);
        for (int i = 0; i < 3; i++)
        {
            h.World.Scenes.ReloadScene();
            h.Step(2);
        }
        // Inactive objects are counted too, so a duplicate that was merely switched off would
        // still fail the test.
        Assert.Single(h.World.FindObjectsOfType<Bootstrap>(includeInactive: true));
        Assert.Single(h.World.FindObjectsOfType<AdsManager>(includeInactive: true));
        Assert.NotNull(h.Game.LevelManager);
    }

    [Fact]
    public void FirstFrameSpawnsTheSavedLevelUnderTheGameManager()
    {
        using var h = new GameHarness(x => SaveLevel(x, 7));
        h.Step();
        Assert.Equal(7, h.Game.curLevel);
        var level = h.Game.LevelManager!;
        Assert.Equal("Level_7", level.SceneObject.Name);
        Assert.Equal(h.Game.Transform, level.Transform.Parent);
    }

    [Theory]
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(30)]
    [InlineData(1000)]
    public void EveryLevelSpawnsItsOwnCourseWithoutAWarningAndRestartsTheSameOne(int saved)
    {
        using var h = new GameHarness(x => SaveLevel(x, saved));
        h.Step();
        for (int i = 0; i < 3; i++)
        {
            h.Game.RestartLevel();
            h.Step();
            Assert.Equal(saved, h.Game.curLevel);
            Assert.Equal("Level_" + saved, h.Game.LevelManager!.SceneObject.Name);
            // The obstacles in the scene are counted against the level's own file, so a course
            // borrowed from another level or left over from the last restart would show up as a
            // different number.
            Assert.Equal(LevelFile.Load(saved).Obstacles.Count, h.Game.LevelManager.SceneObject.GetComponentsInChildren<Fennel.Game.Run.ObstacleObject>().Count);
            Assert.NotEmpty(DataManager.Instance!.levelData!);
        }
        // Restarting three times must leave the saved level alone; only NextLevel raises it.
        Assert.Equal(saved, h.Record.currentLevel);
        Assert.Empty(h.Warnings);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void NextLevelRaisesTheSavedLevelAndSpawnsIt()
    {
        using var h = new GameHarness(x => SaveLevel(x, 3));
        h.Step();
        var old = h.Game.LevelManager!;
        h.Game.NextLevel();
        // The record and the current level change within the call itself, before a frame is
        // stepped. For the rest of that frame the old and the new level exist side by side.
        Assert.Equal(4, h.Record.currentLevel);
        Assert.Equal(4, h.Game.curLevel);
        Assert.False(old.IsDestroyed); // the old level goes at the end of the frame
        h.Step();
        Assert.True(old.IsDestroyed);
        Assert.Single(h.Game.Transform.Children, c => c.SceneObject.GetComponent<LevelManager>() != null);
    }

    [Fact]
    public void SpawnDispatchesStartNewLevelThenGetCoin()
    {
        using var h = new GameHarness();
        h.Step();
        var seen = new List<string>();
        void OnLevel(EventKey.StartNewLevel e) => seen.Add("level " + e.level);
        void OnCoin() => seen.Add("coin");
        // The listeners are added after the first frame, so the events of the boot's own spawn are
        // not in the list and only those of SpawnLevel(5) are seen.
        EventDispatcher.Instance.RegisterListener<EventKey.StartNewLevel>(OnLevel);
        EventDispatcher.Instance.RegisterListener<EventKey.GetCoin>(OnCoin);
        h.Game.SpawnLevel(5);
        Assert.Equal(new[] { "level 5", "coin" }, seen);
        Assert.True(h.Game.startPanel!.ActiveSelf);
        Assert.False(h.Game.spawnPlayerPanel!.ActiveSelf);
    }

    [Fact]
    public void FinishOpensTheMergePanelOncePerLevel()
    {
        using var h = new GameHarness();
        h.Step();
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        Assert.True(h.Game.spawnPlayerPanel!.ActiveSelf);
        // The panel is switched on again and the finish event is repeated to show that neither
        // keeps a restart from closing it.
        h.Game.spawnPlayerPanel.SetActive(true);
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        h.Game.RestartLevel();
        Assert.False(h.Game.spawnPlayerPanel.ActiveSelf);
    }

    [Fact]
    public void SavedLevelPicksItsLevelDataEntry()
    {
        using var h = new GameHarness(x => SaveLevel(x, 3));
        h.Step();
        var dm = DataManager.Instance!;
        dm.GetEnemyData();
        var text = h.World.Resources.Load<TextAsset>("LevelData")!.Text;
        // The level number indexes the list directly, because entry 0 is unused: level 3 is
        // element 3.
        var expected = JsonNode.Parse(text)[3]["liEOData"].Count;
        Assert.Equal(expected, dm.LevelData!.Count);
    }

    [Fact]
    public void ASavedLevelPastTheTableFightsTheArmyTheRuleBuildsForIt()
    {
        using var h = new GameHarness(x => SaveLevel(x, 500));
        h.Step();
        var dm = DataManager.Instance!;
        dm.GetEnemyData();
        var table = Fennel.Game.Tests.Combat.ArmyRuleTests.GameTable();
        Assert.Equal(ArmyRule.For(table, 500), dm.LevelData);
        // The last entry of the table is its final level, so an army built by the rule for level
        // 500 must be stronger than the hardest one written by hand.
        Assert.True(ArmyRule.Strength(dm.LevelData!) > ArmyRule.Strength(table[^1]!));
        Assert.Empty(h.Warnings);
    }

    [Fact]
    public void EnemyEntriesOutsideTheBoardOrLevelRangeAreSkipped()
    {
        using var h = new GameHarness();
        h.Step();
        var dm = DataManager.Instance!;
        // Of the six entries, three survive. Cell 99 is off the board, lv 11 is too high and the
        // entry without an lv counts as out of range as well, which makes the two level complaints
        // below. Numbers written as strings are read, and a missing type means melee.
        dm.textLevel = new TextAsset("t", """[{}, {"liEOData":[{"posIndex":7,"lv":4,"type":"CHARACTER"},{"posIndex":"3","lv":"1","type":"ENEMY"},{"posIndex":99,"lv":1},{"posIndex":1,"lv":11},{"posIndex":2},{"posIndex":4,"lv":1}]}]""");
        dm.GetEnemyData();
        var e = dm.EnemyEntries(15);
        // The result is ordered by cell and not by place in the text, and levels are stored from
        // 0, so lv 4 becomes 3.
        Assert.Equal(new[] { new EnemyEntry(3, 0, CharacterType.Melee, "ENEMY"), new EnemyEntry(4, 0, CharacterType.Melee, ""), new EnemyEntry(7, 3, CharacterType.Range, "CHARACTER") }, e);
        Assert.Single(h.Warnings, w => w.Message == "Level data: 1 enemy of level 1 name a cell outside the board of 15; left out (first: entry 2, cell 99)");
        Assert.Single(h.Warnings, w => w.Message.StartsWith("Level data: 2 enemies of level 1 have a level outside 1 to 10", StringComparison.Ordinal));
        Assert.Equal(new[] { new EnemyEntry(3, 0, CharacterType.Melee, "ENEMY") }, dm.EnemyEntries(6).Where(x => x.posIndex == 3));
    }

    [Theory]
    [InlineData("enemy")]
    [InlineData("Melee")]
    [InlineData("MELEE")]
    [InlineData("eNeMy")]
    [InlineData("")]
    public void AMeleeEnemyIsReadWhateverTheLetterCaseOfItsType(string type)
    {
        using var h = new GameHarness();
        h.Step();
        var dm = DataManager.Instance!;
        // With three dollar signs only triple braces insert a value, so the JSON's own single
        // braces can be written as they are.
        dm.textLevel = new TextAsset("t", $$$"""[{}, {"liEOData":[{"posIndex":3,"lv":2,"type":"{{{type}}}"}]}]""");
        h.World.Log.Clear();
        dm.GetEnemyData();
        // The type is matched in any letter case but kept in the entry exactly as it was written.
        Assert.Equal(new[] { new EnemyEntry(3, 1, CharacterType.Melee, type) }, dm.EnemyEntries(15));
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// In the last case both enemies are refused: melee names ignore letter case, but CHARACTER
    /// must be in capitals, so "character" is as unknown as "WIZARD".
    /// </summary>
    [Theory]
    [InlineData("42", "Level data is the value 42, not a list of levels; no level has enemies")]
    [InlineData("{}", "Level data lists nothing, no level; no level has enemies")]
    [InlineData("""[{"liEOData":[{"posIndex":0,"lv":1}]}]""", "Level data lists only the unused entry 0, no level; no level has enemies")]
    [InlineData("""[{}, 7]""", "Level data: level 1 is not an object with a \"liEOData\" list of enemies; no enemies there")]
    [InlineData("""[{}, {"liEOData":"none"}, {"other":[]}]""", "Level data: level 1, 2 are not an object with a \"liEOData\" list of enemies; no enemies there")]
    [InlineData("""[{}, {"liEOData":[{"posIndex":0,"lv":1,"type":"WIZARD"},{"posIndex":1,"lv":1,"type":"character"}]}]""",
        "Level data: 2 enemies of level 1 have an unknown type (known: \"CHARACTER\"; \"ENEMY\" or \"MELEE\" in any letter case); left out (first: entry 0, type \"WIZARD\")")]
    public void LevelDataOfTheWrongShapeSaysWhatIsWrongOnceAndGivesNoEnemies(string text, string message)
    {
        using var h = new GameHarness();
        h.Step();
        var dm = DataManager.Instance!;
        dm.textLevel = new TextAsset("t", text);
        h.World.Log.Clear();
        dm.GetEnemyData();
        // The second read of the same text must not log again; the single error expected below
        // covers both calls.
        dm.GetEnemyData();
        Assert.Empty(dm.EnemyEntries(15));
        Assert.Equal(message, Assert.Single(h.Errors).Message);
    }

    [Fact]
    public void EntriesBeyondTheBoardAreNotKeptAndLevelDataOverItsLimitsIsRefusedUnread()
    {
        using var h = new GameHarness();
        h.Step();
        var dm = DataManager.Instance!;
        // Builds a list with an unused entry 0 and a level 1 of n enemies. Cells run from 0 to 39
        // over and over and levels from 1 to 10, so many entries share a cell and many name one
        // off the board.
        string Level(int n) => "[{},{\"liEOData\":[" + string.Join(",", Enumerable.Range(0, n).Select(i => $"{{\"posIndex\":{i % 40},\"lv\":{1 + i % 10},\"type\":\"ENEMY\"}}")) + "]}]";
        h.Record.currentLevel = 1;

        // At the limit of a level's entries: one enemy per cell is kept, the last one for it.
        dm.textLevel = new TextAsset("t", Level(LevelTable.MaxEnemiesPerLevel));
        dm.GetEnemyData();
        Assert.Equal(LocalDataManager.BoardCells, dm.LevelData!.Count);
        // The last entry for a cell wins. For cell 3 that is entry 963, written with lv 1 + 963 %
        // 10 = 4 and stored as 3, which is (960 + 3) % 10.
        Assert.All(dm.LevelData, e => Assert.Equal((960 + e.posIndex) % 10, e.level));
        // A thousand entries make 25 rounds of 40 cells. In each round the 25 cells from 15 to 39
        // are off the board, and 25 times 25 is 625.
        Assert.Single(h.Warnings, w => w.Message.StartsWith("Level data: 625 enemies of level 1 name a cell outside the board", StringComparison.Ordinal));
        Assert.Empty(h.Errors);

        // One more: the level is refused, with its limit named, and has no army of its own.
        dm.textLevel = new TextAsset("t", Level(LevelTable.MaxEnemiesPerLevel + 1));
        dm.GetEnemyData();
        Assert.Empty(dm.LevelData!);
        Assert.Contains(h.Errors, e => e.Message == $"Level data (LevelData.json): level 1 lists {LevelTable.MaxEnemiesPerLevel + 1} enemies, over the limit of {LevelTable.MaxEnemiesPerLevel}; it has no army of its own");

        // 200,000 entries (9 MB of text): over the text's limit, refused before it is parsed.
        dm.textLevel = new TextAsset("t", Level(200_000));
        // The text is built before the count starts, so only the refusal is measured. Parsing
        // 200,000 entries would take far more than the megabyte allowed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        dm.GetEnemyData();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 1024 * 1024, $"{allocated} bytes allocated to refuse the level data");
        Assert.Contains(h.Errors, e => e.Message.StartsWith("Level data (LevelData.json) is ", StringComparison.Ordinal) && e.Message.Contains($"over the limit of {LevelTable.MaxTextChars}", StringComparison.Ordinal));
    }
}

/// <summary>
/// Merges are announced by dispatching the event directly, so these tests cover the card, the
/// labels and the lock table without moving fighters on a board.
/// </summary>
public class UnlockDisplayTests
{
    [Theory]
    [InlineData(CharacterType.Melee, 2, 88, 13)]
    [InlineData(CharacterType.Range, 1, 63, 9)]
    [InlineData(CharacterType.Melee, 3, 185, 27)]
    public void FirstMergeToALevelShowsTheUnlockCardOnce(CharacterType type, int level, int health, int attack)
    {
        using var h = new GameHarness();
        h.Step();
        EventDispatcher.Instance.Dispatch(new EventKey.MergeCharacter { id = level, type = type });
        var panel = SceneObject.FindObjectOfType<UnlockPanel>(includeInactive: true)!;
        Assert.NotNull(panel);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(health, panel.shownHealth);
        Assert.Equal(attack, panel.shownAttack);
        // The event's id counts from 0 and the card from 1, so a melee merge with id 2 reads
        // "MELEE  LV 3".
        Assert.Equal($"{type.ToString().ToUpperInvariant()}  LV {level + 1}", panel.levelText!.Value);
        var locks = type == CharacterType.Melee ? h.Record.meleeLock : h.Record.rangeLock;
        // Zero marks the level as unlocked. The entry is the lasting trace of the first merge, and
        // the second half of the test relies on that merge being remembered.
        Assert.Equal(0, locks[level]);
        Assert.True(h.Logged($"id merge: {level}Type: {type}"));

        panel.Hide(null);
        // An impossible health is planted so that a card filled in again, even while hidden, would
        // be noticed.
        panel.shownHealth = -1;
        EventDispatcher.Instance.Dispatch(new EventKey.MergeCharacter { id = level, type = type });
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(-1, panel.shownHealth);
    }

    [Fact]
    public void EveryFighterOnTheBoardCarriesItsLevel()
    {
        using var h = new GameHarness();
        h.Step(2);
        var fighters = h.World.FindObjectsOfType<CharacterManager>().Where(m => m.levelText != null).ToList();
        Assert.NotEmpty(fighters);
        foreach (var f in fighters) Assert.Equal($"Lv {f.currentSkinIndex + 1}", f.levelText!.Value);
        var one = fighters[0];
        one.OnMerge();
        Assert.Equal($"Lv {one.currentSkinIndex + 1}", one.levelText!.Value);
        // Expects the first fighter found to start at skin index 0, so one merge brings it to
        // index 1 and the label to Lv 2.
        Assert.Equal(2, one.currentSkinIndex + 1);
    }

    [Fact]
    public void MergeIdOutsideTheLockTableIsIgnored()
    {
        using var h = new GameHarness();
        h.Step();
        EventDispatcher.Instance.Dispatch(new EventKey.MergeCharacter { id = 42, type = CharacterType.Melee });
        // The panel must not even have been created, which is why inactive objects are searched as
        // well.
        Assert.Null(SceneObject.FindObjectOfType<UnlockPanel>(includeInactive: true));
        Assert.Contains(h.Warnings, w => w.Message.Contains("42"));
    }
}

public class LevelLifetimeTests
{
    [Fact]
    public void ReplacedLevelsLeaveNoHandlerOnTheBus()
    {
        using var h = new GameHarness();
        h.Step();
        h.Game.RestartLevel();
        h.Step();
        // The baseline is taken after a restart, so it already includes whatever replacing a level
        // once leaves registered. A handler leaked per level would raise the final count above it.
        int after = EventDispatcher.Instance.HandlerCount;
        // The steps after each change give the replaced level time to be destroyed, which happens
        // at the end of a frame and not in NextLevel.
        for (int i = 0; i < 5; i++) { h.Game.NextLevel(); h.Step(3); }
        // Levels differ in how many fighters listen, so compare on the level we started from.
        h.Record.currentLevel = 1;
        h.Game.RestartLevel();
        h.Step(3);
        Assert.Equal(after, EventDispatcher.Instance.HandlerCount);
    }
}

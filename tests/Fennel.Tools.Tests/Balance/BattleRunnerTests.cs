/*
 * Checks that BattleRunner.Fight plays a board out to a decided result and leaves the process
 * around it unchanged. One test reads the outcomes of a won and a lost fight. The other two
 * compare process-wide state, such as the storage path, GameManager.Instance and the current
 * World, around a fight: once with no game running and once beside a live one. Because that state
 * is static, both prepare World's statics first and set the storage path again in a finally block
 * before deleting their folder.
 */
using Fennel.Game.Fighters;
using Fennel.Game.Save;

namespace Fennel.Tools.Tests.Balance;

public class BattleRunnerTests
{
    [Fact]
    public void FightsTheBoardItIsGivenAgainstTheLevelsArmy()
    {
        var strong = new BotBoard();
        strong.Put(2, CharacterType.Melee, 3);
        strong.Put(12, CharacterType.Range, 2);
        // The array index is the level number, so entry 0 is only a filler and Fight(1, ...) reads
        // the second entry. Here lv counts from one and fighter levels from zero: ENEMY with lv 1
        // becomes M0, CHARACTER with lv 2 becomes R1.
        var data = """[{"liEOData":[]},{"liEOData":[{"posIndex":1,"lv":1,"type":"ENEMY"},{"posIndex":12,"lv":2,"type":"CHARACTER"}]}]""";

        var won = BattleRunner.Fight(1, strong, data);
        // The replacement touches just the melee's lv, 1 to 5, so the first-run pair meets M4 R1.
        var lost = BattleRunner.Fight(1, BotBoard.FirstRun(), data.Replace("\"lv\":1", "\"lv\":5"));

        Assert.True(won.Won);
        Assert.True(won.Decided);
        Assert.Equal("M3 R2", won.Player.Describe());
        Assert.Equal("M0 R1", won.Enemy.Describe());
        Assert.InRange(won.Survivors, 1, 2);
        // The melee fighters walk up before striking and every attack waits a second: no fight is over at once.
        Assert.True(won.Seconds > 1f);
        Assert.False(lost.Won);
        Assert.True(lost.Decided);
        Assert.Equal(0, lost.Survivors);
        Assert.Equal("M4 R1", lost.Enemy.Describe());
    }

    [Fact]
    public void LeavesThePlayersDataFolderAndTheProcessAsItFoundThem()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fennel-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        World.IsolateStatics();
        // Read before the redirect, so that the finally block can put it back.
        string before = Storage.PersistentDataPath;
        try
        {
            Storage.PersistentDataPath = dir;
            BattleRunner.Fight(1, BotBoard.FirstRun());

            Assert.Equal(dir, Storage.PersistentDataPath);
            // The folder started empty under a fresh name, so any save the fight wrote to the
            // current storage path would show here.
            Assert.Empty(Directory.EnumerateFileSystemEntries(dir));
            Assert.Null(GameManager.Instance);
            Assert.Null(World.CurrentOrNull);
        }
        finally
        {
            Storage.PersistentDataPath = before;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void RunsBesideALiveGameWithoutTouchingItsWorld()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fennel-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        World.ResetStatics();
        Storage.PersistentDataPath = dir;
        try
        {
            var live = new World { Random = new Random(5) };
            live.Screen.Width = 540;
            live.Screen.Height = 960;
            GameBoot.Start(live);
            for (int i = 0; i < 3; i++) live.Tick(BattleRunner.Frame);
            // These snapshots are compared after the fight. The reference to the record reveals a
            // replaced object, its JSON a change made in place, and the handler count a listener
            // left behind or lost.
            var game = GameManager.Instance!;
            var record = LocalDataManager.Instance.userData;
            var mergePanel = game.spawnPlayerPanel!;
            int handlers = EventDispatcher.Instance.HandlerCount;
            string saved = JsonTool.SerializeObject(record);
            Assert.False(mergePanel.ActiveSelf);

            var outcome = BattleRunner.Fight(1, BotBoard.FirstRun());

            // A finish announced in another world is that world's: the live game's merge panel stays shut.
            var other = new World();
            other.RunAsCurrent(() => EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame()));
            World.SetCurrent(live);

            Assert.True(outcome.Decided);
            Assert.Same(live, World.CurrentOrNull);
            Assert.Same(game, GameManager.Instance);
            Assert.Same(record, LocalDataManager.Instance.userData);
            Assert.Equal(saved, JsonTool.SerializeObject(record));
            Assert.Equal(handlers, EventDispatcher.Instance.HandlerCount);
            Assert.Equal(Path.GetFullPath(dir), Storage.PersistentDataPath);
            Assert.False(mergePanel.ActiveSelf);

            // Further frames give the live game time to trip over anything the fight left in it,
            // which would show as a logged error or an opened panel.
            for (int i = 0; i < 30; i++) live.Tick(BattleRunner.Frame);
            Assert.DoesNotContain(live.Log.Entries, e => e.Level == LogLevel.Error);
            Assert.False(mergePanel.ActiveSelf);
        }
        finally
        {
            // Clean-up is best effort: a folder that is still in use must not fail the test or
            // hide an assertion that did.
            World.ResetStatics();
            Storage.PersistentDataPath = Path.GetTempPath();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

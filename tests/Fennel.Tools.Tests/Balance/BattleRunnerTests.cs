namespace Fennel.Tools.Tests.Balance;

public class BattleRunnerTests
{
    [Fact]
    public void FightsTheBoardItIsGivenAgainstTheLevelsArmy()
    {
        var strong = new BotBoard();
        strong.Put(2, CharacterType.Melee, 3);
        strong.Put(12, CharacterType.Range, 2);
        var data = """[{"liEOData":[]},{"liEOData":[{"posIndex":1,"lv":1,"type":"ENEMY"},{"posIndex":12,"lv":2,"type":"CHARACTER"}]}]""";

        var won = BattleRunner.Fight(1, strong, data);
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
        string before = Storage.PersistentDataPath;
        try
        {
            Storage.PersistentDataPath = dir;
            BattleRunner.Fight(1, BotBoard.FirstRun());

            Assert.Equal(dir, Storage.PersistentDataPath);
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
}

/*
 * Checks how the player's record travels between memory and its save file, from the first launch
 * to backups, unreadable files and values outside their range. A test that needs an existing file
 * plants it in the callback passed to GameHarness, which runs before the record is loaded, and
 * then reads h.Record, the log or the disk. Pause(true) is what makes the game save. ReadSaved
 * decodes the file on its own, so a test can tell what was stored from what only sits in memory.
 */
using System.Formats.Nrbf;
using Fennel.Engine;
using Fennel.Game.Save;

namespace Fennel.Game.Tests.Flow;

public class SaveDataTests
{
    private static void WriteSave(GameHarness h, UserData record) => SaveFiles.WriteTo(h.DataDir, record);

    private static void WriteRaw(GameHarness h, byte[] bytes) => File.WriteAllBytes(h.SavePath, bytes);

    /// <summary>
    /// The JSON text is element 0 of the string array "data" in the class LocalData. A file that
    /// does not fit this layout makes the calling test fail here, before its own checks.
    /// </summary>
    private static UserData ReadSaved(string path)
    {
        using var s = File.OpenRead(path);
        var text = Nrbf.ReadClassWithStringArray(s, "LocalData", "data")[0]!;
        return JsonTool.DeserializeObject<UserData>(text)!;
    }

    /// <summary>
    /// A 15-cell board with level 3 in cell 0, level 0 in cells 2 and 14, and -1 for the empty
    /// cells. CoinComplete and meleeCost are 0 on purpose: loading keeps the first and replaces the
    /// second with a warning, which tests that count warnings must allow for.
    /// </summary>
    private static UserData Saved(int level = 7, double coin = 0)
    {
        var d = new UserData
        {
            boardData = new() { 3, -1, 0, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, 0 },
            characterType = new() { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1 },
            currentLevel = level,
            coin = coin,
            CoinComplete = 0,
            meleeCost = 0,
            rangeCost = 905,
            meleeLock = new() { 0, 0, 1, 1, 1, 1, 1, 1, 1, 1 },
            rangeLock = new() { 0, 1, 1, 1, 1, 1, 1, 1, 1, 1 },
        };
        return d;
    }

    [Fact]
    public void FirstLaunchCreatesAnAllZeroFileAndAppliesFirstRunValuesInMemory()
    {
        using var h = new GameHarness();
        Assert.True(File.Exists(h.SavePath));
        // The file still has an empty board and level 0 while h.Record already holds level 1, so
        // the starting values reach the disk only with a later save.
        var onDisk = ReadSaved(h.SavePath);
        Assert.Empty(onDisk.boardData);
        Assert.Equal(0, onDisk.currentLevel);
        Assert.Equal(0f, onDisk.CoinComplete);

        var r = h.Record;
        Assert.Equal(1, r.currentLevel);
        Assert.Equal(DataManager.StartPrice, r.meleeCost);
        Assert.Equal(DataManager.StartPrice, r.rangeCost);
        Assert.Equal(100f, r.CoinComplete);
        Assert.Equal(0, r.coin);
        Assert.Equal(new[] { -1, -1, 0, -1, -1, -1, -1, -1, -1, -1, -1, -1, 0, -1, -1 }, r.boardData);
        Assert.Equal(1, r.characterType[12]);
        Assert.Equal(0, r.characterType[2]);
        Assert.Equal(new[] { 0, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, r.meleeLock);
    }

    [Fact]
    public void SavedNonEmptyBoardKeepsEveryValueIncludingZerosButAFreeFighter()
    {
        using var h = new GameHarness(x => WriteSave(x, Saved(level: 7, coin: 0)));
        var r = h.Record;
        Assert.Equal(7, r.currentLevel);
        Assert.Equal(0, r.coin);
        // A first run puts 100 here, so the 0 that survives shows that first-run values are not
        // laid over a save with a board.
        Assert.Equal(0f, r.CoinComplete);
        // A price of 0 would give fighters away; it goes back to the starting price, and the log says so.
        Assert.Equal(DataManager.StartPrice, r.meleeCost);
        Assert.Contains(h.Warnings, w => w.Message.Contains("meleeCost 0 is not a price"));
        Assert.Equal(905, r.rangeCost);
        Assert.Equal(3, r.boardData[0]);
        Assert.Equal(-1, r.boardData[2 - 1]);
        Assert.Equal(new[] { 0, 0, 1, 1, 1, 1, 1, 1, 1, 1 }, r.meleeLock);
    }

    [Fact]
    public void PausingWritesTheFileAndResumingDoesNot()
    {
        using var h = new GameHarness();
        h.Step();
        h.Record.coin = 1234;
        // Resuming must not write: memory holds 1234, but the file keeps the 0 from the launch.
        h.Pause(false);
        Assert.Equal(0, ReadSaved(h.SavePath).coin);
        h.Pause(true);
        var saved = ReadSaved(h.SavePath);
        Assert.Equal(1234, saved.coin);
        Assert.Equal(1, saved.currentLevel);
        // This 99 stays in memory only. Had resuming saved, the last check would read 99 instead
        // of 1234.
        h.Record.coin = 99;
        h.Pause(false);
        Assert.Equal(1234, ReadSaved(h.SavePath).coin);
    }

    [Fact]
    public void FileIsAnNrbfClassLocalDataWhoseArrayHoldsTheFormattedJson()
    {
        using var h = new GameHarness();
        h.Pause(true);
        using var s = File.OpenRead(h.SavePath);
        // Decoded with the library's own reader instead of the game's Nrbf helper, so a mistake
        // shared by the helper's writer and reader would still show.
        var root = (ClassRecord)NrbfDecoder.Decode(s);
        Assert.Equal("LocalData", root.TypeName.FullName);
        var array = (SZArrayRecord<string>)root.GetArrayRecord("data")!;
        var items = array.GetArray();
        Assert.Single(items);
        // The text uses bare line feeds and four-space indents on every platform, opens with
        // LevelData and has no closing line break.
        Assert.StartsWith("{\n    \"LevelData\": [", items[0]);
        Assert.DoesNotContain("\r", items[0]);
        Assert.False(items[0]!.EndsWith('\n'));
    }

    [Fact]
    public void ShorterSaveLeavesNoStaleBytes()
    {
        using var h = new GameHarness();
        h.Record.LevelData.AddRange(Enumerable.Repeat("a long entry that makes the file big", 50));
        h.Pause(true);
        long big = new FileInfo(h.SavePath).Length;
        h.Record.LevelData.Clear();
        h.Pause(true);
        long small = new FileInfo(h.SavePath).Length;
        // The length has to be compared as well as the last byte: an old tail left in place would
        // also end in 0x0B, but the file would then be as long as before.
        Assert.True(small < big);
        var bytes = File.ReadAllBytes(h.SavePath);
        Assert.Equal(0x0B, bytes[^1]); // the message end is the last byte
        Assert.Empty(ReadSaved(h.SavePath).LevelData);
    }

    [Fact]
    public void AShorterSaveWrittenOverALongerOneInPlaceLoadsAndItsStaleTailIsIgnoredWithOneLine()
    {
        // Written from the start of the old file without truncating it: the new message, then the old one's tail.
        var longer = Saved(level: 3);
        longer.LevelData.AddRange(Enumerable.Repeat("a long entry that makes the file big", 50));
        var shorter = SaveFiles.Encode(Saved(level: 12, coin: 40));
        var old = SaveFiles.Encode(longer);
        // Builds the file by hand: a copy of the long message with the short one laid over its
        // start. The length check below makes sure a tail really remains.
        var inPlace = old.ToArray();
        shorter.CopyTo(inPlace, 0);
        Assert.True(inPlace.Length > shorter.Length);

        using var h = new GameHarness(x => WriteRaw(x, inPlace));
        h.Step();
        Assert.Equal((12, 40.0), (h.Record.currentLevel, h.Record.coin));
        // A stale tail does not count as corruption, so the record loads and nothing is set aside.
        Assert.False(File.Exists(h.SavePath + ".corrupt"));
        Assert.Equal(1, h.Log.Count(e => e.Message.Contains("stale bytes after the end of the record are ignored")));
        // The reported count is the difference between the two message lengths.
        Assert.Contains($"{old.Length - shorter.Length} stale bytes", h.Log.Single(e => e.Message.Contains("stale bytes")).Message);
    }

    [Fact]
    public void BytesAfterTheEndDoNotRescueARecordThatIsItselfMalformed()
    {
        // A well-formed wrapper around broken JSON, followed by a complete record of level 5.
        // Loading level 1 instead of 5 shows that the loader does not search the tail for a usable
        // record.
        var bad = SaveFiles.Wrap("[1, 2").Concat(SaveFiles.Encode(Saved(level: 5))).ToArray();
        using var h = new GameHarness(x => WriteRaw(x, bad));
        h.Step();
        Assert.Equal(1, h.Record.currentLevel);
        Assert.Equal(bad, File.ReadAllBytes(h.SavePath + ".corrupt"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("wrong-class")]
    [InlineData("not-json")]
    [InlineData("truncated")]
    public void UnreadableFileIsKeptAsideAndTheGameStarts(string kind)
    {
        // Each kind fails at a different stage: no valid message at all, a valid message of
        // another class, the right class around broken JSON, and a good save cut off after 40
        // bytes.
        byte[] bad = kind switch
        {
            "garbage" => "this is not a save file"u8.ToArray(),
            "wrong-class" => Nrbf.WriteClassWithStringArray("Fennel.Game", "OtherData", "data", new[] { "{}" }),
            "not-json" => SaveFiles.Wrap("[1, 2"),
            _ => SaveFiles.Encode(Saved())[..40],
        };
        using var h = new GameHarness(x => WriteRaw(x, bad));
        h.Step();
        // The rejected bytes must survive unchanged under the .corrupt name. With no backup
        // present, the game then starts from first-run values at level 1.
        Assert.Equal(bad, File.ReadAllBytes(h.SavePath + ".corrupt"));
        Assert.Equal(1, h.Record.currentLevel);
        Assert.Contains(h.Warnings, w => w.Message.Contains("could not be read"));
        Assert.NotNull(h.Game.LevelManager);
    }

    [Fact]
    public void UnreadableFileFallsBackToTheBackup()
    {
        using var h = new GameHarness(x =>
        {
            // The order matters: the good save is copied to .bak before junk replaces the main
            // file, which leaves the backup as the only readable copy.
            WriteSave(x, Saved(level: 9));
            File.Copy(x.SavePath, x.SavePath + ".bak");
            WriteRaw(x, "junk"u8.ToArray());
        });
        Assert.Equal(9, h.Record.currentLevel);
        // No pause happens in this test, so loading itself must have put the backup's record back
        // into the main file.
        Assert.Equal(9, ReadSaved(h.SavePath).currentLevel);
    }

    [Fact]
    public void EverySaveKeepsThePreviousGoodOneAsBackup()
    {
        using var h = new GameHarness();
        h.Record.coin = 5;
        h.Pause(true);
        h.Record.coin = 6;
        h.Pause(true);
        Assert.Equal(6, ReadSaved(h.SavePath).coin);
        // The second save moves the first one's content to .bak, so the backup is one save behind:
        // 5 against 6.
        Assert.Equal(5, ReadSaved(h.SavePath + ".bak").coin);
    }

    [Fact]
    public void BadTablesAreFittedToTheBoardWithWarnings()
    {
        var d = Saved();
        // Level 12 comes down to 9, -7 becomes the empty -1, and the twelve missing cells are
        // filled with -1. The type table is too long and is cut to 15, its unknown type 5 turning
        // into 1, and the single lock grows to ten.
        d.boardData = new() { 12, -7, 0 };
        d.characterType = new() { 0, 0, 5, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 };
        d.meleeLock = new() { 0 };
        using var h = new GameHarness(x => WriteSave(x, d));
        var r = h.Record;
        Assert.Equal(15, r.boardData.Count);
        Assert.Equal(9, r.boardData[0]);
        Assert.Equal(-1, r.boardData[1]);
        Assert.All(r.boardData.Skip(3), v => Assert.Equal(-1, v));
        Assert.Equal(15, r.characterType.Count);
        Assert.Equal(1, r.characterType[2]);
        Assert.Equal(10, r.meleeLock.Count);
        // A lower bound, because the zero meleeCost from Saved adds a warning of its own.
        Assert.True(h.Warnings.Count() >= 4);
    }

    [Theory]
    [InlineData(-2, -1, "Saved board cell 4 holds level -2; treated as empty")]
    [InlineData(-1, -1, null)]
    [InlineData(0, 0, null)]
    [InlineData(9, 9, null)]
    [InlineData(10, 9, "Saved board cell 4 holds level 10; clamped to 9")]
    public void BoardLevelsAtTheEdgesOfTheRangeAreKeptOrFittedWithExactlyTheirWarning(int saved, int loaded, string? warning)
    {
        var d = Saved();
        d.boardData[4] = saved;
        using var h = new GameHarness(x => WriteSave(x, d));

        Assert.Equal(loaded, h.Record.boardData[4]);
        // Only board warnings are compared, since the zero meleeCost in Saved also warns. A null
        // warning means that the board must load without any.
        Assert.Equal(warning is null ? Array.Empty<string>() : new[] { warning }, h.Warnings.Select(w => w.Message).Where(m => m.StartsWith("Saved board cell", StringComparison.Ordinal)));
    }

    [Fact]
    public void SaveFolderRemovedWhileRunningIsCreatedAgain()
    {
        using var h = new GameHarness();
        // This removes the save file along with its folder, so the next save has neither a
        // directory nor a previous file to build on.
        Directory.Delete(h.DataDir, recursive: true);
        h.Record.coin = 77;
        h.Pause(true);
        Assert.Equal(77, ReadSaved(h.SavePath).coin);
    }
}

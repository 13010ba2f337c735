/*
 * Puts the data folder or the storage into a bad state, boots, and checks both the record in
 * memory and the bytes left on disk. SaveBench tests work on the load and save alone and call Boot
 * and Pause themselves; GameHarness tests start the whole game, so their files and failures are
 * set up in the callback it runs before booting. Pause is what forces a save, and
 * Storage.Interrupt makes writes fail after a given number of steps until its scope is disposed.
 * Records are compared as JSON text, files through a decode or byte for byte.
 */
namespace Fennel.Game.Tests.Reliability;

/// <summary>Files and disks that misbehave in ways a byte stream cannot show: numbers JSON cannot hold, a folder in the way, failing writes, a huge file.</summary>
public class SaveRepairTests
{
    private static readonly UserData Good = SaveFiles.Played(5);

    /// <summary>Temporary files start with a dot, which the default enumeration counts as hidden and skips.</summary>
    private static readonly EnumerationOptions AllFiles = new() { AttributesToSkip = 0 };

    /// <summary>
    /// An infinity becomes the largest finite value of its sign and type, and NaN becomes zero.
    /// Each row spoils one number only, so the other one shows that the repair leaves good values
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(double.PositiveInfinity, 100f, double.MaxValue, 100f)]
    [InlineData(double.NegativeInfinity, 100f, -double.MaxValue, 100f)]
    [InlineData(double.NaN, 100f, 0, 100f)]
    [InlineData(12.5, float.PositiveInfinity, 12.5, float.MaxValue)]
    [InlineData(12.5, float.NaN, 12.5, 0f)]
    public void NumbersBeyondJsonAreBroughtIntoRangeSoTheSaveStillWorks(double coin, float reward, double savedCoin, float savedReward)
    {
        using var bench = new SaveBench();
        File.WriteAllBytes(bench.MainPath, SaveFiles.Encode(Good));
        // The bad numbers go into the live record after a clean load, because no JSON file could
        // carry them there.
        var record = bench.Boot();
        record.coin = coin;
        record.CoinComplete = reward;

        bench.Pause();

        var saved = SaveFiles.DecodeFile(bench.MainPath);
        Assert.NotNull(saved);
        Assert.Equal(savedCoin, saved.coin);
        Assert.Equal(savedReward, saved.CoinComplete);
        Assert.Equal(Good.currentLevel, saved.currentLevel);
        Assert.Contains(bench.Warnings, w => w.Message.Contains("not a finite number"));
    }

    [Fact]
    public void ARewardRaisedUntilItOverflowsIsStillSaved()
    {
        using var bench = new SaveBench();
        var record = bench.Boot();
        // A new record has an empty board, which marks a first run; with cells in it the next load
        // treats it as a played save.
        record.boardData.AddRange(Good.boardData);
        // 100 × 1.25^n passes the float limit of about 3.4e38 at n = 377, so 400 rounds end with
        // an infinite reward, which the later rounds also add to the coins.
        record.CoinComplete = 100;
        // The old rule raised the reward by a quarter every level; a float runs out after a few hundred levels.
        for (int level = 0; level < 400; level++) { record.coin += record.CoinComplete; record.CoinComplete *= 1.25f; }

        bench.Pause();
        var again = bench.Boot();

        // The file keeps it; the load brings it back into proportion with the level.
        Assert.Equal(Economy.RewardAt(again.currentLevel), again.CoinComplete);
        Assert.True(double.IsFinite(again.coin));
    }

    [Fact]
    public void AFolderWhereTheSaveFileShouldBeIsSetAsideAndSaysSo()
    {
        using var h = new GameHarness(x =>
        {
            // The folder has a file in it, so finding that file under the new name proves the
            // folder was moved whole, not deleted and recreated.
            Directory.CreateDirectory(x.SavePath);
            File.WriteAllText(Path.Combine(x.SavePath, "inside.txt"), "kept");
            File.WriteAllBytes(x.SavePath + ".bak", SaveFiles.Encode(Good));
        });
        h.Step(3);
        Assert.NotNull(h.Game.LevelManager);
        Assert.Equal(Good.currentLevel, h.Record.currentLevel);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(h.SavePath + ".corrupt", "inside.txt")));
        Assert.Single(h.Warnings, w => w.Message.Contains("it is a folder, not a file") && w.Message.Contains("Fennel.qor.corrupt"));
        // A plain file-exists check is false for a folder, so a load relying on it would call the
        // save missing and hide the real cause.
        Assert.DoesNotContain(h.Log, e => e.Message.Contains("missing"));

        // With the folder out of the way its path is free again, and an ordinary save must succeed
        // there.
        h.Record.coin = 3;
        h.Pause();
        Assert.Equal(3, SaveFiles.DecodeFile(h.SavePath)!.coin);
        Assert.Empty(h.Errors);
    }

    [Theory]
    [InlineData("at the first byte")]
    [InlineData("in the middle")]
    [InlineData("at the rename")]
    public void AFailingDiskAtStartStillStartsTheGame(string where)
    {
        int length = SaveFiles.Encode(Good).Length;
        // A step is one byte written or one rename. Allowing exactly the file's length lets every
        // byte through and fails the rename that follows.
        long steps = where switch { "at the first byte" => 0, "in the middle" => length / 2, _ => length };
        // A corrupt save, a good backup, and a disk that refuses to write: the backup is still used.
        WriteInterruption.Scope? fullDisk = null;
        using var h = new GameHarness(x =>
        {
            File.WriteAllBytes(x.SavePath, "junk"u8.ToArray());
            File.WriteAllBytes(x.SavePath + ".bak", SaveFiles.Encode(Good));
            // The scope is opened here so that the failure is already in force during the boot,
            // and kept in a local so that it outlives the callback.
            fullDisk = Storage.Interrupt(new WriteInterruption(steps, asCrash: false));
        });
        using (fullDisk)
        {
            h.Step(3);
            Assert.NotNull(h.Game.LevelManager);
            Assert.Equal(Good.currentLevel, h.Record.currentLevel);
            Assert.Equal(Good.coin, h.Record.coin);
            Assert.Equal("junk"u8.ToArray(), File.ReadAllBytes(h.SavePath + ".corrupt"));
            Assert.Contains(h.Errors, e => e.Message.Contains("Could not write"));
        }
        // A failed write must clean up its own temporary file and leave the backup, now the only
        // good copy, untouched.
        Assert.Empty(Directory.GetFiles(h.DataDir, "*.tmp", AllFiles));
        Assert.Equal(SaveFiles.Json(Good), SaveFiles.JsonOf(SaveFiles.DecodeFile(h.SavePath + ".bak")));
    }

    [Fact]
    public void TemporaryFilesLeftByACrashAreRemovedAtTheNextStartButNothingElse()
    {
        using var bench = new SaveBench();
        File.WriteAllBytes(bench.MainPath, SaveFiles.Encode(Good));
        string Temp(string file) => Path.Combine(bench.Dir, $".{file}.{Guid.NewGuid():N}.tmp");
        // Five seconds past the age limit, so the files count as abandoned however quickly the
        // test runs.
        var old = DateTime.UtcNow - BinaryDataManager<LocalData>.UnfinishedWriteAge - TimeSpan.FromSeconds(5);
        var crashed = new[] { Temp("Fennel.qor"), Temp("Fennel.qor.bak") };
        var kept = new[]
        {
            Temp("Fennel.qor"),                                     // recent: a write may still be under way
            Path.Combine(bench.Dir, ".Fennel.qor.notes.tmp"),        // not a name the writer makes
            Path.Combine(bench.Dir, $".Other.qor.{Guid.NewGuid():N}.tmp"),
        };
        foreach (var f in crashed.Concat(kept)) File.WriteAllBytes(f, "partial"u8.ToArray());
        // Skipping the first kept file leaves it with a fresh time, so its age alone protects it.
        // The other two are old enough to remove, so only their names protect them.
        foreach (var f in crashed.Concat(kept.Skip(1))) File.SetLastWriteTimeUtc(f, old);

        var record = bench.Boot();

        Assert.Equal(Good.currentLevel, record.currentLevel);
        Assert.All(crashed, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
        Assert.Contains(bench.World.Log.Entries, e => e.Message == "Removed 2 unfinished save file(s) left by an interrupted save");
        Assert.Equal(SaveFiles.Encode(Good), File.ReadAllBytes(bench.MainPath));
    }

    [Fact]
    public void AFirstLaunchOnAFullDiskStartsANewGame()
    {
        WriteInterruption.Scope? fullDisk = null;
        // The harness boots inside its constructor, so the disk has to be full before that
        // returns; the scope is released on the next line.
        using var h = new GameHarness(_ => fullDisk = Storage.Interrupt(new WriteInterruption(0, asCrash: false)));
        fullDisk!.Value.Dispose();
        Assert.False(File.Exists(h.SavePath));
        // Once the disk has room again the next save (here the first level's spawn) writes the file.
        h.Step(3);
        Assert.NotNull(h.Game.LevelManager);
        Assert.Equal(1, h.Record.currentLevel);
        Assert.Equal(1, SaveFiles.DecodeFile(h.SavePath)!.currentLevel);

        h.Record.coin = 42;
        h.Pause();
        Assert.Equal(42, SaveFiles.DecodeFile(h.SavePath)!.coin);
    }

    [Fact]
    public void AWriteThatFailsAtAnyPointKeepsTheOldSaveAndTheGameRuns()
    {
        using var bench = new SaveBench();
        File.WriteAllBytes(bench.MainPath, SaveFiles.Encode(Good));
        File.WriteAllBytes(bench.BackupPath, SaveFiles.Encode(SaveFiles.Played(6)));
        var record = bench.Boot();
        record.coin = 777;
        // Counted after the coin changes, because the length of the new file depends on the
        // record. The count performs a real save and then puts the files back, so the loop starts
        // from the old save.
        long total = SaveStepCount(bench);

        // Each k fails a different step: low values stop the backup copy, later ones the new file,
        // and total - 1 the last rename. With k equal to total the save would succeed.
        for (long k = 0; k < total; k++)
        {
            using (Storage.Interrupt(new WriteInterruption(k, asCrash: false))) bench.Pause();
            Assert.Equal(SaveFiles.Json(Good), SaveFiles.JsonOf(SaveFiles.DecodeFile(bench.MainPath)));
            Assert.Empty(Directory.GetFiles(bench.Dir, "*.tmp", AllFiles));
        }
        // One error for each failed save shows that no attempt was silently skipped or reported
        // twice.
        Assert.Equal((int)total, bench.Errors.Count(e => e.Message.Contains("Could not write the save file")));

        bench.Pause();
        Assert.Equal(777, SaveFiles.DecodeFile(bench.MainPath)!.coin);
        // The successful save moves the previous main file into the backup, replacing the
        // different record placed there at the start.
        Assert.Equal(SaveFiles.Json(Good), SaveFiles.JsonOf(SaveFiles.DecodeFile(bench.BackupPath)));
    }

    [Fact]
    public void AHugeFileIsSetAsideWithoutBeingRead()
    {
        using var bench = new SaveBench();
        using (var f = new FileStream(bench.MainPath, FileMode.CreateNew)) f.SetLength(256L * 1024 * 1024); // sparse: no disk used
        File.WriteAllBytes(bench.BackupPath, SaveFiles.Encode(Good));

        var record = bench.Boot();

        // 4 MiB against a 256 MiB file: the load has to refuse it by its length, before making a
        // buffer for it.
        Assert.True(bench.LastBootAllocation < 4 * 1024 * 1024, $"allocated {bench.LastBootAllocation} bytes");
        Assert.Equal(SaveFiles.Json(Good), SaveFiles.Json(record));
        Assert.Equal(256L * 1024 * 1024, new FileInfo(bench.CorruptPath).Length);
        Assert.Contains(bench.Warnings, w => w.Message.Contains("could not be read"));
    }

    [Fact]
    public void AFolderNamedLikeTheAsideFileDoesNotCostTheBadBytes()
    {
        using var bench = new SaveBench();
        // The first 50 bytes of a valid save plus a stray one: 51 bytes that cannot be decoded and
        // are easy to recognise afterwards.
        byte[] bad = [.. SaveFiles.Encode(Good)[..50], 0xEE];
        File.WriteAllBytes(bench.MainPath, bad);
        Directory.CreateDirectory(bench.CorruptPath);

        bench.Boot();

        // The usual aside name is taken by the folder, so a number is appended to it and the bad
        // bytes are still kept exactly.
        Assert.Equal(bad, File.ReadAllBytes(bench.CorruptPath + "1"));
        Assert.Contains(bench.Warnings, w => w.Message.Contains("Fennel.qor.corrupt1"));
    }

    /// <summary>How many steps one save takes: every byte of the backup copy and of the new file, plus a rename each.</summary>
    internal static long SaveStepCount(SaveBench bench)
    {
        // A limit that is never reached, so the probe only counts steps and the save runs to its
        // end.
        var probe = new WriteInterruption(long.MaxValue);
        var before = File.ReadAllBytes(bench.MainPath);
        var backupBefore = File.Exists(bench.BackupPath) ? File.ReadAllBytes(bench.BackupPath) : null;
        using (Storage.Interrupt(probe)) bench.Pause();
        // The probe's save replaced the real files, so the earlier bytes are written back. Only
        // the files are restored; the record in memory stays as the caller set it.
        File.WriteAllBytes(bench.MainPath, before);
        if (backupBefore != null) File.WriteAllBytes(bench.BackupPath, backupBefore);
        return probe.StepsTaken;
    }
}

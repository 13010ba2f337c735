/*
 * Puts unusual things into the save folder, starts the game and checks the record, the warnings
 * and the bytes left on disk. Four tests use SaveBench, which runs only the loader: files are laid
 * out before Boot, and Pause then writes the save that can replace the backup. The last two boot a
 * full GameHarness because they also check the notice shown to the player. Files are read back
 * through SaveFiles rather than the loader, and whatever was set aside is looked for beside the
 * save under .corrupt or .newer.
 */
using System.Diagnostics;

namespace Fennel.Game.Tests.Reliability;

/// <summary>What sits at the save path, a bad backup, and a data folder the game cannot use.</summary>
public class SaveFolderTests
{
    /// <summary>
    /// Shared by the tests and not to be changed; a test that needs a variant calls Played(21)
    /// again, which gives an equal record of its own.
    /// </summary>
    private static readonly UserData Good = SaveFiles.Played(21);

    /// <summary>
    /// Opening a pipe that has no writer blocks, and /dev/zero never ends, so the loader has to
    /// judge what sits at the path before reading it. The second column must match the warning word
    /// for word.
    /// </summary>
    public static TheoryData<string, string> Specials => new()
    {
        { "fifo", "it is a named pipe (FIFO), not a file" },
        { "link to /dev/zero", "it is a character device, not a file" },
        { "folder", "it is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(Specials))]
    public void ASpecialFileAtTheSavePathIsSetAsideAndTheBackupIsUsed(string what, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var bench = new SaveBench();
        switch (what)
        {
            // Waiting for mkfifo to exit makes sure the pipe is there before the boot looks for
            // it.
            case "fifo": using (var p = Process.Start("mkfifo", bench.MainPath)) p.WaitForExit(); break;
            case "link to /dev/zero": File.CreateSymbolicLink(bench.MainPath, "/dev/zero"); break;
            default: Directory.CreateDirectory(bench.MainPath); break;
        }
        File.WriteAllBytes(bench.BackupPath, SaveFiles.Encode(Good));

        var record = bench.Boot();

        Assert.Equal(SaveFiles.Json(Good), SaveFiles.Json(record));
        Assert.Single(bench.Warnings, w => w.Message == $"Save file could not be read ({reason}); kept it as Fennel.qor.corrupt");
        // The boot alone must have put the backup's content back at the save path as an ordinary
        // file.
        Assert.Equal(SaveFiles.Json(Good), SaveFiles.JsonOf(SaveFiles.DecodeFile(bench.MainPath)));
        // The link itself must have been moved, not a copy of what it points to. Path.Exists is
        // used for the others because it also accepts a folder, which File.Exists does not.
        if (what == "link to /dev/zero") Assert.Equal("/dev/zero", new FileInfo(bench.CorruptPath).LinkTarget);
        else Assert.True(Path.Exists(bench.CorruptPath));
    }

    [Fact]
    public void AMissingSaveWithABadBackupIsLoggedAndTheBackupIsKeptAside()
    {
        using var bench = new SaveBench();
        // The first 200 bytes end inside the record, so the decoder runs out of data.
        byte[] truncated = SaveFiles.Encode(Good)[..200];
        File.WriteAllBytes(bench.BackupPath, truncated);

        var record = bench.Boot();
        Assert.Empty(record.boardData); // a new game
        Assert.Contains(bench.Warnings, w => w.Message.StartsWith("Save file missing and the backup could not be read (", StringComparison.Ordinal)
                                             && w.Message.EndsWith("); starting a new game", StringComparison.Ordinal));
        Assert.Contains(bench.Warnings, w => w.Message.Contains("kept it as Fennel.qor.bak.corrupt"));

        // The saves that follow never put the bad backup's bytes out of reach.
        bench.Pause();
        // The second save has a previous one to move into the backup's place, and the bad bytes
        // must outlive that too.
        bench.Pause();
        Assert.Equal(truncated, File.ReadAllBytes(bench.BackupPath + ".corrupt"));
    }

    [Fact]
    public void ABadBackupBehindAGoodSaveIsSetAsideBeforeASaveCouldReplaceIt()
    {
        using var bench = new SaveBench();
        File.WriteAllBytes(bench.MainPath, SaveFiles.Encode(Good));
        File.WriteAllBytes(bench.BackupPath, "not a save"u8.ToArray());

        bench.Boot();
        bench.Pause();

        Assert.Equal("not a save"u8.ToArray(), File.ReadAllBytes(bench.BackupPath + ".corrupt"));
        // The save on disk moved into the backup's place during the pause, which is why the bad
        // file had to be set aside by then.
        Assert.Equal(SaveFiles.Json(Good), SaveFiles.JsonOf(SaveFiles.DecodeFile(bench.BackupPath)));
        Assert.Contains(bench.Warnings, w => w.Message.StartsWith("The backup could not be read (", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null reason means that no .newer file and no warning may appear. Otherwise {0} takes the
    /// backup's level and {1} the save's.
    /// </summary>
    public static TheoryData<string, string?> NewerBackups => new()
    {
        { "an older backup", null },
        { "a backup written later, not further on", null }, // write times alone tell nothing
        { "a backup further on", "it is at level {0}, the save at level {1}" },
    };

    [Theory]
    [MemberData(nameof(NewerBackups))]
    public void ABackupNewerThanTheSaveIsKeptAsideWithALineBeforeTheSaveReplacesIt(string what, string? why)
    {
        using var bench = new SaveBench();
        var backup = SaveFiles.Played(21);
        // The extra coins make the backup's bytes differ from the save's even where both stand at
        // the same level.
        backup.coin += 7;
        if (what == "a backup further on") backup.currentLevel = Good.currentLevel + 3;
        else if (what == "an older backup") backup.currentLevel = Good.currentLevel - 1;
        var backupBytes = SaveFiles.Encode(backup);
        File.WriteAllBytes(bench.MainPath, SaveFiles.Encode(Good));
        File.WriteAllBytes(bench.BackupPath, backupBytes);
        var saveTime = File.GetLastWriteTimeUtc(bench.MainPath);
        // Only the backup written later gets a time five minutes after the save. The one further
        // on is dated five minutes before it, so its level alone must cause the warning.
        File.SetLastWriteTimeUtc(bench.BackupPath, saveTime + (what.StartsWith("a backup written later", StringComparison.Ordinal) ? TimeSpan.FromMinutes(5) : -TimeSpan.FromMinutes(5)));

        bench.Boot();
        bench.Pause();

        // In all three cases the save ends up replacing the backup; they differ only in whether
        // the old one is kept aside first.
        Assert.Equal(SaveFiles.Json(Good), SaveFiles.JsonOf(SaveFiles.DecodeFile(bench.BackupPath)));
        var newer = bench.BackupPath + ".newer";
        if (why == null)
        {
            Assert.False(Path.Exists(newer));
            Assert.DoesNotContain(bench.Warnings, w => w.Message.Contains("newer", StringComparison.Ordinal));
            return;
        }
        Assert.Equal(backupBytes, File.ReadAllBytes(newer));
        string reason = string.Format(System.Globalization.CultureInfo.InvariantCulture, why, backup.currentLevel, Good.currentLevel);
        Assert.Single(bench.Warnings, w => w.Message == $"The backup {SaveFiles.FileName}.bak is newer than the save about to replace it ({reason}); kept it as {SaveFiles.FileName}.bak.newer");
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeRunsTheGameWithSavingOffAndTellsThePlayer()
    {
        string? blocked = null;
        // A folder cannot be created beneath a plain file, so making the data folder must fail.
        // The path is captured for the check at the end that the plain file was left as it was.
        using var h = new GameHarness(x =>
        {
            var plain = Path.Combine(x.DataDir, "a plain file");
            File.WriteAllText(plain, "in the way");
            blocked = Path.Combine(plain, "Fennel");
            Storage.PersistentDataPath = blocked;
        });
        h.Step(3);

        Assert.NotNull(h.Game.LevelManager);
        Assert.Equal(1, h.Record.currentLevel);
        // (The analytics stand-in has its own word about the folder.)
        var saving = h.Errors.Where(e => !e.Message.Contains("Firebase")).ToList();
        Assert.StartsWith("Saving is off for this run, progress will not be kept: the folder ", Assert.Single(saving).Message);
        var hud = UIPanel.Instacne!;
        Assert.Equal(LocalDataManager.NotSavingNotice, hud.noticeText!.Value);
        Assert.True(hud.notice!.SceneObject.ActiveSelf);

        h.Record.coin = 9;
        h.Pause();
        LocalDataManager.SaveSoon();
        h.Step(2);
        // The list was copied before the pause and the requested save, so equality means that
        // neither logged the failure again.
        Assert.Equal(saving, h.Errors.Where(e => !e.Message.Contains("Firebase")).ToList());
        Assert.Equal("in the way", File.ReadAllText(Path.GetDirectoryName(blocked)!));
    }

    [Fact]
    public void ASaveThatFailsWhilePlayingIsLoggedEachTimeAndShownOnce()
    {
        using var h = new GameHarness();
        h.Step(3);
        Assert.Empty(h.Errors);
        // Save writes fail while this scope is open; leaving it lets the last save of the test
        // succeed.
        using (Storage.Interrupt(new WriteInterruption(0, asCrash: false)))
        {
            LocalDataManager.SaveSoon();
            // SaveSoon only asks for a save, so the game is stepped to let it happen before the
            // notice is read.
            h.Step(2);
            var hud = UIPanel.Instacne!;
            Assert.Equal(LocalDataManager.NotSavingNotice, hud.noticeText!.Value);
            // The marker replaces the notice's text, so a second showing would overwrite it and be
            // noticed.
            hud.noticeText.Value = "seen";

            LocalDataManager.SaveSoon();
            h.Step(2);
            Assert.Equal("seen", hud.noticeText.Value);
            // Each of the two failed saves logs its own error, although the player is told once.
            Assert.Equal(2, h.Errors.Count(e => e.Message.StartsWith("Could not write the save file: ", StringComparison.Ordinal)));
        }
        LocalDataManager.SaveSoon();
        h.Step(2);
        Assert.True(h.Logged("Saving works again"));
    }
}

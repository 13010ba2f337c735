using System.Diagnostics;

namespace Fennel.Game.Tests.Reliability;

/// <summary>
/// The data folder's lock checked by the running game: another copy that took the folder over (here a
/// real flock(1) process holding the new lock file) stops this one's saves for good, and a folder deleted
/// while the game runs gives a new game instead of the old progress written back.
/// </summary>
public class FolderLockTests
{
    /// <summary>The game booted with its data folder locked as the desktop host locks it; disposing lets the folder go.</summary>
    private sealed class HeldFolder : IDisposable
    {
        public readonly GameHarness Game = new();
        private readonly DataFolderLock _lock;

        public HeldFolder()
        {
            Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(Game.DataDir, out var taken, out _));
            _lock = taken!;
            DataFolderLock.Current = _lock;
            Game.Step();
            Game.Pause();
            Game.Pause(false);
        }

        public void Dispose()
        {
            DataFolderLock.Current = null;
            _lock.Dispose();
            Game.Dispose();
        }
    }

    [Fact]
    public void AnotherCopyThatTookTheFolderOverIsNeverWrittenOverAndThePlayerIsTold()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new HeldFolder();
        var h = folder.Game;
        var record = LocalDataManager.Instance.userData;
        record.coin = 4000;
        h.Pause();
        h.Pause(false);

        // The lock file is deleted and a second copy starts: it locks the new file and plays on from the file.
        var lockFile = DataFolderLock.PathIn(h.DataDir);
        File.Delete(lockFile);
        using var other = Process.Start(new ProcessStartInfo("flock", ["-n", "-o", lockFile, "sh", "-c", "echo held; exec sleep 60"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        })!;
        Assert.Equal("held", other.StandardOutput.ReadLine());
        var othersSave = SaveFiles.Played(7);
        SaveFiles.WriteTo(h.DataDir, othersSave);

        // Within a few seconds, with no save asked for, this copy finds out.
        h.StepSeconds((float)LocalDataManager.LockCheckInterval + 0.5f);
        Assert.Single(h.Errors, e => e.Message.Contains("another copy of the game holds the data folder", StringComparison.Ordinal));
        Assert.Equal(string.Join("\n", UIPanel.NoticeLines(LocalDataManager.TakenOverNotice)), UIPanel.Instacne!.noticeText!.Value);

        // Its older progress is never written over the other copy's: not at a save point, a pause or the quit.
        record.coin = 1;
        LocalDataManager.SaveSoon();
        h.Step();
        h.Pause();
        h.World.Application.BeginClosing();
        h.Pause();
        Assert.Equal(SaveFiles.Json(othersSave), SaveFiles.JsonOf(SaveFiles.DecodeFile(h.SavePath)));
        other.Kill(entireProcessTree: true);
    }

    [Fact]
    public void AFolderDeletedWhileTheGameRunsStartsANewGameAtTheNextSave()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new HeldFolder();
        var h = folder.Game;
        var record = LocalDataManager.Instance.userData;
        record.coin = 4000;
        record.currentLevel = 9;
        h.Pause();
        h.Pause(false);

        Directory.Delete(h.DataDir, recursive: true);
        h.Pause();
        h.Pause(false);
        h.Step(3);

        Assert.Single(h.Warnings, w => w.Message == LocalDataManager.FolderDeletedMessage);
        var saved = SaveFiles.DecodeFile(h.SavePath) ?? throw new InvalidOperationException("no save written in the new folder");
        Assert.Equal(1, saved.currentLevel);
        Assert.Equal(0, saved.coin);
        Assert.Equal(1, LocalDataManager.Instance.userData.currentLevel);
        // Nothing of the deleted progress comes back, not even as the backup.
        Assert.NotEqual(9, SaveFiles.DecodeFile(h.SavePath + ".bak")?.currentLevel);
        Assert.Empty(h.Errors);
    }
}

/*
 * Runs the storage layer against awkward things on the real file system: pipes, sockets, links, a
 * folder that cannot be made, and a lock file that is deleted or replaced. Three concerns are
 * covered: capped reads through Storage, atomic writes when a flush fails, and the lock that marks
 * a data folder as in use. The lock tests bring in the flock tool as a second process, because the
 * lock has to hold between processes. Tests that change static state, such as the injected flush
 * error or the data path, put it back in a finally block. Tests that need Linux return early
 * elsewhere and then count as passed.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace Fennel.Engine.Tests;

/// <summary>Reads that only take regular files and never hang or run away, flushes whose failure is seen, and the one-copy lock.</summary>
public class FileSafetyTests
{
    private static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// The first string picks the set-up branch in the test, where "dangling link" falls to the
    /// default case. The last is compared as exact text, so rewording a message in Storage means
    /// changing it here too.
    /// </summary>
    public static TheoryData<string, FileKind, string> Specials => new()
    {
        { "fifo", FileKind.Fifo, "it is a named pipe (FIFO), not a file" },
        { "socket", FileKind.Socket, "it is a socket, not a file" },
        { "link to /dev/zero", FileKind.CharacterDevice, "it is a character device, not a file" },
        { "folder", FileKind.Directory, "it is a folder, not a file" },
        { "dangling link", FileKind.Missing, "no file" },
    };

    [Theory]
    [MemberData(nameof(Specials))]
    public void AnythingButARegularFileIsRefusedWithoutBeingOpened(string what, FileKind kind, string problem)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempDataFolder();
        var path = temp.File("save");
        // A new TempDataFolder has a path but no folder on disk yet, and mkfifo, bind and the
        // links need the parent to exist.
        Directory.CreateDirectory(temp.Path);
        // Declared outside the switch so the socket stays bound while the read runs. The using
        // below accepts null for the other cases.
        Socket? socket = null;
        switch (what)
        {
            case "fifo": Run("mkfifo", path); break;
            case "socket":
                socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: File.CreateSymbolicLink(path, temp.File("nowhere")); break;
        }
        using (socket)
        {
            // A FIFO opened for reading waits for a writer; the read must come back at once instead.
            (bool, byte[], FileKind, string) result = (true, [0], FileKind.Regular, "");
            // The read gets its own thread so that a hang becomes a failed Join after 20 seconds,
            // and a background thread does not keep the test process alive. The starting values of
            // result are the opposite of a refusal, so they cannot pass for one.
            var reader = new Thread(() => result = (Storage.TryReadRegularFile(path, 1024, out var b, out var k, out var w), b, k, w)) { IsBackground = true };
            reader.Start();
            Assert.True(reader.Join(TimeSpan.FromSeconds(20)), "the read hung");
            var (ok, bytes, found, why) = result;
            Assert.False(ok);
            Assert.Empty(bytes);
            Assert.Equal(kind, found);
            Assert.Equal(problem, why);
        }
    }

    [Fact]
    public void ReadsStopAtTheCapWhateverSizeTheFileSystemReports()
    {
        if (!OperatingSystem.IsLinux()) return;
        // /proc files report a size of 0 and hold more.
        Assert.True(Storage.TryReadRegularFile("/proc/self/status", 1 << 20, out var status, out _, out _));
        Assert.Contains("Pid:", System.Text.Encoding.ASCII.GetString(status));
        // With a reported size of 0, a check of the size alone would let this through. The cap has
        // to be noticed while reading, hence the "more than 16 bytes" wording without a total, and
        // the bytes already read are not handed out.
        Assert.False(Storage.TryReadRegularFile("/proc/self/status", 16, out var cut, out var kind, out var why));
        Assert.Equal(FileKind.Regular, kind);
        Assert.Equal("it holds more than 16 bytes", why);
        Assert.Empty(cut);

        using var temp = new TempDataFolder();
        Directory.CreateDirectory(temp.Path);
        File.WriteAllBytes(temp.File("big"), new byte[100]);
        // Here the reported size is true, so the message can name it. The cap is inclusive: 100
        // bytes are refused at 99 and read whole at 100.
        Assert.False(Storage.TryReadRegularFile(temp.File("big"), 99, out _, out _, out why));
        Assert.Equal("100 bytes is far more than it can hold", why);
        Assert.True(Storage.TryReadRegularFile(temp.File("big"), 100, out var whole, out _, out _));
        Assert.Equal(100, whole.Length);
    }

    [Fact]
    public void AFailedFlushKeepsTheOldFileAndSaysSo()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempDataFolder();
        var path = temp.File("save");
        Storage.WriteAllBytesAtomic(path, [1, 2, 3]);
        Posix.InjectedFsyncError = 5; // EIO
        try
        {
            var e = Assert.Throws<IOException>(() => Storage.WriteAllBytesAtomic(path, [9, 9, 9, 9]));
            Assert.Contains("Input/output error", e.Message);
        }
        finally
        {
            Posix.InjectedFsyncError = null;
        }
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        // EnumerationOptions skips hidden and system entries by default. Clearing that makes a
        // leftover temporary file count even if its name starts with a dot.
        Assert.Single(Directory.GetFileSystemEntries(temp.Path, "*", new EnumerationOptions { AttributesToSkip = 0 }));

        // A test that forgets to clear the hook does not fail the next one's writes: the one reset clears it.
        Posix.InjectedFsyncError = 5;
        // Without this reset the error set just above would still be in force and the next write
        // would throw.
        World.ResetStatics();
        Storage.WriteAllBytesAtomic(path, [4]);
        Assert.Equal([4], File.ReadAllBytes(path));
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeIsReportedNotThrown()
    {
        using var temp = new TempDataFolder();
        Directory.CreateDirectory(temp.Path);
        var plainFile = temp.File("plain");
        File.WriteAllText(plainFile, "x");
        // A path below a plain file cannot become a folder, whatever rights the user has.
        var under = Path.Combine(plainFile, "Fennel");
        Storage.PersistentDataPath = under;
        try
        {
            Assert.Equal(under, Storage.PersistentDataPath);
            Assert.NotNull(Storage.DataFolderProblem);
            Assert.Contains("cannot be made", Storage.CheckDataFolderWritable("save"));
        }
        finally
        {
            // Assigning a usable path also clears the recorded problem, which the two checks after
            // this block rely on.
            Storage.PersistentDataPath = temp.Path;
        }
        Assert.Null(Storage.DataFolderProblem);
        Assert.Null(Storage.CheckDataFolderWritable("save"));
    }

    [Fact]
    public void OneProcessHoldsTheFolderAndALockLeftByAKilledOneDoesNotBlock()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempDataFolder();
        Directory.CreateDirectory(temp.Path);

        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(temp.Path, out var first, out _));
        // A second try is refused even inside the same process, and it hands back no lock object.
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(temp.Path, out var second, out _));
        Assert.Null(second);
        // Must come before the flock call below, which has no -n: it would wait for the lock, and
        // ReadLine would wait with it.
        first!.Dispose();

        // Another process takes the lock and is then killed outright: the kernel drops its lock.
        var lockFile = DataFolderLock.PathIn(temp.Path);
        // The -o option closes the lock's descriptor before the command starts, so flock itself
        // holds the lock and sh and sleep do not inherit it. The word "held" is printed once the
        // lock is taken, so reading it is the signal to go on.
        using var holder = Process.Start(new ProcessStartInfo("flock", ["-o", lockFile, "sh", "-c", "echo held; exec sleep 60"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        })!;
        Assert.Equal("held", holder.StandardOutput.ReadLine());
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(temp.Path, out _, out _));
        holder.Kill(entireProcessTree: true);
        holder.WaitForExit();
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(temp.Path, out var after, out _));
        after!.Dispose();
    }

    /// <summary>Another process (flock(1), standing in for a second copy) holding the lock file now at the path.</summary>
    private static Process HoldLock(string lockFile)
    {
        // With -n a lock that is already taken makes flock exit without running the command, so
        // ReadLine gives null and the assert fails instead of hanging. Disposing the returned
        // Process does not end it: the caller kills it, or the sleep runs out after 60 seconds.
        var holder = Process.Start(new ProcessStartInfo("flock", ["-n", "-o", lockFile, "sh", "-c", "echo held; exec sleep 60"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        })!;
        Assert.Equal("held", holder.StandardOutput.ReadLine());
        return holder;
    }

    private static bool SomeoneElseCanLock(string lockFile)
    {
        // Takes the lock just long enough to run "true", so a successful probe leaves nothing
        // locked. On a conflict flock exits with 1, which gives false.
        using var probe = Process.Start(new ProcessStartInfo("flock", ["-n", "-o", lockFile, "true"]) { UseShellExecute = false })!;
        probe.WaitForExit();
        return probe.ExitCode == 0;
    }

    public enum Removed { LockFile, Folder, LockFileReplacedByAFolder }

    [Theory]
    [InlineData(Removed.LockFile, DataFolderLock.Standing.Retaken)]
    [InlineData(Removed.Folder, DataFolderLock.Standing.FolderRenewed)]
    [InlineData(Removed.LockFileReplacedByAFolder, DataFolderLock.Standing.Retaken)]
    public void TheLockBelongsToTheFolderNotToTheNameOfItsFile(Removed removed, DataFolderLock.Standing expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempDataFolder();
        Directory.CreateDirectory(temp.Path);
        var lockFile = DataFolderLock.PathIn(temp.Path);
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(temp.Path, out var held, out _));
        using var owned = held!;
        Assert.Equal(DataFolderLock.Standing.Held, held!.Check());

        // Deleted while held, nobody else could tell the folder is in use.
        switch (removed)
        {
            case Removed.LockFile: File.Delete(lockFile); break;
            case Removed.Folder: Directory.Delete(temp.Path, recursive: true); break;
            default: File.Delete(lockFile); Directory.CreateDirectory(lockFile); break;
        }
        // This call both reports the loss and repairs it, so the order matters: the probe after it
        // finds the path locked again, and the next Check is back to Held.
        Assert.Equal(expected, held.Check());
        Assert.False(SomeoneElseCanLock(lockFile), "after the check the folder is held again");
        Assert.Equal(DataFolderLock.Standing.Held, held.Check());
        if (removed == Removed.LockFileReplacedByAFolder) Assert.True(Directory.Exists(lockFile + ".corrupt"));

        // Deleted again, and this time another copy takes the new lock file first: this one has lost the folder, for good.
        File.Delete(lockFile);
        // The other process has to get in before the next Check, which would otherwise retake the
        // lock as it did above. flock creates the missing file itself.
        using var other = HoldLock(lockFile);
        Assert.Equal(DataFolderLock.Standing.TakenByAnother, held.Check());
        other.Kill(entireProcessTree: true);
        other.WaitForExit();
        // The lock is free again by now, yet the answer stays the same: once lost to another copy,
        // the folder is not retaken.
        Assert.Equal(DataFolderLock.Standing.TakenByAnother, held.Check());
    }

    [Fact]
    public void AFolderInPlaceOfTheLockFileIsSetAsideSoTheFolderCanStillBeLocked()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempDataFolder();
        var lockFile = DataFolderLock.PathIn(temp.Path);
        // Creates the data folder too, as the missing parent of this path.
        Directory.CreateDirectory(lockFile);
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(temp.Path, out var held, out var problem));
        using var owned = held!;
        Assert.True(Directory.Exists(lockFile + ".corrupt"), problem);
        // Being refused here shows that the first lock is really in force at the path the folder
        // used to block.
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(temp.Path, out _, out _));
    }
}

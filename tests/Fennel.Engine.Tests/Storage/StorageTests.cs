namespace Fennel.Engine.Tests;

public class StorageTests
{
    [Fact]
    public void DataFolderIsCreatedOnDemand()
    {
        using var temp = new TempDataFolder();
        Assert.False(Directory.Exists(temp.Path));
        Assert.Equal(temp.Path, Storage.PersistentDataPath);
        Assert.True(Directory.Exists(temp.Path));
    }

    [Fact]
    public void AtomicWriteReplacesTheWholeFileAndLeavesNoTemporaryFiles()
    {
        using var temp = new TempDataFolder();
        var file = Path.Combine(temp.Path, "sub", "save.dat");
        Storage.WriteAllTextAtomic(file, "a much longer first version of the file");
        Storage.WriteAllTextAtomic(file, "short");

        Assert.Equal("short"u8.ToArray(), File.ReadAllBytes(file));
        Assert.Equal(new[] { file }, Directory.GetFiles(Path.GetDirectoryName(file)!));
    }

    [Fact]
    public void TheNewFileTakesTheOldOnesPlaceRatherThanOverwritingItsBytes()
    {
        // Only a rename replaces a file in one step: a reader that opened the old file keeps reading the
        // old bytes, whole. A copy over the old file would rewrite those very bytes, and a crash in the
        // middle of the copy would leave half of each.
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempDataFolder();
        var file = Path.Combine(Storage.PersistentDataPath, "save.dat");
        byte[] before = Enumerable.Range(0, 4096).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(file, before);
        using var reader = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        Storage.WriteAllBytesAtomic(file, new byte[] { 7, 7, 7 });

        var seen = new byte[before.Length + 1];
        int read = reader.Read(seen, 0, seen.Length);
        Assert.Equal(before, seen[..read]);
        Assert.Equal(new byte[] { 7, 7, 7 }, File.ReadAllBytes(file));
    }

    [Theory]
    [InlineData(0L, true)]    // stopped before the first byte of the temporary file
    [InlineData(2L, true)]    // in the middle of the temporary file
    [InlineData(3L, true)]    // at the final replace
    [InlineData(4L, false)]   // after it
    public void AWriteStoppedAtAnyStepLeavesTheOldFileOrTheNewOneWhole(long steps, bool stopped)
    {
        using var temp = new TempDataFolder();
        var file = Path.Combine(Storage.PersistentDataPath, "save.dat");
        File.WriteAllBytes(file, new byte[] { 1, 1, 1, 1, 1 });

        using (var hook = Storage.Interrupt(new WriteInterruption(steps, asCrash: false)))
        {
            var write = () => Storage.WriteAllBytesAtomic(file, new byte[] { 2, 2, 2 });
            if (stopped) Assert.Throws<IOException>(write);
            else write();
            Assert.Equal(stopped, hook.Hook.Fired);
        }

        Assert.Null(Storage.Interruption);
        Assert.Equal(stopped ? new byte[] { 1, 1, 1, 1, 1 } : new byte[] { 2, 2, 2 }, File.ReadAllBytes(file));
        Assert.Equal(new[] { file }, Directory.GetFiles(temp.Path));
    }

    [Fact]
    public void FailedWriteThrowsAndCleansUpItsTemporaryFile()
    {
        using var temp = new TempDataFolder();
        // A folder in the way makes the final rename fail after the temporary file was written.
        var blocked = Path.Combine(Storage.PersistentDataPath, "blocked");
        Directory.CreateDirectory(blocked);
        File.WriteAllText(Path.Combine(blocked, "keep.txt"), "x");

        Assert.ThrowsAny<Exception>(() => Storage.WriteAllBytesAtomic(blocked, new byte[] { 1, 2, 3 }));
        Assert.Empty(Directory.GetFiles(temp.Path));
        Assert.True(Directory.Exists(blocked));
    }
}

/// <summary>The default folder, read from the environment the whole process shares.</summary>
[Collection(ProcessWide.Name)]
public class DefaultDataFolderTests
{
    [Theory]
    [InlineData("/data/xdg", "/home/u", "/data/xdg/Fennel")]
    [InlineData("", "/home/u", "/home/u/.local/share/Fennel")]
    [InlineData("relative/dir", "/home/u", "/home/u/.local/share/Fennel")]
    public void DefaultFolderFollowsTheDataHomeConvention(string xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var oldHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Environment.SetEnvironmentVariable("HOME", home);
            Assert.Equal(expected, Storage.DefaultDataPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }
}

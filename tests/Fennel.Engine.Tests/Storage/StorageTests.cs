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

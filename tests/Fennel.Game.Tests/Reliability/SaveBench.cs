namespace Fennel.Game.Tests.Reliability;

/// <summary>
/// One data folder reused by many cases, and a bare boot of the save owner: every static reset, a
/// fresh world holding only the data-manager asset, then <see cref="LocalDataManager.Setup"/>, which
/// is exactly what the game scene's first access does. Much faster than booting the whole scene, so
/// thousands of files can go through the real load path.
/// </summary>
internal sealed class SaveBench : IDisposable
{
    public SaveBench()
    {
        World.ResetStatics();
        Dir = Path.Combine(ScratchRoot, "fennel-tests", "reliability-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Storage.PersistentDataPath = Dir;
        World = new World();
    }

    /// <summary>
    /// Every case flushes several files to disk, which on a real disk costs far more than the case
    /// itself; a memory-backed folder keeps thousands of cases fast. The logic under test is the same.
    /// </summary>
    public static string ScratchRoot => Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();

    public string Dir { get; }
    public string MainPath => Path.Combine(Dir, SaveFiles.FileName);
    public string BackupPath => MainPath + ".bak";
    public string CorruptPath => MainPath + ".corrupt";
    public World World { get; private set; }

    /// <summary>Bytes allocated on this thread by the last <see cref="Boot"/>.</summary>
    public long LastBootAllocation { get; private set; }

    /// <summary>Removes every file and folder the last case left.</summary>
    public void Clear()
    {
        foreach (var f in Directory.EnumerateFileSystemEntries(Dir))
        {
            if (Directory.Exists(f)) Directory.Delete(f, recursive: true);
            else File.Delete(f);
        }
    }

    /// <summary>Starts the process afresh and loads the save; returns the record the game now holds.</summary>
    /// <param name="interruption">Stops the writes the load makes (repairs, a first file), if given.</param>
    public UserData Boot(WriteInterruption? interruption = null)
    {
        World.ResetStatics();
        using var crash = interruption is null ? default(WriteInterruption.Scope?) : Storage.Interrupt(interruption);
        World = new World();
        World.Resources.Register(LocalDataManager.AssetPath, new LocalDataManager());
        long before = GC.GetAllocatedBytesForCurrentThread();
        LocalDataManager.Setup();
        LastBootAllocation = GC.GetAllocatedBytesForCurrentThread() - before;
        return LocalDataManager.Instance.userData;
    }

    /// <summary>The application goes to the background, which writes the save.</summary>
    public void Pause() => World.SendApplicationPause(true);

    public IEnumerable<LogEntry> Warnings => World.Log.Entries.Where(e => e.Level == LogLevel.Warning);
    public IEnumerable<LogEntry> Errors => World.Log.Entries.Where(e => e.Level == LogLevel.Error);

    /// <summary>Every entry in the folder, by name, with its bytes (folders as null).</summary>
    public SortedDictionary<string, byte[]?> Snapshot()
    {
        var files = new SortedDictionary<string, byte[]?>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFileSystemEntries(Dir))
            files[Path.GetFileName(f)] = File.Exists(f) ? File.ReadAllBytes(f) : null;
        return files;
    }

    public void Dispose()
    {
        World.ResetStatics();
        Storage.PersistentDataPath = Path.GetTempPath();
        World.SetCurrent(null);
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

namespace Fennel.Engine.Tests;

/// <summary>
/// Points the data folder at a fresh temporary folder for one test, then puts it back. The folder (and
/// every hook the test sets) is the test's own, whatever runs beside it.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        World.IsolateStatics();
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fennel-test-" + Guid.NewGuid().ToString("N"));
        Storage.PersistentDataPath = Path;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        Storage.PersistentDataPath = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fennel-test-idle");
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

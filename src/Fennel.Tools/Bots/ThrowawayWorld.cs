namespace Fennel.Tools.Bots;

/// <summary>
/// Runs work in a world of its own with a data folder of its own, so a game running in this process
/// keeps its singletons, its bus and its record: only the data folder is process-wide, and it is put
/// back (with the current world) afterwards, the scratch folder removed.
/// </summary>
public static class ThrowawayWorld
{
    /// <summary>Runs <paramref name="work"/> in a fresh 540 × 960 world with seeded dice, as its current world.</summary>
    public static T Run<T>(int seed, Func<World, T> work)
    {
        var live = World.CurrentOrNull;
        string previousData = Storage.PersistentDataPath;
        string dir = Path.Combine(Path.GetTempPath(), "fennel-balance", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Storage.PersistentDataPath = dir;
        try
        {
            var world = new World { Random = new Random(seed) };
            world.Screen.Width = 540;
            world.Screen.Height = 960;
            return world.RunAsCurrent(() => work(world));
        }
        finally
        {
            World.SetCurrent(live);
            Storage.PersistentDataPath = previousData;
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

namespace Fennel.Tools.Bots;

/// <summary>
/// Runs work in a world of its own with a data folder of its own (<see cref="World.DataFolder"/>), so
/// a game running in this process keeps its singletons, its bus, its record and its files; the
/// current world is put back afterwards and the scratch folder removed.
/// </summary>
public static class ThrowawayWorld
{
    /// <summary>Runs <paramref name="work"/> in a fresh 540 × 960 world with seeded dice, as its current world.</summary>
    public static T Run<T>(int seed, Func<World, T> work)
    {
        var live = World.CurrentOrNull;
        string dir = Path.Combine(Path.GetTempPath(), "fennel-balance", Guid.NewGuid().ToString("N"));
        try
        {
            var world = new World { Random = new Random(seed), DataFolder = dir };
            world.Screen.Width = 540;
            world.Screen.Height = 960;
            return world.RunAsCurrent(() => work(world));
        }
        finally
        {
            World.SetCurrent(live);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

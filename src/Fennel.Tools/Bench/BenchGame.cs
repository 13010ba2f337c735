using Fennel.Engine;
using Fennel.Game.Combat;
using Fennel.Game.Content;
using Fennel.Game.Flow;
using Fennel.Game.Save;

namespace Fennel.Tools.Bench;

/// <summary>
/// A fresh headless game for one scenario: every game static reset, a temporary data folder, a new
/// seeded world at the phone's screen size and the real game scene loaded. Disposing forgets it all
/// and deletes the folder.
/// </summary>
public sealed class BenchGame : IDisposable
{
    /// <summary>The frame length every scenario steps at.</summary>
    public const float Frame = 1f / 60f;

    /// <summary>The world the game runs in.</summary>
    public World World { get; }

    private readonly string _dataDir;

    /// <param name="level">The saved level the game starts on (the game manager spawns it in the first frame).</param>
    public BenchGame(int level = 1, int seed = 12345)
    {
        World.ResetStatics();
        _dataDir = Path.Combine(Path.GetTempPath(), "fennel-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        Storage.PersistentDataPath = _dataDir;
        World = new World { Random = new Random(seed) };
        World.Screen.Width = 540;
        World.Screen.Height = 960;
        GameBoot.Start(World);
        LocalDataManager.Instance.userData.currentLevel = level;
        Step();
    }

    /// <summary>The game manager of the scene.</summary>
    public GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("No game manager.");

    /// <summary>The level on screen.</summary>
    public LevelManager Level => Game.LevelManager ?? throw new InvalidOperationException("No level.");

    /// <summary>Runs whole frames of 1/60 s.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Tick(Frame);
    }

    /// <summary>Replaces the level with the template of the given level number, saved as the current level, and runs its first frame.</summary>
    public void Spawn(int level)
    {
        LocalDataManager.Instance.userData.currentLevel = level;
        Game.SpawnLevel(level);
        Step();
    }

    public void Dispose()
    {
        World.ResetStatics();
        Storage.PersistentDataPath = Path.GetTempPath();
        World.SetCurrent(null);
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

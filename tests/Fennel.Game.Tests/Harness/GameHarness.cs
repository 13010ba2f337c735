using System.Numerics;
using Fennel.Engine;

namespace Fennel.Game.Tests;

/// <summary>
/// Boots the real game scene headless in a temporary data folder and steps it at 60 frames per second.
/// Every process-wide static is reset when a harness is made and when it is disposed, so tests do not
/// see each other.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    public World World { get; }
    /// <summary>The pointer, pressed as a player's finger would: a frame after each press, move and release.</summary>
    public Finger Finger { get; }
    public string DataDir { get; }
    public RecordingAudioBackend Audio { get; }

    /// <param name="beforeBoot">Runs after the world and data folder exist and before the game scene loads (write a save file, set device facts…).</param>
    /// <param name="boot">False to get a clean world and data folder without loading the game.</param>
    public GameHarness(Action<GameHarness>? beforeBoot = null, bool boot = true, int seed = 12345)
    {
        World.ResetStatics();
        DataDir = Path.Combine(Path.GetTempPath(), "fennel-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Storage.PersistentDataPath = DataDir;
        World = new World { Random = new Random(seed) };
        World.Screen.Width = 540;
        World.Screen.Height = 960;
        Finger = new Finger(World, () => Step());
        Audio = new RecordingAudioBackend();
        World.Audio = Audio;
        beforeBoot?.Invoke(this);
        if (boot) GameBoot.Start(World);
    }

    public string SavePath => Path.Combine(DataDir, SaveFiles.FileName);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Tick(Frame);
            // Saves asked for in the frame are written in the background; the test sees the file once they are done.
            LocalDataManager.Flush();
        }
    }

    /// <summary>Steps whole frames until at least the given seconds of real time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public void Press(Vector2 screen) => Finger.Press(screen);
    public void MoveTo(Vector2 screen) => Finger.MoveTo(screen);
    public void Release() => Finger.Release();

    /// <summary>Press at one point, move in steps to another (one frame per step), release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10) => Finger.Drag(from, to, steps);

    /// <summary>The screen point of a world position through the main camera.</summary>
    public Vector2 ScreenOf(Vector3 world) => Finger.ScreenOf(world);

    public IReadOnlyList<LogEntry> Log => World.Log.Entries;
    public bool Logged(string message) => World.Log.Contains(message);
    public int LoggedCount(string message) => World.Log.Count(message);
    public IEnumerable<LogEntry> Warnings => World.Log.Entries.Where(e => e.Level == LogLevel.Warning);
    public IEnumerable<LogEntry> Errors => World.Log.Entries.Where(e => e.Level == LogLevel.Error);

    /// <summary>The application goes to the background (the save is written) or comes back.</summary>
    public void Pause(bool paused = true) => World.SendApplicationPause(paused);

    public UserData Record => LocalDataManager.Instance.userData;
    public GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("No game manager.");

    public void Dispose()
    {
        World.ResetStatics();
        Storage.PersistentDataPath = Path.GetTempPath();
        World.SetCurrent(null);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

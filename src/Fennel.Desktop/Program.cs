using Fennel.Desktop.Audio;
using Fennel.Desktop.Demo;
using Fennel.Desktop.Host;
using Fennel.Desktop.Rendering;
using Fennel.Engine;
using Fennel.Game.Content;

namespace Fennel.Desktop;

/// <summary>Opens the window, builds the world's content and runs the frame loop.</summary>
public static class Program
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;

    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        using var window = RaylibWindow.Open(WindowWidth, WindowHeight, "Fennel");
        if (window == null)
        {
            Console.Error.WriteLine("Could not open a window: no display, or no OpenGL 3.3 driver.");
            return 1;
        }

        // A timed run plays the game for real: it gets a throw-away data folder, so it never
        // touches the player's progress.
        string? benchData = null;
        if (options.BenchFrames != null)
        {
            benchData = Path.Combine(Path.GetTempPath(), "fennel-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(benchData);
            Storage.PersistentDataPath = benchData;
        }

        var world = new World();
        world.Log.Sink = WriteLog;
        var size = window.RenderSize;
        world.Screen.Width = size.Width;
        world.Screen.Height = size.Height;
        using var audio = new RaylibAudioBackend(message => world.Log.Write(LogLevel.Warning, message));
        world.Audio = audio;

        var scene = new SceneRenderer();
        var passes = new List<IRenderPass> { scene, new UiRenderer(scene), new FrameRateLabel() };
        try
        {
            if (options.Demo) DemoScene.Build(world);
            else GameBoot.Start(world);
            if (options.BenchFrames is int frames) return FrameBench.Run(window, world, passes, audio.Update, frames, options.ScreenshotPath);
            var map = options.UiMapPath != null ? new UiMapWriter(options.UiMapPath) : null;
            var loop = new DesktopLoop(window, world, passes) { AfterTick = map == null ? audio.Update : () => { audio.Update(); map.AfterTick(world, window.DpiScale); } };
            if (!options.Demo) loop.BackAction = GameInput.Back;
            return loop.Run(options);
        }
        finally
        {
            // GPU resources go before the window that owns the context.
            foreach (var pass in passes) pass.Dispose();
            if (benchData != null) TryDelete(benchData);
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not remove the bench's data folder {folder}: {e.Message}");
        }
    }

    private static void WriteLog(LogEntry entry)
    {
        var stream = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        stream.WriteLine($"[{entry.Level}] {entry.Message}");
    }
}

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

        // A timed run and a screen opened with sample values play the game for real: they get a
        // throw-away data folder, so they never touch the player's progress.
        string? scratchData = null;
        if (options.BenchFrames != null || options.Panel != null)
        {
            scratchData = Path.Combine(Path.GetTempPath(), "fennel-scratch-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(scratchData);
            Storage.PersistentDataPath = scratchData;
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
            if (options.BenchFrames is int frames) return FrameBench.Run(window, world, passes, audio.Update, frames, options.ScreenshotPath, options.Crowds);
            var map = options.UiMapPath != null ? new UiMapWriter(options.UiMapPath) : null;
            var showcase = options.Panel != null ? new ShowcaseOpener(world, options.Panel) : null;
            var loop = new DesktopLoop(window, world, passes)
            {
                AfterTick = () =>
                {
                    audio.Update();
                    showcase?.AfterTick();
                    map?.AfterTick(world, window.DpiScale);
                },
            };
            if (!options.Demo) loop.BackAction = GameInput.Back;
            int exitCode = loop.Run(options);
            return showcase?.Finish(exitCode) ?? exitCode;
        }
        finally
        {
            // GPU resources go before the window that owns the context.
            foreach (var pass in passes) pass.Dispose();
            if (scratchData != null) TryDelete(scratchData);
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
            Console.Error.WriteLine($"Could not remove the scratch data folder {folder}: {e.Message}");
        }
    }

    private static void WriteLog(LogEntry entry)
    {
        var stream = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        stream.WriteLine($"[{entry.Level}] {entry.Message}");
    }
}

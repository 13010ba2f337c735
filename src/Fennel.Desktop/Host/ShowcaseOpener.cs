using Fennel.Engine;
using Fennel.Game.UI;

namespace Fennel.Desktop.Host;

/// <summary>
/// Opens one screen of the interface with sample values as soon as the game can show it (an ad
/// screen waits for the ad network to load one), for looking at or capturing a panel directly.
/// </summary>
public sealed class ShowcaseOpener
{
    /// <summary>Frames the game runs first, so the scene has started and laid out its interface.</summary>
    public const int SettleFrames = 2;

    private readonly World _world;
    private int _frames;

    public ShowcaseOpener(World world, string panelName)
    {
        _world = world;
        PanelName = panelName;
    }

    public string PanelName { get; }

    /// <summary>True once the screen was opened.</summary>
    public bool Opened { get; private set; }

    /// <summary>Called after every tick: opens the screen on the first frame it can be shown.</summary>
    public void AfterTick()
    {
        if (Opened || ++_frames <= SettleFrames) return;
        Opened = _world.RunAsCurrent(() => PanelShowcase.CanOpen(PanelName) && PanelShowcase.Open(PanelName));
        if (Opened) _world.Log.Write(LogLevel.Info, $"[Showcase] showing {PanelName}");
    }

    /// <summary>Says so in the log when the run ended before the screen could be shown; returns the exit code.</summary>
    public int Finish(int exitCode)
    {
        if (Opened) return exitCode;
        _world.Log.Write(LogLevel.Error, $"[Showcase] {PanelName} could not be shown in {_frames} frames");
        return exitCode == 0 ? 1 : exitCode;
    }
}

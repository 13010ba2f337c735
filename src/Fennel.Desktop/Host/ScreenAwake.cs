using Fennel.Engine;

namespace Fennel.Desktop.Host;

/// <summary>
/// Keeps the screen awake while the game is played, and only then: the game asked for a screen that
/// never sleeps, the window has the focus, is not minimised, and the game is not held by its pause
/// menu. Whenever one of those ends the screen saver may run again.
/// </summary>
public sealed class ScreenAwake : IDisposable
{
    /// <summary>Seconds between pokes while the screen is held awake (well under any screen saver's shortest wait).</summary>
    public const double PokeSeconds = 20;

    /// <summary>Logged when the screen saver cannot be held off here, once.</summary>
    public const string UnavailableMessage = "The screen may sleep during play: its screen saver cannot be held off";

    private readonly IScreenSaver _saver;
    private double _sincePoke;
    private bool _reported;

    public ScreenAwake(IScreenSaver saver) => _saver = saver;

    /// <summary>True while the screen is held awake.</summary>
    public bool Holding { get; private set; }

    /// <summary>The screen saver of the system the game runs on, or null where it has none the game knows.</summary>
    public static IScreenSaver? ForThisSystem()
    {
        if (OperatingSystem.IsWindows()) return new WindowsScreenSaver();
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }) return new X11ScreenSaver();
        return null;
    }

    /// <summary>Holds the screen awake or lets it go, once a frame (seconds since the last call).</summary>
    public void Update(bool played, double seconds, EngineLog log)
    {
        if (played && _saver.Unavailable is { } why)
        {
            if (!_reported) log.Write(LogLevel.Warning, $"{UnavailableMessage} ({why})");
            _reported = true;
            return;
        }
        if (played != Holding)
        {
            Holding = played;
            _saver.Suspend(played);
            _sincePoke = 0;
            return;
        }
        if (!Holding) return;
        _sincePoke += seconds;
        if (_sincePoke < PokeSeconds) return;
        _sincePoke = 0;
        _saver.Poke();
    }

    public void Dispose()
    {
        if (Holding) _saver.Suspend(false);
        Holding = false;
        _saver.Dispose();
    }
}

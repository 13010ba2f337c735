using System.Globalization;
using System.Text;
using Fennel.Engine;
using Qor;

namespace Fennel.Desktop.Host;

/// <summary>
/// A development aid for driving the window from outside: a few times a second it writes, as JSON,
/// the window-pixel boxes of the screens and buttons a player presses through a level. Each live
/// screen names its own (<see cref="IPressableControls"/>): the start layer, the buy, fight and
/// collection buttons and the "board full" face, the result, lose, unlock and collection cards and
/// their buttons, the pause button, the pause menu, settings and reset confirmation with their
/// buttons, the notice, an ad page and its close button. Only what is showing is listed, so the file
/// also says which phase the game is in. While the crowd can be steered it also lists <c>steer</c>, a
/// one-pixel box where a held finger moves to keep the crowd on the level's bot path
/// (<see cref="SteerCue"/>), so a driver outside can play the run as the game's bots do. The file is
/// replaced whole, never half-written.
/// </summary>
public sealed class UiMapWriter
{
    /// <summary>Frames between two looks at the interface.</summary>
    public const int Interval = 6;

    private readonly string _path;
    private readonly StringBuilder _json = new();
    private readonly HashSet<string> _listed = new(StringComparer.Ordinal);
    private readonly SteerCue _steer = new();
    private string _written = "";
    private long _frames;
    private bool _warned;

    public UiMapWriter(string path) => _path = path;

    /// <summary>Called after every tick; writes the map when it changed since the last write.</summary>
    public void AfterTick(World world, float renderScale)
    {
        if (_frames++ % Interval != 0) return;
        string json = Describe(world, renderScale);
        if (json == _written) return;
        try
        {
            OutputFile.WriteAllText(_path, json);
            _written = json;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once: a folder that refuses the file would refuse it again every few frames.
            if (_warned) return;
            _warned = true;
            world.Log.Write(LogLevel.Warning, $"--ui-map: {e.Message}");
        }
    }

    /// <summary>
    /// The map as JSON: the window size and a box [x, y, width, height] per showing element, in the
    /// window system's coordinates (what xdotool uses); <paramref name="renderScale"/> is render pixels per such unit.
    /// </summary>
    public string Describe(World world, float renderScale)
    {
        // Boxes come in render pixels; the pointer outside the game works in window coordinates.
        float scale = renderScale > 0 ? 1f / renderScale : 1f;
        _json.Clear();
        _json.Append("{\"window\":[")
            .Append(Number(world.Screen.Width * scale)).Append(',')
            .Append(Number(world.Screen.Height * scale)).Append("],\"ui\":{");
        _listed.Clear();
        foreach (var screen in world.FindObjectsOfType<IPressableControls>())
        {
            foreach (var (name, box) in screen.ShowingControls())
            {
                // One box per name: a second live copy of a screen would otherwise write the key twice.
                if (!_listed.Add(name)) continue;
                var r = box.ScreenRect;
                if (_listed.Count > 1) _json.Append(',');
                _json.Append('"').Append(name).Append("\":[")
                    .Append(Number(r.X * scale)).Append(',').Append(Number(r.Y * scale)).Append(',')
                    .Append(Number(r.Width * scale)).Append(',').Append(Number(r.Height * scale)).Append(']');
            }
        }
        if (_steer.At(world) is { } steer)
        {
            if (_listed.Count > 0) _json.Append(',');
            _json.Append("\"steer\":[").Append(Number(steer.X * scale)).Append(',').Append(Number(steer.Y * scale)).Append(",1,1]");
        }
        return _json.Append("}}").ToString();
    }

    private static string Number(float value) => MathF.Round(value).ToString(CultureInfo.InvariantCulture);
}

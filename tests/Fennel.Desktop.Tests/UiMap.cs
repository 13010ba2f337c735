using System.Numerics;
using System.Text.Json;
using Fennel.Engine;

namespace Fennel.Desktop.Tests;

/// <summary>
/// What the game's --ui-map file said at one moment: the window-pixel boxes of the screens and buttons
/// that were showing, by name ("start", "fight", "buyMelee", "win", "claim", ...).
/// </summary>
public sealed class UiMap
{
    private readonly Dictionary<string, Rect> _boxes;

    private UiMap(Vector2 window, Dictionary<string, Rect> boxes, string text)
    {
        Window = window;
        _boxes = boxes;
        Text = text;
    }

    /// <summary>The window's size in window pixels.</summary>
    public Vector2 Window { get; }

    /// <summary>The file as read, for failure messages.</summary>
    public string Text { get; }

    /// <summary>The names of every element showing.</summary>
    public IEnumerable<string> Names => _boxes.Keys;

    /// <summary>True when the element is showing.</summary>
    public bool Has(string name) => _boxes.ContainsKey(name);

    /// <summary>The middle of a showing element.</summary>
    public Vector2 CenterOf(string name) => _boxes.TryGetValue(name, out var box) ? box.Center
        : throw new InvalidOperationException($"'{name}' is not showing: {Text}");

    /// <summary>The box of a showing element.</summary>
    public Rect this[string name] => _boxes.TryGetValue(name, out var box) ? box
        : throw new InvalidOperationException($"'{name}' is not showing: {Text}");

    /// <summary>Reads the file; null while it does not exist yet or cannot be read.</summary>
    public static UiMap? TryRead(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var boxes = new Dictionary<string, Rect>();
            foreach (var entry in doc.RootElement.GetProperty("ui").EnumerateObject())
            {
                var v = entry.Value;
                boxes[entry.Name] = new Rect(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), v[3].GetSingle());
            }
            var window = doc.RootElement.GetProperty("window");
            return new UiMap(new Vector2(window[0].GetSingle(), window[1].GetSingle()), boxes, text);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException)
        {
            return null;
        }
    }
}

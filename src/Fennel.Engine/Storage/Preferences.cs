using System.Text.Json;

namespace Fennel.Engine;

/// <summary>
/// A small key/value store of whole numbers and strings, kept as "prefs.json" in the data folder.
/// Every change is written to disk at once (atomically); the store reloads itself when the data
/// folder changes. It is read through <see cref="CarefulFile"/>: a file that is not one, too big or
/// not an object is set aside as "prefs.json.corrupt" (numbered, never replacing an earlier one) with
/// a warning, and the store starts empty; one bad key costs only itself. Reading a key with the other
/// type gives the default.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";
    public const string CorruptSuffix = CarefulFile.CorruptSuffix;

    private static readonly object Gate = new();
    // Each world's preferences are its own (its game's data folder's); code outside every world shares one set.
    private static readonly WorldLocal<State> state = new(() => new State());

    private sealed class State
    {
        public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
        public string? LoadedFrom;
        public bool Unsaved;
    }

    private static Dictionary<string, object> Values => state.Value.Values;
    private static string? _loadedFrom { get => state.Value.LoadedFrom; set => state.Value.LoadedFrom = value; }
    private static bool _unsaved { get => state.Value.Unsaved; set => state.Value.Unsaved = value; }

    /// <summary>The file the store reads and writes.</summary>
    public static string FilePath => Path.Combine(Storage.PersistentDataPath, FileName);

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) { EnsureLoaded(); return Values.ContainsKey(key); }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) { EnsureLoaded(); return Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue; }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) { EnsureLoaded(); return Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue; }
    }

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            // Removing an absent key leaves the file untouched.
            if (Values.Remove(key)) Write();
        }
    }

    /// <summary>Removes every key.</summary>
    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (Values.Count == 0) return;
            Values.Clear();
            Write();
        }
    }

    /// <summary>Writes the store now if an earlier write failed (changes are otherwise already on disk).</summary>
    public static void Save()
    {
        lock (Gate)
        {
            EnsureLoaded();
            // If the folder has just changed, the load above has cleared the flag and nothing is
            // written.
            if (_unsaved) Write();
        }
    }

    /// <summary>Forgets what is in memory and reads the file again.</summary>
    public static void Reload()
    {
        lock (Gate) Load(Storage.PersistentDataPath);
    }

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            // Equals on boxed values compares type as well as content: storing 5 over 5 skips the
            // disk, while "5" over 5 replaces the number and writes.
            if (Values.TryGetValue(key, out var old) && old.Equals(value)) return;
            Values[key] = value;
            Write();
        }
    }

    private static void EnsureLoaded()
    {
        var folder = Storage.PersistentDataPath;
        if (_loadedFrom != folder) Load(folder);
    }

    private static void Load(string folder)
    {
        Values.Clear();
        _loadedFrom = folder;
        _unsaved = false;
        var file = Path.Combine(folder, FileName);
        var members = SettingsObject.ReadFile(file, MaxFileBytes, Warn, "preferences start empty");
        foreach (var (name, value) in members)
        {
            if (value is { ValueKind: JsonValueKind.String } s) Values[name] = s.GetString()!;
            else if (value is { ValueKind: JsonValueKind.Number } n && n.TryGetInt32(out var i)) Values[name] = i;
            else Warn($"Preference '{name}' is neither a whole number nor a string and was ignored.");
        }
    }

    /// <summary>The file holds a few keys; a larger one is set aside unread.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Needs a completed load, since _loadedFrom must not be null.
    /// </summary>
    private static void Write()
    {
        var keys = new List<string>(Values.Keys);
        // Dictionary order is not guaranteed; sorting gives the same content the same bytes.
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        // This inner using ends before the buffer is read, because disposing the JSON writer
        // flushes its last bytes into it.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var k in keys)
            {
                if (Values[k] is int i) json.WriteNumber(k, i);
                else json.WriteString(k, (string)Values[k]);
            }
            json.WriteEndObject();
        }
        try
        {
            Storage.WriteAllBytesAtomic(Path.Combine(_loadedFrom!, FileName), buffer.ToArray());
            _unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the change in memory so the game carries on; Save() tries again.
            _unsaved = true;
            Report(LogLevel.Error, $"Preferences could not be saved ({e.Message}).");
        }
    }

    private static void Warn(string message) => Report(LogLevel.Warning, message);

    private static void Report(LogLevel level, string message)
    {
        var world = World.CurrentOrNull;
        if (world != null) world.Log.Write(level, message);
#pragma warning disable RS0030 // with no world there is no log to write to: standard error is all that is left
        else Console.Error.WriteLine(message);
#pragma warning restore RS0030
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Fennel.Game.Settings;

/// <summary>
/// The player's settings, kept in a small file of their own in the data folder (apart from the
/// progress save): music and effects volume, mute, full screen, the frame limit and the mouse steering
/// sensitivity. A missing file
/// means the defaults; a file that cannot be read means the defaults too, with a warning, and is kept
/// beside as ".corrupt" so nothing the player wrote is thrown away. Every change is written at once.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "player-settings.json";
    public const string CorruptSuffix = ".corrupt";
    public const float DefaultMusicVolume = 0.8f;
    public const float DefaultEffectsVolume = 1f;
    /// <summary>How much one press of a volume button changes it.</summary>
    public const float VolumeStep = 0.1f;
    /// <summary>The mouse steering factor's range and the step of one press of its buttons.</summary>
    public const float MinSteering = 0.5f, MaxSteering = 2f, SteeringStep = 0.1f;

    private static GameSettings? _current;

    static GameSettings()
    {
        // The listeners belong to the menus of one world; kept past a reset they keep that world alive.
        GameStatics.Register(() => { _current = null; Changed = null; });
        // Another data folder (a test's, a scratch run's) has its own settings.
        Storage.DataPathChanged += () => _current = null;
    }

    /// <summary>Music loudness from 0 to 1.</summary>
    public float MusicVolume { get; private set; } = DefaultMusicVolume;
    /// <summary>Loudness of every effect from 0 to 1.</summary>
    public float EffectsVolume { get; private set; } = DefaultEffectsVolume;
    /// <summary>All sound off.</summary>
    public bool Muted { get; private set; }
    /// <summary>The window covers the whole screen.</summary>
    public bool FullScreen { get; private set; }
    /// <summary>How fast the window may draw.</summary>
    public FrameLimit FrameLimit { get; private set; } = FrameLimit.Display;
    /// <summary>
    /// How far the crowd moves for a given mouse drag, as a factor of the default (which crosses the
    /// track in half the window's width); from 0.5 to 2. Keys and the stick are not affected.
    /// </summary>
    public float SteeringSensitivity { get; private set; } = 1f;

    /// <summary>Raised after every change (already written to the file).</summary>
    public static event Action? Changed;

    /// <summary>The settings of the current data folder, read on first use.</summary>
    public static GameSettings Current => _current ??= Load(FilePath);

    /// <summary>Where the settings are kept.</summary>
    public static string FilePath => Path.Combine(Storage.PersistentDataPath, FileName);

    public static void SetMusicVolume(float value) => Change(s => s.MusicVolume = Volume(value));
    public static void SetEffectsVolume(float value) => Change(s => s.EffectsVolume = Volume(value));
    public static void SetMuted(bool value) => Change(s => s.Muted = value);
    public static void SetFullScreen(bool value) => Change(s => s.FullScreen = value);
    public static void SetFrameLimit(FrameLimit value) => Change(s => s.FrameLimit = Enum.IsDefined(value) ? value : FrameLimit.Display);
    public static void SetSteeringSensitivity(float value) => Change(s => s.SteeringSensitivity = Steering(value));

    /// <summary>The frame limit after this one, round the three choices.</summary>
    public static FrameLimit Next(FrameLimit limit) => limit switch
    {
        FrameLimit.Display => FrameLimit.Sixty,
        FrameLimit.Sixty => FrameLimit.None,
        _ => FrameLimit.Display,
    };

    /// <summary>What the frame limit is called on the settings page.</summary>
    public static string Describe(FrameLimit limit) => limit switch
    {
        FrameLimit.Sixty => "60 FPS",
        FrameLimit.None => "NONE",
        _ => "DISPLAY",
    };

    private static void Change(Action<GameSettings> change)
    {
        var settings = Current;
        change(settings);
        settings.Save(FilePath);
        Changed?.Invoke();
    }

    private static float Volume(float value)
    {
        if (float.IsNaN(value)) return 0f;
        // Steps of a tenth stay exact on the page and in the file.
        return MathF.Round(Math.Clamp(value, 0f, 1f) * 100f) / 100f;
    }

    private static float Steering(float value)
    {
        if (float.IsNaN(value)) return 1f;
        // Tenths, so repeated presses land on the same figures the page shows.
        return MathF.Round(Math.Clamp(value, MinSteering, MaxSteering) * 10f) / 10f;
    }

    /// <summary>The steering factor as the settings page shows it ("1.0×").</summary>
    public static string Factor(float value) => value.ToString("0.0", CultureInfo.InvariantCulture) + "\u00d7";

    /// <summary>Reads the settings at path: defaults when it is missing, unreadable or holds nonsense.</summary>
    public static GameSettings Load(string path)
    {
        var settings = new GameSettings();
        if (!File.Exists(path)) return settings;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            if (Number(root, "musicVolume") is float music) settings.MusicVolume = Volume(music);
            if (Number(root, "effectsVolume") is float effects) settings.EffectsVolume = Volume(effects);
            if (Flag(root, "muted") is bool muted) settings.Muted = muted;
            if (Flag(root, "fullScreen") is bool full) settings.FullScreen = full;
            if (root.TryGetProperty("frameLimit", out var limit) && limit.ValueKind == JsonValueKind.String
                && Enum.TryParse<FrameLimit>(limit.GetString(), ignoreCase: true, out var parsed) && Enum.IsDefined(parsed))
                settings.FrameLimit = parsed;
            if (Number(root, "steeringSensitivity") is float steering) settings.SteeringSensitivity = Steering(steering);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            Log.Warning($"{FileName} could not be read ({e.GetType().Name}); using the default settings");
            KeepAside(path);
            return new GameSettings();
        }
        return settings;
    }

    /// <summary>The settings as the file holds them.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("musicVolume", MusicVolume);
            json.WriteNumber("effectsVolume", EffectsVolume);
            json.WriteBoolean("muted", Muted);
            json.WriteBoolean("fullScreen", FullScreen);
            json.WriteString("frameLimit", FrameLimit.ToString());
            json.WriteNumber("steeringSensitivity", SteeringSensitivity);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private void Save(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Storage.WriteAllTextAtomic(path, ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The change still holds for this session; only remembering it failed.
            Log.Warning($"{FileName} could not be written: {e.Message}");
        }
    }

    private static float? Number(JsonElement root, string name)
        => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d)
            ? (float)d : null;

    private static bool? Flag(JsonElement root, string name)
        => root.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;

    private static void KeepAside(string path)
    {
        try
        {
            File.Move(path, path + CorruptSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} could not be moved aside: {e.Message}");
        }
    }

    /// <summary>Percent text of a volume for the settings page.</summary>
    public static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using Qor;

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
    public const string CorruptSuffix = CarefulFile.CorruptSuffix;
    public const float DefaultMusicVolume = 0.8f;
    public const float DefaultEffectsVolume = 1f;
    /// <summary>How much one press of a volume button changes it.</summary>
    public const float VolumeStep = 0.1f;
    /// <summary>The mouse steering factor's range and the step of one press of its buttons.</summary>
    public const float MinSteering = 0.5f, MaxSteering = 2f, SteeringStep = 0.1f;

    // Each world's game has its own settings (read from its data folder) and its own listeners.
    private static readonly WorldLocal<GameSettings?> current = new();
    private static readonly WorldLocal<Signal> changed = new(() => new Signal());

    static GameSettings()
    {
        // Another data folder (a test's, a scratch run's) has its own settings.
        Storage.DataPathChanged += () => current.Value = null;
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
    public static Signal Changed => changed.Value;

    /// <summary>The settings of the current data folder, read on first use.</summary>
    public static GameSettings Current => current.Value ??= Load(FilePath);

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
        Changed.Raise();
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

    /// <summary>The settings file is a few hundred bytes; a larger one is set aside unread.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Reads the settings at path: defaults when it is missing. A file that is not a file, too big, not
    /// text or not an object is set aside as ".corrupt" (numbered, never replacing an earlier one) with
    /// one warning and the defaults are used; otherwise each setting is read on its own, and one of the
    /// wrong kind or out of range keeps its default (or is brought into range) with a warning naming it.
    /// </summary>
    public static GameSettings Load(string path)
    {
        var settings = new GameSettings();
        var members = SettingsObject.ReadFile(path, MaxFileBytes, Log.Warning, "using the default settings");
        foreach (var (name, value) in members)
        {
            switch (name)
            {
                case "musicVolume": settings.MusicVolume = ReadVolume(name, value, DefaultMusicVolume); break;
                case "effectsVolume": settings.EffectsVolume = ReadVolume(name, value, DefaultEffectsVolume); break;
                case "muted": settings.Muted = ReadFlag(name, value, false); break;
                case "fullScreen": settings.FullScreen = ReadFlag(name, value, false); break;
                case "frameLimit":
                    if (value is { ValueKind: JsonValueKind.String } limit && Enum.TryParse<FrameLimit>(limit.GetString(), ignoreCase: true, out var parsed)
                        && Enum.IsDefined(parsed) && !char.IsAsciiDigit(limit.GetString()![0]))
                        settings.FrameLimit = parsed;
                    else Wrong(name, value, "one of \"Display\", \"Sixty\" or \"None\"", Describe(FrameLimit.Display));
                    break;
                case "steeringSensitivity":
                    if (value is { ValueKind: JsonValueKind.Number } n && n.TryGetDouble(out double d) && double.IsFinite(d))
                    {
                        if (d < MinSteering || d > MaxSteering)
                            Log.Warning($"{FileName}: {name} is {d.ToString(CultureInfo.InvariantCulture)}, outside {Factor(MinSteering)} to {Factor(MaxSteering)}; brought into range");
                        settings.SteeringSensitivity = Steering((float)d);
                    }
                    else Wrong(name, value, "a number from 0.5 to 2", Factor(1f));
                    break;
            }
        }
        return settings;
    }

    private static float ReadVolume(string name, JsonElement? value, float fallback)
    {
        if (value is { ValueKind: JsonValueKind.Number } v && v.TryGetDouble(out double d) && double.IsFinite(d))
        {
            if (d is < 0 or > 1) Log.Warning($"{FileName}: {name} is {d.ToString(CultureInfo.InvariantCulture)}, outside 0 to 1; brought into range");
            return Volume((float)Math.Clamp(d, 0, 1));
        }
        Wrong(name, value, "a number from 0 to 1", Percent(fallback));
        return fallback;
    }

    private static bool ReadFlag(string name, JsonElement? value, bool fallback)
    {
        if (value is { ValueKind: JsonValueKind.True or JsonValueKind.False } v) return v.GetBoolean();
        Wrong(name, value, "true or false", fallback ? "on" : "off");
        return fallback;
    }

    private static void Wrong(string name, JsonElement? value, string wanted, string fallback)
    {
        string found = value is not { } v ? "not a value JSON can read"
            : v.ValueKind == JsonValueKind.String ? $"the text {Shorten(v.GetString()!)}"
            : Shorten(v.GetRawText());
        Log.Warning($"{FileName}: {name} must be {wanted}, not {found}; it keeps its default ({fallback})");
    }

    private static string Shorten(string text) => text.Length <= 40 ? "\"" + text + "\"" : "\"" + text[..40] + "…\"";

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

    /// <summary>Percent text of a volume for the settings page.</summary>
    public static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}

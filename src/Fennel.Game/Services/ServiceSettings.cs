using System.Text.Json;

namespace Fennel.Game.Services;

/// <summary>
/// Settings of the phone services that must not live in code, such as the ad network's app key. A value
/// comes from an environment variable, else from "settings.json" in the data folder, else a placeholder.
/// </summary>
public static class ServiceSettings
{
    public const string FileName = "settings.json";
    public const string AdsAppKeyVariable = "FENNEL_ADS_APP_KEY";
    public const string AdsAppKeyField = "adsAppKey";
    /// <summary>What the stand-in network is started with when nothing is configured.</summary>
    public const string DefaultAdsAppKey = "demo-app-key";

    /// <summary>
    /// Fields of settings.json that tune the stand-in ad network, each a number from 0 to 1: the share of
    /// requests it fills, and the share of shows that fail. They let every ad path be seen in the window.
    /// </summary>
    public const string BannerFillField = "adsBannerFillRate", InterstitialFillField = "adsInterstitialFillRate",
        RewardedFillField = "adsRewardedFillRate", ShowFailureField = "adsShowFailureRate";

    /// <summary>Applies the fill rates and show failures set in settings.json to the network's settings; what is absent keeps its value.</summary>
    public static void ApplyAdNetwork(Advertising.AdNetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (ReadFileRate(BannerFillField) is { } banner) settings.BannerFillRate = banner;
        if (ReadFileRate(InterstitialFillField) is { } inter) settings.InterstitialFillRate = inter;
        if (ReadFileRate(RewardedFillField) is { } rewarded) settings.RewardedFillRate = rewarded;
        if (ReadFileRate(ShowFailureField) is { } failures) settings.ShowFailureRate = failures;
    }

    /// <summary>The ad network's app key. Never logged.</summary>
    public static string AdsAppKey()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(AdsAppKeyVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment.Trim();
        return ReadFileValue(AdsAppKeyField) ?? DefaultAdsAppKey;
    }

    /// <summary>A string field of settings.json in the data folder, or null when the file or the field is missing or unreadable.</summary>
    private static string? ReadFileValue(string field)
    {
        var value = ReadField(field);
        if (value is { ValueKind: JsonValueKind.String } v && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString()!.Trim();
        // Said without the value: the field may hold a secret.
        if (value is { } other && other.ValueKind != JsonValueKind.String) WarnOnce(field, $"{FileName}: {field} must be a text; it is ignored");
        return null;
    }

    /// <summary>A number from 0 to 1 in settings.json, or null; a value of another kind or out of range is warned about and ignored.</summary>
    private static float? ReadFileRate(string field)
    {
        if (ReadField(field) is not { } value) return null;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && d >= 0d && d <= 1d) return (float)d;
        WarnOnce(field, $"{FileName}: {field} must be a number from 0 to 1; it is ignored");
        return null;
    }

    /// <summary>The file is a few lines; a larger one is refused unread.</summary>
    public const long MaxFileBytes = 64 * 1024;

    // What was read, and from where, in this flow of control (a reset reads the file again).
    private sealed class ReadState
    {
        public readonly object Gate = new();
        public string? ReadFrom;
        public Dictionary<string, JsonElement?> Fields = new(StringComparer.Ordinal);
        public readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    }

    private static readonly FlowLocal<ReadState> read = new(() => new ReadState());

    /// <summary>What is wrong with a field is said once per data folder, however often the field is asked for.</summary>
    private static void WarnOnce(string field, string message)
    {
        var r = read.Value;
        lock (r.Gate) { if (!r.Warned.Add(field)) return; }
        Log.Warning(message);
    }

    /// <summary>
    /// A field of settings.json. The file is read once per data folder, through the careful door (only a
    /// regular file, never more than <see cref="MaxFileBytes"/>), and what is wrong with it is said once.
    /// A file that is not one, or not an object, is set aside as ".corrupt" (numbered, never replacing
    /// an earlier one), so it is kept and not read again at every start.
    /// </summary>
    private static JsonElement? ReadField(string field)
    {
        string folder = Storage.PersistentDataPath;
        var r = read.Value;
        lock (r.Gate)
        {
            if (r.ReadFrom != folder)
            {
                r.ReadFrom = folder;
                r.Warned.Clear();
                r.Fields = Load(Path.Combine(folder, FileName));
            }
            return r.Fields.TryGetValue(field, out var value) ? value : null;
        }
    }

    private static Dictionary<string, JsonElement?> Load(string path)
    {
        var fields = new Dictionary<string, JsonElement?>(StringComparer.Ordinal);
        var members = SettingsObject.ReadFile(path, MaxFileBytes, Log.Warning, "using the default service settings");
        foreach (var (name, value) in members)
        {
            if (value == null) Log.Warning($"{FileName}: {name} is not a value JSON can read; it is ignored");
            fields[name] = value;
        }
        return fields;
    }
}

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
        string path = Path.Combine(Storage.PersistentDataPath, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(field, out var value)
                && value.ValueKind == JsonValueKind.String
                && !string.IsNullOrWhiteSpace(value.GetString()))
                return value.GetString()!.Trim();
            return null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} could not be read ({e.GetType().Name}); using the default service settings");
            return null;
        }
    }
}

/*
 * Checks the key and value store kept in prefs.json: round trips, defaults, a damaged file, and
 * which folder it belongs to. Preferences is static and follows Storage.PersistentDataPath, so
 * each test makes a TempDataFolder before touching a key. Reload makes the following reads come
 * from disk, which shows what was really written.
 */
namespace Fennel.Engine.Tests;

public class PreferencesTests
{
    [Fact]
    public void ValuesSurviveAReloadFromDisk()
    {
        using var temp = new TempDataFolder();
        Preferences.SetInt("level", 7);
        Preferences.SetString("name", "Ärger \"quoted\"");
        Preferences.SetInt("gone", 1);
        Preferences.DeleteKey("gone");

        // No save call comes before this, so each set and delete must have reached the file by
        // itself.
        Preferences.Reload();

        Assert.Equal(7, Preferences.GetInt("level"));
        Assert.Equal("Ärger \"quoted\"", Preferences.GetString("name"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.True(File.Exists(temp.File("prefs.json")));
    }

    [Theory]
    [InlineData("level", 5, "")]
    [InlineData("name", -1, "Bo")]
    [InlineData("missing", -1, "")]
    public void ReadingWithTheOtherTypeOrAMissingKeyGivesTheDefault(string key, int asInt, string asString)
    {
        using var temp = new TempDataFolder();
        Preferences.SetInt("level", 5);
        Preferences.SetString("name", "Bo");
        // A number read as text, or text read as a number, is treated like a missing key: "name"
        // gives the -1 passed in, not an error.
        Assert.Equal(asInt, Preferences.GetInt(key, -1));
        Assert.Equal(asString, Preferences.GetString(key));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void UnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        using var temp = new TempDataFolder();
        // The warning is looked up in this world's log, so the world has to exist before the first
        // read finds the bad file.
        var world = new World();
        Directory.CreateDirectory(temp.Path);
        File.WriteAllText(temp.File("prefs.json"), content);

        // This first read loads the file, moves the bad content aside and logs the warning.
        Assert.False(Preferences.HasKey("NO_ADS"));
        Assert.Equal(content, File.ReadAllText(temp.File("prefs.json.corrupt")));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("prefs.json.corrupt"));

        Preferences.SetInt("NO_ADS", 1);
        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt("NO_ADS"));
    }

    [Fact]
    public void StoreFollowsTheDataFolder()
    {
        using var first = new TempDataFolder();
        Preferences.SetInt("coins", 10);
        using (new TempDataFolder())
        {
            Assert.False(Preferences.HasKey("coins"));
            Preferences.SetInt("coins", 99);
        }
        // Disposing the inner folder switches to an idle folder, not back to the first one, so the
        // test must do that itself.
        Storage.PersistentDataPath = first.Path;
        Assert.Equal(10, Preferences.GetInt("coins"));
    }

    [Fact]
    public void UnchangedValueDoesNotRewriteTheFile()
    {
        using var temp = new TempDataFolder();
        Preferences.SetInt("a", 1);
        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // An old stamp makes a rewrite certain to show, where two writes in quick succession might
        // carry the same time.
        File.SetLastWriteTimeUtc(temp.File("prefs.json"), stamp);
        Preferences.SetInt("a", 1);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(temp.File("prefs.json")));
    }
}

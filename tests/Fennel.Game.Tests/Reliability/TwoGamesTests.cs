/*
 * Boots two worlds in one process, each on its own temporary folder, and checks that saves,
 * settings and preferences changed in one never reach the other. Work on a world's statics goes
 * through its RunAsCurrent, which selects the game that LocalDataManager, GameSettings and
 * Preferences act on. The final assertions read the folders themselves, so they judge what was
 * written and not what is held in memory.
 */
namespace Fennel.Game.Tests.Reliability;

public class TwoGamesTests : IDisposable
{
    private readonly string _a = Path.Combine(Path.GetTempPath(), "fennel-tests", Guid.NewGuid().ToString("N"));
    private readonly string _b = Path.Combine(Path.GetTempPath(), "fennel-tests", Guid.NewGuid().ToString("N"));

    public TwoGamesTests() => World.ResetStatics();

    public void Dispose()
    {
        World.ResetStatics();
        // A folder that was never created throws DirectoryNotFoundException, which is an
        // IOException, so cleanup carries on to the other folder.
        foreach (var dir in new[] { _a, _b })
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static World Boot(string folder, double coins)
    {
        // The save must be in the folder before GameBoot.Start, so that the game comes up with the
        // given coins.
        SaveFiles.WriteTo(Directory.CreateDirectory(folder).FullName, SaveFiles.Fresh(d => d.coin = coins));
        var world = new World { Random = new Random(1), DataFolder = folder };
        world.Screen.Width = 540;
        world.Screen.Height = 960;
        GameBoot.Start(world);
        world.Tick(1f / 60f);
        return world;
    }

    [Fact]
    public void Two_games_on_two_folders_in_one_process_each_write_only_their_own_files()
    {
        var a = Boot(_a, 100);
        var b = Boot(_b, 200);
        int heardInB = 0;
        // Registered with B current, so the count stays 0 only if A's SetMuted does not notify B's
        // listeners.
        b.RunAsCurrent(() => GameSettings.Changed.Add(() => heardInB++));

        // A plays on while B waits: coins, a setting, a preference; then A goes to the background.
        a.RunAsCurrent(() =>
        {
            // B was booted last, so reading 100 here shows that RunAsCurrent really switched back
            // to A.
            Assert.Equal(100, LocalDataManager.Instance.userData.coin);
            LocalDataManager.Instance.userData.coin = 111;
            GameSettings.SetMuted(true);
            Preferences.SetInt("only-a", 1);
            a.SendApplicationPause(true);
            LocalDataManager.Flush();
        });
        b.Tick(1f / 60f);
        b.RunAsCurrent(() =>
        {
            Assert.Equal(200, LocalDataManager.Instance.userData.coin);
            Assert.False(GameSettings.Current.Muted);
            Assert.False(Preferences.HasKey("only-a"));
            LocalDataManager.Instance.userData.coin = 222;
            b.SendApplicationPause(true);
            LocalDataManager.Flush();
        });

        Assert.Equal(0, heardInB);
        Assert.Equal(111, SaveFiles.DecodeFile(Path.Combine(_a, SaveFiles.FileName))!.coin);
        Assert.Equal(222, SaveFiles.DecodeFile(Path.Combine(_b, SaveFiles.FileName))!.coin);
        Assert.True(File.Exists(Path.Combine(_a, GameSettings.FileName)));
        // B changed neither a setting nor a preference, so either file appearing in its folder
        // would have leaked from A.
        Assert.False(File.Exists(Path.Combine(_b, GameSettings.FileName)));
        Assert.Contains("only-a", File.ReadAllText(Path.Combine(_a, Preferences.FileName)));
        Assert.False(File.Exists(Path.Combine(_b, Preferences.FileName)));
    }
}

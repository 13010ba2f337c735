namespace Fennel.Tools.Tests.Soak;

/// <summary>Short versions of the autoplay soak: the bot plays the real game through the pointer.</summary>
public class AutoplaySoakTests
{
    [Fact]
    public void SixLevelsArePlayedThroughThePointerWithoutFaultsAndLeaveNoHandlerBehind()
    {
        using var bot = new AutoplayBot(new AutoplaySettings { Seed = 7, FillRate = 0.3f, Blunder = 0f, Rush = 0f });
        var levels = new List<AutoplayLevel>();
        for (int i = 0; i < 6; i++) levels.Add(bot.PlayLevel());

        var failures = levels.Where(l => l.Error != null).Select(l => $"attempt {l.Attempt}: {l.Error}");
        Assert.True(bot.Exceptions == 0, string.Join("\n", failures));
        Assert.Equal(0, bot.ErrorsLogged);
        // Every level, whatever it showed, left the bus as the first one did.
        Assert.All(levels, l => Assert.Equal(levels[0].Handlers, l.Handlers));
        Assert.Equal(6, bot.Won);
        Assert.Equal(Enumerable.Range(1, 6), levels.Select(l => l.Level));
        Assert.Equal(7, LocalDataManager.Instance.userData.currentLevel);
        // The board was played, not just the course: the first levels pay for fighters and bring equals.
        Assert.True(bot.Bought > 0 && bot.Merges > 0, $"bought {bot.Bought}, merged {bot.Merges}");
        Assert.Equal(0, bot.MissedDrags);
        Assert.Null(AdNetwork.Current.ShowingUnit);

        // Nothing holds on to a level once the next one has replaced it.
        Assert.Equal((6, 0), bot.ReplacedLevels());
    }

    public static TheoryData<string, int, bool, AutoplayOutcome, string, int> Losses() => new()
    {
        // case, saved level, a rewarded video to skip with, outcome, the bot's answer, levels gained
        { "run", 14, false, AutoplayOutcome.LostRun, "retry", 0 },
        { "run", 14, true, AutoplayOutcome.LostRun, "skip", 1 },
        { "fight", 24, false, AutoplayOutcome.LostFight, "replay", 0 },
        { "fight", 24, true, AutoplayOutcome.LostFight, "skip", 1 },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void ALostLevelIsRetriedOrSkippedThroughItsPanel(string lost, int level, bool video, AutoplayOutcome outcome, string answer, int gained)
    {
        string folder = Path.Combine(Path.GetTempPath(), "fennel-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // A lost run: the bot runs down the middle of a course that needs steering. A lost fight: it
            // goes straight to a late fight with nothing on the board but the allies of the run.
            var record = SaveFiles.Fresh(d =>
            {
                d.currentLevel = level;
                d.coin = 0;
                if (lost == "fight") for (int i = 0; i < d.boardData.Count; i++) d.boardData[i] = -1;
            });
            SaveFiles.WriteTo(folder, record);
            var settings = new AutoplaySettings
            {
                Seed = 3,
                DataFolder = folder,
                FillRate = video ? 1f : 0f,
                Blunder = lost == "run" ? 1f : 0f,
                Rush = 1f,
                Skip = 1f,
            };
            using var bot = new AutoplayBot(settings);

            var played = bot.PlayLevel();
            var next = bot.PlayLevel();

            Assert.True(played.Error == null, played.Error?.ToString());
            Assert.Equal((outcome, answer), (played.Outcome, played.Choice));
            Assert.Equal(level + gained, next.Level);
            Assert.Equal(0, bot.Exceptions);
            Assert.Equal(played.Handlers, next.Handlers);
            if (video) Assert.True(bot.Videos >= 1);
        }
        finally
        {
            World.ResetStatics();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

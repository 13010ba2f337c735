using Fennel.Game.Fighters;
using Fennel.Game.Tests.UI;
using static Fennel.Game.Tests.Merge.ArenaKit;

namespace Fennel.Game.Tests.Reliability;

/// <summary>
/// What a kill at any moment keeps: the file itself, read with no pause and no quit, must already hold
/// every change the player would hate to lose.
/// </summary>
public class SavePointTests
{
    private const CharacterType M = CharacterType.Melee;

    private static UserData OnDisk(GameHarness h) => SaveFiles.DecodeFile(h.SavePath) ?? throw new InvalidOperationException("no readable save file");

    [Fact]
    public void APurchaseReachesTheFileWithTheFighterAndTheCoinsTogether()
    {
        using var h = UiTestKit.Boot(d => { d.coin = 1000; d.meleeCost = 300; d.rangeCost = 300; });
        var board = h.EnsureBoard();
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        h.StepSeconds(0.15f);
        var panel = h.Find<SpawnCharacterPanel>();
        var melee = panel.buyAlly!.characterType == M ? panel.buyAlly : panel.buyAlly1!;
        int cell = board.FirstFreeCell()!.id;

        h.Tap(melee.button!);

        var saved = OnDisk(h);
        Assert.Equal(700, saved.coin);
        Assert.Equal(Economy.NextPrice(300, saved.CoinComplete), saved.meleeCost);
        Assert.Equal(0, saved.boardData[cell]);
        Assert.Equal(0, saved.characterType[cell]);
    }

    public static TheoryData<string> BoardActions => new() { "merge", "move", "landing" };

    [Theory]
    [MemberData(nameof(BoardActions))]
    public void EveryChangeOfTheBoardReachesTheFile(string action)
    {
        using var h = Boot();
        FrameBoards(h);
        var board = Player(h);
        Fill(h, board, (2, M, 2), (7, M, 2));
        switch (action)
        {
            case "merge": DragFighter(h, board, 2, 7); break;
            case "move": DragFighter(h, board, 2, 9); break;
            default: board.OnFinishRun(11); h.Step(); break;
        }

        var saved = OnDisk(h).boardData;
        var expected = Enumerable.Repeat(-1, LocalDataManager.BoardCells).ToArray();
        switch (action)
        {
            case "merge": expected[7] = 3; break;
            case "move": expected[7] = 2; expected[9] = 2; break;
            default: expected[2] = 2; expected[7] = 2; expected[11] = 0; break;
        }
        Assert.Equal(expected, saved);
    }

    [Fact]
    public void TheCoinsOfRunnersWithoutACellReachTheFileAsTheyLand()
    {
        using var h = Boot();
        var board = Player(h);
        Fill(h, board, Enumerable.Range(0, 15).Select(i => (i, M, 3)).ToArray());
        double before = OnDisk(h).coin;

        var spare = Enumerable.Range(0, 3).Select(i => new SceneObject("Runner" + i)).ToList();
        EventDispatcher.Instance.Dispatch(new EventKey.JumpToBoard(spare));
        h.StepSeconds(LevelManager.JumpTime + 3 * LevelManager.SpareRunnerStagger + 0.05f);

        Assert.Equal(before + 3 * LevelManager.SpareRunnerCoins, OnDisk(h).coin);
    }

    [Fact]
    public void AWonLevelAndTheNextLevelReachTheFileButTheFightsLossesDoNot()
    {
        using var h = Boot();
        FrameBoards(h);
        var board = Player(h);
        Fill(h, board, (4, M, 1));
        StartFight(h);
        h.Step();
        // Fighters fall in the fight; the board the record keeps is the one it started with.
        board.cells[4].character.SceneObject.SetActive(false);
        h.Record.coin = 55;
        float reward = h.Record.CoinComplete;
        EventDispatcher.Instance.Dispatch(new EventKey.CompleteLevel(true));
        h.Step();
        // Until the card is answered, the file holds the win as if its plain reward were claimed.
        var afterWin = OnDisk(h);
        Assert.Equal(55 + Wallet.RewardFor(reward), afterWin.coin);
        Assert.Equal(2, afterWin.currentLevel);
        Assert.Equal(1, afterWin.boardData[4]);

        h.Game.NextLevel();
        h.Step();
        Assert.Equal(2, OnDisk(h).currentLevel);
        Assert.Equal(1, OnDisk(h).boardData[4]);
    }

    [Fact]
    public void AWinKeptOnTheResultCardIsInTheFileAndTheClaimIsPaidOnce()
    {
        using var h = UiTestKit.Boot(d => { d.CoinComplete = 100f; d.coin = 30; d.currentLevel = 3; });
        EventDispatcher.Instance.Dispatch(new EventKey.CompleteLevel(true));
        h.StepSeconds(3.05f);
        var panel = h.Find<ResultPanel>();
        Assert.True(panel.WinPanel!.ActiveInHierarchy);

        // A quit or a kill on the card: the win, its plain reward and the next level are kept.
        var onCard = OnDisk(h);
        Assert.Equal((4, 130.0, 125f), (onCard.currentLevel, onCard.coin, onCard.CoinComplete));
        Assert.Equal((3, 30.0), (h.Record.currentLevel, h.Record.coin)); // the game itself still shows the card
        h.Pause();
        Assert.Equal(4, OnDisk(h).currentLevel);
        h.Pause(false);

        // Claimed: paid once, between the payment and the next level as well.
        h.StepSeconds(1.5f);
        h.Tap(panel.buttonNextx1!);
        h.StepSeconds(1.1f);
        Assert.Equal(130, h.Record.coin);
        Assert.Equal(3, h.Record.currentLevel);
        Assert.Equal((4, 130.0, 125f), (OnDisk(h).currentLevel, OnDisk(h).coin, OnDisk(h).CoinComplete));
        h.StepSeconds(0.4f);
        if (AdNetwork.Current.ShowingUnit == AdUnit.Interstitial) h.CloseAd();
        h.Step(2);
        Assert.Equal(4, h.Record.currentLevel);
        Assert.Equal((4, 130.0, 125f), (OnDisk(h).currentLevel, OnDisk(h).coin, OnDisk(h).CoinComplete));
        Assert.Equal(Claim.None, WinClaim.Unclaimed);
    }

    [Fact]
    public void AMultipliedClaimIsInTheFileAsSoonAsTheVideoClosesAndIsPaidOnce()
    {
        using var h = UiTestKit.Boot(d => { d.CoinComplete = 100f; d.coin = 30; d.currentLevel = 3; },
            ads: a => { a.RewardedLength = 1f; a.CloseWhenFinished = false; });
        EventDispatcher.Instance.Dispatch(new EventKey.CompleteLevel(true));
        h.StepSeconds(3.05f);
        var panel = h.Find<ResultPanel>();
        panel.needle!.tween!.Kill();
        panel.needle!.OnValue(0.3f); // the x3 segment
        h.Tap(panel.buttonNext!);
        h.StepSeconds(1.5f); // watched to the end
        Assert.Equal(130, OnDisk(h).coin); // the plain reward is kept while the video plays
        h.CloseAd();

        // A kill now, before the coins reach the counter: the file already holds the multiplied reward.
        Assert.Equal(30, h.Record.coin);
        Assert.Equal((4, 330.0, 125f), (OnDisk(h).currentLevel, OnDisk(h).coin, OnDisk(h).CoinComplete));

        h.StepSeconds(1.5f);
        Assert.Equal((4, 330.0), (h.Record.currentLevel, h.Record.coin));
        Assert.Equal((4, 330.0, 125f), (OnDisk(h).currentLevel, OnDisk(h).coin, OnDisk(h).CoinComplete));
        Assert.Equal(Claim.None, WinClaim.Unclaimed);
    }

    [Fact]
    public void AnAllyCrossingTheFinishAfterTheFightStartedOpensNoBoardPhaseAndCostsTheFileNothing()
    {
        // A level with no enemies: the fight is decided (won) the moment it starts.
        using var h = Boot(LevelOne(), x => UiTestKit.WriteSave(x, UiTestKit.Record(d => { d.coin = 1000; d.meleeCost = 300; d.rangeCost = 300; })));
        h.Step(2);
        FrameBoards(h);
        var board = Player(h);
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        h.StepSeconds(3f);
        Assert.False(Level(h).AlliesLanding);
        // The board as the player arranged it, one cell free.
        Fill(h, board, Enumerable.Range(0, 14).Select(i => (i, M, i % 3)).ToArray());
        var panel = h.Find<SpawnCharacterPanel>();
        var melee = panel.buyAlly!.characterType == M ? panel.buyAlly : panel.buyAlly1!;
        h.Tap(panel.fightButton!);
        h.Step();
        Assert.True(Level(h).IsDecided);
        var atFight = OnDisk(h);
        Assert.Equal(14, atFight.boardData.Count(v => v >= 0));

        // A runner still in the air over the finish touches it again, as trailing allies do.
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        h.StepSeconds(0.15f);
        Assert.False(h.Game.spawnPlayerPanel!.ActiveInHierarchy);
        h.Tap(melee.button!);
        h.StepSeconds(0.15f);

        var saved = OnDisk(h);
        Assert.Equal(atFight.coin, saved.coin);
        // Nothing was bought (the file also holds the won level's plain reward, not yet claimed).
        Assert.Equal(1000, h.Record.coin);
        Assert.Equal(300, h.Record.meleeCost);
        Assert.Equal(Economy.PriceInProportion(300, saved.CoinComplete), saved.meleeCost);
        Assert.Equal(atFight.boardData, saved.boardData);
    }

    [Theory]
    [InlineData("lost run")]
    [InlineData("lost fight")]
    [InlineData("skip")]
    [InlineData("finished run")]
    public void ALossOrASkipReachesTheFile(string what)
    {
        using var h = Boot();
        h.Record.coin = 31;
        switch (what)
        {
            case "lost run": EventDispatcher.Instance.Dispatch(new EventKey.OnLose()); break;
            case "lost fight": EventDispatcher.Instance.Dispatch(new EventKey.CompleteLevel(false)); break;
            // The run's coins are the player's once the crowd is at the board, even when no ally can land (a full board).
            case "finished run": EventDispatcher.Instance.Dispatch(new EventKey.JumpToBoard(new List<SceneObject>())); break;
            default: h.Game.SkipLevel(); break;
        }
        h.Step();
        var saved = OnDisk(h);
        Assert.Equal(31, saved.coin);
        Assert.Equal(what == "skip" ? 2 : 1, saved.currentLevel);
        if (what == "skip") Assert.Equal(125f, saved.CoinComplete);
    }

    [Fact]
    public void APauseBeforeTheEndOfThePurchasesFrameWritesTheFighterWithTheCoins()
    {
        using var h = UiTestKit.Boot(d => { d.coin = 1000; d.meleeCost = 300; });
        var board = h.EnsureBoard();
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        h.StepSeconds(0.15f);
        int cell = board.FirstFreeCell()!.id;
        // The purchase asks for a save with the board at the end of its frame; the pause comes first.
        Assert.True(Wallet.Buy(board, M));
        h.Pause();
        var saved = OnDisk(h);
        Assert.Equal(700, saved.coin);
        Assert.Equal(0, saved.boardData[cell]);
        Assert.Equal(0, saved.characterType[cell]);
    }

    [Fact]
    public void AResetWhileAWinWaitsForItsCardWritesTheNewStartAndNotTheWin()
    {
        using var h = UiTestKit.Boot(d => { d.CoinComplete = 100f; d.coin = 30; d.currentLevel = 3; });
        EventDispatcher.Instance.Dispatch(new EventKey.CompleteLevel(true));
        h.Step();
        Assert.Equal(4, OnDisk(h).currentLevel); // the win is kept while its card is coming

        Assert.True(ProgressReset.Run());
        var saved = OnDisk(h);
        Assert.Equal((1, 0.0), (saved.currentLevel, saved.coin));
        Assert.Equal(Claim.None, WinClaim.Unclaimed);
        Assert.True(h.Logged(ProgressReset.DoneMessage));
        h.Step(3);
        Assert.Equal((1, 0.0), (OnDisk(h).currentLevel, OnDisk(h).coin));
    }

    [Fact]
    public void AResetThatCouldNotBeWrittenSaysSoInsteadOfReportingItDone()
    {
        using var h = UiTestKit.Boot(d => d.currentLevel = 7);
        h.Step(3);
        using (Storage.Interrupt(new WriteInterruption(0, asCrash: false)))
            Assert.False(ProgressReset.Run());
        Assert.False(h.Logged(ProgressReset.DoneMessage));
        Assert.True(h.World.Log.Contains(ProgressReset.NotWrittenMessage, LogLevel.Error));
        Assert.Equal(7, OnDisk(h).currentLevel); // the old file stands, as the message says
    }

    [Fact]
    public void SeveralSavePointsInOneFrameMakeOneWrite()
    {
        using var h = Boot();
        long before = LocalDataManager.BackgroundSaves;
        for (int i = 0; i < 5; i++) LocalDataManager.SaveSoon(board: true);
        h.Step();
        Assert.Equal(before + 1, LocalDataManager.BackgroundSaves);
    }
}

/*
 * Follows allied runners from the end of the course onto the player's board. A JumpToBoard event
 * hands the crowd list over, the runners fly for about half a second, and each then becomes a
 * fighter on a free cell or pays coins if there is none. The tests step the clock to just before
 * and just after a landing and compare the board's text form, in which "5:R1" is a level 1 range
 * fighter on cell 5. Purchases and the start of a fight are also put in the middle of a flight.
 */
using Fennel.Game.Fighters;

using static Fennel.Game.Tests.Merge.ArenaKit;

namespace Fennel.Game.Tests.Combat;

public class ArrivalTests
{
    private const CharacterType M = CharacterType.Melee;

    /// <summary>
    /// Makes plain objects in a row half a unit apart: four runners stand at x = -1, -0.5, 0 and
    /// 0.5.
    /// </summary>
    private static List<SceneObject> Crowd(int count)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var r = new SceneObject("Runner" + i);
            r.Transform.Position = new Vector3(i * 0.5f - 1f, 0, 2);
            list.Add(r);
        }
        return list;
    }

    [Fact]
    public void FourRunnersLandOnTheFreeCellsInIndexOrderHalfASecondLater()
    {
        using var h = Boot();
        var board = Player(h);
        Fill(h, board, (0, M, 2), (5, CharacterType.Range, 1));
        var crowd = Crowd(4);
        // The event empties the list it is given, so the runners are copied first to stay within
        // the test's reach.
        var runners = crowd.ToList();

        EventDispatcher.Instance.Dispatch(new EventKey.JumpToBoard(crowd));

        Assert.Empty(crowd);
        // The level takes over the very list that was sent, not a copy of it.
        Assert.Same(crowd, Level(h).character);
        h.StepSeconds(0.45f);
        Assert.Equal("0:M2 5:R1", Describe(board));
        Assert.All(runners, r => Assert.True(r.ActiveSelf));
        h.StepSeconds(0.1f);
        Assert.Equal("0:M2 1:M0 2:M0 3:M0 4:M0 5:R1", Describe(board));
        Assert.All(runners, r => Assert.False(r.ActiveSelf));
        // Cell 0 was taken, so runner i belongs on cell i + 1.
        for (int i = 0; i < 4; i++) Assert.Equal(board.cells[i + 1].Transform.Position, runners[i].Transform.Position);
    }

    [Theory]
    [InlineData(2, 6)]
    [InlineData(0, 17)]
    public void RunnersWithoutACellJumpOneByOneAndEachPaysItsCoinsAsItLands(int free, int runnersCount)
    {
        using var h = Boot();
        var board = Player(h);
        // Skipping the first cells leaves exactly those free. With 2 free and 6 runners, 13 cells
        // are filled and 4 runners are spare; with none free, all 17 are spare. The fillers are
        // level 3, so a level 0 fighter can only be a runner that landed.
        Fill(h, board, Enumerable.Range(0, 15).Skip(free).Select(i => (i, M, 3)).ToArray());
        var record = LocalDataManager.Instance.userData;
        double coinsBefore = record.coin;
        var crowd = Crowd(runnersCount);
        var runners = crowd.ToList();
        int spare = runnersCount - free;

        EventDispatcher.Instance.Dispatch(new EventKey.JumpToBoard(crowd));

        Assert.Empty(crowd);
        h.StepSeconds(LevelManager.JumpTime + 0.05f);
        // The runners with a cell have landed; of the rest only the first has, and it has paid.
        Assert.Equal(free, board.ListPlayer().Count(f => ((CharacterMerge)f).characterManager.currentSkinIndex == 0));
        Assert.Equal(coinsBefore + LevelManager.SpareRunnerCoins, record.coin);
        // The last runner is still on its way, which shows that the spare ones do not land
        // together.
        Assert.True(runners[^1].ActiveSelf);

        // The first spare runner is already down and the others follow one stagger apart, so this
        // wait covers the last of them with one stagger to spare.
        h.StepSeconds(spare * LevelManager.SpareRunnerStagger);
        Assert.Equal(coinsBefore + spare * LevelManager.SpareRunnerCoins, record.coin);
        // Paid coins are in the file at once: a kill on the board keeps them.
        Assert.Equal(record.coin, SaveFiles.DecodeFile(h.SavePath)!.coin);
        Assert.All(runners, r => Assert.False(r.ActiveSelf));
        Assert.Equal(15 - free, board.ListPlayer().Count(f => ((CharacterMerge)f).characterManager.currentSkinIndex == 3));
        Assert.Equal(0, Level(h).FreeCell());
    }

    [Fact]
    public void APurchaseWhileAnAllyIsInTheAirKeepsBothFighters()
    {
        using var h = Boot();
        var board = Player(h);
        Fill(h, board, (0, M, 1));
        var crowd = Crowd(1);

        EventDispatcher.Instance.Dispatch(new EventKey.JumpToBoard(crowd));
        h.StepSeconds(0.2f);
        // Bought 0.2 s into the flight, the range fighter gets cell 1, the first free one. The
        // ally lands after it and must take cell 2 instead of replacing it.
        EventDispatcher.Instance.Dispatch(new EventKey.OnSpawnCharacter(CharacterType.Range, 300));
        h.StepSeconds(0.4f);

        Assert.Equal("0:M1 1:R0 2:M0", Describe(board));
    }

    [Fact]
    public void AnAllyLandingAfterTheFightStartedAddsNoFighter()
    {
        using var h = Boot();
        var crowd = Crowd(2);
        var runners = crowd.ToList();

        EventDispatcher.Instance.Dispatch(new EventKey.JumpToBoard(crowd));
        h.StepSeconds(0.2f);
        // The fight starts with both runners in the air. When they come down they are hidden as
        // usual, but the board keeps only its two starting fighters.
        StartFight(h);
        h.StepSeconds(0.4f);

        Assert.Equal("2:M0 12:R0", Describe(Player(h)));
        Assert.All(runners, r => Assert.False(r.ActiveSelf));
    }
}

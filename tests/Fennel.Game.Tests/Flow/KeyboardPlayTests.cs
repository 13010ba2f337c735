/*
 * Each level passes through the same four stages in a fixed order: Run steers the crowd to the
 * board, Merge joins equal fighters, Fight starts and wins the battle, and Claim takes the reward
 * and closes any ad. A stage begins where the last one left the focus and the panels, so they
 * can't be reordered or called alone. The stages read the game's state to decide what to press,
 * but act only through a Player, whose delegates turn each move into a key or a pad button. Loops
 * that wait for the game have a frame or press limit, followed by a check that says what did not
 * happen.
 */
using Fennel.Game.Course;
using Fennel.Game.Run;
using Fennel.Game.Tests.UI;

namespace Fennel.Game.Tests.Flow;

/// <summary>
/// Whole levels played with the keys alone, or the pad alone, through the game's own input: start,
/// steering, merging on the board, the fight, the result card and the ad pages between levels.
/// </summary>
public class KeyboardPlayTests
{
    /// <summary>One player's controls: the keyboard's or the pad's.</summary>
    private sealed class Player
    {
        /// <summary>
        /// Steering takes a held flag because the crowd moves for as long as the key is down; the
        /// menu moves are single taps.
        /// </summary>
        public required Action<World, bool> SteerLeft, SteerRight;
        public required Action<World> Up, Down, Left, Right, Press, Back;
    }

    private static readonly Player Keyboard = new()
    {
        SteerLeft = (w, held) => w.Keyboard.Feed(Key.Left, held), SteerRight = (w, held) => w.Keyboard.Feed(Key.Right, held),
        Up = w => w.Keyboard.Tap(Key.Up), Down = w => w.Keyboard.Tap(Key.Down), Left = w => w.Keyboard.Tap(Key.Left),
        Right = w => w.Keyboard.Tap(Key.Right), Press = w => w.Keyboard.Tap(Key.Enter), Back = w => w.Keyboard.Tap(Key.Escape),
    };

    private static readonly Player Pad = new()
    {
        SteerLeft = (w, held) => w.Gamepad.Feed(GamepadButton.DPadLeft, held), SteerRight = (w, held) => w.Gamepad.Feed(GamepadButton.DPadRight, held),
        Up = w => w.Gamepad.Tap(GamepadButton.DPadUp), Down = w => w.Gamepad.Tap(GamepadButton.DPadDown), Left = w => w.Gamepad.Tap(GamepadButton.DPadLeft),
        Right = w => w.Gamepad.Tap(GamepadButton.DPadRight), Press = w => w.Gamepad.Tap(GamepadButton.A), Back = w => w.Gamepad.Tap(GamepadButton.B),
    };

    [Theory]
    [InlineData("keys", 3)]
    [InlineData("pad", 1)]
    public void Levels_are_won_with_the_keys_or_the_pad_alone_merging_on_the_board(string device, int levels)
    {
        var player = device == "keys" ? Keyboard : Pad;
        using var h = UiTestKit.Boot();
        int merges = 0;
        // Counts merges from the game's own event, so a fighter merely moved to another cell does
        // not count as one.
        EventDispatcher.Instance.RegisterListener<EventKey.MergeCharacter>(_ => merges++);
        for (int level = 1; level <= levels; level++)
        {
            Assert.Equal(level, h.Record.currentLevel);
            Run(h, player, level);
            int before = merges;
            Merge(h, player);
            Assert.True(merges > before, $"level {level}: no merge was made with the {device}");
            Fight(h, player);
            Claim(h, player, level);
        }
        Assert.Equal(levels + 1, h.Record.currentLevel);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// A tap is only seen when a frame runs, so each press is followed by one step. Two presses
    /// without a step between them would land in the same frame.
    /// </summary>
    private static void Do(GameHarness h, Action<World> press)
    {
        press(h.World);
        h.Step();
    }

    private static void Run(GameHarness h, Player player, int level)
    {
        // The start screen ignores presses during its lock time, so the wait goes a little past
        // it.
        h.StepSeconds(StartPanel.LockTime + 0.1f);
        Do(h, player.Press);
        Assert.False(h.Game.startPanel!.ActiveSelf, $"level {level}: the start screen is still up");
        var file = LevelFile.Load(level);
        var crowd = h.Game.LevelManager!.GetComponentInChildren<PlayerManager>()!;
        var lead = crowd.horizontalMovement!;
        var merge = h.Find<SpawnCharacterPanel>();
        var lost = h.Record<EventKey.OnLose>();
        // Allows 90 seconds at 60 frames a second, 5400 frames, and ends as soon as the merge
        // panel is up.
        for (int frame = 0; frame < 60 * 90 && !merge.SceneObject.ActiveInHierarchy; frame++)
        {
            Assert.True(lost.Count == 0, $"level {level}: the run was lost");
            // Hold the arrow toward the bot path while the crowd is off it by more than a key's frame.
            float off = BotSteering.GoalX(file, crowd, lead) - lead.Origin;
            // Offsets between -0.3 and 0.3 release both keys, so the crowd doesn't swing from side
            // to side around its goal. At 0.5 right is held, and at -0.5 left is.
            player.SteerRight(h.World, off > 0.3f);
            player.SteerLeft(h.World, off < -0.3f);
            h.Step();
        }
        // The loop may end with a key still held, and the same arrows move the focus on the board,
        // so both are let go first.
        player.SteerRight(h.World, false);
        player.SteerLeft(h.World, false);
        Assert.True(merge.SceneObject.ActiveInHierarchy, $"level {level}: the run did not reach the board");
        // The allies jump onto the board.
        for (int frame = 0; frame < 60 * 10 && h.Game.LevelManager!.AlliesLanding; frame++) h.Step();
        h.StepSeconds(0.5f);
    }

    /// <summary>Merges every pair of equal fighters it can find, moving the board's cursor with the arrows.</summary>
    private static void Merge(GameHarness h, Player player)
    {
        var merge = h.Find<SpawnCharacterPanel>();
        var stop = merge.boardFocus!;
        var focus = h.Find<KeyboardFocus>();
        var board = h.Game.LevelManager!.FinishBoxing!.mergeBoard!;
        // The pair is looked up afresh in each round, since a merge empties one cell and raises
        // the fighter in another. The method returns when no pair is left; 20 rounds is only the
        // upper bound.
        for (int round = 0; round < 20; round++)
        {
            CloseCards(h, player);
            var pair = EqualPair(board);
            if (pair == null) return;
            // The focus may be on a button or already on the board, so Up is pressed until the
            // board has it. The cursor can only be moved from there.
            for (int i = 0; i < 6 && focus.Focused != stop.SceneObject; i++) Do(h, player.Up);
            Assert.Same(stop.SceneObject, focus.Focused);
            CursorTo(h, player, stop, pair.Value.From);
            Do(h, player.Press);
            // The first press picks the fighter up and the second puts it down, so something must
            // be carried between the two and nothing afterwards.
            Assert.NotNull(stop.Carried);
            CursorTo(h, player, stop, pair.Value.To);
            Do(h, player.Press);
            Assert.Null(stop.Carried);
            h.StepSeconds(0.7f);
        }
    }

    /// <summary>
    /// Returns the first two occupied cells, in index order, whose fighters can merge, or null when
    /// there are none. A cell without a fighter still has a character object, but an inactive one,
    /// so both are checked for being active.
    /// </summary>
    private static (int From, int To)? EqualPair(MergeBoard board)
    {
        var cells = board.cells;
        for (int a = 0; a < cells.Length; a++)
            for (int b = a + 1; b < cells.Length; b++)
            {
                var x = cells[a].character;
                var y = cells[b].character;
                if (x.SceneObject.ActiveSelf && y.SceneObject.ActiveSelf && y.CanMerge(x.currentSkinIndex, x.characterType) && !y.IsMaxLevel)
                    return (a, b);
            }
        return null;
    }

    /// <summary>
    /// Cells are numbered row by row: dividing by the column count gives the row and the remainder
    /// gives the column. With 5 columns, cell 7 would be row 1, column 2. Each loop runs until the
    /// cursor arrives, so it needs every press to move the cursor by one cell.
    /// </summary>
    private static void CursorTo(GameHarness h, Player player, BoardFocus stop, int cell)
    {
        int columns = Fennel.Game.Combat.Builders.ArenaBuilder.Columns;
        while (stop.Cursor / columns > cell / columns) Do(h, player.Up);
        while (stop.Cursor / columns < cell / columns) Do(h, player.Down);
        while (stop.Cursor % columns > cell % columns) Do(h, player.Left);
        while (stop.Cursor % columns < cell % columns) Do(h, player.Right);
        Assert.Equal(cell, stop.Cursor);
    }

    /// <summary>A card that a merge brought up (a new fighter) closes with Escape or B.</summary>
    private static void CloseCards(GameHarness h, Player player)
    {
        for (int i = 0; i < 5 && h.World.FindObjectOfType<UnlockPanel>() is { SceneObject.ActiveInHierarchy: true }; i++)
        {
            Do(h, player.Back);
            // Gives the closing card time to go before the loop looks for another one.
            h.StepSeconds(0.6f);
        }
        Assert.False(h.World.FindObjectOfType<UnlockPanel>() is { SceneObject.ActiveInHierarchy: true });
    }

    private static void Fight(GameHarness h, Player player)
    {
        var merge = h.Find<SpawnCharacterPanel>();
        var focus = h.Find<KeyboardFocus>();
        // Down from the board (its near row, then off it) lands on FIGHT.
        for (int i = 0; i < 6 && focus.Focused != merge.fightButton!.SceneObject; i++) Do(h, player.Down);
        Assert.Same(merge.fightButton!.SceneObject, focus.Focused);
        Do(h, player.Press);
        // The result card may not exist until the battle ends, so it is looked up again after each
        // frame, for up to 60 seconds of play.
        ResultPanel? result = null;
        for (int frame = 0; frame < 60 * 60 && result is not { SceneObject.ActiveInHierarchy: true }; frame++)
        {
            h.Step();
            result = h.World.FindObjectOfType<ResultPanel>();
        }
        Assert.True(result is { SceneObject.ActiveInHierarchy: true }, "no result card after the fight");
        Assert.True(result!.WinPanel!.ActiveInHierarchy, "the fight was lost");
        h.StepSeconds(1f);
    }

    private static void Claim(GameHarness h, Player player, int level)
    {
        // The plain claim is the card's main button; it takes presses once the card has settled.
        for (int i = 0; i < 20 && h.Record.currentLevel == level; i++)
        {
            // Presses that come too early have no effect, so the press is repeated every half
            // second, for ten seconds at most. The loop stops once the saved level has changed, so
            // no further press reaches the next screen.
            Do(h, player.Press);
            h.StepSeconds(0.5f);
        }
        // An ad page between levels closes with Escape or B once its X shows.
        for (int i = 0; i < 60 * 5 && AdNetwork.Current.ShowingUnit != null; i++) Do(h, player.Back);
        Assert.Null(AdNetwork.Current.ShowingUnit);
        Assert.Equal(level + 1, h.Record.currentLevel);
    }
}

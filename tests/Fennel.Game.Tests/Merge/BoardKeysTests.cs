using Fennel.Game.Fighters;
using Fennel.Game.Tests.UI;
using static Fennel.Game.Tests.Merge.ArenaKit;

namespace Fennel.Game.Tests.Merge;

/// <summary>The board as a focus stop: a cell cursor, picking up, carrying and dropping with the keys or the pad.</summary>
public class BoardKeysTests
{
    private const CharacterType M = CharacterType.Melee;
    private const CharacterType R = CharacterType.Range;

    /// <summary>What the player presses, on the keyboard or on the pad.</summary>
    public sealed record Device(string Name, Action<World> Up, Action<World> Down, Action<World> Left, Action<World> Right, Action<World> Pick, Action<World> Back)
    {
        public override string ToString() => Name;
    }

    public static readonly Device Keys = new("keys", w => w.Keyboard.Tap(Key.Up), w => w.Keyboard.Tap(Key.Down), w => w.Keyboard.Tap(Key.Left),
        w => w.Keyboard.Tap(Key.Right), w => w.Keyboard.Tap(Key.Enter), w => w.Keyboard.Tap(Key.Escape));

    public static readonly Device Pad = new("pad", w => w.Gamepad.Tap(GamepadButton.DPadUp), w => w.Gamepad.Tap(GamepadButton.DPadDown),
        w => w.Gamepad.Tap(GamepadButton.DPadLeft), w => w.Gamepad.Tap(GamepadButton.DPadRight), w => w.Gamepad.Tap(GamepadButton.A),
        w => w.Gamepad.Tap(GamepadButton.B));

    public static TheoryData<Device> Devices => new() { Keys, Pad };

    private static void Do(GameHarness h, Action<World> press)
    {
        press(h.World);
        h.Step();
    }

    private static (GameHarness H, MergeBoard Board, SpawnCharacterPanel Merge, KeyboardFocus Focus) BoardPhase()
    {
        var h = Boot();
        FrameBoards(h);
        h.Game.spawnPlayerPanel!.SetActive(true);
        var board = Player(h);
        Fill(h, board, (2, M, 2), (7, M, 2), (11, R, 0));
        h.Step();
        return (h, board, h.Find<SpawnCharacterPanel>(), h.Find<KeyboardFocus>());
    }

    private static List<string> Showing(SpawnCharacterPanel merge) => merge.ShowingControls().Select(c => c.Name).ToList();

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_board_is_a_focus_stop_whose_cursor_picks_up_carries_and_drops_through_the_boards_own_rule(Device device)
    {
        var (h, board, merge, focus) = BoardPhase();
        using var _ = h;
        var stop = merge.boardFocus!;
        Assert.Contains(stop.SceneObject, focus.Candidates);
        Assert.Same(merge.fightButton!.SceneObject, focus.Focused);
        Assert.DoesNotContain("boardCursor", Showing(merge));

        // Up from the buttons reaches the board; the cursor starts in the middle of the near row and shows.
        Do(h, device.Up);
        Assert.Same(stop.SceneObject, focus.Focused);
        Assert.Equal(BoardFocus.StartCell, stop.Cursor);
        Assert.Contains("boardCursor", Showing(merge));
        Assert.True(board.cells[BoardFocus.StartCell].meshRenderer!.Enabled, "the cursor's cell is lit");
        h.World.UI.Refresh();
        var cursor = stop.cursorBox!.ScreenRect;
        var cellCentre = h.ScreenOf(board.cells[BoardFocus.StartCell].Transform.Position);
        Assert.True(cursor.X < cellCentre.X && cellCentre.X < cursor.XMax && cursor.Y < cellCentre.Y && cellCentre.Y < cursor.YMax, $"{cursor} round {cellCentre}");

        // Up twice to the far row's cell 2, pick it up, carry it onto its twin on 7 and let go: a merge.
        using var merges = new Recorder<EventKey.MergeCharacter>();
        Do(h, device.Up);
        Do(h, device.Up);
        Assert.Equal(2, stop.Cursor);
        Do(h, device.Pick);
        Assert.NotNull(stop.Carried);
        Assert.True(board.isHolding);
        Assert.Contains("carried", Showing(merge));
        Do(h, device.Down);
        Assert.Equal(board.cells[7].Transform.Position.X, stop.Carried!.Transform.Position.X, 3);
        Do(h, device.Pick);
        Assert.Equal("7:M3 11:R0", Describe(board));
        Assert.Single(merges.Seen);
        Assert.Null(stop.Carried);
        Assert.DoesNotContain("carried", Showing(merge));
        // A first level 3 brings its card; Escape or B closes it and the focus starts again from FIGHT.
        h.StepSeconds(0.6f);
        Assert.True(h.Find<UnlockPanel>().SceneObject.ActiveInHierarchy);
        Do(h, device.Back);
        h.StepSeconds(0.6f);
        Do(h, device.Up);
        Assert.Same(stop.SceneObject, focus.Focused);
        Assert.Equal(7, stop.Cursor);

        // Picked up and carried off, Escape or B puts it back, and nothing else (no pause menu).
        Do(h, device.Pick);
        Do(h, device.Right);
        Do(h, device.Back);
        Assert.Equal("7:M3 11:R0", Describe(board));
        Assert.False(board.isHolding);
        Assert.False(h.Find<PauseMenu>().IsOpen);
        Assert.Same(stop.SceneObject, focus.Focused);

        // Carried onto an empty cell, it moves there; onto a fighter of another kind, it goes home.
        Do(h, device.Pick);
        Do(h, device.Right);
        Do(h, device.Pick);
        Assert.Equal("8:M3 11:R0", Describe(board));
        Do(h, device.Pick);
        Do(h, device.Down);
        Do(h, device.Left);
        Do(h, device.Left);
        Assert.Equal(11, stop.Cursor);
        Do(h, device.Pick);
        Assert.Equal("8:M3 11:R0", Describe(board));
        foreach (var c in board.cells) Assert.Equal(c.Transform.Position, c.character.Transform.Position);

        // An empty cell picks up nothing; Down from the near row leaves the board for the buttons.
        Do(h, device.Right);
        Assert.Equal(12, stop.Cursor);
        Do(h, device.Pick);
        Assert.Null(stop.Carried);
        Do(h, device.Down);
        Assert.Same(merge.fightButton.SceneObject, focus.Focused);
        Assert.DoesNotContain("boardCursor", Showing(merge));
    }

    [Fact]
    public void Leaving_the_board_or_taking_the_mouse_puts_a_carried_fighter_back()
    {
        var (h, board, merge, focus) = BoardPhase();
        using var _ = h;
        var stop = merge.boardFocus!;
        Do(h, Keys.Up);
        Do(h, Keys.Up);
        Do(h, Keys.Pick);
        Do(h, Keys.Right);
        Do(h, w => w.Keyboard.Tap(Key.Tab));
        Assert.False(board.isHolding);
        Assert.Equal("2:M2 7:M2 11:R0", Describe(board));
        Assert.NotSame(stop.SceneObject, focus.Focused);

        Do(h, w => { w.Keyboard.Press(Key.LeftShift); w.Keyboard.Tap(Key.Tab); });
        h.World.Keyboard.Release(Key.LeftShift);
        Assert.Same(stop.SceneObject, focus.Focused);
        Do(h, Keys.Pick);
        Assert.NotNull(stop.Carried);
        h.Press(new Vector2(20f, 500f));
        h.Release();
        Assert.False(board.isHolding);
        Assert.Equal("2:M2 7:M2 11:R0", Describe(board));

        // A card over the board takes the board out of the focus, as it takes its buttons.
        h.Tap(merge.collectionButton!);
        h.StepSeconds(0.6f);
        Assert.DoesNotContain(stop.SceneObject, focus.Candidates);
    }
}

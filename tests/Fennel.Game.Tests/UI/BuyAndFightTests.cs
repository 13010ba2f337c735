/*
 * Plays the screen between levels, where allies are bought onto a board and the fight is started.
 * A test boots the game with chosen coins, prices and video supply, dispatches OnFinishGame to
 * open the screen, taps its buttons and compares the saved record, the events sent and the look of
 * the buttons. A buy button has three faces: the price, a video offer when coins are short and a
 * video is ready, and a full-board face. The lead is still jumping when the screen opens and takes
 * a cell on landing, so some tests wait for LevelManager.JumpTime first.
 */
using Fennel.Game.Fighters;

namespace Fennel.Game.Tests.UI;

public class BuyAndFightTests
{
    /// <summary>
    /// The board is made sure of before the event goes out, and the short wait gives the panel time
    /// to appear. It is shorter than the lead's jump, so allies can still be in the air on return.
    /// </summary>
    private static SpawnCharacterPanel OpenMergeScreen(GameHarness h)
    {
        h.EnsureBoard();
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        h.StepSeconds(0.15f);
        var panel = h.Find<SpawnCharacterPanel>();
        Assert.True(panel.SceneObject.ActiveSelf);
        return panel;
    }

    /// <summary>
    /// Falls back to the second button without looking at its type, so the result is right only
    /// while the two buttons sell different types.
    /// </summary>
    private static ButtonBuyAlly Buyer(SpawnCharacterPanel p, CharacterType type)
        => p.buyAlly!.characterType == type ? p.buyAlly : p.buyAlly1!;

    [Fact]
    public void Buying_with_1000_coins_at_300_leaves_700_and_a_price_a_tenth_of_the_reward_dearer()
    {
        using var h = UiTestKit.Boot(d => { d.coin = 1000; d.meleeCost = 300; d.rangeCost = 300; });
        // Recording starts before the purchase, because the list holds what is dispatched from
        // here on.
        var spawned = h.Record<EventKey.OnSpawnCharacter>();
        var panel = OpenMergeScreen(h);
        var melee = Buyer(panel, CharacterType.Melee);
        Assert.NotEqual(melee.characterType, Buyer(panel, CharacterType.Range).characterType);
        Assert.True(melee.groupCost!.ActiveSelf);
        Assert.False(melee.groupAds!.ActiveSelf);
        Assert.Equal("300", melee.costTxt!.Value);
        var board = h.EnsureBoard();
        // Taken before the tap, since afterwards the first free cell would be the next one. An
        // empty cell already has a character object, which is merely inactive.
        var free = board.FirstFreeCell()!;

        h.Tap(melee.button!);
        Assert.True(free.character.SceneObject.ActiveSelf);
        Assert.Equal(CharacterType.Melee, free.character.characterType);
        Assert.Equal(0, free.character.currentSkinIndex);
        Assert.Equal(new[] { new EventKey.OnSpawnCharacter(CharacterType.Melee, 300) }, spawned);
        Assert.Equal(700, h.Record.coin);
        int next = Economy.NextPrice(300, h.Record.CoinComplete);
        // The rise is rounded up to a whole coin: a CoinComplete of 125 would add 13 to the 300.
        // The price of the other type stays as it was.
        Assert.Equal(300 + (int)Math.Ceiling(h.Record.CoinComplete / 10), next);
        Assert.Equal(next, h.Record.meleeCost);
        Assert.Equal(300, h.Record.rangeCost);
        Assert.Equal(ConvertCurrency.CurrencyToString(next), melee.costTxt.Value);
        Assert.Equal("700", UIPanel.Instacne!.coinText!.Value);
        // The reward event belongs to allies paid for with a video, so a purchase with coins must
        // not log it.
        Assert.DoesNotContain(AnalyticsSink.Current.Events, e => e.StartsWith("af_reward_"));
    }

    [Fact]
    public void With_100_coins_the_button_shows_its_video_face_and_a_watched_video_buys_for_free()
    {
        using var h = UiTestKit.Boot(d => { d.coin = 100; d.meleeCost = 300; });
        var spawned = h.Record<EventKey.OnSpawnCharacter>();
        var panel = OpenMergeScreen(h);
        var melee = Buyer(panel, CharacterType.Melee);
        Assert.False(melee.groupCost!.ActiveSelf);
        Assert.True(melee.groupAds!.ActiveSelf);

        int freeBefore = h.Game.LevelManager!.FreeCell();
        h.Tap(melee.button!);
        // The tap merely starts the video. The ally arrives a few frames later, when it has been
        // watched.
        Assert.Empty(spawned);
        h.Step(4);
        Assert.Equal(freeBefore - 1, h.Game.LevelManager.FreeCell());
        // The event carries a price of 0, and neither the coins nor the next price change for a
        // free ally.
        Assert.Equal(new[] { new EventKey.OnSpawnCharacter(CharacterType.Melee, 0) }, spawned);
        Assert.Equal(100, h.Record.coin);
        Assert.Equal(300, h.Record.meleeCost);
        Assert.Contains("af_reward_Melee", AnalyticsSink.Current.Events);
    }

    [Fact]
    public void Without_coins_or_a_video_the_price_is_dimmed_in_red_and_a_tap_says_the_coins_fall_short()
    {
        // A fill rate of 0 means no video ever loads, which leaves the price face as the one to
        // show. Melee at 50 is within the 100 coins and serves as the comparison.
        using var h = UiTestKit.Boot(d => { d.coin = 100; d.rangeCost = 300; d.meleeCost = 50; }, ads: a => a.RewardedFillRate = 0f);
        var spawned = h.Record<EventKey.OnSpawnCharacter>();
        var panel = OpenMergeScreen(h);
        var range = Buyer(panel, CharacterType.Range);
        var melee = Buyer(panel, CharacterType.Melee);
        Assert.True(range.groupCost!.ActiveSelf);
        Assert.Equal(range.shortCostColor, range.costTxt!.Color);
        Assert.Equal(range.shortFaceColor, range.face!.Color);
        Assert.NotEqual(melee.face!.Color, range.face.Color); // unlike the affordable one beside it
        Assert.Equal(melee.costColor, melee.costTxt!.Color);

        h.Tap(range.button!);
        h.Step(3);
        Assert.Empty(spawned);
        var hud = UIPanel.Instacne!;
        Assert.True(hud.notice!.SceneObject.ActiveSelf);
        Assert.Equal(ButtonBuyAlly.ShortMessage, hud.noticeText!.Value);
        Assert.Equal(300, h.Record.rangeCost);

        // The record is changed directly, without a purchase, and a single frame must be enough
        // for the button to notice.
        h.Record.coin = 400; // enough again: the face and the price come back
        h.Step();
        Assert.Equal(range.faceColor, range.face.Color);
        Assert.Equal(range.costColor, range.costTxt.Color);
    }

    [Fact]
    public void A_full_board_greys_both_buy_buttons_and_a_tap_says_why_nothing_is_bought()
    {
        // With 5000 coins, money cannot be the reason for the refusal.
        using var h = UiTestKit.Boot(d => d.coin = 5000);
        var panel = OpenMergeScreen(h);
        var board = h.EnsureBoard();
        board.FillBoard(true);
        h.Step();
        foreach (var buy in new[] { panel.buyAlly!, panel.buyAlly1! })
        {
            Assert.True(buy.SceneObject.ActiveSelf);
            Assert.True(buy.groupFull!.ActiveSelf);
            Assert.False(buy.groupCost!.ActiveSelf);
            Assert.False(buy.groupAds!.ActiveSelf);
            Assert.Equal(buy.disabledColor, buy.face!.Color);
        }
        var spawned = h.Record<EventKey.OnSpawnCharacter>();
        h.Tap(panel.buyAlly!.button!);
        Assert.Empty(spawned);
        var hud = UIPanel.Instacne!;
        Assert.True(hud.notice!.SceneObject.ActiveSelf);
        Assert.Equal(ButtonBuyAlly.BoardFullMessage, hud.noticeText!.Value);

        // Deactivating a cell's character is what makes the cell free again.
        board.cells[3].character.SceneObject.SetActive(false);
        h.Step();
        Assert.True(panel.buyAlly.groupCost!.ActiveSelf);
        Assert.False(panel.buyAlly.groupFull!.ActiveSelf);
        Assert.Equal(panel.buyAlly.faceColor, panel.buyAlly.face!.Color);
    }

    [Fact]
    public void The_buy_buttons_follow_allies_landing_on_the_board()
    {
        using var h = UiTestKit.Boot(d => d.coin = 5000);
        var panel = OpenMergeScreen(h);
        var board = h.EnsureBoard();
        Assert.True(panel.buyAlly!.groupCost!.ActiveSelf);
        while (board.FirstFreeCell() is { } free) board.OnFinishRun(free.id); // the crowd lands, no purchase involved
        h.Step();
        Assert.True(panel.buyAlly.groupFull!.ActiveSelf);
        Assert.True(panel.buyAlly1!.groupFull!.ActiveSelf);
    }

    [Fact]
    public void The_video_face_shows_only_while_a_video_is_ready()
    {
        using var h = UiTestKit.Boot(d => { d.coin = 100; d.meleeCost = 300; }, ads: a => a.LoadDelay = 1f);
        // Waits out the one-second load, so that the first video is ready before the screen opens.
        h.StepSeconds(1.1f);
        var panel = OpenMergeScreen(h);
        var melee = Buyer(panel, CharacterType.Melee);
        Assert.True(melee.groupAds!.ActiveSelf);
        h.Tap(melee.button!);
        h.Step(4); // watched and closed; the next video takes a second to arrive
        Assert.False(melee.groupAds.ActiveSelf);
        // Until the next video arrives the button falls back to the price, even though 100 coins
        // do not cover 300.
        Assert.True(melee.groupCost!.ActiveSelf);
        h.StepSeconds(1.1f);
        Assert.True(melee.groupAds.ActiveSelf);
    }

    [Fact]
    public void The_notice_is_drawn_over_every_panel()
    {
        using var h = UiTestKit.Boot(ads: a => a.RewardedFillRate = 0f);
        EventDispatcher.Instance.Dispatch(new EventKey.OnLose());
        var lose = h.Find<LosePanel>();
        h.StepSeconds(0.6f);
        // Skipping needs a video and none can load, so the tap brings up the notice while the lose
        // card is still open.
        h.Tap(lose.skipButton!);
        var notice = UIPanel.Instacne!.notice!;
        Assert.True(notice.SceneObject.ActiveInHierarchy);
        var noticeCanvas = notice.SceneObject.GetComponentInParent<Canvas>()!;
        var panelCanvas = lose.SceneObject.GetComponentInParent<Canvas>()!;
        Assert.True(noticeCanvas.SortOrder > panelCanvas.SortOrder, "the notice's canvas draws after the panels'");
    }

    [Fact]
    public void The_fight_button_saves_the_board_hands_over_the_armies_and_cues_the_sounds()
    {
        using var h = UiTestKit.Boot();
        var panel = OpenMergeScreen(h);
        // The lead is down on the board.
        h.StepSeconds(LevelManager.JumpTime);
        var board = h.EnsureBoard();
        board.cells[4].character.SceneObject.SetActive(true);
        board.cells[4].character.currentSkinIndex = 3;
        var game = h.Game;
        EventKey.OnStartFight? fight = null;
        bool savedFirst = false;
        EventDispatcher.Instance.RegisterListener<EventKey.OnStartFight>(e =>
        {
            fight = e;
            // Read inside the listener, so it is true only if the board was saved before the event
            // went out. Checked after the tap, it could not tell the order.
            savedFirst = h.Record.boardData[4] == 3;
        });
        // Drops what was recorded so far, so the searches below find just the sounds caused by the
        // fight button.
        h.Audio.Clear();

        h.Tap(panel.fightButton!);
        Assert.NotNull(fight);
        Assert.True(savedFirst);
        // The event must hand over the game's own lists and not copies, hence the check for the
        // same object.
        Assert.Same(game.playerList, fight!.Value.characters);
        Assert.Same(game.enemyList, fight.Value.enemy);
        Assert.False(panel.SceneObject.ActiveSelf);
        var music = SoundManager.Instance.Music!;
        Assert.Equal(SoundNames.MusicBattle, music.Clip!.Name);
        Assert.True(music.IsPlaying);

        float pressed = h.Audio.Events.First(e => e.Clip == SoundNames.MusicBattle).UnscaledTime;
        h.StepSeconds(1.1f);
        float ready = h.Audio.Events.Single(e => e.Clip == SoundNames.Ready).UnscaledTime - pressed;
        float go = h.Audio.Events.Single(e => e.Clip == SoundNames.Fight).UnscaledTime - pressed;
        // A delayed call made during a frame counts that frame, so it lands within a frame of its time.
        Assert.InRange(ready, 0.25f - 1.01f / 60f, 0.25f + 1.01f / 60f);
        Assert.InRange(go, 1f - 1.01f / 60f, 1f + 1.01f / 60f);
    }

    /// <summary>
    /// Fills the 15 cells from the front with level 0 and marks the rest empty with -1. With two
    /// free, cells 0 to 12 are taken and 13 and 14 are open, so the landing cell is known in
    /// advance.
    /// </summary>
    private static GameHarness BootWithFreeCells(int free, Action<UserData>? edit = null) => UiTestKit.Boot(d =>
    {
        d.coin = 5000;
        d.boardData = Enumerable.Range(0, 15).Select(i => i < 15 - free ? 0 : -1).ToList();
        d.characterType = Enumerable.Repeat(0, 15).ToList();
        edit?.Invoke(d);
    });

    [Fact]
    public void Allies_landing_on_the_last_free_cells_grey_the_buy_buttons()
    {
        using var h = BootWithFreeCells(1);
        var panel = OpenMergeScreen(h);
        // The lead has not landed yet, so its cell still counts as free and buying is allowed.
        Assert.True(panel.buyAlly!.groupCost!.ActiveSelf);
        // The lead lands on the one free cell: nothing was dropped or bought, but the board is full now.
        h.StepSeconds(LevelManager.JumpTime + 0.05f);
        Assert.Equal(0, h.Game.LevelManager!.FreeCell());
        foreach (var buy in new[] { panel.buyAlly, panel.buyAlly1! })
        {
            Assert.True(buy.groupFull!.ActiveSelf);
            Assert.False(buy.groupCost!.ActiveSelf || buy.groupAds!.ActiveSelf);
        }
    }

    [Fact]
    public void Fight_pressed_while_an_ally_is_landing_waits_for_it_and_takes_it_into_the_army()
    {
        using var h = BootWithFreeCells(2);
        var panel = OpenMergeScreen(h);
        var level = h.Game.LevelManager!;
        Assert.True(level.AlliesLanding);
        var fights = h.Record<EventKey.OnStartFight>();

        Assert.Equal(panel.fightText, panel.fightLabel!.Value);
        h.Tap(panel.fightButton!);
        Assert.Empty(fights);
        Assert.True(panel.FightWaiting);
        Assert.Equal(panel.fightWaitText, panel.fightLabel.Value); // the press is seen: the fight is queued
        Assert.Equal(panel.fightWaitColor, panel.fightFace!.Color);
        // A second press while the fight is waiting must not queue another one, which the check
        // for a single event below proves.
        h.Tap(panel.fightButton!);
        h.StepSeconds(LevelManager.JumpTime);
        Assert.Equal(panel.fightText, panel.fightLabel.Value);
        Assert.Equal(panel.fightColor, panel.fightFace.Color);

        var fight = Assert.Single(fights);
        Assert.False(panel.SceneObject.ActiveSelf);
        // The lead became the fighter of cell 13: saved with the board, in the army, ready to fight.
        Assert.Equal(0, h.Record.boardData[13]);
        var landed = level.FinishBoxing!.mergeBoard!.cells[13].character.GetComponent<CharacterMerge>()!;
        Assert.Contains(landed, fight.characters);
        // Thirteen fighters were on the board from the start and the lead makes fourteen.
        Assert.Equal(14, fight.characters.Count);
        Assert.True(landed.isFighting && !landed.canDrag && landed.healthCharacter > 0f);
    }
}

/*
 * Opens the collection from the merge screen and checks its cards, tabs and layout, along with the
 * unlock card that announces a new level. The collection has one container of ten cards for each
 * fighter type, and the tabs choose which list is active. The same panel is closed and opened
 * again in some tests, so its cards have to be brought up to date on opening while the chosen tab
 * is kept. Waits of 0.55 s let the opening or closing animation finish before a tap or a check.
 */
using Fennel.Game.Fighters;
using Fennel.Game.UI;

namespace Fennel.Game.Tests.UI;

public class CollectionPanelTests
{
    /// <summary>
    /// Goes through the merge screen's own button, so the panel is opened the way a player does it.
    /// The event needs a frame before that screen is active.
    /// </summary>
    private static CollectionPanel OpenFromMergeScreen(GameHarness h)
    {
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        h.Step();
        var merge = h.Find<SpawnCharacterPanel>();
        Assert.True(merge.SceneObject.ActiveSelf);
        h.Tap(merge.collectionButton!);
        var panel = h.Find<CollectionPanel>();
        h.StepSeconds(0.55f);
        return panel;
    }

    /// <summary>
    /// Takes the cards in child order, which the tests rely on as the order of their ids. A child
    /// without an ItemFrame would end up as a null in the list.
    /// </summary>
    private static List<ItemFrame> Cards(SceneObject container)
        => container.Transform.Children.Select(c => c.SceneObject.GetComponent<ItemFrame>()!).ToList();

    [Fact]
    public void On_a_first_run_each_type_shows_its_first_card_with_20_and_3_and_nine_silhouettes()
    {
        using var h = UiTestKit.Boot();
        var panel = OpenFromMergeScreen(h);
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.Equal(Vector3.One, panel.frameTrans!.Transform.LocalScale);
        foreach (var (container, type) in new[] { (panel.meleeSpawnTrans!, ItemFrame.Type.Melee), (panel.rangeSpawnTrans!, ItemFrame.Type.Range) })
        {
            // Both containers are filled on opening, including the one whose list is hidden behind
            // the other tab.
            var cards = Cards(container);
            Assert.Equal(10, cards.Count);
            Assert.Equal(Enumerable.Range(0, 10), cards.Select(c => c.id));
            Assert.All(cards, c => Assert.Equal(type, c.type));
            Assert.True(cards[0].isUnlocked);
            Assert.Equal("20", cards[0].healthText!.Value);
            Assert.Equal("3", cards[0].attackText!.Value);
            Assert.Equal(new Color(1, 1, 1, 1), cards[0].itemImage!.Color);
            var locked = cards.Skip(1).ToList();
            Assert.Equal(9, locked.Count);
            Assert.All(locked, c =>
            {
                Assert.False(c.isUnlocked);
                Assert.Equal("???", c.healthText!.Value);
                Assert.Equal("???", c.attackText!.Value);
                // Black over a real sprite gives the silhouette, so the picture must be set for
                // locked cards too.
                Assert.Equal(new Color(0, 0, 0, 1), c.itemImage!.Color);
                Assert.NotNull(c.itemImage.Sprite);
            });
        }
        Assert.True(panel.meleeList!.ActiveSelf);
        Assert.False(panel.rangeList!.ActiveSelf);
        Assert.Equal(new Color(1, 1, 1, 1), panel.meleeText!.Color);
        // White marks the chosen tab's title, and the other one keeps its starting colour.
        Assert.Equal(panel.startColor, panel.rangeText!.Color);
    }

    [Fact]
    public void A_level_reached_later_shows_unlocked_on_the_next_opening_with_its_own_numbers()
    {
        using var h = UiTestKit.Boot();
        var panel = OpenFromMergeScreen(h);
        // The panel has already been built and closed once, so the card checked later existed
        // before its level was reached.
        h.Tap(panel.closeButton!);
        h.StepSeconds(0.55f);
        Assert.False(panel.SceneObject.ActiveSelf);

        EventDispatcher.Instance.Dispatch(new EventKey.MergeCharacter(2, CharacterType.Range));
        var unlock = h.Find<UnlockPanel>();
        Assert.Equal("132", unlock.healthText!.Value);   // a level-2 range fighter fights with 132.3 / 19.845
        // Fractions are cut off and not rounded: 19.845 shows as 19, where rounding would give 20.
        Assert.Equal("19", unlock.attackText!.Value);
        h.StepSeconds(0.55f);
        h.Tap(unlock.niceButton!);
        h.StepSeconds(0.55f);
        Assert.False(unlock.SceneObject.ActiveSelf);

        h.Tap(h.Find<SpawnCharacterPanel>().collectionButton!);
        h.Step();
        // Levels count from 0 like the card ids, so level 2 is the third card.
        var card = Cards(panel.rangeSpawnTrans!)[2];
        Assert.True(card.isUnlocked);
        Assert.Equal("132", card.healthText!.Value);    // the same numbers on both cards
        Assert.Equal("19", card.attackText!.Value);
        Assert.Equal(10, Cards(panel.rangeSpawnTrans!).Count); // refreshed, not rebuilt
    }

    [Fact]
    public void The_tab_last_chosen_stays_chosen_after_closing()
    {
        using var h = UiTestKit.Boot();
        var panel = OpenFromMergeScreen(h);
        h.Tap(panel.rangeButton!);
        Assert.True(panel.rangeList!.ActiveSelf);
        Assert.False(panel.meleeList!.ActiveSelf);
        Assert.Equal(new Color(1, 1, 1, 1), panel.rangeText!.Color);
        Assert.Equal(panel.startColor, panel.meleeText!.Color);
        h.Tap(panel.closeButton!);
        h.StepSeconds(0.55f);
        h.Tap(h.Find<SpawnCharacterPanel>().collectionButton!);
        h.StepSeconds(0.55f);
        // Opening must not fall back to the melee list, which is the one shown on a first run.
        Assert.True(panel.rangeList.ActiveSelf);
    }

    [Fact]
    public void The_cards_sit_in_a_grid_inside_the_frame()
    {
        using var h = UiTestKit.Boot();
        var panel = OpenFromMergeScreen(h);
        // Measured against the Face child of the frame, in screen coordinates like the cards.
        // Touching its edge still counts as inside.
        var frame = panel.frameTrans!.Transform.Find("Face")!.SceneObject.GetComponent<UIRect>()!.ScreenRect;
        var rects = Cards(panel.meleeSpawnTrans!).Select(c => c.GetComponent<UIRect>()!.ScreenRect).ToList();
        foreach (var r in rects)
        {
            Assert.True(r.X >= frame.X && r.XMax <= frame.XMax && r.Y >= frame.Y && r.YMax <= frame.YMax, $"{r} inside {frame}");
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i], rects[j]), $"cards {i} and {j} overlap");
    }

    /// <summary>
    /// The comparisons are strict, so cards that share an edge do not overlap: one ending at 100
    /// and the next starting at 100 pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void The_unlock_card_shows_exactly_the_numbers_it_is_given_and_closes_on_either_button()
    {
        using var h = UiTestKit.Boot();
        var unlock = HUDSystem.Instance.Show<UnlockPanel>(null, HUDSystem.ShowType.KeepCurrent)!;
        var sprite = new Sprite("Pic", 200, 180);
        // Numbers and picture are handed in directly, with no fighter behind them, so whatever the
        // card shows must come from these arguments.
        unlock.GetCharacter(sprite, 185, 27);
        Assert.Equal("185", unlock.healthText!.Value);
        Assert.Equal("27", unlock.attackText!.Value);
        Assert.Same(sprite, unlock.itemImage!.Sprite);
        // The image takes the sprite's own 200 x 180 size and is not stretched to a fixed box.
        Assert.Equal(new Vector2(200, 180), unlock.itemImage.UIRect!.Size);
        h.StepSeconds(0.55f);
        Assert.Equal(Vector3.One, unlock.frameTrans!.Transform.LocalScale);
        h.Tap(unlock.closeButton!);
        h.StepSeconds(0.25f);
        // Halfway through the shrink the card is still active. It is switched off when the
        // animation ends, within the 0.55 s waited in total.
        Assert.True(unlock.SceneObject.ActiveSelf);
        h.StepSeconds(0.3f);
        Assert.False(unlock.SceneObject.ActiveSelf);
    }
}

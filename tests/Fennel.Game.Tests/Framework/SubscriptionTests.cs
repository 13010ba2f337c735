/*
 * Checks that Listen subscriptions, to bus events and to Signal objects, end with the component or
 * object that made them. The first two tests count handlers around destroying a component, an
 * object and one that never woke. The last boots the whole game, rebuilds its scene twice and
 * compares handler counts, then buys a fighter to see that one tap is charged once.
 */
using Fennel.Game.Fighters;
using Fennel.Game.Save;
using Fennel.Game.Tests.UI;

namespace Fennel.Game.Tests.Framework;

public class SubscriptionTests : FrameworkTest
{
    private sealed class Owner : Component
    {
        public int Coins;
        public int Changes;
        public readonly Signal Changed = new();
        public void OnCoin() => Coins++;
        public void OnChange() => Changes++;
    }

    [Fact]
    public void A_listen_ends_with_its_object_or_with_the_component_destroyed_alone()
    {
        // Counts are compared with this starting value, so handlers that already exist do not
        // matter.
        int baseline = EventDispatcher.Instance.HandlerCount;
        var obj = new SceneObject("owner");
        var first = obj.AddComponent<Owner>();
        var second = obj.AddComponent<Owner>();
        // Several subscriptions on one object, from two components: none replaces another.
        first.Listen<EventKey.GetCoin>(first.OnCoin);
        second.Listen<EventKey.GetCoin>(second.OnCoin);
        second.Listen(first.Changed, second.OnChange);
        EventDispatcher.Instance.Dispatch(new EventKey.GetCoin());
        first.Changed.Raise();
        Assert.Equal((1, 1, 1), (first.Coins, second.Coins, second.Changes));
        // Three listens but only two more handlers: the one on the signal is held by the signal,
        // not by the dispatcher.
        Assert.Equal(baseline + 2, EventDispatcher.Instance.HandlerCount);

        SceneObject.DestroyImmediate(second);
        first.Listen<EventKey.OnLose>(first.OnCoin); // the next listen on the object ends the destroyed one's
        // Still two, but not the same two: the destroyed component's GetCoin handler went and the
        // OnLose handler came.
        Assert.Equal(baseline + 2, EventDispatcher.Instance.HandlerCount);
        Assert.Equal(0, first.Changed.Count);

        SceneObject.DestroyImmediate(obj);
        EventDispatcher.Instance.Dispatch(new EventKey.GetCoin());
        Assert.Equal(1, first.Coins);
        Assert.Equal(baseline, EventDispatcher.Instance.HandlerCount);
    }

    [Fact]
    public void A_listen_on_an_object_that_never_woke_waits_for_it_and_leaves_nothing_when_it_never_does()
    {
        int baseline = EventDispatcher.Instance.HandlerCount;
        var asleep = new SceneObject("asleep");
        asleep.SetActive(false);
        var owner = asleep.AddComponent<Owner>();
        var signal = new Signal();
        owner.Listen<EventKey.GetCoin>(owner.OnCoin);
        owner.Listen(signal, owner.OnChange);
        EventDispatcher.Instance.Dispatch(new EventKey.GetCoin());
        Assert.Equal(0, owner.Coins);
        SceneObject.DestroyImmediate(asleep); // never active: no destroy hook runs
        Assert.Equal(baseline, EventDispatcher.Instance.HandlerCount);
        Assert.Equal(0, signal.Count);

        var later = new SceneObject("later");
        later.SetActive(false);
        var woken = later.AddComponent<Owner>();
        woken.Listen<EventKey.GetCoin>(woken.OnCoin);
        later.SetActive(true);
        EventDispatcher.Instance.Dispatch(new EventKey.GetCoin());
        Assert.Equal(1, woken.Coins);
        SceneObject.DestroyImmediate(later);
        Assert.Equal(baseline, EventDispatcher.Instance.HandlerCount);
    }

    /// <summary>
    /// Reads the three static places where a handler could outlive its scene. An event without
    /// subscribers is null and counts as 0.
    /// </summary>
    private static (int Bus, int Settings, int Pause) Counts()
        => (EventDispatcher.Instance.HandlerCount, GameSettings.Changed.Count, DDOL.onApplicationPause?.GetInvocationList().Length ?? 0);

    [Fact]
    public void A_scene_reload_leaves_as_many_handlers_as_there_were_and_a_purchase_costs_its_price_once()
    {
        using var h = UiTestKit.Boot(d => d.coin = 5000);
        h.Step(5);
        var first = Counts();
        // Each count must start above zero, or the equality after a reload could hold with nothing
        // subscribed.
        Assert.True(first.Bus > 0 && first.Settings > 0 && first.Pause > 0, $"counts {first}");
        // Two rounds, so that handlers piling up with each rebuild would show as well.
        for (int reload = 0; reload < 2; reload++)
        {
            // Reset progress builds the scene again: every handler of the old scene must go with it.
            ProgressReset.Run();
            h.Step(5);
            Assert.Equal(first, Counts());
        }
        // Coins and price are set after the resets, so the sum below starts from known numbers.
        h.Record.coin = 5000;
        h.Record.meleeCost = 300;
        h.EnsureBoard();
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
        h.StepSeconds(0.15f);
        var panel = h.Find<SpawnCharacterPanel>();
        // The melee button can be in either of the two slots, so it is picked by its type.
        var melee = panel.buyAlly!.characterType == CharacterType.Melee ? panel.buyAlly : panel.buyAlly1!;
        h.Tap(melee.button!);
        // 5000 - 300 = 4700. A handler left over from an old scene that charged again would bring
        // it lower.
        Assert.Equal(4700, h.Record.coin);
    }
}

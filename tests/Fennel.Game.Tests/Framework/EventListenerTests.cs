/*
 * Checks that handlers bound with RegisterListener live and die with the scene object that owns
 * them. The tests put an Owner on an object, bind one of its counting handlers, dispatch events
 * and compare the counters while the object is active, inactive, woken or destroyed. An event goes
 * out through the owner's own Dispatch or through the shared EventDispatcher.Instance, which still
 * works once the owner is gone.
 */
using Fennel.Engine;

namespace Fennel.Game.Tests.Framework;

public class EventListenerTests : FrameworkTest
{
    private sealed class Owner : Component
    {
        public int Coins;
        public int IntCalls;
        public void OnCoin() => Coins++;
        /// <summary>
        /// Adds the payload instead of counting calls, so one delivery of 5 gives 5 and a double
        /// delivery would give 10. A null or non-int payload throws at the cast.
        /// </summary>
        public void OnInt(object? payload) => IntCalls += (int)payload!;
    }

    /// <summary>
    /// With untilDisable true the counter runs 1, 1, 2: the inactive object misses an event and
    /// hears again once reactivated. With false it runs 1, 2, 3.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 1)]
    [InlineData(false, 1, 1)]
    public void A_bound_handler_follows_the_owner_object(bool untilDisable, int callsWhileInactive, int callsAfterReactivation)
    {
        var obj = new SceneObject("owner");
        var owner = obj.AddComponent<Owner>();
        owner.RegisterListener<EventKey.GetCoin>(owner.OnCoin, untilDisable);
        owner.Dispatch(new EventKey.GetCoin());
        Assert.Equal(1, owner.Coins);

        obj.SetActive(false);
        owner.Dispatch(new EventKey.GetCoin());
        Assert.Equal(1 + callsWhileInactive, owner.Coins);

        obj.SetActive(true);
        owner.Dispatch(new EventKey.GetCoin());
        Assert.Equal(1 + callsWhileInactive + callsAfterReactivation, owner.Coins);

        // The total differs by case (2 or 3), so it is taken here rather than written as a
        // constant.
        int before = owner.Coins;
        SceneObject.DestroyImmediate(obj);
        EventDispatcher.Instance.Dispatch(new EventKey.GetCoin());
        Assert.Equal(before, owner.Coins);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_handler_bound_to_an_owner_that_never_woke_waits_for_it_and_leaves_nothing_behind(bool untilDisable)
    {
        var obj = new SceneObject("owner");
        obj.SetActive(false);
        var owner = obj.AddComponent<Owner>();
        owner.RegisterListener<EventKey.GetCoin>(owner.OnCoin, untilDisable);
        EventDispatcher.Instance.Dispatch(new EventKey.GetCoin());
        Assert.Equal(0, owner.Coins); // not registered before the owner wakes

        SceneObject.DestroyImmediate(obj); // destroyed without ever being active: no destroy hook runs
        EventDispatcher.Instance.Dispatch(new EventKey.GetCoin());
        Assert.Equal(0, owner.Coins);
        // This counts the handlers of the whole dispatcher, so it holds only if nothing else is
        // registered at this point.
        Assert.Equal(0, EventDispatcher.Instance.HandlerCount);

        // Bound while asleep, then woken: it listens from then on.
        var later = new SceneObject("later");
        later.SetActive(false);
        var second = later.AddComponent<Owner>();
        second.RegisterListener<EventKey.GetCoin>(second.OnCoin, untilDisable);
        later.SetActive(true);
        EventDispatcher.Instance.Dispatch(new EventKey.GetCoin());
        Assert.Equal(1, second.Coins);
    }

    [Fact]
    public void Each_listener_kind_is_one_component_per_object()
    {
        var obj = new SceneObject("owner");
        var owner = obj.AddComponent<Owner>();
        owner.RegisterListener<EventKey.GetCoin>(owner.OnCoin, true);
        owner.RegisterListener<EventKey.OnLose>(owner.OnCoin, true);
        owner.RegisterListener<EventKey.OnLose>(owner.OnCoin, false);

        // Three bindings, over two events and both untilDisable values, still leave a single
        // component of each kind.
        Assert.Single(obj.GetComponents<EvenDisableListener>());
        Assert.Single(obj.GetComponents<EventDestroyListener>());
    }

    [Fact]
    public void Integer_keyed_binding_registers_at_once_and_goes_with_its_object()
    {
        var obj = new SceneObject("owner");
        var owner = obj.AddComponent<Owner>();
        owner.RegisterListener(42, owner.OnInt, false);
        owner.Dispatch(42, 5);
        Assert.Equal(5, owner.IntCalls);

        SceneObject.DestroyImmediate(obj);
        EventDispatcher.Instance.Dispatch(42, 5);
        Assert.Equal(5, owner.IntCalls);
    }
}

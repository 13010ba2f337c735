/*
 * Pins the rules of EventDispatcher, which calls the handlers registered under an event type or an
 * integer key. Handlers sit in slots and run in slot order, and a freed slot is filled again
 * before a new one is added. Most tests register methods of a Recorder, dispatch, and compare its
 * Calls list, which shows at once who ran, how often and in what order. The remaining tests cover
 * handler identity, changes made during a dispatch, errors and resetting the bus.
 */
using Fennel.Game.Fighters;

namespace Fennel.Game.Tests.Framework;

public class EventBusTests : FrameworkTest
{
    /// <summary>
    /// Delegates made from the same method and the same instance are equal, so writing r.A twice
    /// names the same handler, while A on another Recorder is a different one.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Calls = new();
        public void A() => Calls.Add("A");
        public void B() => Calls.Add("B");
        public void C() => Calls.Add("C");
        public void D() => Calls.Add("D");
        public void OnCoin(EventKey.GetCoin _) => Calls.Add("coin");
    }

    /// <summary>
    /// Reads Instance on each use, so it follows a reset instead of holding on to an old bus.
    /// </summary>
    private static EventDispatcher Bus => EventDispatcher.Instance;

    [Fact]
    public void Handlers_run_in_slot_order_and_a_new_handler_takes_the_vacated_slot()
    {
        var r = new Recorder();
        Bus.RegisterListener<EventKey.GetCoin>(r.A);
        Bus.RegisterListener<EventKey.GetCoin>(r.B);
        Bus.RegisterListener<EventKey.GetCoin>(r.C);
        Bus.Dispatch(new EventKey.GetCoin());
        Assert.Equal(new[] { "A", "B", "C" }, r.Calls);

        r.Calls.Clear();
        Bus.RemoveListener<EventKey.GetCoin>(r.B);
        // D takes the middle slot that B left and therefore runs before C, although it was
        // registered last.
        Bus.RegisterListener<EventKey.GetCoin>(r.D);
        Bus.Dispatch(new EventKey.GetCoin());
        Assert.Equal(new[] { "A", "D", "C" }, r.Calls);
    }

    [Fact]
    public void Two_handlers_whose_targets_share_a_hash_code_are_kept_apart()
    {
        // Object hash codes are short; among enough objects two share one. Their handlers must not.
        var seen = new Dictionary<int, Recorder>();
        Recorder? first = null, second = null;
        // Keeps creating recorders until two share an identity hash code; the dictionary remembers
        // the first recorder for each code. The limit bounds the search, and the NotNull check
        // fails the test if no pair turns up.
        for (int i = 0; i < 2_000_000 && second == null; i++)
        {
            var r = new Recorder();
            int code = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r);
            if (seen.TryGetValue(code, out var earlier)) (first, second) = (earlier, r);
            else seen[code] = r;
        }
        Assert.NotNull(second);

        Bus.RegisterListener<EventKey.GetCoin>(first!.A);
        Bus.RegisterListener<EventKey.GetCoin>(second!.A);
        Bus.Dispatch(new EventKey.GetCoin());
        Assert.Equal(new[] { "A" }, first.Calls);
        Assert.Equal(new[] { "A" }, second.Calls);

        // Removal must tell the two apart as well: only the second recorder hears the next
        // dispatch.
        Bus.RemoveListener<EventKey.GetCoin>(first.A);
        Bus.Dispatch(new EventKey.GetCoin());
        Assert.Equal(new[] { "A" }, first.Calls);
        Assert.Equal(new[] { "A", "A" }, second.Calls);
    }

    [Fact]
    public void The_most_recently_vacated_slot_is_reused_first()
    {
        var r = new Recorder();
        Bus.RegisterListener<EventKey.GetCoin>(r.A);
        Bus.RegisterListener<EventKey.GetCoin>(r.B);
        Bus.RegisterListener<EventKey.GetCoin>(r.C);
        // Freed slots are reused last in, first out. A frees slot 0 and then C frees slot 2, so D
        // lands in slot 2 and A returns to slot 0.
        Bus.RemoveListener<EventKey.GetCoin>(r.A);
        Bus.RemoveListener<EventKey.GetCoin>(r.C);
        Bus.RegisterListener<EventKey.GetCoin>(r.D); // takes C's slot
        Bus.RegisterListener<EventKey.GetCoin>(r.A); // takes A's slot
        Bus.Dispatch(new EventKey.GetCoin());
        Assert.Equal(new[] { "A", "B", "D" }, r.Calls);
    }

    [Fact]
    public void A_handler_registered_twice_runs_once_and_one_removal_removes_it()
    {
        var r = new Recorder();
        Bus.RegisterListener<EventKey.GetCoin>(r.A);
        Bus.RegisterListener<EventKey.GetCoin>(r.B);
        // Registering A again changes nothing: it keeps its first slot and gains no second call,
        // so a single removal is enough.
        Bus.RegisterListener<EventKey.GetCoin>(r.A);
        Bus.Dispatch(new EventKey.GetCoin());
        Assert.Equal(new[] { "A", "B" }, r.Calls);

        r.Calls.Clear();
        Bus.RemoveListener<EventKey.GetCoin>(r.A);
        Bus.Dispatch(new EventKey.GetCoin());
        Assert.Equal(new[] { "B" }, r.Calls);
    }

    [Fact]
    public void An_equal_handler_built_again_removes_the_registered_one()
    {
        var r = new Recorder();
        var other = new Recorder();
        Bus.RegisterListener<EventKey.GetCoin>(r.A);          // parameterless: stored as a wrapper
        Bus.RegisterListener<EventKey.GetCoin>(r.OnCoin);     // taking the payload
        Bus.RegisterListener<EventKey.GetCoin>(other.A);      // same method, other target

        // Removal goes by equality, not by reference. The new delegate must match even though the
        // parameterless handler is stored inside a wrapper, and other.A has to stay because its
        // target differs.
        Bus.RemoveListener<EventKey.GetCoin>(new Action(r.A));
        Bus.RemoveListener(new Action<EventKey.GetCoin>(r.OnCoin));
        Bus.Dispatch(new EventKey.GetCoin());

        Assert.Empty(r.Calls);
        Assert.Equal(new[] { "A" }, other.Calls);
    }

    [Fact]
    public void Each_handler_gets_its_own_copy_of_the_payload()
    {
        var seen = new List<EventKey.OnSpawnCharacter>();
        // This handler records the payload before changing its own p. If the change carried over,
        // the second entry would show a cost of -1 instead of 305.
        Bus.RegisterListener<EventKey.OnSpawnCharacter>(p => { seen.Add(p); p.cost = -1; p.characterType = CharacterType.Melee; });
        Bus.RegisterListener<EventKey.OnSpawnCharacter>(p => seen.Add(p));

        var sent = new EventKey.OnSpawnCharacter(CharacterType.Range, 305);
        Bus.Dispatch(sent);

        Assert.Equal(new[] { sent, sent }, seen);
    }

    [Fact]
    public void Dispatching_a_type_without_handlers_does_nothing_also_after_its_last_handler_left()
    {
        var r = new Recorder();
        // Covers three states without handlers: a type never registered, one whose last handler
        // was removed, and one cleared as a whole by the call without arguments.
        Bus.Dispatch(new EventKey.OnLose());
        Bus.RegisterListener<EventKey.OnLose>(r.A);
        Bus.RemoveListener<EventKey.OnLose>(r.A);
        Bus.Dispatch(new EventKey.OnLose());
        Bus.RegisterListener<EventKey.OnLose>(r.B);
        Bus.RemoveListener<EventKey.OnLose>();
        Bus.Dispatch(new EventKey.OnLose());
        Assert.Empty(r.Calls);
    }

    [Fact]
    public void RemoveAllListener_drops_typed_handlers_and_keeps_integer_keyed_ones()
    {
        var r = new Recorder();
        Bus.RegisterListener<EventKey.GetCoin>(r.A);
        Bus.RegisterListener<EventKey.OnLose>(r.B);
        Bus.RegisterListener(7, r.C);
        Bus.RegisterListener(8, (object? o) => r.Calls.Add("8:" + o));

        // Clears handlers keyed by event type only. Keys 7 and 8 still answer, the first without
        // using the payload and the second receiving "x".
        Bus.RemoveAllListener();
        Bus.Dispatch(new EventKey.GetCoin());
        Bus.Dispatch(new EventKey.OnLose());
        Bus.Dispatch(7, null);
        Bus.Dispatch(8, "x");

        Assert.Equal(new[] { "C", "8:x" }, r.Calls);
    }

    [Fact]
    public void Integer_keys_register_remove_by_handler_and_by_key()
    {
        var r = new Recorder();
        Bus.RegisterListener(1, r.A);
        Bus.RegisterListener(1, r.B);
        Bus.RegisterListener(2, r.C);
        // Passing a handler takes just that one from key 1, while passing only the key empties key
        // 2.
        Bus.RemoveListener(1, new Action(r.A));
        Bus.RemoveListener(2);
        Bus.Dispatch(1, null);
        Bus.Dispatch(2, null);
        Assert.Equal(new[] { "B" }, r.Calls);
    }

    public static TheoryData<string> ChangesOfTheDispatchedKey => new() { "register", "remove self", "remove next", "remove key" };

    /// <summary>
    /// The change itself succeeds, as "returned" shows, and the error comes once the handler is
    /// done and the dispatch tries to go on. B and C never run in any of the four cases, so code
    /// that must change its own key has to wait until the dispatch is over.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesOfTheDispatchedKey))]
    public void Changing_the_handlers_of_the_key_being_dispatched_fails_right_after_that_handler(string change)
    {
        var r = new Recorder();
        // Declared before it is assigned so that the lambda can refer to itself in the "remove
        // self" case.
        Action? self = null;
        self = () =>
        {
            r.Calls.Add("first");
            switch (change)
            {
                case "register": Bus.RegisterListener<EventKey.GetCoin>(r.D); break;
                case "remove self": Bus.RemoveListener<EventKey.GetCoin>(self!); break;
                case "remove next": Bus.RemoveListener<EventKey.GetCoin>(r.B); break;
                default: Bus.RemoveListener<EventKey.GetCoin>(); break;
            }
            r.Calls.Add("returned");
        };
        Bus.RegisterListener<EventKey.GetCoin>(self);
        Bus.RegisterListener<EventKey.GetCoin>(r.B);
        Bus.RegisterListener<EventKey.GetCoin>(r.C);

        Assert.Throws<InvalidOperationException>(() => Bus.Dispatch(new EventKey.GetCoin()));
        Assert.Equal(new[] { "first", "returned" }, r.Calls);
    }

    [Fact]
    public void A_handler_may_change_other_keys_and_dispatch_nested_events()
    {
        var r = new Recorder();
        Bus.RegisterListener<EventKey.GetCoin>(() =>
        {
            r.Calls.Add("coin");
            // Another key may be changed freely in the middle of a dispatch. The nested dispatch
            // finishes before the outer one continues, which puts A between "coin" and "B".
            Bus.RegisterListener<EventKey.OnLose>(r.A);
            Bus.Dispatch(new EventKey.OnLose());
        });
        Bus.RegisterListener<EventKey.GetCoin>(r.B);

        Bus.Dispatch(new EventKey.GetCoin());

        Assert.Equal(new[] { "coin", "A", "B" }, r.Calls);
    }

    [Fact]
    public void A_throwing_handler_ends_the_dispatch_and_its_error_reaches_the_caller()
    {
        var r = new Recorder();
        Bus.RegisterListener<EventKey.GetCoin>(r.A);
        Bus.RegisterListener<EventKey.GetCoin>(() => throw new FormatException("boom"));
        Bus.RegisterListener<EventKey.GetCoin>(r.C);

        // The exception arrives with its own type, not wrapped in another. A has already run and C
        // is skipped.
        var error = Assert.Throws<FormatException>(() => Bus.Dispatch(new EventKey.GetCoin()));

        Assert.Equal("boom", error.Message);
        Assert.Equal(new[] { "A" }, r.Calls);
    }

    [Fact]
    public void Null_handlers_are_refused_and_leave_the_tables_unchanged()
    {
        var r = new Recorder();
        Bus.RegisterListener<EventKey.GetCoin>(r.A);

        // The casts pick the overload under test, as a bnull null could match several. The final
        // dispatch shows that the refused calls neither removed A nor added an entry.
        Assert.Throws<ArgumentNullException>(() => Bus.RegisterListener<EventKey.GetCoin>((Action)null!));
        Assert.Throws<ArgumentNullException>(() => Bus.RegisterListener((Action<EventKey.GetCoin>)null!));
        Assert.Throws<ArgumentNullException>(() => Bus.RemoveListener<EventKey.GetCoin>((Action)null!));
        Assert.Throws<ArgumentNullException>(() => Bus.RegisterListener(3, (Action)null!));
        Bus.Dispatch(new EventKey.GetCoin());

        Assert.Equal(new[] { "A" }, r.Calls);
    }

    [Fact]
    public void Dispatch_without_payload_reaches_parameterless_handlers_and_fails_on_payload_handlers()
    {
        var r = new Recorder();
        Bus.RegisterListener<EventKey.GetCoin>(r.A);
        // A parameterless handler does not need the payload, so its absence does no harm. A
        // handler that takes the payload fails even if it ignores the value, as the one below
        // does.
        Bus.Dispatch<EventKey.GetCoin>();
        Assert.Equal(new[] { "A" }, r.Calls);

        Bus.RegisterListener<EventKey.CompleteLevel>((EventKey.CompleteLevel _) => { });
        Assert.Throws<NullReferenceException>(() => Bus.Dispatch<EventKey.CompleteLevel>());
    }

    [Fact]
    public void The_bus_is_created_once_and_a_reset_gives_a_clean_one()
    {
        var first = EventDispatcher.Instance;
        Assert.Same(first, EventDispatcher.Instance);
        // The reset drops the current bus, and the next access to Instance creates another. A
        // reference kept from before, like first, still points to the old one.
        World.ResetStatics();
        Assert.NotSame(first, EventDispatcher.Instance);
    }
}

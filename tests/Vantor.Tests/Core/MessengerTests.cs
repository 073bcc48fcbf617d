/*
 * Pins the delivery rules of Messenger, a static bus that sends a named message with a
 * SmartDictionary of parameters to registered listeners. Under each name the listeners are grouped
 * in one entry per observer, and a dispatch walks the entries in turn. Many tests fix what happens
 * when a listener registers, removes or dispatches during that walk. Most listeners write to the
 * heard list, whose order is then compared.
 */
namespace Vantor.Tests.Core;

public class MessengerTests : IDisposable
{
    /// <summary>
    /// An observer is only an identity under which listeners are registered and removed; the bus
    /// calls the delegates and nothing on this class.
    /// </summary>
    private sealed class Observer : IMessageObserver
    {
        public readonly string Name;
        public Observer(string name) => Name = name;
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the list starts empty without
    /// being cleared.
    /// </summary>
    private readonly List<string> heard = [];

    /// <summary>
    /// The bus outlives the test instance, so it is emptied before each test as well as after it; a
    /// leftover listener would change the order and the counts.
    /// </summary>
    public MessengerTests() => Messenger.RemoveAllObservers();

    public void Dispose() => Messenger.RemoveAllObservers();

    [Fact]
    public void A_name_nobody_observes_does_nothing_and_makes_nothing()
    {
        // A first dispatch outside the measurement keeps one-time setup out of the byte count.
        Messenger.Dispatch("nobodyListens");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) Messenger.Dispatch("nobodyListens");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_heard_message_sent_with_its_parameters_makes_nothing_while_its_observers_stay_the_same()
    {
        // The dictionary is made once and passed in, because a dispatch without parameters has to
        // create one for listeners that take it.
        var parameters = new SmartDictionary { ["n"] = 1 };
        var total = 0;
        Messenger.RegisterObserver("tick", new Observer("a"), p => total += p.GetValue("n", 0));
        Messenger.RegisterObserver("tick", new Observer("b"), () => total++);
        Messenger.Dispatch("tick", parameters);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) Messenger.Dispatch("tick", parameters);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The warm-up and the 10 measured dispatches make 11, and each adds 1 from the parameter
        // and 1 from the plain listener: 22.
        Assert.Equal(22, total);
    }

    [Fact]
    public void A_listener_of_a_message_sent_without_parameters_gets_a_dictionary_of_its_own_each_time()
    {
        var received = new List<SmartDictionary>();
        // The listener writes into what it receives, so with a reused dictionary the mark would
        // still be there in the next dispatch.
        Messenger.RegisterObserver("ping", new Observer("a"), p => { received.Add(p); p["seen"] = true; });
        Messenger.Dispatch("ping");
        Messenger.Dispatch("ping");
        Assert.Equal(2, received.Count);
        Assert.NotSame(received[0], received[1]);
    }

    [Fact]
    public void A_query_name_without_parameters_is_parsed()
    {
        SmartDictionary? received = null;
        Messenger.RegisterObserver("openShop", new Observer("a"), p => received = p);
        // The part before the question mark selects the listeners and the rest becomes parameters.
        // The dictionary also keeps both the short name and the full text.
        Messenger.Dispatch("openShop?category=daily");
        Assert.NotNull(received);
        Assert.Equal("daily", received.GetValue<string?>("category", null));
        Assert.Equal("openShop", received.queryName);
        Assert.Equal("openShop?category=daily", received.originalQuery);
    }

    [Fact]
    public void A_query_name_with_parameters_is_delivered_under_the_full_name()
    {
        var plain = 0;
        var full = 0;
        var o = new Observer("a");
        Messenger.RegisterObserver("openShop", o, () => plain++);
        Messenger.RegisterObserver("openShop?category=daily", o, () => full++);
        // Passing a dictionary, even an empty one, turns the parsing off. The whole text is then
        // the message name, so the listener under "openShop" is not called.
        Messenger.Dispatch("openShop?category=daily", new SmartDictionary());
        Assert.Equal((0, 1), (plain, full));
    }

    [Fact]
    public void Listeners_never_get_an_empty_argument_and_share_one_dictionary()
    {
        var o = new Observer("a");
        SmartDictionary? first = null, second = null;
        // Within one dispatch the listeners share the dictionary, so what the first one adds is
        // visible to the second. A listener that changes it affects those after it.
        Messenger.RegisterObserver("m", o, p => { first = p; p["added"] = 1; });
        Messenger.RegisterObserver("m", new Observer("b"), p => second = p);
        Messenger.Dispatch("m");
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, second!.GetValue("added", 0));
    }

    [Fact]
    public void Plain_then_parameter_then_one_time_and_one_time_only_once()
    {
        var o = new Observer("a");
        // The four listeners are registered in the reverse of the expected order, which shows that
        // the kind of listener decides the order within an entry and not the time of registration.
        Messenger.RegisterOneTimeObserver("m", o, _ => heard.Add("onceWithParameters"));
        Messenger.RegisterOneTimeObserver("m", o, () => heard.Add("once"));
        Messenger.RegisterObserver("m", o, _ => heard.Add("withParameters"));
        Messenger.RegisterObserver("m", o, () => heard.Add("plain"));
        Messenger.Dispatch("m");
        Messenger.Dispatch("m");
        Assert.Equal(["plain", "withParameters", "once", "onceWithParameters", "plain", "withParameters"], heard);
    }

    [Fact]
    public void Two_observers_with_one_time_listeners_each_hear_once()
    {
        // Both entries lose their one-time listener in the same dispatch, so using up the first
        // must not make the walk skip the second.
        Messenger.RegisterOneTimeObserver("m", new Observer("a"), () => heard.Add("a"));
        Messenger.RegisterOneTimeObserver("m", new Observer("b"), () => heard.Add("b"));
        Messenger.Dispatch("m");
        Messenger.Dispatch("m");
        Assert.Equal(["a", "b"], heard);
    }

    [Fact]
    public void The_same_listener_registered_twice_runs_twice()
    {
        var o = new Observer("a");
        MessageListener l = () => heard.Add("x");
        Messenger.RegisterObserver("m", o, l);
        // Registration does not look for duplicates, so code that registers twice gets its
        // listener run twice per message.
        Messenger.RegisterObserver("m", o, l);
        Messenger.Dispatch("m");
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void Removal_during_a_dispatch_does_not_stop_it()
    {
        var a = new Observer("a");
        var b = new Observer("b");
        var c = new Observer("c");
        // The listener removes its own observer and also c, which the walk has not reached yet.
        // The running dispatch still delivers to b and c, so a listener can be called once more
        // after its observer was removed. The second dispatch reaches only b.
        Messenger.RegisterObserver("m", a, () => { heard.Add("a"); Messenger.RemoveObserver(a); Messenger.RemoveObserver(c); });
        Messenger.RegisterObserver("m", b, () => heard.Add("b"));
        Messenger.RegisterObserver("m", c, () => heard.Add("c"));
        Messenger.Dispatch("m");
        Messenger.Dispatch("m");
        Assert.Equal(["a", "b", "c", "b"], heard);
    }

    [Fact]
    public void A_newcomer_during_a_dispatch_waits_for_the_next_one()
    {
        var a = new Observer("a");
        var late = new Observer("late");
        // Both additions miss the running dispatch: late is a new entry, and the plain listeners
        // of a have had their turn by the time a one-time listener runs. In the next dispatch
        // a-appended comes before late, although it was registered after it, because the entry of
        // a is older.
        Messenger.RegisterOneTimeObserver("m", a, () =>
        {
            heard.Add("a");
            Messenger.RegisterObserver("m", late, () => heard.Add("late"));
            Messenger.RegisterObserver("m", a, () => heard.Add("a-appended"));
        });
        Messenger.Dispatch("m");
        Assert.Equal(["a"], heard);
        Messenger.Dispatch("m");
        Assert.Equal(["a", "a-appended", "late"], heard);
    }

    [Fact]
    public void A_listener_appended_to_a_later_entry_runs_in_the_same_dispatch()
    {
        var a = new Observer("a");
        var b = new Observer("b");
        // The entry of b already exists and has not had its turn yet. Its listeners are read only
        // when the walk arrives there, so the addition is heard at once, unlike a new entry.
        Messenger.RegisterObserver("m", a, () => Messenger.RegisterOneTimeObserver("m", b, () => heard.Add("b-once")));
        Messenger.RegisterObserver("m", b, () => heard.Add("b"));
        Messenger.Dispatch("m");
        Assert.Equal(["b", "b-once"], heard);
    }

    [Fact]
    public void A_one_time_listener_added_by_its_own_entry_runs_now()
    {
        var a = new Observer("a");
        // Plain listeners run before one-time ones within an entry, so the addition still lies
        // ahead in the same turn.
        Messenger.RegisterObserver("m", a, () => Messenger.RegisterOneTimeObserver("m", a, () => heard.Add("once")));
        Messenger.Dispatch("m");
        Assert.Equal(["once"], heard);
    }

    [Fact]
    public void A_newcomer_takes_the_place_of_the_most_recent_removal()
    {
        Observer a = new("a"), b = new("b"), c = new("c"), d = new("d"), e = new("e");
        foreach (var o in new[] { a, b, c })
            Messenger.RegisterObserver("m", o, () => heard.Add(o.Name));
        // Removal leaves free places that are filled last removed first: d takes the place of b,
        // then e takes the place of a. When a returns no place is free, so it goes to the end,
        // giving e, d, c, a. After removals the delivery order is no longer the registration
        // order.
        Messenger.RemoveObserver(a);
        Messenger.RemoveObserver(b);
        Messenger.RegisterObserver("m", d, () => heard.Add("d"));
        Messenger.RegisterObserver("m", e, () => heard.Add("e"));
        Messenger.RegisterObserver("m", a, () => heard.Add("a"));
        Messenger.Dispatch("m");
        Assert.Equal(["e", "d", "c", "a"], heard);
    }

    [Fact]
    public void Nested_dispatch_runs_inside_the_outer_one()
    {
        var o = new Observer("a");
        // Dispatch is synchronous: the inner call returns only after its listeners have run, so
        // "inner" falls between the two outer marks.
        Messenger.RegisterObserver("outer", o, () => { heard.Add("outer-start"); Messenger.Dispatch("inner"); heard.Add("outer-end"); });
        Messenger.RegisterObserver("inner", o, () => heard.Add("inner"));
        Messenger.Dispatch("outer");
        Assert.Equal(["outer-start", "inner", "outer-end"], heard);
    }

    [Fact]
    public void An_error_leaves_the_dispatch_and_reaches_the_caller()
    {
        var a = new Observer("a");
        Messenger.RegisterObserver("m", a, () => throw new InvalidOperationException("boom"));
        // One listener follows in the same entry and one in a later entry. Neither runs, so an
        // error in one listener cuts off those after it.
        Messenger.RegisterObserver("m", a, () => heard.Add("same-entry"));
        Messenger.RegisterObserver("m", new Observer("b"), () => heard.Add("later-entry"));
        Assert.Throws<InvalidOperationException>(() => Messenger.Dispatch("m"));
        Assert.Empty(heard);
    }

    [Fact]
    public void Named_parameters_drop_a_trailing_key_and_keep_the_last_duplicate()
    {
        SmartDictionary? p = null;
        Messenger.RegisterObserver("m", new Observer("a"), d => p = d);
        // The arguments are read as pairs of key and value. The last "b" has no value and is
        // dropped without an error, leaving only a = 1.
        Messenger.DispatchWithNamedParameters("m", "a", 1, "b");
        Assert.Single(p!);
        Assert.Equal(1, p!.GetValue("a", 0));
        // A key need not be text: 7 is found under "7". The key "k" comes twice, and its later
        // value 2 replaces the 1.
        Messenger.DispatchWithNamedParameters("m", "k", 1, 7, "seven", "k", 2);
        Assert.Equal(2, p.GetValue("k", 0));
        Assert.Equal("seven", p.GetValue<string?>("7", null));
    }

    [Fact]
    public void RemoveObserver_drops_every_name_and_RemoveAllObservers_empties_the_bus()
    {
        var a = new Observer("a");
        var b = new Observer("b");
        Messenger.RegisterObserver("x", a, () => heard.Add("ax"));
        Messenger.RegisterObserver("y", a, () => heard.Add("ay"));
        Messenger.RegisterObserver("y", b, () => heard.Add("by"));
        // No message name is given, so a is taken off both x and y, while b stays registered for
        // y.
        Messenger.RemoveObserver(a);
        Messenger.Dispatch("x");
        Messenger.Dispatch("y");
        Messenger.RemoveAllObservers();
        Messenger.Dispatch("y");
        Assert.Equal(["by"], heard);
    }

    /// <summary>
    /// The value 42 has no member name, so it is written as its number instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(CommonMessages.NotificationCommunicationState.CLICK, "CLICK")]
    [InlineData(CommonMessages.NotificationCommunicationState.TRANSIENT_FAIL, "TRANSIENT_FAIL")]
    [InlineData((CommonMessages.NotificationCommunicationState)42, "42")]
    public void FormatEnum_names_members_and_numbers_the_rest(CommonMessages.NotificationCommunicationState state, string expected) =>
        Assert.Equal(expected, CommonMessages.FormatEnum(state));
}

/*
 * Exercises the static AnalyticsService through registration, logging, replay and reset, using
 * small consumers that write down what reaches them. Because the service keeps its consumers,
 * handlers and event records in static state, the constructor and Dispose both clear it around a
 * test. Tests register consumers, mostly log through Send, and compare the seen lists with the
 * service's own counts and EventRecords. Two tests also change static settings and put them back
 * in a finally block.
 */
using Vantor.Analytics;

namespace Vantor.Tests.Services;

public class AnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// Sits in the custom and the revenue list as one instance, and keeps both kinds in a single
    /// list so that a test can check their relative order.
    /// </summary>
    private sealed class Both : ICustomEventConsumer, IRevenueEventConsumer
    {
        public readonly List<string> seen = [];

        public void LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties) => seen.Add(eventName);

        /// <summary>
        /// The prefix matches the one Send takes, so names sent and names seen compare directly:
        /// "revenue:t1" goes in and comes out unchanged.
        /// </summary>
        public void LogRevenueEvent(RevenueEvent revenueEvent, Dictionary<string, object?> eventProperties) =>
            seen.Add("revenue:" + revenueEvent.transactionID);
    }

    private sealed class RevenueOnly : IRevenueEventConsumer
    {
        public readonly List<string?> seen = [];

        public void LogRevenueEvent(RevenueEvent revenueEvent, Dictionary<string, object?> eventProperties) => seen.Add(revenueEvent.transactionID);
    }

    /// <summary>
    /// Used to have something in the record store before a reset.
    /// </summary>
    private sealed class Record : EventRecord
    {
        public override void Dispose() { }
    }

    /// <summary>
    /// xUnit builds a new instance for each test case, so this clears the static service before the
    /// case runs.
    /// </summary>
    public AnalyticsServiceTests() => AnalyticsService.ResetService(true, true);

    public void Dispose() => AnalyticsService.ResetService(true, true);

    /// <summary>
    /// The instance starts twice in the custom list and once in the revenue list. The first removal
    /// leaves 1 and 0, the second takes the last custom listing and still answers true, and the
    /// third finds nothing and answers false. An object that was never registered, or is no
    /// consumer at all, also gives false.
    /// </summary>
    [Fact]
    public void RemoveConsumer_takes_one_listing_from_each_list()
    {
        var both = new Both();
        AnalyticsService.RegisterCustomEventConsumer(both);
        AnalyticsService.RegisterCustomEventConsumer(both);
        AnalyticsService.RegisterRevenueEventConsumer(both);

        Assert.True(AnalyticsService.RemoveConsumer(both));
        Assert.Single(AnalyticsService.CustomEventConsumers);
        Assert.Empty(AnalyticsService.RevenueEventConsumers);
        Assert.True(AnalyticsService.RemoveConsumer(both));
        Assert.False(AnalyticsService.RemoveConsumer(both));
        Assert.False(AnalyticsService.RemoveConsumer(new RevenueOnly()));
        Assert.False(AnalyticsService.RemoveConsumer(new object()));
    }

    /// <summary>
    /// One entry goes into each store, so a count of 0 afterwards means cleared and 1 means kept.
    /// The preprocessor flag governs the common property sources too, while the records go in all
    /// four combinations.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void ResetService_clears_what_it_is_told_and_always_the_records(bool clearConsumers, bool clearPreprocessors)
    {
        AnalyticsService.RegisterCustomEventConsumer(new Both());
        AnalyticsService.onCustomEventPreprocess += (_, _, _) => true;
        AnalyticsService.onGetCommonEventProperties += () => [("k", 1)];
        AnalyticsService.RecordEvent(new Record());

        AnalyticsService.ResetService(clearConsumers, clearPreprocessors);

        Assert.Equal(clearConsumers ? 0 : 1, AnalyticsService.CustomEventConsumers.Count);
        Assert.Equal(clearPreprocessors ? 0 : 1, AnalyticsService.PreprocessorCount);
        Assert.Equal(clearPreprocessors ? 0 : 1, AnalyticsService.CommonPropertySourceCount);
        Assert.Equal(0, AnalyticsService.RecordCount);
    }

    /// <summary>
    /// Keeps the dictionary it was handed, not a copy, so a test can tell whether consumers share
    /// one. With throws set it fails before storing anything.
    /// </summary>
    private sealed class Keeper(string name, bool throws = false) : ICustomEventConsumer
    {
        public readonly List<Dictionary<string, object?>> seen = [];

        public string name { get; } = name;

        public void LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties)
        {
            if (throws) throw new InvalidOperationException("broken consumer");
            seen.Add(eventProperties);
        }
    }

    [Fact]
    public void LogCustomEvent_gives_each_consumer_its_own_copy_with_fresh_common_properties_over_the_body()
    {
        var first = new Keeper("first");
        var broken = new Keeper("broken", throws: true);
        var held = new Keeper("held");
        var last = new Keeper("last");
        foreach (var consumer in new[] { first, broken, held, last }) AnalyticsService.RegisterCustomEventConsumer(consumer);
        var reads = 0;
        AnalyticsService.onGetCommonEventProperties += () => [("reads", ++reads), ("shared", "common")];
        // Edits the dictionary per consumer; if two consumers shared one, edited_for would show
        // the wrong name. Returning false holds the event back from that consumer.
        AnalyticsService.onCustomEventPreprocess += (consumer, _, properties) =>
        {
            properties["edited_for"] = ((Keeper)consumer).name;
            return consumer != held;
        };
        var body = new Dictionary<string, object?> { ["shared"] = "body", ["own"] = 1 };

        AnalyticsService.LogCustomEvent("tap", body);

        // A consumer that throws is skipped; one a preprocessor holds back gets nothing; the others go on.
        Assert.Empty(held.seen);
        // The common properties are read again for each consumer, including the one that throws
        // and the one held back: first gets 1, broken 2, held 3 and last 4.
        Assert.Equal([1, 4], new[] { first, last }.Select(k => Assert.Single(k.seen)["reads"]));
        Assert.All(new[] { first, last }, k => Assert.Equal("common", k.seen[0]["shared"]));
        Assert.Equal(["first", "last"], new[] { first, last }.Select(k => k.seen[0]["edited_for"]));
        // The caller's dictionary must come out untouched, without the common values or the
        // edited_for key.
        Assert.Equal(new Dictionary<string, object?> { ["shared"] = "body", ["own"] = 1 }, body);
    }

    /// <summary>
    /// Logs the names in order. One that starts with "revenue:" becomes a revenue event whose
    /// transaction id is what follows those eight characters, so "revenue:t1" gives "t1"; the rest
    /// become custom events.
    /// </summary>
    private static void Send(params string[] names)
    {
        foreach (var name in names)
        {
            if (name.StartsWith("revenue:", StringComparison.Ordinal)) AnalyticsService.LogRevenueEvent(new RevenueEvent { transactionID = name[8..] }, null);
            else AnalyticsService.LogCustomEvent(name, new Dictionary<string, object?> { ["n"] = name });
        }
    }

    [Fact]
    public void A_late_consumer_is_given_the_stored_events_oldest_first_with_common_properties_made_then()
    {
        var early = new Keeper("early");
        AnalyticsService.RegisterConsumer(early);
        // The lambda below captures the variable, not its value, so assigning it later changes
        // what the service reads during replay.
        var stamp = "at send";
        AnalyticsService.onGetCommonEventProperties += () => [("stamp", stamp)];
        Send("a", "revenue:t1", "b");

        stamp = "at replay";
        var late = new Both();
        var revenueOnly = new RevenueOnly();
        var lateKeeper = new Keeper("late");
        AnalyticsService.RegisterConsumer(late);
        AnalyticsService.RegisterConsumer(revenueOnly);
        AnalyticsService.RegisterConsumer(lateKeeper);

        Assert.Equal(["a", "revenue:t1", "b"], late.seen);
        Assert.Equal(["t1"], revenueOnly.seen);
        Assert.All(lateKeeper.seen, properties => Assert.Equal("at replay", properties["stamp"]));
        Assert.All(early.seen, properties => Assert.Equal("at send", properties["stamp"]));
        // Each delivery is recorded by the consumer's class, the replays too.
        var first = Assert.IsType<CustomEventRecord>(AnalyticsService.EventRecords.First());
        // The first record is the oldest event, "a". It went to early when sent, then to late and
        // lateKeeper by replay; revenueOnly is absent because "a" is a custom event.
        Assert.Equal(["Keeper", "Both", "Keeper"], first.consumerRecords!.Select(r => r.consumer));
    }

    /// <summary>
    /// Events are named e1, e2 and so on. With a maximum of 3 and 5 sent, e1 and e2 drop out and e3
    /// is the oldest left. Zero and a negative maximum both keep nothing, so the late consumer sees
    /// no event and oldest is null.
    /// </summary>
    [Theory]
    [InlineData(100, 101, 100, "e2")]
    [InlineData(3, 5, 3, "e3")]
    [InlineData(0, 5, 0, null)]
    [InlineData(-1, 5, 0, null)]
    public void Only_the_newest_events_are_kept_and_given_to_a_late_consumer(int maximum, int sent, int kept, string? oldest)
    {
        AnalyticsService.maximumEventRecords = maximum;
        try
        {
            Send(Enumerable.Range(1, sent).Select(i => "e" + i).ToArray());
            var late = new Both();
            AnalyticsService.RegisterConsumer(late);

            Assert.Equal(kept, late.seen.Count);
            Assert.Equal(oldest, late.seen.FirstOrDefault());
            Assert.Equal(kept, AnalyticsService.RecordCount);
        }
        finally
        {
            // The maximum is static, so it goes back to 100 even when an assertion fails.
            AnalyticsService.maximumEventRecords = 100;
        }
    }

    [Fact]
    public void Without_replay_a_new_consumer_gets_only_what_comes_after_it_and_a_vetoed_one_gets_no_record()
    {
        // Stored before either consumer exists, so it could reach them only by replay.
        Send("before");
        AnalyticsService.sendPreviousEventsOnNewConsumer = false;
        try
        {
            var vetoed = new Keeper("vetoed");
            var both = new Both();
            AnalyticsService.RegisterConsumer(vetoed);
            AnalyticsService.RegisterConsumer(both);
            // Refuses the custom event for vetoed alone, which must leave no delivery entry for
            // that consumer in the event's record.
            AnalyticsService.onCustomEventPreprocess += (consumer, _, _) => consumer != vetoed;
            Send("after", "revenue:t2");

            Assert.Equal(["after", "revenue:t2"], both.seen);
            Assert.Empty(vetoed.seen);
            var after = AnalyticsService.EventRecords.OfType<CustomEventRecord>().Single(r => r.eventName == "after");
            Assert.Equal(["Both"], after.consumerRecords!.Select(r => r.consumer));
        }
        finally
        {
            AnalyticsService.sendPreviousEventsOnNewConsumer = true;
        }
    }

    /// <summary>
    /// The thrower is registered first, so its exception comes before the other consumer's turn. In
    /// the opposite order the test would pass even if the exception ended the loop.
    /// </summary>
    [Fact]
    public void A_revenue_consumer_that_throws_does_not_keep_the_event_from_the_others()
    {
        var thrower = new ThrowingRevenue();
        var after = new RevenueOnly();
        AnalyticsService.RegisterRevenueEventConsumer(thrower);
        AnalyticsService.RegisterRevenueEventConsumer(after);

        Send("revenue:t3");

        Assert.Equal(["t3"], after.seen);
    }

    private sealed class ThrowingRevenue : IRevenueEventConsumer
    {
        public void LogRevenueEvent(RevenueEvent revenueEvent, Dictionary<string, object?> eventProperties) => throw new InvalidOperationException("broken");
    }
}

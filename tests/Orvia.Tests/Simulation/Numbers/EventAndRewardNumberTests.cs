/*
 * Drives the event and reward numbers with game messages and checks the value each one ends on. A
 * test creates its number from a type id and an argument text, dispatches the messages it reacts
 * to and then reads the value, so the number has to exist before the messages go out. The records
 * in endedEvents feed both the leaderboard and the points theory, and a changed row shifts
 * expected values in both. Active events are instead counted from a backend's list, and wheel
 * spins come from grants made through the awarder service.
 */
using Engine.Scenes;
using Orvia.DynamicNumbers;
using Vantor;

namespace Orvia.Tests.Simulation.Numbers;

public class EventAndRewardNumberTests : PlayerNumberFixture
{
    /// <summary>
    /// Wraps one result as the record the event numbers look for under PARAM_EVENT_REWARDS. Callers
    /// loop over endedEvents in order, which matters to a number that follows the last event.
    /// </summary>
    private static void EventEnded(string airportID, int position, int size, double points) =>
        Messenger.Dispatch(NumberMessages.CURRENT_EVENT_ENDED, new SmartDictionary
        {
            [NumberMessages.PARAM_EVENT_REWARDS] = new EventRewardsData
            {
                airportID = airportID,
                lastKnownLeaderboardPosition = position,
                lastKnownLeaderboardSize = size,
                lastKnownPoints = points,
            },
        });

    // Each ended event: airport, position, board size, points.
    private static readonly (string, int, int, double)[] endedEvents =
    [
        ("event_a", 5, 100, 800),
        ("event_b", 2, 10, 900),
        ("event_a", 10, 100, 300),
        ("event_a", 0, 0, 50),      // the backend never told the place
    ];

    /// <summary>
    /// The best place is the lowest one, and 0 counts as unknown: event_a keeps 5 out of 5, 10 and
    /// 0, while the empty argument takes event_b's 2. As a percentage the place is divided by its
    /// board size, so 5/100 = 0.05 beats 2/10 = 0.2 and a different event wins. An airport without
    /// an ended event reads 0.
    /// </summary>
    [Theory]
    [InlineData("", 2)]
    [InlineData("airport=event_a", 5)]
    [InlineData("airport=event_a&isPercentage=true", 0.05)]
    [InlineData("isPercentage=True", 0.05)]
    [InlineData("airport=event_c", 0)]
    public void Event_leaderboard_keeps_the_best_place(string argument, double expected)
    {
        var best = Create(EventLeaderboardDynamicNumber.DYNAMIC_NUMBER_ID, argument);
        foreach (var (airport, position, size, points) in endedEvents) EventEnded(airport, position, size, points);
        Assert.Equal(expected, best.value, 12);
    }

    /// <summary>
    /// Without isHighscore the latest matching event wins even when it scored less, so event_a ends
    /// on 50 after 800 and 300. The unknown place in that last record does not make its points
    /// invalid. The value 1 is not read as true, so the last row follows the latest event too.
    /// </summary>
    [Theory]
    [InlineData("", 50)]
    [InlineData("airport=event_b", 900)]
    [InlineData("isHighscore=true", 900)]
    [InlineData("airport=event_a&isHighscore=true", 800)]
    [InlineData("airport=event_a&isHighscore=1", 50)]
    public void Event_points_follow_the_last_event_or_keep_the_highscore(string argument, double expected)
    {
        var points = Create(EventPointsDynamicNumber.DYNAMIC_NUMBER_ID, argument);
        foreach (var (airport, position, size, score) in endedEvents) EventEnded(airport, position, size, score);
        Assert.Equal(expected, points.value);
    }

    [Fact]
    public void An_ended_event_without_its_record_changes_no_event_number()
    {
        // The place is seeded with 3 so that a reset to 0 would show as well as an overwrite; the
        // points number stays at its starting 0.
        var best = Create(EventLeaderboardDynamicNumber.DYNAMIC_NUMBER_ID);
        var points = Create(EventPointsDynamicNumber.DYNAMIC_NUMBER_ID);
        ((IPersistentDynamicNumber)best).SetValue(3);
        Messenger.Dispatch(NumberMessages.CURRENT_EVENT_ENDED);
        // The key is present but holds a string, which covers a failed type check as opposed to
        // the missing parameters above.
        Messenger.Dispatch(NumberMessages.CURRENT_EVENT_ENDED, new SmartDictionary { [NumberMessages.PARAM_EVENT_REWARDS] = "not a record" });
        Assert.Equal(3, best.value);
        Assert.Equal(0, points.value);
    }

    /// <summary>
    /// Three start messages go out: event_a, event_b and one without parameters. The empty argument
    /// counts all three, the nameless one included, while an id counts just the messages that carry
    /// it.
    /// </summary>
    [Theory]
    [InlineData("", 3)]
    [InlineData("airport=event_a", 1)]
    [InlineData("airport=event_z", 0)]
    public void Events_participated_counts_started_events_of_the_id_given(string argument, double expected)
    {
        var count = Create(EventsParticipatedDynamicNumber.DYNAMIC_NUMBER_ID, argument);
        foreach (var id in new[] { "event_a", "event_b" })
            Messenger.Dispatch(NumberMessages.EVENT_STARTED, new SmartDictionary { [NumberMessages.PARAM_EVENT_OBJECT] = new EventObject { EventID = id } });
        Messenger.Dispatch(NumberMessages.EVENT_STARTED);
        Assert.Equal(expected, count.value);
    }

    /// <summary>
    /// The number recounts the backend's list when a message arrives, and the fixed clock decides
    /// which entries are running. Five triggers give four recorded changes, because EVENT_STARTED
    /// finds the same two events as the message before it.
    /// </summary>
    [Fact]
    public void Active_events_is_zero_without_a_backend_and_counts_its_active_events_on_its_messages()
    {
        var active = Create(ActiveEventsDynamicNumber.DYNAMIC_NUMBER_ID);
        Assert.Equal(0, active.value);

        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        new SceneObject("Loader").AddComponent<SystemLoader>();
        var clock = new SceneObject("Time");
        // The object stays inactive until the provider's name and the provider itself are in
        // place, so the time system starts up on the fixed clock.
        clock.SetActive(false);
        var time = clock.AddComponent<TimeSystem>();
        time._activeTimeProviderName = FixedTimeProvider.NAME;
        time.AddTimeProvider(new FixedTimeProvider { currentTime = now });
        clock.SetActive(true);
        Assert.True(Scope.Host.RunUntil(() => time.systemStatus == SystemStatus.ready));
        // Added after the frames, so it never logs in: its list is the test's.
        var backend = Scope.Add<Orvia.Backend.OrviaEventBackendSystem>();
        // The "o" format writes a round-trip text that keeps the UTC mark, so the dates can be
        // compared with the clock without a time zone shift.
        static EventObject Listed(string id, DateTime start, DateTime end) => new()
        {
            EventID = id,
            StartDate = start.ToString("o"),
            EndDate = end.ToString("o"),
            EventData = "{\"airportID\":\"lte_" + id + "\"}",
        };
        // At the fixed time a and b are running, while c starts an hour later and is not counted:
        // the first count is 2.
        backend.CurrentEvents = [Listed("a", now.AddHours(-1), now.AddHours(1)), Listed("b", now.AddHours(-2), now.AddHours(2)), Listed("c", now.AddHours(1), now.AddHours(3))];

        var changes = Changes(active);
        Messenger.Dispatch(NumberMessages.WORLD_MAP_LOADED);
        Messenger.Dispatch(NumberMessages.EVENT_STARTED);
        // Removing a leaves b as the one running event, and the ended message brings the count to
        // 1.
        backend.CurrentEvents.RemoveAt(0);
        Messenger.Dispatch(NumberMessages.CURRENT_EVENT_ENDED);
        // With fatal errors the count is 0 even though b is still listed and running.
        backend.hasFatalErrors = true;
        Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED);
        // A list that answers after the loader has finished counts at once.
        backend.hasFatalErrors = false;
        backend.OnGetEventsHandler(true, [Listed("d", now.AddHours(-1), now.AddHours(1))]);

        Assert.Equal([2.0, 1.0, 0.0, 1.0], changes);
    }

    /// <summary>
    /// Each row gives a type id, a message, its parameters and the amount one message should add.
    /// Missing parameters differ by number: a gachapon pull then counts as 1, a time warp as 0
    /// hours. Claimed PIRs depend on the reason text.
    /// </summary>
    public static TheoryData<string, string, SmartDictionary?, double> CountedMessages => new()
    {
        { GachaponPullDynamicNumber.DYNAMIC_NUMBER_ID, NumberMessages.GACHAPON_EXPANDED, new() { [NumberMessages.PARAM_GACHAPON_QUANTITY] = 10.0 }, 10 },
        { GachaponPullDynamicNumber.DYNAMIC_NUMBER_ID, NumberMessages.GACHAPON_EXPANDED, null, 1 },
        { HoursWarpedDynamicNumber.DYNAMIC_NUMBER_ID, NumberMessages.TIME_WARP_USED, new() { [NumberMessages.PARAM_TIME_WARP_ID] = "timewarp_4hr" }, 4 },
        { HoursWarpedDynamicNumber.DYNAMIC_NUMBER_ID, NumberMessages.TIME_WARP_USED, new() { [NumberMessages.PARAM_TIME_WARP_ID] = "timewarp_24hr" }, 24 },
        { HoursWarpedDynamicNumber.DYNAMIC_NUMBER_ID, NumberMessages.TIME_WARP_USED, new() { [NumberMessages.PARAM_TIME_WARP_ID] = "timewarp_1hr" }, 1 },
        { HoursWarpedDynamicNumber.DYNAMIC_NUMBER_ID, NumberMessages.TIME_WARP_USED, null, 0 },
        { PIRsClaimedDynamicNumber.DYNAMIC_NUMBER_ID, NumberMessages.MULTI_REWARDS_TRIGGER, new() { [NumberMessages.PARAM_REASON] = "PIR Reward" }, 1 },
        { PIRsClaimedDynamicNumber.DYNAMIC_NUMBER_ID, NumberMessages.MULTI_REWARDS_TRIGGER, new() { [NumberMessages.PARAM_REASON] = "cosmetic reward" }, 0 },
    };

    /// <summary>
    /// Sending the message twice tells adding from overwriting: a quantity of 10 must end at 20,
    /// not 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(CountedMessages))]
    public void Reward_counters_add_for_each_message(string typeID, string message, SmartDictionary? parameters, double perMessage)
    {
        var counter = Create(typeID);
        Messenger.Dispatch(message, parameters);
        Messenger.Dispatch(message, parameters);
        Assert.Equal(2 * perMessage, counter.value);
    }

    [Fact]
    public void Wheel_spins_count_wheel_grants_not_their_items()
    {
        Play(Model(Facility("a", 1)));
        var spins = Create(WheelSpinsDynamicNumber.DYNAMIC_NUMBER_ID);
        var awarder = ServiceProvider.DefaultProvider.GetService<IAwarder>();
        var cash = new Awardable { kind = "currency", quantity = 5, components = ["cash"] };
        var diamonds = new Awardable { kind = "currency", quantity = 1, components = ["diamonds"] };

        // This grant holds two items and still counts as one spin. With the AdWatch grant that
        // makes 2; the reasons "goal" and null add nothing.
        awarder.Award("wheelReward.Free", "wheel", "tx-1", cash, diamonds);
        awarder.Award("wheelReward.AdWatch", "wheel", "tx-2", cash);
        awarder.Award("goal", "goal", "tx-3", cash);
        awarder.Award(null, "x", "tx-4", cash);
        Assert.Equal(2, spins.value);

        // After disposal the number reads 0, not its former 2, and a further wheel grant no longer
        // reaches it.
        spins.Dispose();
        awarder.Award("wheelReward.Free", "wheel", "tx-5", cash);
        Assert.Equal(0, spins.value);
    }

    [Fact]
    public void Wheel_spins_without_an_awarder_count_nothing()
    {
        // The empty provider is put in place before the number is created, so its lookup finds no
        // awarder and it must cope with null.
        ServiceProvider.DefaultProvider = new ServiceProvider();
        var spins = (WheelSpinsDynamicNumber)Create(WheelSpinsDynamicNumber.DYNAMIC_NUMBER_ID);
        Assert.Null(spins._awardableService);
        Assert.Equal(0, spins.value);
    }
}

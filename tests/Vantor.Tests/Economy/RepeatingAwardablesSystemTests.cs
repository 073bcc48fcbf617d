/*
 * Covers how repeating groups are built from a query, paid as time passes, and carried through a
 * save. Advance moves the clock and runs one frame, in which the system measures the time since
 * lastEvaluatedTime and announces the completed cycles of a group in one payout message. The
 * observer set up in the constructor collects these in payouts. Several tests call Advance(1)
 * before registering a group, because the first evaluation only sets the mark and pays nothing.
 */
using Engine.Diagnostics;
using Vantor.Tests.Save;
using Vantor.Tests.Support;

namespace Vantor.Tests.Economy;

/// <summary>
/// The repeating reward system started by the loader with a hand-set clock, a save system and a
/// purchase system that knows one purchasable; every payout announced is recorded.
/// </summary>
public class RepeatingAwardablesSystemTests : EngineFixture, IMessageObserver, IPurchasableProvider
{
    /// <summary>
    /// In seconds, the unit of both cycleDuration and Advance.
    /// </summary>
    private const double Day = 86400;
    private static readonly DateTime start = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly FixedTimeProvider clock = new() { currentTime = start };
    private readonly SaveSystem save;
    private readonly RepeatingAwardablesSystem system;
    private readonly List<(HashedString? Group, int Cycles)> payouts = [];

    private readonly Purchasable daily = new() { id = "daily_gift", items = [new Awardable("currency", 100, null, "diamonds")] };

    /// <summary>
    /// The order matters: the time system is told the provider's name before the clock is added,
    /// and the purchasable provider is in place before a query needs it. Frames are run until the
    /// reward system is ready, and only then is the payout observer registered.
    /// </summary>
    public RepeatingAwardablesSystemTests()
    {
        AddLoader();
        // Loading on start is switched off, so the tests begin without groups from a stored save.
        save = Add<SaveSystem>(configure: s => s.shouldLoadOnStart = false);
        var time = Add<TimeSystem>(configure: t => t._activeTimeProviderName = FixedTimeProvider.NAME);
        time.AddTimeProvider(clock);
        // Never initialised (nothing provides its dependencies); it only answers the purchasable.
        Add<PurchaseSystem>().RegisterProvider(this);
        system = Add<RepeatingAwardablesSystem>();
        Assert.True(Host.RunUntil(() => system.systemStatus == SystemStatus.ready));
        Messenger.RegisterObserver(RepeatingAwardablesSystem.MESSAGE_PAYOUT, this, p => payouts.Add((
            p.GetValue<RepeatingAwardableGroup?>(RepeatingAwardablesSystem.PARAM_GROUP, null)?.id,
            p.GetValue(RepeatingAwardablesSystem.PARAM_CYCLES, 0))));
    }

    public int providerPriority => 0;

    /// <summary>
    /// Knows one id and gives null for others, which is how the tests reach the "could not find"
    /// error.
    /// </summary>
    public Purchasable? GetPurchasable(HashedString? id) => id == daily.id ? daily : null;

    public IEnumerable<Purchasable> GetPurchasables() => [daily];

    /// <summary>
    /// Builds a group without registering it, and gives null when the query is refused.
    /// </summary>
    private RepeatingAwardableGroup? Construct(string query) =>
        system.ConstructRepeatingAwardableGroup(SmartDictionary.ConstructFromQuery(query));

    private RepeatingAwardableGroup Register(string query)
    {
        var group = Construct(query);
        Assert.NotNull(group);
        system.RegisterRepeatingAwardableGroup(group);
        return group;
    }

    /// <summary>
    /// The whole jump happens before a single frame, so the system sees it as one absence, however
    /// many cycles it spans.
    /// </summary>
    private void Advance(double seconds)
    {
        clock.currentTime = clock.currentTime!.Value.AddSeconds(seconds);
        Host.RunFrame();
    }

    [Fact]
    public void The_system_registers_itself_with_the_save_system_once()
    {
        // The constructor never hands the system to the save system, so this entry comes from the
        // system's own start.
        Assert.Single(save.dataSources, s => ReferenceEquals(s, system));
    }

    [Fact]
    public void A_query_names_the_purchasable_and_the_cycles_and_copies_the_items()
    {
        // The capitals show that the method name is matched without regard to case. Each of the
        // optional values differs from its default, so a value that was ignored would show up.
        var group = Construct("FROMPURCHASABLE?id=daily_gift&cycleDuration=3600.5&cycles=7&maxCycles=2&immediate=false&excessLost=false")!;

        Assert.Equal("daily_gift", group.id);
        Assert.Equal(3600.5, group.cycleDuration);
        Assert.Equal((7, 2, false, false, 0.0), (group.cyclesRemaining, group.maxCyclesDuringPayout, group.awardOnCreation, group.exceededCyclesAreLost, group.cycleElapsed));
        Assert.Equal(daily.items, group.items);
        // The group needs a list of its own; with a shared one, changing the group's items would
        // alter the purchasable too.
        Assert.NotSame(daily.items, group.items);
    }

    [Fact]
    public void Unset_query_values_take_the_system_defaults()
    {
        var group = Construct("fromPurchasable?id=daily_gift&cycleDuration=60")!;

        Assert.Equal((1, 1, true, true), (group.cyclesRemaining, group.maxCyclesDuringPayout, group.awardOnCreation, group.exceededCyclesAreLost));
    }

    /// <summary>
    /// Covers an unknown method, an unknown id, a missing id and a duration that is not positive. A
    /// missing cycleDuration reads as 0 and is refused just like -5, since such a group could never
    /// complete a cycle.
    /// </summary>
    [Theory]
    [InlineData("fromOffer?id=daily_gift&cycleDuration=60", "[RepeatingAwardablesSystem] Unknown query method: \"fromOffer\". Did you mean \"fromPurchasable\"?")]
    [InlineData("fromPurchasable?id=nothing&cycleDuration=60", "[RepeatingAwardableSystem] Could not find a purchasable for nothing")]
    [InlineData("fromPurchasable?cycleDuration=60", "[RepeatingAwardableSystem] Could not find a purchasable for ")]
    [InlineData("fromPurchasable?id=daily_gift", "[RepeatingAwardableSystem] The group \"daily_gift\" needs a positive cycle duration, not 0")]
    [InlineData("fromPurchasable?id=daily_gift&cycleDuration=-5", "[RepeatingAwardableSystem] The group \"daily_gift\" needs a positive cycle duration, not -5")]
    public void A_query_that_cannot_make_a_group_is_reported_and_answers_none(string query, string error)
    {
        Assert.Null(Construct(query));
        Assert.Contains(error, Log.Messages(LogLevel.Error));
    }

    [Theory]
    // Away five days from a three-day group: the cap pays one cycle; the rest is lost or waits.
    [InlineData(1, true, new[] { 1 }, 0)]
    [InlineData(1, false, new[] { 1 }, 2)]
    // No cap: all three at once; the time beyond the group's life is ignored.
    [InlineData(0, true, new[] { 3 }, 0)]
    [InlineData(2, false, new[] { 2 }, 1)]
    public void A_long_absence_pays_up_to_the_cap(int maxCycles, bool excessLost, int[] paid, int remaining)
    {
        Advance(1); // the first evaluation only sets the mark
        // Five days hold five one-day cycles, but the group has only three to give. With a cap of
        // 2 and excess kept, two are paid and one remains; with a cap of 1 and excess lost, one is
        // paid and the other two are dropped. A cap of 0 means no limit.
        var group = Register($"fromPurchasable?id=daily_gift&cycleDuration={Day}&cycles=3&maxCycles={maxCycles}&immediate=false&excessLost={excessLost}");

        Advance(5 * Day);

        Assert.Equal(paid, payouts.Select(p => p.Cycles));
        Assert.Equal(remaining, group.cyclesRemaining);
        // A group leaves the system's list as soon as it has no cycles left.
        Assert.Equal(remaining > 0, system.repeatingGroups.Contains(group));
    }

    [Fact]
    public void Kept_cycles_are_paid_on_later_days_and_the_group_then_ends()
    {
        Advance(1);
        var group = Register($"fromPurchasable?id=daily_gift&cycleDuration={Day}&cycles=3&immediate=false&excessLost=false");

        // The cap defaults to 1, so this absence pays one cycle and keeps two. Those are paid
        // singly over the following two days, giving three payouts from four advances.
        Advance(5 * Day);
        Advance(Day / 2);
        Advance(Day / 2);
        Advance(Day);

        Assert.Equal([1, 1, 1], payouts.Select(p => p.Cycles));
        Assert.DoesNotContain(group, system.repeatingGroups);
        Assert.Contains("[RepeatingAwardablesSystem] The group \"daily_gift\" has reached end of life and has been removed.", Log.Messages(LogLevel.Log));
    }

    [Fact]
    public void An_immediate_group_pays_once_at_registration_and_then_every_cycle()
    {
        Advance(1);
        Register($"fromPurchasable?id=daily_gift&cycleDuration={Day}&cycles=3&immediate=true");
        // The payout comes during registration, before another frame has run.
        Assert.Single(payouts);

        // The immediate payout is not taken from the three cycles, so there are 1 + 3 = 4 payouts.
        // The fourth day pays nothing because the group has already ended.
        for (var day = 0; day < 4; day++) Advance(Day);

        Assert.Equal([1, 1, 1, 1], payouts.Select(p => p.Cycles));
        Assert.Empty(system.repeatingGroups);
    }

    [Fact]
    public void The_first_evaluation_and_a_clock_set_back_pay_nothing()
    {
        var group = Register($"fromPurchasable?id=daily_gift&cycleDuration={Day}&cycles=3&immediate=false");
        // The minimum date stands for never evaluated. It has to be put back here because the
        // frames run in the constructor may already have set the mark.
        system.lastEvaluatedTime = DateTime.MinValue;

        Advance(2 * Day); // first evaluation ever: only the mark
        Advance(-Day);    // back: the mark moves, nothing is paid or undone

        Assert.Empty(payouts);
        Assert.Equal(0, group.cycleElapsed);
        Assert.Equal(clock.currentTime, system.lastEvaluatedTime);

        // The mark went back with the clock, so this day counts as a full cycle. Had it stayed at
        // the later time, the clock would only just have caught up with it and nothing would be
        // paid.
        Advance(Day);
        Assert.Equal([1], payouts.Select(p => p.Cycles));
    }

    [Fact]
    public void Without_a_known_time_the_groups_wait_and_are_paid_when_time_returns()
    {
        Advance(1);
        Register($"fromPurchasable?id=daily_gift&cycleDuration={Day}&cycles=3&maxCycles=0&immediate=false");
        var now = clock.currentTime!.Value;

        // While the time is unknown the mark must stay where it is. The two days are then measured
        // from the last known time and paid together as 2 cycles, as maxCycles=0 sets no cap.
        clock.currentTime = null;
        Host.RunFrames(3);
        Assert.Empty(payouts);

        clock.currentTime = now.AddDays(2);
        Host.RunFrame();
        Assert.Equal([2], payouts.Select(p => p.Cycles));
    }

    [Fact]
    public void Groups_and_the_evaluation_mark_survive_a_save_and_load()
    {
        Advance(1);
        Register($"fromPurchasable?id=daily_gift&cycleDuration={Day}&cycles=3&maxCycles=0&immediate=false");
        // One and a half days pay one cycle and leave two, with half a day already elapsed in the
        // next. These are the values expected after loading.
        Advance(Day * 1.5);
        var document = new PersistentData();
        system.SaveData(document);

        // An empty document removes the groups and resets the mark, so the checks below cannot
        // pass on leftovers from before the save.
        system.LoadData(new PersistentData());
        Assert.Empty(system.repeatingGroups);
        Assert.Equal(DateTime.MinValue, system.lastEvaluatedTime);

        Assert.Equal(PersistentLoadResolution.successful, system.LoadData(PersistentDataTests.RoundTrip(document)));
        var loaded = Assert.Single(system.repeatingGroups);
        Assert.Equal(("daily_gift", 2, Day / 2), (loaded.id!.originalString, loaded.cyclesRemaining, loaded.cycleElapsed));
        Assert.Equal(daily.items.Select(i => i.ToString()), loaded.items.Select(i => i.ToString()));
        Assert.Equal(clock.currentTime, system.lastEvaluatedTime);

        // The time the game was closed counts from the saved mark.
        Advance(Day / 2);
        Assert.Equal([1, 1], payouts.Select(p => p.Cycles));
    }

    [Fact]
    public void A_saved_group_that_could_never_complete_a_cycle_is_dropped_on_load()
    {
        var document = new PersistentData();
        // Writes the groups straight under the save key, past the check that a query goes through.
        // Loading must therefore test the duration itself: the group with 0 is dropped and
        // reported, and its neighbour still loads.
        document.SaveObject(RepeatingAwardablesSystem.SAVE_KEY_GROUPS, new List<RepeatingAwardableGroup>
        {
            new() { id = "broken", cycleDuration = 0, cyclesRemaining = 3 },
            new() { id = "fine", cycleDuration = 10, cyclesRemaining = 3 },
        });

        system.LoadData(document);

        Assert.Equal(["fine"], system.repeatingGroups.Select(g => g.id!.originalString));
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("\"broken\"", StringComparison.Ordinal));
    }
}

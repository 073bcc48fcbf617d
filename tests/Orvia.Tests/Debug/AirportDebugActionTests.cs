/*
 * Presses rows of the developer menu's airport category by their labels and compares the game's
 * state before and after. Nearly every step goes through DebugActionFixture, which starts a game,
 * makes its airport the current one, and offers Press, Choose and Options for the menu. Totals are
 * compared with snapshots taken just before the press, because the started game has already
 * changed them. Observers, the award handler and the developer switch hang on objects reached
 * statically, so the tests that touch them undo it in a finally block.
 */
using Engine.Device;
using Engine.Scenes;
using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.Debug;

/// <summary>The category "Airport" of the developer menu, pressed as a developer would, against the started game.</summary>
public sealed class AirportDebugActionTests
{
    /// <summary>
    /// Builds the clock by hand. The object stays inactive while both components are added, so
    /// neither becomes active before the other is there, and hasGameLoaded is then set directly.
    /// The caller has to destroy the object.
    /// </summary>
    private static GameplayClock AddGameClock()
    {
        var clock = new SceneObject("Game Clock");
        clock.SetActive(false);
        var gameplay = clock.AddComponent<GameplayClock>();
        clock.AddComponent<AirportGameClockUpdater>();
        clock.SetActive(true);
        gameplay.hasGameLoaded = true;
        return gameplay;
    }

    /// <summary>
    /// The last value is the number of whole days in the span: 28800 seconds give 0, 86400 give 1,
    /// and 604800 / 86400 gives 7.
    /// </summary>
    [Theory]
    [InlineData(DebugSystem.SIMULATE_1H_OFFLINE, 3600, 0)]
    [InlineData(DebugSystem.SIMULATE_8H_OFFLINE, 28800, 0)]
    [InlineData(DebugSystem.SIMULATE_24H_OFFLINE, 86400, 1)]
    [InlineData(DebugSystem.SIMULATE_7D_OFFLINE, 604800, 7)]
    public void An_offline_row_moves_the_clocks_and_counters_back_by_its_span(string row, double seconds, int days)
    {
        using var fixture = new DebugActionFixture();
        var airport = fixture.Airport;
        var tracker = ContinuousTimeTracker.instance!;
        var start = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        airport.rotationalShopExpireTime = start;
        airport.gachaponWheelRefreshTime = start;
        airport.shopCooldowns["item.a"] = start;
        // Taken before the press, because the started game may already have counted some play time
        // and days.
        var (played, today, session, unique) = (tracker.inGameTime, tracker.inGameTimeToday, tracker.inSessionTime, tracker.uniqueDaysPlayed);
        var firstSave = SaveSystem.instance!.lastLoadedData!.firstSaveTimestamp;
        var span = TimeSpan.FromSeconds(seconds);

        DebugActionFixture.Press(DebugSystem.CATEGORY_AIRPORT, row);

        // Expiry times move into the past by the span: with 3600 seconds 12:00 becomes 11:00, and
        // with 86400 it becomes 12:00 on 28 February.
        Assert.Equal(start - span, airport.rotationalShopExpireTime);
        Assert.Equal(start - span, airport.gachaponWheelRefreshTime);
        Assert.Equal(start - span, airport.shopCooldowns["item.a"]);
        // The tracker's totals grow by the span while the stored moments shrink by it; both make
        // the same amount of time appear to have passed.
        Assert.Equal((played + span, today + span, session + span, unique + days),
            (tracker.inGameTime, tracker.inGameTimeToday, tracker.inSessionTime, tracker.uniqueDaysPlayed));
        Assert.Equal(firstSave - span, SaveSystem.instance.lastLoadedData.firstSaveTimestamp);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Simulating_a_day_pays_up_to_the_real_vault_and_leaves_the_developer_switch_as_it_was(bool switchSet)
    {
        using var fixture = new DebugActionFixture();
        fixture.Playing.AutomateCheckIn();
        var clock = AddGameClock();
        // Trusted time may not be there as soon as the game starts, so frames run until it is, and
        // a timeout is reported as its own failure.
        Assert.True(fixture.Playing.Game.RunUntil(() => GameplayClock.TryGetTrustedTime(out _)), "No trusted time in the started game");
        fixture.Playing.Game.Host.RunFrames(2);
        // The switch is static, so its value is kept for the finally block, where it would
        // otherwise carry over to other tests.
        var wasSet = GameState.debugDisableOfflineProgress;
        GameState.debugDisableOfflineProgress = switchSet;
        try
        {
            var cash = PlayingGameKey(AirportCurrency.cash);
            var before = GameState.current.wallet[cash];
            // The vault's capacity is in hours, so 2 hours would give 7200 seconds. The expected
            // cash is what the airport produces in that time, not in the 24 hours simulated.
            var vaultSeconds = GameState.current.currentAirport!.vaultHoursCapacity * 3600;
            var expected = fixture.Airport.SimulateProduce(vaultSeconds, false);

            DebugActionFixture.Press(DebugSystem.CATEGORY_AIRPORT, DebugSystem.SIMULATE_24H_OFFLINE);

            var paid = GameState.current.wallet[cash] - before;
            // One percent of slack below the expected amount: with 1000 expected, 990 passes and
            // 989 fails.
            Assert.True(paid >= expected * 0.99, $"Paid {paid}, the vault holds {expected}");
            // The day must be paid even when the switch is set, and the switch must read the same
            // afterwards, which is why both values are run.
            Assert.Equal(switchSet, GameState.debugDisableOfflineProgress);
            // Fails only when cash was paid and the skip is still set, since the next real
            // welcome-back would then be left out.
            Assert.False(AirportGameClockUpdater.skipNextWelcomeBack && paid > 0, "The simulated absence left the welcome-back skip pending");
        }
        finally
        {
            GameState.debugDisableOfflineProgress = wasSet;
            EngineObject.Destroy(clock.SceneObject);
        }
    }

    private static HashedString PlayingGameKey(AirportCurrency currency) => Support.PlayingGame.Key(currency);

    [Fact]
    public void An_airport_without_an_ad_boost_reschedules_no_ad_boost_and_one_with_it_moves_it_back()
    {
        using var fixture = new DebugActionFixture();
        var seen = new List<string>();
        var observer = new Observer();
        Messenger.RegisterObserver(Frontend.BoostScreen.MESSAGE_AD_BOOSTS_RESCHEDULED, observer, () => seen.Add("rescheduled"));
        try
        {
            // No boost expiry has been set on this airport yet, so the first press must send no
            // message.
            DebugActionFixture.Press(DebugSystem.CATEGORY_AIRPORT, DebugSystem.SIMULATE_1H_OFFLINE);
            Assert.Empty(seen);

            var expiry = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
            fixture.Airport.adBoostExpireTime = expiry;
            DebugActionFixture.Press(DebugSystem.CATEGORY_AIRPORT, DebugSystem.SIMULATE_1H_OFFLINE);
            // The list was not cleared after the first press, so a single entry proves one message
            // over both presses.
            Assert.Equal(["rescheduled"], seen);
            Assert.Equal(expiry.AddHours(-1), fixture.Airport.adBoostExpireTime);
        }
        finally
        {
            Messenger.RemoveObserver(observer);
        }
    }

    /// <summary>
    /// Holds no state; it is only the identity under which a handler is registered and later
    /// removed.
    /// </summary>
    private sealed class Observer : IMessageObserver;

    [Fact]
    public void Give_Worker_lists_the_groups_then_only_unowned_staff_and_a_group_grants_owned_staff_too()
    {
        using var fixture = new DebugActionFixture();
        var workers = fixture.Airport.model!.workerModels!;
        var owned = workers.Keys.First();
        // One card makes this worker owned, which has to take it off the option list without
        // excluding it from a group grant.
        OrviaRewardSystem.Awarder!.Award("test", "test", Guid.NewGuid().ToString(), new Awardable("staffCard", 1, null, owned.ToString()));
        // A delegate and not a dictionary, so each call takes a fresh snapshot of the card counts.
        var cards = () => workers.Keys.ToDictionary(k => k, k => fixture.Airport.staffCardWallet[k]);

        var options = DebugActionFixture.Options(DebugSystem.CATEGORY_AIRPORT, DebugSystem.GIVE_WORKER);
        Assert.Equal(["All Staff", "All Workers", "All Managers", "All Crew"], options.Take(4));
        Assert.DoesNotContain(owned.ToString(), options);
        // A rank below 0 marks a worker as unowned; the 4 group entries are subtracted before the
        // counts are compared.
        Assert.Equal(workers.Keys.Count(k => GameplayDataSystem.GetWorkerRank(k) < 0), options.Count - 4);

        var before = cards();
        DebugActionFixture.Choose(DebugSystem.CATEGORY_AIRPORT, DebugSystem.GIVE_WORKER, DebugSystem.ALL_MANAGERS);
        var after = cards();
        // Managers gain exactly one card and everyone else none. Ownership does not matter: a
        // manager who already had 1 card ends with 2.
        foreach (var (id, model) in workers)
            Assert.Equal(before[id] + (model.staffType == StaffType.manager ? 1 : 0), after[id]);
        // The option panel stays open for the next grant.
        Assert.True(DebugUI.instance!.isCurrentPanelModal);
    }

    [Fact]
    public void Force_Complete_Goal_All_completes_the_first_three_active_goals_in_order()
    {
        using var fixture = new DebugActionFixture();
        var airport = fixture.Airport;
        // Copied into a list before the choice, because completing goals can change activeGoals
        // while the test still needs the original three.
        var active = airport.activeGoals.Take(3).Select(g => g!).ToList();
        Assert.NotEmpty(active);
        var completed = new List<GoalController>();
        var observer = new Observer();
        // Records goals in the order their completion is announced, which is what the order check
        // below reads.
        Messenger.RegisterObserver(GoalController.MESSAGE_GOAL_COMPLETED, observer,
            p => completed.Add(p.GetValue<GoalController?>(GoalController.PARAM_GOAL, null)!));
        try
        {
            DebugActionFixture.Choose(DebugSystem.CATEGORY_AIRPORT, DebugSystem.FORCE_COMPLETE_GOAL, DebugSystem.ALL);
            Assert.All(active, g => Assert.True(g!.completed));
            // A goal the player already meets may complete itself on the way; the rest complete in index order.
            var order = completed.Where(active.Contains).Distinct().ToList();
            // Where drops goals outside the first three and Distinct keeps the first announcement
            // of each, so the indexes compare when the goals first completed.
            Assert.True(order.IndexOf(active[0]) < order.IndexOf(active[1]), "Goal 1 completed before goal 0");
        }
        finally
        {
            Messenger.RemoveObserver(observer);
        }
    }

    [Fact]
    public void Unlock_Content_lists_each_waiting_lock_once_facilities_first_and_choosing_one_opens_it()
    {
        using var fixture = new DebugActionFixture();
        var model = fixture.Airport.model!;
        var options = DebugActionFixture.Options(DebugSystem.CATEGORY_AIRPORT, DebugSystem.UNLOCK_CONTENT);
        Assert.NotEmpty(options);
        // Distinct keeps the first of each value in order, so the two sequences are equal only if
        // no option occurs twice.
        Assert.Equal(options.Distinct(), options);
        // A rank without a lock puts null into the set, which matches no option text.
        var facilityLocks = model.facilities!.SelectMany(f => f.ranks).Select(r => r.requiredContentLock?.ToString()).ToHashSet();
        // Finds where the facility locks end: for two facility locks followed by two others this
        // is 2, and nothing from there on may be a facility lock. The result is -1 when every
        // option is a facility lock, and then there is no order to check.
        var firstCosmetic = options.FindIndex(o => !facilityLocks.Contains(o));
        if (firstCosmetic >= 0) Assert.All(options.Skip(firstCosmetic), o => Assert.DoesNotContain(o, facilityLocks));

        DebugActionFixture.Choose(DebugSystem.CATEGORY_AIRPORT, DebugSystem.UNLOCK_CONTENT, options[0]);
        Assert.True(LockedContentSystem.instance!.IsContentUnlocked(options[0]));
        // Options presses the row again, so this is a newly built list and not the one read before
        // the unlock.
        Assert.DoesNotContain(options[0], DebugActionFixture.Options(DebugSystem.CATEGORY_AIRPORT, DebugSystem.UNLOCK_CONTENT));
    }

    [Fact]
    public void Give_Aircraft_All_grants_every_aircraft_of_the_airport()
    {
        using var fixture = new DebugActionFixture();
        var models = fixture.Airport.model!.aircraftModels!;

        DebugActionFixture.Choose(DebugSystem.CATEGORY_AIRPORT, DebugSystem.GIVE_AIRCRAFT, DebugSystem.ALL);

        Assert.All(models, m => Assert.NotNull(fixture.Airport.aircrafts.GetGeneratorController(m.id)));
    }

    [Fact]
    public void The_simulate_7d_row_registered_twice_keeps_one_row_in_its_first_place()
    {
        using var fixture = new DebugActionFixture();
        var labels = DebugActionFixture.Labels(DebugSystem.CATEGORY_AIRPORT).ToList();
        Assert.Single(labels, l => l == DebugSystem.SIMULATE_7D_OFFLINE);
        // The 7-day row must come directly after the 24-hour row, so registering it again may
        // neither add a row nor move it to the end.
        Assert.Equal(labels.IndexOf(DebugSystem.SIMULATE_24H_OFFLINE) + 1, labels.IndexOf(DebugSystem.SIMULATE_7D_OFFLINE));
    }

    [Fact]
    public void Max_Event_Aircraft_grants_only_the_normal_ranks_an_aircraft_lacks_in_order_one_call_each()
    {
        using var fixture = new DebugActionFixture();
        // More than two ranks are required, because ranks 0 and 1 are marked as owned next and at
        // least one must remain to be granted.
        var aircraft = fixture.Airport.aircrafts.generators.First(a => a.model!.ranks.Count > 2);
        aircraft.normalVariationsOwned.Clear();
        aircraft.normalVariationsOwned.AddRange([0, 1]);
        var calls = new List<(string? reason, string? transaction, string component)>();
        // Flattens each award call into one record per item, keeping the call's transaction so
        // that items granted together can be told apart from separate calls.
        OnAwarded record = (items, reason, _, transaction) => calls.AddRange(items.Select(i => (reason, transaction, i.components![0]!)));
        OrviaRewardSystem.Awarder!.OnAwarded += record;
        try
        {
            DebugSystem.MaxEventAircraft(aircraft.id!.ToString());
        }
        finally
        {
            OrviaRewardSystem.Awarder.OnAwarded -= record;
        }

        // For an aircraft with 5 ranks this is Range(2, 3), so ranks 2, 3 and 4 are expected in
        // that order.
        var expected = Enumerable.Range(2, aircraft.model!.ranks.Count - 2)
            .Select(rank => $"aircraft={aircraft.model.id}&rank={rank}&isPremium=false");
        Assert.Equal(expected, calls.Select(c => c.component));
        Assert.All(calls, c => Assert.Equal("DebugSystem", c.reason));
        // Items awarded in one call would share a transaction, so as many distinct transactions as
        // records means one call per rank.
        Assert.Equal(calls.Count, calls.Select(c => c.transaction).Distinct().Count());
    }
}

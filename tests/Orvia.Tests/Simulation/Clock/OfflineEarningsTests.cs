/*
 * Checks what the airport clock pays for time spent away and when it opens the welcome-back popup.
 * Most tests start an automated airport at Start, call UpdateWithGameClock once with a later time
 * and compare the wallet, the remaining ad remover, the capped time and the popup's arguments.
 * Cash is limited by the vault, and an absence that outlasts a temporary remover is paid in a
 * boosted and a normal part. Later tests cover held time, the skip flag and the cases where an
 * event withholds or delays the popup. Game state and the skip flag are static, so the order of
 * steps within a test matters.
 */
using Engine.Diagnostics;
using Orvia.Frontend;
using Vantor;
using Vantor.DravikBackend;

namespace Orvia.Tests.Simulation.Clock;

public class OfflineEarningsTests : ClockFixture
{
    private const double Hour = 3600;

    /// <summary>
    /// Boosted and normal hours are each limited by the vault, while the capped time is the whole
    /// absence limited once. With 3 hours away, a 1 hour vault and a 1 hour remover, 1 boosted and
    /// 1 normal hour are paid, but only 1 hour is added to the capped time.
    /// </summary>
    public static TheoryData<double, double, double, double, double, double, double> Absences => new()
    {
        // absence h, vault h, temporary remover h | boosted h, normal h paid, remover left h, capped time added h
        { 5, 4, 0, 0, 4, 0, 4 },        // the vault caps a long absence
        { 1, 4, 0, 0, 1, 0, 1 },
        { 3, 4, 1, 1, 2, 0, 3 },        // the remover ends an hour in: boosted, then normal
        { 0.5, 4, 2, 0.5, 0, 1.5, 0.5 }, // the remover outlasts the absence
        { 3, 1, 1, 1, 1, 0, 1 },        // each part is capped by the vault on its own
        { 2, 4, 2, 2, 0, 0, 2 },        // ends exactly at the return: produced in two parts, the second empty
    };

    [Theory]
    [MemberData(nameof(Absences))]
    public void An_absence_is_paid_up_to_the_vault_with_the_temporary_ad_remover_split_off(
        double absenceHours, double vaultHours, double removerHours,
        double boostedHours, double normalHours, double removerLeftHours, double cappedHours)
    {
        var airport = PlayAutomated(vaultHours);
        // Read before the boost is set, so this is the normal rate, and the expected cash can
        // weigh boosted hours by BoostMultiplier.
        var rate = CashPerSecond(airport);
        // A remover that runs out exactly at the return counts as ended, so the messages are sent
        // in that case too.
        var removerEnds = removerHours > 0 && removerHours <= absenceHours;
        if (removerHours > 0)
        {
            GameState.current.temporaryAdRemoverSecondsRemaining = removerHours * Hour;
            airport.currentAdBoostMultiplier = BoostMultiplier;
            airport.BuildModifiers();
        }
        // Starting from 10 hours shows that the capped time is added to and not overwritten.
        GameState.current.cappedProduceTime = TimeSpan.FromHours(10);
        var updater = Updater();

        updater.UpdateWithGameClock(Start.AddHours(absenceHours));

        // For 3 hours away with 1 hour of remover this is rate * 3600 * (2 * 1 + 2), or four
        // hours' worth at the normal rate.
        var cash = rate * Hour * (BoostMultiplier * boostedHours + normalHours);
        Assert.Equal(cash, Cash, 6);
        Assert.Equal(removerLeftHours * Hour, GameState.current.temporaryAdRemoverSecondsRemaining, 6);
        Assert.Equal(TimeSpan.FromHours(10 + cappedHours), GameState.current.cappedProduceTime);
        Assert.Equal(removerEnds ? [AirportGameClockUpdater.MESSAGE_AD_REMOVER_STATE_CHANGED, AdGameClock.MESSAGE_AD_BOOSTS_CHANGED] : [], AdMessages);
        Assert.Equal(removerHours > 0 && !removerEnds ? BoostMultiplier : 1, airport.facilities[0].outputMultiplier, 9);

        var popup = Assert.Single(WelcomeBacks);
        Assert.Equal(cash, (double)popup[AirportGameClockUpdater.PARAM_OFFLINE_EARNINGS_CASH]!, 6);
        // Customers are neither limited by the vault nor boosted: 5 hours away gives 0.5 * 18000 =
        // 9000 even with a 4 hour vault.
        Assert.Equal(BaselineCustomersPerSecond * absenceHours * Hour, (double)popup[AirportGameClockUpdater.PARAM_OFFLINE_EARNINGS_CUSTOMERS]!, 6);
        Assert.Equal(BaselineCustomersPerSecond * absenceHours * Hour, Customers, 6);
        Assert.Equal(TimeSpan.FromHours(absenceHours), popup[AirportGameClockUpdater.PARAM_TIME_OFFLINE]);
    }

    [Fact]
    public void The_popup_replaces_an_open_one()
    {
        PlayAutomated(4);

        Updater().UpdateWithGameClock(Start.AddHours(1));

        Assert.Single(UI.Open, c => c.id == AirportGameClockUpdater.WELCOME_BACK_POPUP_ID);
    }

    /// <summary>
    /// A negative span must not lengthen the remover, shorten the capped time or take cash away.
    /// </summary>
    [Fact]
    public void A_clock_set_back_pays_nothing_and_takes_nothing_back()
    {
        var airport = PlayAutomated(4);
        GameState.current.temporaryAdRemoverSecondsRemaining = 2 * Hour;
        GameState.current.cappedProduceTime = TimeSpan.FromHours(10);
        var updater = Updater();

        updater.UpdateWithGameClock(Start.AddHours(-1));

        Assert.Equal(0, Cash);
        Assert.Equal(2 * Hour, GameState.current.temporaryAdRemoverSecondsRemaining);
        Assert.Equal(TimeSpan.FromHours(10), GameState.current.cappedProduceTime);
        Assert.Empty(UI.Opened);
        // The groups count on from the earlier time.
        Assert.Equal(Start.AddHours(-1), airport.lastTimeUpdated);
    }

    /// <summary>
    /// A default lastTimeUpdated means the airport has never run. Taken as a real time it would be
    /// an absence of some two thousand years, so the first update only records the time and leaves
    /// the remover untouched.
    /// </summary>
    [Fact]
    public void An_airport_that_never_produced_only_starts_its_clock()
    {
        var airport = PlayAutomated(4);
        airport.lastTimeUpdated = default;
        airport.aircrafts.lastTimeUpdated = default;
        GameState.current.temporaryAdRemoverSecondsRemaining = Hour;

        Updater().UpdateWithGameClock(Start);

        Assert.Equal(Start, airport.lastTimeUpdated);
        Assert.Equal(Start, airport.aircrafts.lastTimeUpdated);
        Assert.Equal(Hour, GameState.current.temporaryAdRemoverSecondsRemaining);
        Assert.Equal(TimeSpan.Zero, GameState.current.cappedProduceTime);
        Assert.Empty(AdMessages);
        Assert.Equal(0, Cash + Customers);
    }

    /// <summary>
    /// The remover splits the 3 hours at the first one. Had the first part started the aircraft
    /// clock, the second would have paid 2 hours of customers, 0.5 * 7200 = 3600; zero shows that
    /// it was started at the very end.
    /// </summary>
    [Fact]
    public void The_aircraft_clock_that_never_ran_is_started_by_the_second_part_of_a_split()
    {
        var airport = PlayAutomated(4);
        airport.aircrafts.lastTimeUpdated = default;
        GameState.current.temporaryAdRemoverSecondsRemaining = Hour;

        Updater().UpdateWithGameClock(Start.AddHours(3));

        Assert.Equal(0, Customers);
        Assert.Equal(Start.AddHours(3), airport.aircrafts.lastTimeUpdated);
    }

    [Fact]
    public void Held_time_is_skipped_and_never_paid_later()
    {
        var airport = PlayAutomated(4);
        var rate = CashPerSecond(airport);
        var updater = Updater();

        updater.SetTimeState(new SmartDictionary { [AirportGameClockUpdater.PARAM_IS_ENABLED] = false });
        updater.UpdateWithGameClock(Start.AddMinutes(10));
        Assert.Equal(0, Cash);
        // The last update time moves on even while held. If it stayed at Start, the next update
        // would pay the held ten minutes as well.
        Assert.Equal(Start.AddMinutes(10), airport.lastTimeUpdated);

        // An empty dictionary carries no enabled flag, which counts as enabled.
        updater.SetTimeState([]);
        updater.UpdateWithGameClock(Start.AddMinutes(20));

        // Ten minutes are paid out of twenty: 600 seconds, from minute 10 to minute 20.
        Assert.Equal(rate * 600, Cash, 6);
        Assert.Equal(TimeSpan.FromMinutes(10), GameState.current.cappedProduceTime);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(null, false)]
    public void Set_time_enabled_holds_the_clock_while_enabled_is_false(bool? enabled, bool disabled)
    {
        // Starts from the opposite of the expected value, so a call that did nothing would fail
        // the test.
        GameState.disableTime = !disabled;
        var parameters = new SmartDictionary();
        if (enabled is { } value) parameters[AirportGameClockUpdater.PARAM_IS_ENABLED] = value;

        Updater().SetTimeState(parameters);

        Assert.Equal(disabled, GameState.disableTime);
    }

    /// <summary>
    /// The threshold is inclusive: 300 seconds shows the popup, 298 does not. The vault has to
    /// reach it too: 0.05 hours is 180 seconds, under 300, so the popup is withheld although those
    /// 180 seconds are paid.
    /// </summary>
    [Theory]
    [InlineData(298, 4.0, 300.0, false)]
    [InlineData(300, 4.0, 300.0, true)]
    [InlineData(3600, 4.0, 0.0, false)]   // no threshold: no popup on every frame that earns
    [InlineData(3600, 0.05, 300.0, false)] // a vault shorter than the threshold: warned, still paid
    public void The_popup_needs_a_long_enough_absence_and_vault(double seconds, double vaultHours, double threshold, bool shown)
    {
        var airport = PlayAutomated(vaultHours);
        var rate = CashPerSecond(airport);

        Updater(threshold).UpdateWithGameClock(Start.AddSeconds(seconds));

        Assert.Equal(shown, WelcomeBacks.Any());
        Assert.Equal(rate * Math.Min(seconds, vaultHours * Hour), Cash, 6);
        var warned = Log.Contains("[AirportGameClockUpdater] Skipping welcome back because the player's vault (0.050h) is less than the welcome back time (0.083h)", LogLevel.Warning);
        // Only the 0.05 hour vault is below its threshold (300 / 3600 = 0.083 hours), so the
        // warning must be missing in the other rows.
        Assert.Equal(vaultHours < threshold / Hour, warned);
    }

    /// <summary>
    /// Without the staff card the facility has a rate but does not run by itself. Customers still
    /// come in, so it is the missing cash that keeps the popup closed.
    /// </summary>
    [Fact]
    public void An_absence_that_earned_no_cash_opens_no_popup()
    {
        PlayAutomated(4, automated: false);

        Updater().UpdateWithGameClock(Start.AddHours(5));

        Assert.Equal(0, Cash);
        Assert.True(Customers > 0);
        Assert.Empty(UI.Opened);
    }

    /// <summary>
    /// The popup has to show 7 in both cases, so its figure cannot come from the change in the
    /// wallet alone.
    /// </summary>
    [Theory]
    [InlineData(true, 7.0, 0.0)]   // claimed into the wallet during this update
    [InlineData(false, 0.0, 7.0)]  // still banked on the aircraft
    public void The_popup_reports_the_upgrade_currency_claimed_or_banked(bool autoClaim, double claimed, double banked)
    {
        var airport = PlayAutomated(4);
        var aircraft = new AircraftController(airport.model!.aircraftModels![0]) { rawLevel = 1, cachedCurrency = 7 };
        airport.aircrafts.generators.Add(aircraft);
        GameState.current.autoClaimAircraftSecondaryOutput = autoClaim;

        Updater().UpdateWithGameClock(Start.AddHours(1));

        Assert.Equal(7.0, (double)Assert.Single(WelcomeBacks)[AirportGameClockUpdater.PARAM_OFFLINE_EARNINGS_UPGRADE_CURRENCY]!);
        Assert.Equal(claimed, Wallet("upgrade"));
        Assert.Equal(banked, aircraft.cachedCurrency);
    }

    [Fact]
    public void Skipping_the_welcome_back_suppresses_only_the_next_one_that_would_show()
    {
        PlayAutomated(4);
        var updater = Updater();
        AirportGameClockUpdater.skipNextWelcomeBack = true;

        // Ten seconds is below the threshold, so no popup was due and the flag is not used up.
        updater.UpdateWithGameClock(Start.AddSeconds(10));
        Assert.True(AirportGameClockUpdater.skipNextWelcomeBack);

        updater.UpdateWithGameClock(Start.AddHours(1));
        Assert.Empty(UI.Opened);
        Assert.False(AirportGameClockUpdater.skipNextWelcomeBack);

        // Counted from the previous update this is again one hour away, and with the flag spent
        // the popup opens.
        updater.UpdateWithGameClock(Start.AddHours(2));
        Assert.Single(WelcomeBacks);
    }

    /// <summary>
    /// The flag is static and outlives the updater that left it set. It has to be dropped between
    /// the two updaters, or the second game's popup would be swallowed.
    /// </summary>
    [Fact]
    public void A_skip_left_by_a_game_that_ended_does_not_cost_the_next_game_its_welcome_back()
    {
        PlayAutomated(4);
        var ended = Updater();
        AirportGameClockUpdater.skipNextWelcomeBack = true;
        ended.UpdateWithGameClock(Start.AddSeconds(10));
        Engine.Scenes.EngineObject.DestroyImmediate(ended.SceneObject);

        Updater().UpdateWithGameClock(Start.AddHours(1));

        Assert.Single(WelcomeBacks);
    }
    /// <summary>
    /// In the first row no event is set up, so its end time is unused.
    /// </summary>
    public static TheoryData<string, string?, double?, bool> EventAirportReturns => new()
    {
        // whose event, its end in hours from the start (none: ended and recorded) | popup
        { "plain airport", null, 0, true },
        { "event running past the return", AirportID, 5, true },
        { "event ended before the return", AirportID, 0.5, false },
        { "event ended and recorded", AirportID, null, false },
        { "another airport's event ended", "elsewhere", 0.5, true },
    };

    /// <summary>
    /// An event with an end time goes into participatingEvents, its airport named in the JSON data;
    /// one without goes into inProgressEventRewardsDatas. The popup is withheld only if the event
    /// belongs to the current airport and is over at the return, one hour after Start.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventAirportReturns))]
    public void An_event_airport_whose_event_is_over_opens_no_welcome_back(string _, string? eventAirportID, double? endsInHours, bool shown)
    {
        PlayAutomated(4);
        var state = GameState.current;
        if (eventAirportID is not null && endsInHours is { } hours)
            state.participatingEvents["event_1"] = new EventObject
            {
                EventID = "event_1", EventData = $$"""{"airportID":"{{eventAirportID}}"}""", EventEndDate = Start.AddHours(hours),
            };
        else if (eventAirportID is not null)
            state.inProgressEventRewardsDatas["event_1"] = new EventRewardsData { eventID = "event_1", airportID = eventAirportID };

        Updater().UpdateWithGameClock(Start.AddHours(1));

        // The absence is paid either way; only the popup is left to the home airport.
        Assert.True(Cash > 0);
        Assert.Equal(shown ? 1 : 0, WelcomeBacks.Count());
    }

    /// <summary>
    /// The pending rewards belong to another airport, so the popup is held back and not dropped. It
    /// opens once the rewards message arrives.
    /// </summary>
    [Fact]
    public void Home_from_an_event_the_welcome_back_waits_for_the_events_rewards()
    {
        PlayAutomated(4);
        GameState.current.inProgressEventRewardsDatas["event_1"] = new EventRewardsData
        {
            eventID = "event_1", airportID = "island", hasSeenEventEndedPopup = true,
            rewardsFromMilestones = [[new Awardable("currency", 5, null, "diamonds")]],
        };
        var updater = Updater();
        // Its start registers it for the event's messages.
        Scope.Host.RunFrame();

        updater.UpdateWithGameClock(Start.AddHours(1));
        Assert.Empty(WelcomeBacks);

        Messenger.Dispatch(EventObserver.MESSAGE_EVENT_REWARDS_GIVEN);
        var popup = Assert.Single(WelcomeBacks);
        // No update ran in between, so the hour shown was kept from the one that held the popup.
        Assert.Equal(TimeSpan.FromHours(1), popup[AirportGameClockUpdater.PARAM_TIME_OFFLINE]);
        // Told once: a second grant has nothing held.
        Messenger.Dispatch(EventObserver.MESSAGE_EVENT_REWARDS_GIVEN);
        Assert.Single(WelcomeBacks);
    }
}

/*
 * Runs the stat system inside a fully started game and feeds it through wallet changes, dispatched
 * messages and direct calls, then reads back the totals it kept. xUnit creates a new instance for
 * each test, so the constructor loads a fresh game and Dispose ends it. The helpers reach the
 * system through its static instance, which means they work only while that game is running. Stats
 * kept per airport use a name made of a constant prefix and the airport id, such as the prefix
 * followed by "9_event".
 */
using Orvia.DynamicNumbers;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.State;

public sealed class OrviaStatSystemTests : IDisposable
{
    private readonly GameStart game = new();

    public OrviaStatSystemTests() => Assert.True(game.RunUntilLoaded());

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up on each access instead of being stored, because the instance is static and belongs
    /// to the game that is running at that moment.
    /// </summary>
    private static OrviaStatSystem Stats => (OrviaStatSystem)StatSystem.instance!;

    private static double Lifetime(string stat) => Stats.GetStatValue(StatSystem.COMMON_SESSION_LIFETIME, stat, 0);

    [Fact]
    public void Diamonds_earned_and_spent_are_summed_and_other_currencies_count_nothing()
    {
        // The expected sum of 30 is exact, so nothing granted while loading may already have been
        // counted as earned.
        var wallet = GameState.current.wallet;
        wallet.Change("diamonds", 30);
        // A negative change adds its size to the spent total and leaves the earned one alone: the
        // result is 30 and 12, not a net 18.
        wallet.Change("diamonds", -12);
        wallet.Change("cash@1_regional", 500);

        Assert.Equal((30, 12), (Lifetime(StatConstants.diamondsEarned), Lifetime(StatConstants.diamondsSpent)));
    }

    [Fact]
    public void Only_paid_cosmetics_count_as_upgrades()
    {
        // Two forms of free are tried, a currency cost of zero and a cost object that is free by
        // type. Only the 250 cash purchase that follows may raise the count, which therefore ends
        // at 1.
        Messenger.Dispatch(NumberMessages.UNLOCK_COSMETIC, new SmartDictionary { [OrviaStatSystem.PARAM_COSMETIC_COST] = new SingleCurrencyCost("cash@1_regional", 0) });
        Messenger.Dispatch(NumberMessages.UNLOCK_COSMETIC, new SmartDictionary { [OrviaStatSystem.PARAM_COSMETIC_COST] = new FreeCost() });
        Messenger.Dispatch(NumberMessages.UPGRADE_COSMETIC, new SmartDictionary { [OrviaStatSystem.PARAM_COSMETIC_COST] = new SingleCurrencyCost("cash@1_regional", 250) });

        Assert.Equal(1, Lifetime(StatConstants.cosmeticUpgrades));
    }

    [Theory]
    [InlineData(50, 3000, 5)]
    [InlineData(51, 3000, 4)]
    [InlineData(100, 3000, 4)]
    [InlineData(101, 3000, 3)]
    [InlineData(101, 2000, 2)]
    [InlineData(500, 2000, 1)]
    [InlineData(501, 2000, 0)]
    public void The_leaderboard_achievement_follows_the_last_known_place(int position, int size, int expected)
    {
        // Both place and field size decide the result. Place 101 gives 3 among 3000 players but 2
        // among 2000, and the limits are inclusive: 50 still gives 5 while 51 gives 4, and 500
        // still gives 1 while 501 gives 0.
        var record = new EventRewardsData { lastKnownLeaderboardPosition = position, lastKnownLeaderboardSize = size };
        Assert.Equal(expected, OrviaStatSystem.CalculateLeaderboardAchievementProgress(record));
    }

    [Fact]
    public void Joining_an_event_resets_the_last_values_of_its_airport_and_keeps_the_highest()
    {
        // Both ranks start at 6, so after the event starts a 0 in the last rank shows the reset
        // and a 6 in the highest shows that it was spared.
        Stats.SetStat(StatConstants.highestAirportRank_ + "9_event", 6);
        Stats.SetStat(StatConstants.lastAirportRank_ + "9_event", 6);
        var eventObject = new EventObject { EventID = "e1", Data = new OrviaEventData { airportID = "9_event" } };

        Messenger.Dispatch(NumberMessages.EVENT_STARTED, new SmartDictionary { [NumberMessages.PARAM_EVENT_OBJECT] = eventObject });

        Assert.Equal(0, Lifetime(StatConstants.lastAirportRank_ + "9_event"));
        Assert.Equal(0, Lifetime(StatConstants.aircraftOwnedPerAirportLastTime_ + "9_event"));
        Assert.Equal(1, Lifetime(StatConstants.eventParticipationTimes_ + "9_event"));
        Assert.Equal(6, Lifetime(StatConstants.highestAirportRank_ + "9_event"));
    }

    [Fact]
    public void An_ended_event_records_points_ranks_and_the_leaderboard_result_of_its_airport()
    {
        // The two ranks differ so that mixing up last and highest when they are copied to the
        // event-end stats would show.
        Stats.SetStat(StatConstants.lastAirportRank_ + "9_event", 4);
        Stats.SetStat(StatConstants.highestAirportRank_ + "9_event", 5);
        // Place 20 is within the first 50, which is why the achievement checked at the end is 5.
        var rewards = new EventRewardsData { airportID = "9_event", lastKnownPoints = 1200, lastKnownLeaderboardPosition = 20, lastKnownLeaderboardSize = 900 };

        Messenger.Dispatch(NumberMessages.CURRENT_EVENT_ENDED, new SmartDictionary { [NumberMessages.PARAM_EVENT_REWARDS] = rewards });

        Assert.Equal(1200, Lifetime(StatConstants.eventLeaderboardPointsHighScore_ + "9_event"));
        Assert.Equal(4, Lifetime(StatConstants.lastAirportRankOnEventEnd_ + "9_event"));
        Assert.Equal(5, Lifetime(StatConstants.highestAirportRankOnEventEnd_ + "9_event"));
        Assert.Equal(5, Lifetime(StatConstants.eventLeaderboardAchievement_ + "9_event"));
    }

    [Fact]
    public void The_main_screen_opens_the_airports_own_session_and_a_switch_pauses_it()
    {
        var airport = GameState.current.currentAirportID!;
        Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);
        Assert.True(Stats.IsSessionRunning(airport));
        Assert.Equal(airport, Stats.ResolveSessionAlias(OrviaStatSystem.CURRENT_AIRPORT_ALIAS));

        // No session is named here, yet the value is read back under the airport's id, so the
        // increment has to reach the session that the main screen opened.
        Stats.IncrementStat(StatConstants.staffUpgrades, 1);
        Assert.Equal(1, Stats.GetStatValue(airport, StatConstants.staffUpgrades, 0));

        // Only the message is sent and the current airport stays the same, so the pause must come
        // from the message itself.
        Messenger.Dispatch(NumberMessages.CHANGING_AIRPORT);
        Assert.False(Stats.IsSessionRunning(airport));
    }

    [Fact]
    public void Owned_aircraft_count_premium_variants_plus_the_rank_of_a_linear_model()
    {
        var airport = GameState.current.currentAirport!;
        // At least three ranks are required because the test sets the zero-based rank 2 below.
        var model = airport.model!.aircraftModels!.First(m => m.isLinear && m.ranks.Count >= 3);
        var aircraft = airport.aircrafts.GetGeneratorController(model.id) ?? new AircraftController(model);
        if (!airport.aircrafts.generators.Contains(aircraft)) airport.aircrafts.generators.Add(aircraft);
        // Leaves one aircraft so that the total comes from it alone. ToList takes a copy first,
        // since removing from a list while enumerating it throws.
        foreach (var other in airport.aircrafts.generators.Where(g => g != aircraft).ToList()) airport.aircrafts.generators.Remove(other);
        // The raw rank counts from zero, so 2 contributes 3; with the one premium variant owned
        // below, the expected total is 4.
        aircraft.rawRank = 2;
        aircraft.premiumVariantionsOwned = [0];

        Messenger.Dispatch(NumberMessages.AIRCRAFT_UNLOCKED);

        Assert.Equal(4, Lifetime(StatConstants.aircraftOwnedPerAirportLastTime_ + airport.id));
        Assert.Equal(4, Lifetime(StatConstants.aircraftOwnedPerAirportHighScore_ + airport.id));
    }

    [Fact]
    public void An_event_airport_offers_as_many_variants_as_its_hangar_lists()
    {
        static AircraftVariantModel Variant(int rank, bool premium) => new() { rank = rank, isPremium = premium, primaryOutput = premium ? 9 : 6, cycleDuration = 20, portraitID = $"v{rank}{premium}" };
        AircraftModel Aircraft(string id, Visibility visibility) => new()
        {
            id = id,
            visibility = visibility,
            ranks = [.. Enumerable.Range(0, 2).Select(r => new AircraftRankModel { normalVariant = Variant(r, false), premiumVariant = Variant(r, true) })],
        };
        // Each aircraft has two ranks with a normal and a premium variant. Counting all three
        // visibilities would give 12, so the expected 4 proves that only the visible one is
        // included.
        var model = new AirportModel
        {
            id = "lte_stats",
            facilities = [],
            aircraftModels = [Aircraft("shown", Visibility.visible), Aircraft("owned_only", Visibility.ownedOnly), Aircraft("hidden", Visibility.hideEverywhere)],
        };
        var airport = new AirportController(model);
        // CalculateEventStatistics takes no argument, so the airport is put into the shared state
        // beforehand; the result is then found under the model's id.
        GameState.current.currentAirport = airport;
        CurrentAirport.instance = airport;

        Stats.CalculateEventStatistics();

        // Two ranks of the one listed route, each with its notable premium twin.
        Assert.Equal(4, GameState.current.EventStatistics["lte_stats"].AirportVariationsPossible);
    }
}

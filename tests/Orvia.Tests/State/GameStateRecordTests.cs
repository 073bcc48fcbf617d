/*
 * Checks the JSON form of GameState and the lookups it offers over its airports, wallet and
 * current-airport id. Each test builds a state by hand or takes SavedStates.Filled(), then
 * compares serialized text or accessor results with literals. GameState.current,
 * DeviceSettings.Shared and the production-build flag are static, so the fields capture them
 * before the constructor swaps the settings, and Dispose puts them back. The test runner creates a
 * new instance for each case, so that capture and restore surrounds every one.
 */
using Engine.Device;
using Newtonsoft.Json.Linq;
using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.State;

/// <summary>The saved form of the game state and the accessors the game reads through it.</summary>
public class GameStateRecordTests : IDisposable
{
    /// <summary>
    /// The GUID gives each case its own settings path, so a switch stored by one case cannot be
    /// read by the next.
    /// </summary>
    private readonly string settingsFolder = Path.Combine(Path.GetTempPath(), "orvia-state-" + Guid.NewGuid().ToString("N"));
    private readonly DeviceSettings previousSettings = DeviceSettings.Shared;
    private readonly bool previousProduction = ApplicationInfo.IsProductionBuild;
    private readonly GameState previousState = GameState.current;

    public GameStateRecordTests()
    {
        // This has to happen before a test sets GameState.debugDisableOfflineProgress, because the
        // vault test reads that switch back from the file at this path.
        DeviceSettings.Shared = new DeviceSettings(Path.Combine(settingsFolder, DeviceSettings.DefaultFileName));
    }

    public void Dispose()
    {
        // The shared settings go back first, so they no longer point into the folder by the time
        // it is deleted.
        DeviceSettings.Shared = previousSettings;
        ApplicationInfo.IsProductionBuild = previousProduction;
        GameState.current = previousState;
        if (Directory.Exists(settingsFolder)) Directory.Delete(settingsFolder, true);
    }

    /// <summary>
    /// The order is part of the check: the names are compared as a sequence, so adding, renaming or
    /// moving a saved member fails the test until this list changes in the same place.
    /// </summary>
    private static readonly string[] SavedOrder =
    [
        "preferredFrameRate", "avatarSpriteName", "hasUnseenVaultChanges", "rewardsToShow", "lastSeenWorldMapEventID",
        "freeAircraftAdWatch", "shouldSkipDuctAnimation", "hasAdRemover", "temporaryAdRemoverSecondsRemaining",
        "lastSeenBundleIndexInShop", "wallet", "inventory", "pirCooldowns", "autoClaimAircraftSecondaryOutput", "pirsPresented",
        "facilityOutputState", "animatedAwardablesInProgress", "boughtAircraftDeals", "automaticallyDownloadOptionalAssets",
        "useCellularDataForDownloads", "participatingEvents", "inProgressEventRewardsDatas", "worldMapEventsPlaneAnimationPlayed",
        "hasCompletedIntroEvent", "introEventStartDate", "missedEventRewardDetails", "hasParticipatedInEvent",
        "unclaimedEventRewards", "currentEvent", "airports", "numberUniqueStaffOwned", "numberRankUpsCompleted",
        "timesBoughtPremiumContent", "timesBoughtUniqueAircraft", "retentionEventsSent", "timeWarpsUsed", "cappedProduceTime",
        "lastParticipatedEvent", "isBundleSpender", "EventStatistics", "rewardedVideosWatched",
    ];

    /// <summary>The saved JSON as written, dates left as their text.</summary>
    private static JObject Written(GameState state)
    {
        // Json.NET turns ISO date strings into date tokens by default, and reading those as text
        // would reformat them. With parsing off, introEventStartDate can be compared character for
        // character.
        using var reader = new Newtonsoft.Json.JsonTextReader(new StringReader(JsonSerializer.SerializeObject(state)))
        {
            DateParseHandling = Newtonsoft.Json.DateParseHandling.None,
        };
        return JObject.Load(reader);
    }

    [Fact]
    public void The_saved_entry_lists_the_saved_members_in_order_and_nothing_of_the_process()
    {
        var state = SavedStates.Filled();
        // These flags belong to the running process. They are raised so that, if one were written,
        // it would show up as an extra name and break the sequence comparison below.
        state.hasVisitedHanger = state.resetGameAfterMigration = state.hasFreeBoostWatch = state.forceConvertStaff = true;

        var written = Written(state);

        Assert.Equal(SavedOrder, written.Properties().Select(p => p.Name));
        Assert.True((bool)written["hasAdRemover"]!);
        Assert.Equal(2, (int)written["facilityOutputState"]!);
        // The text has the shape of a .NET time span: one day, two hours, three minutes and four
        // seconds.
        Assert.Equal("1.02:03:04", (string)written["timeWarpsUsed"]!);
        Assert.Equal("2026-03-01T12:00:00Z", (string)written["introEventStartDate"]!);
        Assert.Equal("0f8fad5b-d9cb-469f-a165-70867728950e", ((JObject)written["animatedAwardablesInProgress"]!).Properties().Single().Name);
        Assert.Equal("1_regional:jet:03", (string)written["boughtAircraftDeals"]![0]!);
        Assert.Equal(17, (int)written["rewardedVideosWatched"]!);
        // An awardable leaves out its null members.
        Assert.Null(written["missedEventRewardDetails"]!["rewards"]![0]!["origin"]);
    }

    [Fact]
    public void The_whole_state_loads_back_equal()
    {
        var json = JsonSerializer.SerializeObject(SavedStates.Filled());

        var read = JsonSerializer.DeserializeObject<GameState>(json);

        // Comparing the second text with the first catches any saved member lost or altered on
        // reading, without needing equality on GameState itself.
        Assert.Equal(json, JsonSerializer.SerializeObject(read));
        Assert.Equal(120, read.wallet[Currency.diamonds]);
        Assert.Equal(3, read.inventory["timewarp_4hr"]);
        Assert.Equal(4, read.airports["1_regional"].vaultHoursCapacity);
        Assert.Equal("spring", read.FindParticipatingEventForAirportID("lte_spring")!.EventID);
        Assert.Equal(17, ((IMigratableGameState)read).rewardedVideosWatched);
        // The current airport's id is not among the saved names, so a state that has been read
        // back starts at the default one.
        Assert.Equal(GameState.DefaultAirportID, read.currentAirportID!.originalString);
    }

    [Fact]
    public void Members_missing_from_an_old_save_keep_their_defaults()
    {
        // Only pirsPresented is present, so each other value checked below has to come from the
        // defaults of a new GameState. The collections must be usable too, not null.
        var read = JsonSerializer.DeserializeObject<GameState>("""{"pirsPresented":4}""");

        Assert.Equal(4, read.pirsPresented);
        Assert.Equal(60, read.preferredFrameRate);
        Assert.Equal("avatar_001", read.avatarSpriteName.originalString);
        Assert.Equal(-1, read.lastSeenBundleIndexInShop);
        Assert.NotNull(read.EventStatistics);
        Assert.NotNull(read.animatedAwardablesInProgress);
        Assert.Empty(read.airports);
    }

    [Theory]
    [InlineData(5, "1_regional:a:05")]
    [InlineData(123, "1_regional:a:123")]
    public void Aircraft_deal_ids_carry_the_rank_in_at_least_two_digits(int rank, string expected)
    {
        // Two digits is a minimum width, not a fixed one: rank 5 is padded to 05, while 123 keeps
        // its three digits.
        Assert.Equal(expected, GameState.GetAircraftDealID("1_regional", "a", rank).originalString);
        var state = new GameState();
        state.SetBoughtAircraftDeal("1_regional", "a", rank);
        // The same deal is recorded twice on purpose; the single entry checked below shows that a
        // repeat adds nothing.
        state.SetBoughtAircraftDeal("1_regional", "a", rank);
        Assert.True(state.HasBoughtAircraftDeal("1_regional", "a", rank));
        Assert.Single(Written(state)["boughtAircraftDeals"]!);
    }

    [Theory]
    [InlineData(false, false, 6.0)]
    [InlineData(false, true, GameState.DEBUG_VAULT_HOURS)]
    [InlineData(true, true, 6.0)]
    public void The_offline_progress_switch_caps_the_vault_at_thirty_seconds_only_in_development_builds(bool production, bool switchOn, double expected)
    {
        ApplicationInfo.IsProductionBuild = production;
        GameState.debugDisableOfflineProgress = switchOn;
        var state = new GameState();
        state.airports["1_regional"] = new AirportController { id = "1_regional", vaultHoursCapacity = 6 };

        Assert.Equal(expected, state.vaultHoursCapacity);
        // Opening new settings on the same path shows that the switch reached the file instead of
        // staying in memory. In the production row it is still stored as 1, although the vault
        // keeps its 6 hours.
        Assert.Equal(switchOn ? 1 : 0, new DeviceSettings(DeviceSettings.Shared.FilePath).GetInt(GameState.DEBUG_DISABLE_OFFLINE_PROGRESS_KEY));
    }

    [Fact]
    public void The_simulations_current_airport_is_always_the_game_states()
    {
        var state = new GameState();
        var home = new AirportController { id = "1_regional" };
        var city = new AirportController { id = "2_city" };
        state.airports["1_regional"] = home;
        state.airports["2_city"] = city;
        GameState.current = state;

        // No id has been assigned yet, so it is the state's default id that leads to home.
        Assert.Same(home, CurrentAirport.instance);
        state.currentAirportID = "2_city";
        Assert.Same(city, CurrentAirport.instance);
        GameState.current = new GameState();
        // The new state holds no airports, so its default id finds nothing and the result is null.
        Assert.Null(CurrentAirport.instance);

        // Setting it names the airport current in the game state, keeping it under its id.
        CurrentAirport.instance = city;
        // The state had no airports before the assignment, so the setter both added the city under
        // its own id and made that id current.
        Assert.Same(city, GameState.current.currentAirport);
        Assert.Same(city, GameState.current.airports["2_city"]);
        CurrentAirport.instance = null;
        Assert.Null(GameState.current.currentAirport);
    }

    /// <summary>
    /// The costs are those of the next rank: from rank 0 that is 2 cards and 50 currency, which the
    /// second row meets exactly and the next two miss by one. Rank 2 is the last of three, so no
    /// amount is enough.
    /// </summary>
    public static TheoryData<int, double, double, bool> Upgrades => new()
    {
        // staff rank, cards held, upgrade currency | can upgrade
        { -1, 10, 100, false },
        { 0, 2, 50, true },
        { 0, 1, 50, false },
        { 0, 2, 49, false },
        { 2, 10, 1000, false },
    };

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void Staff_can_be_upgraded_with_the_next_ranks_cards_and_currency_until_the_last_rank(int rank, double cards, double currency, bool expected)
    {
        var model = new AirportModel
        {
            id = "1_regional",
            workerModels = new() { ["pilot"] = new WorkerModel { id = "pilot", ranks = [new(), new() { cardCost = 2, upgradeCurrencyCost = 50 }, new() { cardCost = 5, upgradeCurrencyCost = 80 }] } },
        };
        var airport = new AirportController { id = "1_regional", model = model };
        // Rank -1 stands for a worker not held: it gets no rank entry and its cards are forced to
        // 0, so the 10 in that row is not used.
        if (rank >= 0) airport.staffRanks["pilot"] = rank;
        airport.staffCardWallet["pilot"] = rank >= 0 ? cards : 0;
        var state = new GameState();
        state.airports["1_regional"] = airport;
        state.wallet["upgrade@1_regional"] = currency;

        Assert.Equal(expected, state.CanUpgradeWorker("pilot"));
    }

    [Fact]
    public void Aircraft_and_equipped_producers_are_found_in_airport_and_list_order()
    {
        var state = new GameState();
        var home = new AirportController { id = "1_regional" };
        var city = new AirportController { id = "2_city" };
        var jet = new AircraftController { id = "jet" };
        city.aircrafts.generators.Add(jet);
        home.generators.Add(new FacilityController { id = "cafe" });
        home.generators.Add(new FacilityController { id = "shop" });
        state.airports["1_regional"] = home;
        state.airports["2_city"] = city;
        // The staff member lists shop before cafe while the airport holds cafe first. Getting shop
        // shows that the staff list decides, and that an id with no match, such as missing, is
        // passed over.
        var staff = new WorkerModel { id = "chief", usableGenerators = ["missing", "shop", "cafe", "jet"] };

        Assert.Equal((jet, city), state.GetAircraftController("jet"));
        Assert.Equal((null, null), state.GetAircraftController("prop"));
        Assert.Equal("shop", state.GetWorkerEquippedFacility(staff)!.id!.originalString);
        // With no airport given, the search covers the current one, home, which has no aircraft.
        // Naming the city finds the jet.
        Assert.Null(state.GetWorkerEquippedAircraft(staff));
        Assert.Same(jet, state.GetWorkerEquippedAircraft(staff, city));
    }

    [Fact]
    public void Without_a_current_airport_the_goal_estimates_are_left_alone()
    {
        var state = new GameState { currentAirportID = "" };
        // There is no result to compare: the call only has to return without throwing when the id
        // matches no airport.
        state.CurrentAirportRecalculateGoalsCompletionDate();
        Assert.Null(state.currentAirport);
        Assert.Null(state.eventForCurrentAirport);
    }
}

/*
 * Runs whole saves through the fixture's start-up and checks both the steps the migration took and
 * the state it left. Each test wraps a JSON text in a container with a format number and passes it
 * to Load, which returns only after loading and migration have finished. The format number alone
 * selects the steps, so the same text can stand for several formats. Expected values combine what
 * the save holds with what RegionalModel pays or locks, so a change to either moves the results
 * here.
 */
using Orvia.Economy;
using Vantor;
using static Orvia.Tests.State.Migration.OldSaveFixtures;

namespace Orvia.Tests.State.Migration;

/// <summary>Every save format the loaders route, from a hand-made old save to the current game state.</summary>
public class SaveFormatMigrationTests : MigrationFixture
{
    /// <summary>
    /// Steps run for each routed format below 40, in this order. The list is compared as a
    /// sequence, so reordering the migration fails the test even when the same steps run.
    /// </summary>
    private static readonly string[] Standard =
    [
        "Migrate_GiveStaff", "Migrate_RemapStaffIDs", "Migrate_RemoveNullStaff", "Migrate_ResetCaches", "Migrate_MaxWorkers",
        "Migrate_EventRewards", "Migrate_Statistics", "Migrate_RemoveUnownedOrNonIapPurchasableStatistics",
        "Migrate_RemoveOutOfAirportCosmetics", "Migrate_RecalculateNonPersistentGoals", "Migrate_CapMaxedOutGenerators",
        "Migrate_GiveContentLocks", "Migrate_VaultTimeTopUp", "Migrate_EndInterstitialTest",
    ];

    /// <summary>
    /// A step runs when the save's format is at or below its threshold, so older saves collect more
    /// of them. Format 27 skips the first four and takes the steps for 28, 30, 34 and 36.
    /// </summary>
    private static readonly (int threshold, string step)[] Versions =
    [
        (16, "Migrate_0_7_2_OrOlder"), (17, "Migrate_0_8_0_OrOlder"), (25, "Migrate_1_4_0_OrOlder"), (26, "Migrate_1_5_0_OrOlder"),
        (28, "Migrate_1_6_1_OrOlder"), (30, "Migrate_1_7_0_OrOlder"), (34, "Migrate_1_11_1_OrOlder"), (36, "Migrate_1_13_0_OrOlder"),
    ];

    /// <summary>
    /// The second argument of Range is a count: 27 values from 15 give formats 15 to 41.
    /// </summary>
    public static TheoryData<int> RoutedFormats => [.. Enumerable.Range(15, 27)];

    /// <summary>
    /// Builds the expected step list for a format. Format 22 gives 22 steps: the one before the
    /// standard block, the 14 standard ones, the reward grant and six version steps. Format 38 is
    /// past all the thresholds and gives the standard 14 alone.
    /// </summary>
    private static List<string> ExpectedSteps(int format)
    {
        if (format >= 40) return [];
        var steps = new List<string>();
        if (format <= 34) steps.Add("Migrate_1_11_OrOlder_BeforeStandardCocktail");
        steps.AddRange(Standard);
        // The grant belongs to the formats whose old routes are turned into rewards, and it comes
        // after the standard steps but before the version steps.
        if (format is >= 20 and <= 23) steps.Add("GrantMigrationRewards");
        steps.AddRange(Versions.Where(v => format <= v.threshold).Select(v => v.step));
        return steps;
    }

    [Theory]
    [MemberData(nameof(RoutedFormats))]
    public void Every_routed_format_migrates_step_by_step_in_the_fixed_order_and_keeps_what_the_player_owned(int format)
    {
        Load(Container(format, For(format)));

        Assert.Equal(ExpectedSteps(format), Migration.lastPassSteps);
        // The pending action and the save held for migration are static, so both must be cleared
        // once the pass is over.
        Assert.Equal(MigrationAction.none, GameStateService.migrationAction);
        Assert.Null(GameStateService.saveToMigrate);
        Assert.Same(HomeAirport, GameState.current.currentAirport);
        Assert.NotNull(HomeAirport.model);
        // The cash and the lobby's levels the old build saved are still there.
        var (cash, lobbyLevel) = format switch { <= 19 => (1200, 7), <= 23 => (5000, 9), <= 34 => (90000, 10), <= 39 => (250, 4), _ => (777, 4) };
        // The pairs above repeat amounts and format ranges from OldSaveFixtures; changing a
        // wallet, a lobby level or the ranges in For means changing them too.
        Assert.Equal(cash, GameState.current.wallet["cash@1_regional"]);
        Assert.Equal(lobbyLevel, HomeAirport.GetFacilityController("lobby@1_regional")!.rawLevel);
        // (The fixture's systems start before its system loader, which they report; that is not the migration's.)
        Assert.DoesNotContain(Log.Messages(Engine.Diagnostics.LogLevel.Exception), IsMigrationLine);
        Assert.DoesNotContain(Log.Messages(Engine.Diagnostics.LogLevel.Error), IsMigrationLine);
    }

    private static bool IsMigrationLine(string line) =>
        line.StartsWith("[GameStateService]", StringComparison.Ordinal) || line.StartsWith("[MigrationUtility]", StringComparison.Ordinal);

    [Fact]
    public void A_beta_save_gets_the_cards_and_content_its_progress_implies_and_the_old_intro_event_is_paid_and_ended()
    {
        Load(Container(GameStateService.SAVE_FORMAT_0_7_2, Beta));

        var state = GameState.current;
        Assert.Equal("avatar_007", state.avatarSpriteName.originalString);
        Assert.Equal(1, HomeAirport.staffRanks["SC_goal_pilot"]);
        Assert.Equal(2, HomeAirport.staffCardWallet["SC_goal_pilot"]);
        // Rank 2 passed the rank-up that pays the mechanic; the claimed first goal's pilot is owned already.
        Assert.Equal(["SC_rank_mechanic"], GrantsFor(GameStateMigration.MIGRATION_REASON).Where(a => a.kind == "staffCard").Select(a => a[0]));
        // The fountain is the reward for leaving rank 0 and the bookshop lock is an award of
        // goal0. The save lists neither, so both are worked out from its rank and goal index.
        Assert.True(Content.IsContentUnlocked("cosmetics/fountain"));
        Assert.True(Content.IsContentUnlocked("facility/bookshop"));
        // The bookshop its first goal opened is built for the player.
        Assert.Equal(0, HomeAirport.GetFacilityController("bookshop@1_regional")!.rawRank);
        // The old intro event: 200 diamonds and 500 upgrade currency, the event and its airport gone.
        var eventGrant = Assert.Single(Grants, g => g.Reason == GameStateMigration.EVENT_REWARDS_REASON);
        Assert.Equal([500.0, 200.0], eventGrant.Items.Select(a => a.quantity));
        // The save's 40 diamonds plus the 200 from the event.
        Assert.Equal(240, Diamonds);
        IMigratableGameState legacy = state;
        Assert.Null(legacy.currentEvent);
        Assert.False(state.hasCompletedIntroEvent);
        Assert.False(state.airports.ContainsKey("lte_intro"));
        // Watched videos move into the statistics.
        Assert.Equal(0, legacy.rewardedVideosWatched);
        Assert.Equal(4, Stats.GetStatValue(StatSystem.COMMON_SESSION_LIFETIME, "rewardedVideoWatched", 0));
    }

    [Fact]
    public void A_save_of_the_old_routes_folds_them_into_one_ranked_aircraft_with_one_pilot_card_granted_once()
    {
        Load(Container(GameStateService.SAVE_FORMAT_1_2_0, Routes));

        Assert.DoesNotContain(HomeAirport.aircrafts.generators, a => a.id == "regional_route_IAP_04" || a.id == "regional_route_IAP_05");
        // The pilots merge at the higher rank with the cards of both.
        Assert.Equal(1, HomeAirport.staffRanks["SC_regional_route_IAP_02_pilot_R"]);
        Assert.Equal(3, HomeAirport.staffCardWallet["SC_regional_route_IAP_02_pilot_R"]);
        Assert.False(HomeAirport.staffRanks.ContainsKey("SC_regional_route_IAP_05_pilot_R"));
        // The routes come back as the new aircraft at the route's rank, in the route table's order, once.
        var aircraft = GrantsFor(GameStateMigration.MIGRATION_REASON).Where(a => a.kind == "aircraft").Select(a => a[0]).ToList();
        // Both saved aircraft have rawRank 0, so the rank in each grant comes from the route and
        // not from the saved rank.
        Assert.Equal(["aircraft=regional_route_IAP_02&rank=0", "aircraft=regional_route_IAP_02&rank=1"], aircraft);
        Assert.Null(GameStateService.migrationRewards);
    }

    [Fact]
    public void A_save_of_1_11_or_older_gets_its_heliport_cosmetics_and_replaced_facility_repaired()
    {
        Load(Container(GameStateService.SAVE_FORMAT_1_7_X, GreatMigration, unlockedContent: """["cosmetics/Helliport_Level03_pad", "cosmetics/other"]"""));

        var ranks = HomeAirport.cosmeticRank;
        // The save holds rank 3 for the heliport and 6 for the truck, and both are lowered. The
        // couch's 3 is within its limit and stays, while the four cosmetics below are absent from
        // the save and are added at rank 2.
        Assert.Equal(1, ranks["Helliport@1_regional"]);
        Assert.Equal(4, ranks["truck@1_regional"]);
        Assert.Equal(3, ranks["couch_01@1_regional"]);
        Assert.All(new[] { "crashed_plane_cockpit@1_regional", "crashed_plane_B@1_regional", "crashed_UFO@1_regional", "nuke@1_regional" },
            id => Assert.Equal(2, ranks[id]));
        // Only the withdrawn heliport unlock is revoked; the unrelated one beside it must survive.
        Assert.False(Content.IsContentUnlocked("cosmetics/Helliport_Level03_pad"));
        Assert.True(Content.IsContentUnlocked("cosmetics/other"));
        // The gas station is now the bookshop, at its level, and its card moved with it.
        Assert.Null(HomeAirport.GetFacilityController("gas_station@1_regional"));
        Assert.Equal(6, HomeAirport.GetFacilityController("bookshop@1_regional")!.rawLevel);
        Assert.Equal(1, HomeAirport.staffRanks["SF_services_w_bookshop_C"]);
        Assert.Equal(4, HomeAirport.staffCardWallet["SF_services_w_bookshop_C"]);
        Assert.Equal(0, HomeAirport.staffCardWallet["SF_services_w_gas_C"]);
        Assert.Equal(30, GameState.current.wallet["upgrade@1_regional"]);
        Assert.True(GameState.current.resetGameAfterMigration);
    }

    [Fact]
    public void A_fused_facility_whose_ranks_are_no_longer_unlocked_is_taken_apart_into_its_components()
    {
        var fused = """
            {
              "airports": { "1_regional": {
                "id": "1_regional", "rank": 1, "nextGoalIndex": 1, "hasAwardedInitialRewards": true,
                "consumedFacilities": [ "lobby@1_regional", "bookshop@1_regional" ],
                "generators": [ { "id": "terminal@1_regional", "rawRank": 1, "rawLevel": 35 } ]
              } }
            }
            """;

        // The save claims both terminal locks, yet its goal index of 1 covers only goal0, which
        // pays the bookshop lock.
        Load(Container(GameStateService.SAVE_FORMAT_1_9_0, fused, unlockedContent: """["facility/terminal_0", "facility/terminal_1"]"""));

        // The terminal's locks came from an old goal layout; the goals now open only the bookshop.
        Assert.Null(HomeAirport.GetFacilityController("terminal@1_regional"));
        Assert.Empty(HomeAirport.consumedFacilities);
        var lobby = HomeAirport.GetFacilityController("lobby@1_regional")!;
        var bookshop = HomeAirport.GetFacilityController("bookshop@1_regional")!;
        // Level 10 is the maximum of the first rank of both components, so nothing of the
        // terminal's level 35 above that remains. The lobby's second rank stays closed behind
        // "facility/lobby_2".
        Assert.Equal((0, 10), (lobby.rawRank, lobby.rawLevel));
        Assert.Equal((0, 10), (bookshop.rawRank, bookshop.rawLevel));
        Assert.False(Content.IsContentUnlocked("facility/terminal_0"));
    }

    [Fact]
    public void A_save_of_1_12_or_later_renames_cards_drops_retired_ranks_but_keeps_their_cards_and_resets_the_shop_caches()
    {
        // The table must be filled before Load, because the migration reads it during start-up and
        // an empty table is served as no data.
        RemapTable["SC_old_chef"] = "SC_new_chef";

        Load(Container(GameStateService.SAVE_FORMAT_1_13_0, Migratable));

        Assert.Equal(1, HomeAirport.staffRanks["SC_new_chef"]);
        Assert.Equal(3, HomeAirport.staffCardWallet["SC_new_chef"]);
        Assert.False(HomeAirport.staffRanks.ContainsKey("SC_old_chef"));
        // SC_retired has no worker model, so its rank is dropped while its two cards stay in the
        // wallet.
        Assert.False(HomeAirport.staffRanks.ContainsKey("SC_retired"));
        Assert.Equal(2, HomeAirport.staffCardWallet["SC_retired"]);
        Assert.Equal(new DateTime(0), HomeAirport.gachaponSpinRefreshTime);
        Assert.False(GameState.current.resetGameAfterMigration);
    }

    [Theory]
    [InlineData(GameStateService.SAVE_FORMAT_1_14_3)]
    [InlineData(GameStateService.CURRENT_SAVE_FORMAT)]
    public void A_save_of_the_active_formats_is_read_as_written(int format)
    {
        Load(Container(format, Active));

        // No step runs, so the retired card's rank and the shop time, which the formats just below
        // lose, both come through.
        Assert.Empty(Migration.lastPassSteps);
        Assert.Equal(0, HomeAirport.staffRanks["SC_retired"]);
        Assert.Equal(new DateTime(2021, 3, 4, 5, 6, 7), HomeAirport.gachaponSpinRefreshTime);
        Assert.Empty(Grants);
    }
}

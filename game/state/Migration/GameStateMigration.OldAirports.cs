using Engine.Diagnostics;
using Vantor;
using static Orvia.MigrationUtility;

namespace Orvia;

/// <summary>
/// The conversions of airports saved by 1.0 to 1.11, run while they load and before they are
/// initialised: routes folded into ranked aircraft with their staff merged, a replaced facility
/// and cosmetics capped at fewer ranks.
/// </summary>
public partial class GameStateMigration
{
    public const string HELLIPORT_COSMETIC = "Helliport@1_regional";
    public const string HELLIPORT_LEVEL_3_CONTENT = "cosmetics/Helliport_Level03";
    public const string HELICOPTER_CONTENT = "cosmetics/helicopter";

    private static readonly (string oldID, string newID, int rank)[] routeTable =
    [
        ("regional_route_IAP_01", "regional_route_IAP_01", 0),
        ("regional_route_IAP_02", "regional_route_IAP_01", 1),
        ("regional_route_IAP_03", "regional_route_IAP_01", 2),
        ("regional_route_IAP_04", "regional_route_IAP_02", 0),
        ("regional_route_IAP_05", "regional_route_IAP_02", 1),
        ("regional_route_IAP_06", "regional_route_IAP_02", 2),
        ("regional_LTE_military", "regional_LTE_military", 0),
        ("regional_LTE_stone_age", "regional_LTE_stone_age", 0),
        ("regional_LTE_pirate", "regional_LTE_pirate", 0),
    ];

    // New card, then the routes whose cards of that role merge into it.
    private static readonly (string role, string newRoute, string[] oldRoutes)[] staffMerges =
    [
        ("pilot_R", "IAP_01", ["IAP_01", "IAP_02", "IAP_03"]),
        ("gate_E", "IAP_01", ["IAP_01", "IAP_02", "IAP_03"]),
        ("ATC_E", "IAP_01", ["IAP_01", "IAP_02", "IAP_03"]),
        ("pilot_R", "IAP_02", ["IAP_04", "IAP_05", "IAP_06"]),
        ("gate_E", "IAP_02", ["IAP_04", "IAP_05", "IAP_06"]),
        ("ATC_E", "IAP_02", ["IAP_05", "IAP_06"]),
        ("attendant_E", "IAP_02", ["IAP_06"]),
    ];

    private static readonly string[] cappedCosmetics = ["couch_01@1_regional", "couch_02@1_regional", "truck@1_regional", "washroom@1_regional"];

    private static readonly string[] crashSiteCosmetics =
        ["crashed_plane_cockpit@1_regional", "crashed_plane_B@1_regional", "crashed_UFO@1_regional", "nuke@1_regional"];

    private static string Route(string route) => "regional_route_" + route;

    private static string StaffCard(string route, string role) => $"SC_{Route(route)}_{role}";

    /// <summary>Folds the old routes into ranked aircraft: their staff merge, and each removed route is paid back as the new aircraft at its rank.</summary>
    public void Preprocess_1_2_0_Airport(AirportController airport)
    {
        // The staff utilities work on the current airport, which during a load is this airport.
        foreach (var (role, newRoute, oldRoutes) in staffMerges)
        {
            var pairs = oldRoutes.Select(r => new AircraftStaffPair(Route(r), StaffCard(r, role))).ToArray();
            CollapseMultipleStaffIntoNewStaff(StaffCard(newRoute, role), pairs);
        }
        foreach (var (oldID, newID, rank) in routeTable)
        {
            var aircraft = airport.aircrafts.GetGeneratorController(oldID);
            if (aircraft is null) continue;
            Log.Info($"[GameStateService] Migrate: Migrating aircraft <b>\"{oldID}\"</b> to <b>\"{newID}:{rank}\"</b>");
            airport.aircrafts.generators.Remove(aircraft);
            GameStateService.AddMigrationReward(new Awardable(AIRCRAFT_KIND, 1, null, $"aircraft={newID}&rank={rank}"));
        }
    }

    /// <summary>Caps cosmetics, replaces the gas station with the bookshop and its staff card, and fixes the heliport.</summary>
    public void Preprocess_1_12_0_Airport(AirportController airport)
    {
        Migrate_Helliport();
        foreach (var id in cappedCosmetics) FixCosmeticMaxRank(id, 4);
        ReplaceConsumedFacility("gas_station@1_regional", "bookshop@1_regional");
        SwapFacility(new FacilityChange("bookshop@1_regional", "SF_services_w_bookshop_C"), new FacilityChange("gas_station@1_regional", "SF_services_w_gas_C"));
        if (currentAirport is { } current && current.cosmeticRank.GetValueOrDefault(HELLIPORT_COSMETIC) >= 1)
            SetCrashSiteCosmetics(current);
    }

    private static void SetCrashSiteCosmetics(AirportController target)
    {
        foreach (var id in crashSiteCosmetics) target.cosmeticRank[id] = 2;
    }

    /// <summary>The heliport's third rank was withdrawn: below airport rank 30 it drops to rank 1 and loses that rank's content.</summary>
    private static void Migrate_Helliport()
    {
        if (currentAirport is not { } current || current.rank > 29) return;
        if (!current.cosmeticRank.TryGetValue(HELLIPORT_COSMETIC, out var rank) || rank != 3) return;
        RemoveContentIDsWithPrefix(HELLIPORT_LEVEL_3_CONTENT);
        current.cosmeticRank[HELLIPORT_COSMETIC] = 1;
    }
}

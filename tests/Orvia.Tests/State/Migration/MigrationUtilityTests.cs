/*
 * Checks the shared migration operations one at a time on a small airport, without loading a save.
 * The constructor installs a model with a fused facility, a plain one and three aircraft; it must
 * run first because most of the operations take no airport argument and act on the installed one.
 * Each test then adds the staff, facility or cosmetic it needs, runs one operation and reads the
 * same airport back.
 */
using Orvia.Tests.Simulation.Airport;
using static Orvia.MigrationUtility;

namespace Orvia.Tests.State.Migration;

/// <summary>The shared operations of the migration on a current airport built in the test.</summary>
public class MigrationUtilityTests : AirportFixture
{
    private readonly AirportController airport;

    public MigrationUtilityTests()
    {
        var model = Model(
            Facility("fused", 0, Rank(contentLock: "facility/fused_0"), Rank(contentLock: "facility/fused_1"), Rank(contentLock: "")),
            Facility("part", 0, Rank(contentLock: "facility/part_0"), Rank(contentLock: "facility/part_1")));
        model.facilities![0].ranks[0].unlockOnPurchase = ["cosmetics/a", "cosmetics/b"];
        // "gone@test" names no facility of the model, so the unlock test also covers a component
        // that has to be skipped.
        model.facilities[0].componentFacilities = [new ComponentFacilityRequirement { facilityID = "part@test" }, new ComponentFacilityRequirement { facilityID = "gone@test" }];
        airport = Install(new AirportController(model));
        // Only route_done owns a variation, which makes the collapse treat its staff as already
        // merged.
        airport.aircrafts.generators.AddRange([new AircraftController { id = "route_a" }, new AircraftController { id = "route_b" }, new AircraftController { id = "route_done", normalVariationsOwned = [1] }]);
    }

    private void Own(string staff, int rank, double cards)
    {
        airport.staffRanks[staff] = rank;
        airport.staffCardWallet[staff] = cards;
    }

    [Fact]
    public void Collapsing_old_staff_keeps_the_highest_rank_and_the_sum_of_the_cards()
    {
        Own("old_a", 2, 5);
        Own("old_b", 4, 7);

        // The last pair names the new card itself, which has no rank or cards yet. Ranks 2 and 4
        // give 4; cards 5 and 7 give 12.
        CollapseMultipleStaffIntoNewStaff("new", [new("route_a", "old_a"), new("route_b", "old_b"), new("route_a", "new")]);

        Assert.Equal((4, 12.0), (airport.staffRanks["new"], airport.staffCardWallet["new"]));
        Assert.False(airport.staffRanks.ContainsKey("old_a") || airport.staffRanks.ContainsKey("old_b"));
        Assert.True(Log.Contains("[MigrationUtility] Finalizing new staff \"new\" at rank 4 and 12 cards"));
    }

    [Fact]
    public void Collapsing_staff_whose_aircraft_already_owns_a_variation_or_is_gone_changes_nothing()
    {
        Own("old_done", 3, 2);
        Own("old_gone", 1, 1);

        CollapseMultipleStaffIntoNewStaff("new", [new("route_done", "old_done"), new("route_missing", "old_gone")]);

        Assert.False(airport.staffRanks.ContainsKey("new"));
        Assert.Equal(3, airport.staffRanks["old_done"]);
        Assert.Equal(2, Log.Sink.Lines.Count(l => l.Message.Contains("but it seems like it has already been done", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Swapping_a_facility_renames_it_and_moves_the_old_card_when_there_is_one(bool oldCardOwned)
    {
        airport.facilities.Add(new FacilityController { id = "gas@test", rawLevel = 6 });
        if (oldCardOwned) Own("card_gas", 2, 4);

        // The new facility and card come first, the old ones second.
        SwapFacility(new FacilityChange("shop@test", "card_shop"), new FacilityChange("gas@test", "card_gas"));

        Assert.Equal(6, airport.GetFacilityController("shop@test")!.rawLevel);
        Assert.Null(airport.GetFacilityController("gas@test"));
        // A rank of -1 means the card is not owned, since rank 0 is already a real rank.
        Assert.Equal(oldCardOwned ? 2 : -1, airport.GetWorkerRank("card_shop"));
        Assert.Equal(oldCardOwned ? 4 : 0, airport.staffCardWallet["card_shop"]);
        Assert.Equal(-1, airport.GetWorkerRank("card_gas"));
    }

    [Fact]
    public void A_facility_yields_its_unlocks_rank_by_rank_then_every_rank_of_its_known_components()
    {
        var fused = new FacilityController(airport.model!.facilities![0]) { rawRank = 9 };

        var unlocks = GetContentUnlocksFromFacilities([fused]).Select(id => id.originalString);

        // The rawRank of 9 lies past the three ranks and adds nothing. Within a rank the purchase
        // unlocks precede the content lock, and an empty lock is left out.
        Assert.Equal(["cosmetics/a", "cosmetics/b", "facility/fused_0", "facility/fused_1", "facility/part_0", "facility/part_1"], unlocks);
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(3, 0)]
    [InlineData(9, 2)]
    [InlineData(10, 0)]
    public void The_rank_estimate_is_the_first_rank_whose_goals_reach_the_goal_index(int nextGoalIndex, int rank)
    {
        var ranks = Enumerable.Range(0, 3).Select(_ => new AirportRankModel { minimumNonStoryGoals = 3 }).ToList();

        // Three goals a rank give running totals of 3, 6 and 9. Index 5 is first covered by 6, so
        // rank 1; index 10 is beyond them all and falls back to rank 0.
        Assert.Equal(rank, EstimateRankBasedOnCompletedGoals(nextGoalIndex, ranks));
    }

    [Theory]
    [InlineData(6, 4)]
    [InlineData(3, 3)]
    public void A_cosmetic_above_its_maximum_rank_is_lowered_to_it(int saved, int expected)
    {
        airport.cosmeticRank["truck@test"] = saved;

        FixCosmeticMaxRank("truck@test", 4);
        // Capping a cosmetic the player lacks must not create an entry for it.
        FixCosmeticMaxRank("absent@test", 4);

        Assert.Equal(expected, airport.cosmeticRank["truck@test"]);
        Assert.False(airport.cosmeticRank.ContainsKey("absent@test"));
    }
}

/*
 * Checks how an airport opens, fuses, copies and counts its facilities. Tests describe rows with
 * the fixture's builders, start the airport with Play, and then read its facilities, the wallet
 * and the recorded messages. Opening checks the conditions first and the cash second, and a
 * refusal leaves everything as it was. A success takes the price, consumes any components,
 * announces the new facility and rebuilds the modifiers last. Where a test needs a facility at a
 * certain level or rank, it adds a controller to the airport's generators directly instead of
 * buying its way there.
 */
using Engine.Diagnostics;
using Vantor;

namespace Orvia.Tests.Simulation.Airport;

public class AirportFacilityTests : AirportFixture
{
    /// <summary>
    /// Starts closed and has a single rank, so its top rank is rank 0. The default maximum level
    /// equals the level 10 that Fused asks of its components.
    /// </summary>
    private static FacilityModel Component(string name, int maximumLevel = 10) =>
        Facility(name, 0, Rank(maximumLevel));

    /// <summary>
    /// Builds a closed facility with a price of 100 that requires each named component at level 10.
    /// The components must be rows of the same model, as they are named by their full id.
    /// </summary>
    private static FacilityModel Fused(params string[] components)
    {
        var fused = Facility("fused", 0, Rank(price: 100));
        fused.componentFacilities = [.. components.Select(c => new ComponentFacilityRequirement { facilityID = $"{c}@{AirportID}", level = 10 })];
        return fused;
    }

    /// <summary>
    /// The initial level decides both whether a row opens and at which level: 1 and 3 open, while 0
    /// stays closed. An airport created without a model stands for a loaded one. Its facilities
    /// come from the save, so Initialize must not hand out the free ones again.
    /// </summary>
    [Fact]
    public void A_new_airport_opens_exactly_the_rows_with_free_levels_and_a_loaded_one_opens_nothing()
    {
        var model = Model(Facility("a", 1), Facility("b"), Facility("c", 3));

        var airport = Play(model);

        Assert.Equal(["a@test", "c@test"], airport.facilities.Select(f => f.id!.originalString));
        Assert.Equal([1, 3], airport.facilities.Select(f => f.level));

        var loaded = Install(new AirportController { id = AirportID });
        loaded.Initialize();
        Assert.Empty(loaded.facilities);
    }

    /// <summary>
    /// Each row gives the facility to open, a change that blocks it, and part of the logged reason.
    /// In order: already open, not in the model, airport rank too low, content locked, staff not
    /// owned, staff owned at rank 1 where 2 is needed, and a price half a unit above the 50 held.
    /// Only the last passes the conditions and fails on cash.
    /// </summary>
    public static TheoryData<string, Action<AirportModel, AirportController>, string> Refusals => new()
    {
        { "a@test", (_, _) => { }, "conditions were not met" },
        { "unknown@test", (_, _) => { }, "conditions were not met" },
        { "b@test", (m, _) => m.facilities![1].ranks[0].requiredAirportRank = 1, "conditions were not met" },
        { "b@test", (m, _) => m.facilities![1].ranks[0].requiredContentLock = "map/b", "conditions were not met" },
        { "b@test", (m, _) => m.facilities![1].ranks[0].requiredStaff = "chief", "conditions were not met" },
        { "b@test", (m, a) => { m.facilities![1].ranks[0].requiredStaff = "chief"; m.facilities[1].ranks[0].requiredStaffRank = 2; a.staffRanks["chief"] = 1; }, "conditions were not met" },
        { "b@test", (m, _) => m.facilities![1].ranks[0].buyRankCost = 50.5, "does not have enough cash" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Opening_is_refused_with_its_reason_and_changes_nothing(string facilityID, Action<AirportModel, AirportController> arrange, string reason)
    {
        var model = Model(Facility("a", 1), Facility("b", 0, Rank(price: 50)));
        var airport = Play(model);
        // The change is made after Play, so the airport starts normally and only the attempt to
        // open meets it. This works because the airport reads the same model object that is edited
        // here.
        arrange(model, airport);
        Give("cash", 50);

        Assert.Null(airport.OpenFacility(facilityID));

        Assert.Equal(50, Wallet("cash"));
        // The one facility left is "a", which opened for free at the start.
        Assert.Single(airport.facilities);
        Assert.Empty(Sent(AirportController.MESSAGE_FACILITY_OPENED));
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.StartsWith($"[AirportController] Could not open the facility {facilityID} because", StringComparison.Ordinal) && m.Contains(reason));
    }

    /// <summary>
    /// The message carries the new controller and the price paid, here 50 of the 80 held. Modifiers
    /// are rebuilt after the facility has been announced, so that message has to be the last one
    /// recorded.
    /// </summary>
    [Fact]
    public void Opening_takes_the_price_opens_at_level_one_and_rebuilds_the_modifiers()
    {
        var airport = Play(Model(Facility("a", 1), Facility("b", 0, Rank(price: 50))));
        Give("cash", 80);
        // Play sends messages of its own, so the record is emptied to leave only those of the
        // opening.
        Messages.Clear();

        var opened = airport.OpenFacility("b@test");

        Assert.NotNull(opened);
        Assert.Equal(30, Wallet("cash"));
        Assert.Equal(1, opened.rawLevel);
        Assert.Same(airport, opened.airportController);
        Assert.Same(opened, airport.GetFacilityController("b@test"));
        var sent = Assert.Single(Sent(AirportController.MESSAGE_FACILITY_OPENED));
        Assert.Same(opened, sent.GetValue<object?>(AirportController.PARAM_FACILITY_CONTROLLER, null));
        Assert.Equal(50.0, sent.GetValue(AirportController.PARAM_COST, 0.0));
        Assert.Equal(AirportController.MESSAGE_MODIFIERS_BUILT, Messages[^1].Name);
    }

    /// <summary>
    /// Both components are at level 10, past their milestone at level 5, whose rewards were never
    /// claimed. Consuming them would lose those rewards, so they are paid first: 3 + 4 = 7. The
    /// order is fixed for each component, claimed and then consumed, and the fused facility is
    /// announced only after both are gone.
    /// </summary>
    [Fact]
    public void A_fused_facility_consumes_its_components_after_paying_their_milestones()
    {
        var a = Component("a");
        var b = Component("b");
        a.milestones = [new FacilityMilestoneModel { unlockLevel = 5, staffUpgradeCurrencyReward = 3 }];
        b.milestones = [new FacilityMilestoneModel { unlockLevel = 5, staffUpgradeCurrencyReward = 4 }];
        var fused = Fused("a", "b");
        var airport = Play(Model(a, b, fused));
        foreach (var row in new[] { a, b })
        {
            // The components are placed at level 10 by hand, without claiming anything, which
            // leaves their milestones open for the fusion to pay.
            var component = new FacilityController(row) { rawLevel = 10 };
            component.Initialize(airport);
            airport.generators.Add(component);
        }
        Give("cash", 100);
        Messages.Clear();

        var opened = airport.OpenFacility("fused@test");

        Assert.NotNull(opened);
        Assert.Equal(["fused@test"], airport.facilities.Select(f => f.id!.originalString));
        Assert.Equal(["a@test", "b@test"], airport.consumedFacilities.Select(id => id.originalString));
        Assert.Equal(7, Wallet("upgrade"));
        Assert.Equal(
            [FacilityController.MESSAGE_FACILITY_MILESTONES_CLAIMED.originalString, AirportController.MESSAGE_FACILITY_CONSUMED,
             FacilityController.MESSAGE_FACILITY_MILESTONES_CLAIMED.originalString, AirportController.MESSAGE_FACILITY_CONSUMED,
             AirportController.MESSAGE_FACILITY_OPENED, AirportController.MESSAGE_MODIFIERS_BUILT],
            Messages.Select(m => m.Name));

        // The components are gone, yet the fused row still counts as available; their rows are hidden.
        Assert.True(airport.AreComponentFacilitiesAvailable(fused, false));
        Assert.True(airport.IsFacilityHidden(a));
        Assert.True(airport.IsFacilityHidden(b));
        Assert.False(airport.IsFacilityHidden(fused));
    }

    /// <summary>
    /// The component has two ranks, so an offset of 0 puts it at rank 1, its top, and -1 puts it at
    /// rank 0. The flag that ignores the level turns the refusal at level 9 into a yes.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 10, false, false)] // component not open
    [InlineData(true, -1, 10, false, false)] // below its top rank
    [InlineData(true, 0, 9, false, false)]   // below the required level
    [InlineData(true, 0, 9, true, true)]     // the level is not asked
    [InlineData(true, 0, 10, false, true)]
    public void Components_must_be_open_at_their_top_rank_and_level(bool open, int rankOffset, int level, bool ignoreLevel, bool expected)
    {
        var a = Facility("a", 0, Rank(10), Rank(10));
        var airport = Play(Model(a, Fused("a")));
        if (open)
        {
            var component = new FacilityController(a) { rawLevel = level, rawRank = a.ranks.Count - 1 + rankOffset };
            component.Initialize(airport);
            airport.generators.Add(component);
        }

        Assert.Equal(expected, airport.AreComponentFacilitiesAvailable(airport.GetFacilityModel("fused@test")!, ignoreLevel));
    }

    /// <summary>
    /// The source opens at level 1 and is then raised to 7, so a result of 7 shows that the copy
    /// takes the current level and not the initial one. With the source closed there is nothing to
    /// copy, and the new facility starts at level 1 as usual.
    /// </summary>
    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, 1)]
    public void A_facility_that_copies_its_level_opens_at_the_source_level(bool sourceOpen, int expectedLevel)
    {
        var source = Facility("terminal", sourceOpen ? 1 : 0);
        var copy = Facility("terminal2");
        copy.copyInitialLevelFrom = source.id;
        var airport = Play(Model(source, copy));
        if (sourceOpen) airport.GetFacilityController(source.id)!.rawLevel = 7;

        Assert.Equal(expectedLevel, airport.OpenFacility(copy.id)!.rawLevel);
    }

    /// <summary>
    /// Facilities linked by copyInitialLevelFrom count as one long ladder: 2 + 3 = 5 ranks,
    /// whichever of the two is asked about. An unlinked facility counts only its own.
    /// </summary>
    [Fact]
    public void The_chain_of_copied_facilities_shares_one_rank_count()
    {
        var first = Facility("t1", 0, Rank(), Rank());
        var second = Facility("t2", 0, Rank(), Rank(), Rank());
        second.copyInitialLevelFrom = first.id;
        var other = Facility("x", 0, Rank());
        var airport = Play(Model(first, second, other));

        Assert.Equal(5, airport.GetFacilityMaxRank(first));
        Assert.Equal(5, airport.GetFacilityMaxRank(second));
        Assert.Equal(1, airport.GetFacilityMaxRank(other));
    }

    /// <summary>
    /// Every row is open, with a maximum level of 5. In the third case b has the lowest price, 10,
    /// but is already at level 5, so c at 20 wins over a at 30. When all are full the answer is
    /// null, and so it is for an airport without facilities.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10.0, 10.0, 20.0 }, new[] { 1, 1, 1 }, "a")]  // a tie goes to the earlier one
    [InlineData(new[] { 30.0, 10.0, 20.0 }, new[] { 1, 1, 1 }, "b")]
    [InlineData(new[] { 30.0, 10.0, 20.0 }, new[] { 1, 5, 1 }, "c")]  // b is at its top level
    [InlineData(new[] { 10.0, 10.0, 10.0 }, new[] { 5, 5, 5 }, null)]
    public void The_cheapest_facility_to_level_skips_full_ones(double[] prices, int[] levels, string? expected)
    {
        var names = new[] { "a", "b", "c" };
        var rows = names.Select((n, i) =>
        {
            var rank = Rank(maximumLevel: 5);
            rank.cashCosts = [new ExponentialCurveSegment(0, 1, prices[i])];
            return Facility(n, levels[i], rank);
        }).ToArray();
        var airport = Play(Model(rows));

        Assert.Equal(expected is null ? null : $"{expected}@{AirportID}", airport.GetCheapestFacilityToBuyLevel()?.originalString);
        Assert.Null(Play(Model()).GetCheapestFacilityToBuyLevel());
    }

    /// <summary>
    /// At airport rank 0 only b counts: it is closed, free and has no conditions. Rank 1 adds c,
    /// which can now be opened, and a, whose second rank is now allowed. Facility a counts at level
    /// 1 of 100, so a full level is not needed for the badge.
    /// </summary>
    [Fact]
    public void The_badge_counts_facilities_that_can_be_opened_or_ranked_up()
    {
        var open = Facility("a", 1, Rank(), Rank(requiredAirportRank: 1));
        var buyable = Facility("b");
        var locked = Facility("c", 0, Rank(requiredAirportRank: 1));
        var airport = Play(Model(open, buyable, locked));

        Assert.Equal(1, airport.CountUnlockedButNotPurchasedFacilities());

        airport.rank = 1;
        Assert.Equal(3, airport.CountUnlockedButNotPurchasedFacilities());
    }
}

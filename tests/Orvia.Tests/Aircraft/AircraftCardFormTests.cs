/*
 * Checks which variant is pictured on a staff card and on a deal tile by measuring the drawn
 * fuselage. The two ranks of the test aircraft differ in size and type, so the fuselage width
 * tells them apart. Each test draws the expected variant into a holder of its own with
 * AircraftIconArt and compares that width with the one found in the picture under test.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Simulation.Airport;
using Vantor;

namespace Orvia.Tests.Aircraft;

/// <summary>The small aircraft picture on a staff card: the look the airport shows for that aircraft, nothing else.</summary>
public class AircraftCardFormTests : AirportFixture
{
    // Two ranks that draw differently: a small propeller plane, then a large jet.
    private static AircraftModel Aircraft() => new()
    {
        id = "islander",
        isLinear = true,
        visibility = Visibility.visible,
        ranks =
        [
            new AircraftRankModel
            {
                // The size is what the tests rely on: if both ranks drew equally wide, a card
                // showing the wrong rank would still pass.
                aircraftSize = AircraftSize.small,
                normalVariant = new AircraftVariantModel { rank = 0, primaryOutput = 5, cycleDuration = 10, portraitID = "islander_0" },
                premiumVariant = new AircraftVariantModel { rank = 0, isPremium = true, primaryOutput = 6, cycleDuration = 9, portraitID = "islander_0p" },
                cost = new SingleCurrencyCost($"cash@{AirportID}", 10),
            },
            new AircraftRankModel
            {
                aircraftSize = AircraftSize.large,
                aircraftType = AircraftType.jet,
                normalVariant = new AircraftVariantModel { rank = 1, primaryOutput = 9, cycleDuration = 10, portraitID = "islander_1" },
                premiumVariant = new AircraftVariantModel { rank = 1, isPremium = true, primaryOutput = 10, cycleDuration = 9, portraitID = "islander_1p" },
                cost = new SingleCurrencyCost($"cash@{AirportID}", 10),
            },
        ],
    };

    /// <summary>
    /// First throws when no part has that name, so a card that drew no aircraft fails here too.
    /// </summary>
    private static float FuselageWidth(AircraftView card) =>
        card.icon!.ToList().First(c => c.Name == "Fuselage").RequireRectTransform().SizeDelta.X;

    /// <summary>
    /// Widths are compared exactly, so the holder must be as large as the picture under test. The
    /// default of 86 goes with the card built at 100; the deal tile passes its measured size.
    /// </summary>
    private static float ExpectedFuselageWidth(AircraftModel model, AircraftVariantModel variant, float size = 86f)
    {
        var holder = UIObject.Create("Expected");
        holder.RequireRectTransform().SizeDelta = new System.Numerics.Vector2(size, size);
        AircraftIconArt.Draw(holder, model, variant);
        return holder.ToList().First(c => c.Name == "Fuselage").RequireRectTransform().SizeDelta.X;
    }

    /// <summary>
    /// The three rows expect rank 0, then rank 1 after an upgrade, then rank 0 again because the
    /// player's choice overrides the rank flown.
    /// </summary>
    [Theory]
    [InlineData(false, -1, "rank 0's normal variant while not owned")]
    [InlineData(true, -1, "the rank flown while owned")]
    [InlineData(true, 0, "the primary variant the player chose")]
    public void The_card_shows_the_airports_look_of_the_aircraft(bool owned, int primaryRank, string because)
    {
        var aircraft = Aircraft();
        var model = Model(Facility("checkin"));
        model.aircraftModels = [aircraft];
        var airport = Play(model);
        AircraftVariantModel expected = aircraft.ranks[0].normalVariant;
        if (owned)
        {
            // Covers both ranks at 10 each: opening the aircraft and the upgrade that follows.
            Give("cash", 20);
            Assert.True(airport.OpenAircraft(aircraft));
            var controller = airport.aircrafts.GetGeneratorController(aircraft.id)!;
            Assert.True(controller.UpgradeRank(null, null), "the fixture's aircraft did not rank up");
            if (primaryRank >= 0) controller.primaryAircraftOverride = new PrimaryAircraftOverride { rank = primaryRank, isPremium = false };
            // Read after the override is set, so it reflects the player's choice when there is
            // one.
            expected = controller.GetPrimaryVariant();
        }

        var card = AircraftViewTemplate.BuildCard(UIObject.Create("Staff Card"), 100f);
        card.InitializeForCard(aircraft);

        Assert.True(ExpectedFuselageWidth(aircraft, expected) == FuselageWidth(card), because);
        // Holds for an owned aircraft too: the card takes the look but is not bound to the
        // aircraft's controller.
        Assert.Null(card.controller);
    }

    [Fact]
    public void A_deal_tile_pictures_the_rank_its_reward_sells_not_the_first()
    {
        var aircraft = Aircraft();
        var model = Model(Facility("checkin"));
        model.aircraftModels = [aircraft];
        // The deal names its aircraft by id and the drawing call gets no model, so the airport
        // must be in play before the tile is drawn.
        Play(model);
        var deal = new Awardable("aircraft", 1, null, "aircraft=islander&rank=1&isPremium=true");
        var holder = UIObject.Create("Tile Picture");
        holder.RequireRectTransform().SizeDelta = new System.Numerics.Vector2(86f, 86f);

        ShopItemArt.Draw(holder, deal, Engine.Mathematics.Color.White);

        var drawn = holder.ToList().First(c => c.Name == "Aircraft");
        // The tile decides how large the aircraft is drawn, so the expected pictures below use
        // this measured size.
        var size = drawn.RequireRectTransform().SizeDelta.X;
        // Proves that the two premium variants differ in width at this size; without it the next
        // check could pass with the wrong rank.
        Assert.NotEqual(ExpectedFuselageWidth(aircraft, aircraft.ranks[0].premiumVariant, size), ExpectedFuselageWidth(aircraft, aircraft.ranks[1].premiumVariant, size));
        Assert.Equal(ExpectedFuselageWidth(aircraft, aircraft.ranks[1].premiumVariant, size), drawn.ToList().First(c => c.Name == "Fuselage").RequireRectTransform().SizeDelta.X);
    }
}

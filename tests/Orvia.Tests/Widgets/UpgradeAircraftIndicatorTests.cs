/*
 * Counts the aircraft whose next rank the player can pay for, with owned aircraft and wallet
 * balances set by hand. Own adds a controller at rank 0 to the airport, and each test then changes
 * balances and counts again.
 */
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Widgets;

public sealed class UpgradeAircraftIndicatorTests : WidgetScene
{
    /// <summary>
    /// Takes one cost per rank, starting at rank 0. The aircraft is owned at that rank, so the
    /// second cost is the price being tested, and a single cost means it is already at the top.
    /// </summary>
    private void Own(string id, params (string currency, double amount)[] rankCosts)
    {
        var model = new AircraftModel
        {
            id = id,
            isLinear = true,
            ranks = [.. rankCosts.Select(c => new AircraftRankModel { cost = new SingleCurrencyCost(c.currency, c.amount) })],
        };
        Airport.aircrafts.generators.Add(new AircraftController(model) { rawRank = 0 });
    }

    [Fact]
    public void Each_next_rank_is_priced_against_the_balance_of_its_own_currency()
    {
        Own("islander", ("cash", 0), ("cash", 100));
        Own("jumbo", ("cash", 0), ("upgrade", 100));
        Own("diamond_jet", ("cash", 0), ("diamonds", 100));
        // 150 cash covers the islander's 100 only; the other two are priced in currencies not yet
        // given.
        State.wallet["cash@1_regional"] = 150;
        Assert.Equal(1, UpgradeAircraftIndicator.CountUpgradableAircraft());

        State.wallet["upgrade@1_regional"] = 100;
        // One diamond short of 100, so the count rises to two for the upgrade currency alone.
        State.wallet["diamonds"] = 99;
        Assert.Equal(2, UpgradeAircraftIndicator.CountUpgradableAircraft());
    }

    [Fact]
    public void An_aircraft_at_its_top_rank_never_counts()
    {
        Own("islander", ("cash", 0));
        State.wallet["cash@1_regional"] = 1e9;
        Assert.Equal(0, UpgradeAircraftIndicator.CountUpgradableAircraft());
    }
}

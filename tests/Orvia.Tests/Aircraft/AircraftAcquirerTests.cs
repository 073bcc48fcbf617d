/*
 * Tests how an acquirer decides the way an aircraft variant can be got, and what acquiring it then
 * does. The constructor puts one aircraft of three ranks into a played airport. A test sets
 * ownership, cash, gates or tags, builds its acquirer through For, and checks the answer or the
 * effect on the airport and wallet. The aircraft model is shared by the airport and the acquirers,
 * and some tests change it after play has begun. That does not leak between cases, because xUnit
 * builds a new instance of the class for every case.
 */
using Orvia.Frontend;
using Orvia.Tests.Simulation.Airport;
using Vantor;

namespace Orvia.Tests.Aircraft;

/// <summary>How an aircraft variant is got and whether it can be now: buying, rank gates, the top rank and premium variants.</summary>
public class AircraftAcquirerTests : AirportFixture
{
    private const string Cash = "cash";
    private readonly AircraftModel islander;
    private readonly AirportController airport;

    public AircraftAcquirerTests()
    {
        // Three ranks at 100, 200 and 300 cash.
        islander = new AircraftModel
        {
            id = "islander",
            tags = ["propeller", "passenger"],
            ranks = [.. Enumerable.Range(0, 3).Select(r => new AircraftRankModel
            {
                normalVariant = new AircraftVariantModel { rank = r, primaryOutput = 6 * (r + 1), secondaryOutput = 0.05, cycleDuration = 20, portraitID = "aircraft_islander_" + r },
                premiumVariant = new AircraftVariantModel { rank = r, isPremium = true, primaryOutput = 3, cycleDuration = 17, portraitID = "aircraft_islander_premium_" + r },
                cost = new SingleCurrencyCost($"{Cash}@{AirportID}", 100 * (r + 1)),
            })],
        };
        var model = Model(Facility("checkin"));
        model.aircraftModels = [islander];
        airport = Play(model);
    }

    /// <summary>
    /// The number is the highest rank held. Rank 2 is the last of the three, so nothing is left to
    /// upgrade to.
    /// </summary>
    public enum Setup { Unowned, OwnedRank0, OwnedRank2 }

    /// <summary>
    /// In the fifth row, Own pays 100 for rank 0, the wallet is set to 200 and rank 1 is
    /// acquirable. With rank 2 asked for instead, even the full 300 does not help, since rank 1 is
    /// missing.
    /// </summary>
    [Theory]
    // owned, cash, gated rank, variant rank, premium → method, acquirable
    [InlineData(Setup.Unowned, 100, -1, 0, false, AcquireMethod.regularBuyable, true)]
    [InlineData(Setup.Unowned, 0, -1, 0, false, AcquireMethod.regularBuyable, true)] // affordability is the purchase's business
    [InlineData(Setup.Unowned, 100, 0, 0, false, AcquireMethod.regularBuyable, false)]
    [InlineData(Setup.OwnedRank0, 0, -1, 0, false, AcquireMethod.regularBuyable, false)] // already owned
    [InlineData(Setup.OwnedRank0, 200, -1, 1, false, AcquireMethod.regularBuyable, true)]
    [InlineData(Setup.OwnedRank0, 200, 1, 1, false, AcquireMethod.regularBuyable, false)] // the rank's gate is shut
    [InlineData(Setup.OwnedRank0, 300, -1, 2, false, AcquireMethod.regularBuyable, false)] // ranks are bought one at a time
    [InlineData(Setup.OwnedRank2, 1000, -1, 2, false, AcquireMethod.regularBuyable, false)] // the top rank is owned
    [InlineData(Setup.OwnedRank0, 200, -1, 1, true, AcquireMethod.regularBuyable, false)] // no deal on sale: a premium rank is never an upgrade
    [InlineData(Setup.Unowned, 100, -1, 0, true, AcquireMethod.regularBuyable, true)]
    public void The_method_and_whether_a_variant_can_be_got_follow_ownership_gates_and_premium(
        Setup setup, double cash, int gatedRank, int variantRank, bool premium, AcquireMethod method, bool acquirable)
    {
        Own(setup);
        // A gated rank of -1 means no gate. The group holds no conditions, so the flag passed in
        // decides its result: false shuts the rank. For reads its row from this same model, so the
        // acquirer sees the gate.
        if (gatedRank >= 0) islander.ranks[gatedRank].conditions = ConditionGroup.ConstructEmptyConditionGroup(false);
        // Gives the difference, so the wallet ends at exactly the row's amount whatever Own left
        // behind.
        Give(Cash, cash - Wallet(Cash));

        var acquirer = For(variantRank, premium);

        Assert.Equal((method, acquirable), (acquirer.acquireMethod, acquirer.IsAcquirable()));
        // Asking first is part of the contract: acquiring a variant that is not acquirable throws
        // instead of doing nothing.
        if (!acquirable) Assert.Throws<NotSupportedException>(acquirer.Acquire);
    }

    /// <summary>
    /// Rank 0 costs 100, so 150 leaves 50. With 99 the purchase fails without throwing and the
    /// wallet keeps its 99.
    /// </summary>
    [Theory]
    [InlineData(150, true, 50)]
    [InlineData(99, false, 99)]
    public void Buying_the_first_rank_opens_the_aircraft_only_when_the_cash_covers_it(double cash, bool bought, double cashAfter)
    {
        Give(Cash, cash);

        For(0, premium: false).Acquire();

        Assert.Equal(bought, airport.aircrafts.GetGeneratorController(islander.id) is not null);
        Assert.Equal(cashAfter, Wallet(Cash));
    }

    [Fact]
    public void An_upgrade_opens_its_preview_and_tells_the_listeners()
    {
        Own(Setup.OwnedRank0);
        var acquirer = For(1, premium: false);
        var opened = 0;
        acquirer.onUpgradePopupOpened += () => opened++;

        acquirer.Acquire();

        Assert.Equal(1, opened);
        // The preview buys; the acquirer itself spends nothing.
        Assert.Equal(0, airport.aircrafts.GetGeneratorController(islander.id)!.rawRank);
    }

    [Fact]
    public void An_aircraft_tagged_with_a_joined_event_airport_is_won_by_playing_it()
    {
        // The tag must equal the airportID in the event's data below, as that match turns the
        // purchase into an event prize.
        islander.tags.Add("event_islands");
        GameState.current.participatingEvents["e1"] = new EventObject { EventID = "e1", EventData = """{"airportID":"event_islands"}""" };

        var rank0 = For(0, premium: false);
        var rank1 = For(1, premium: false);

        Assert.Equal(AcquireMethod.playEvent, rank0.acquireMethod);
        Assert.Equal("event_islands", rank0.eventAirportId?.originalString);
        Assert.True(rank0.IsAcquirable());
        // A higher rank needs the rank below it owned.
        Assert.False(rank1.IsAcquirable());
    }

    /// <summary>
    /// Takes the cost and conditions from the rank's row and the variant from the same row, so the
    /// two cannot disagree. The empty last argument means no deals are on sale.
    /// </summary>
    private AircraftAcquirer For(int rank, bool premium)
    {
        var row = islander.ranks[rank];
        return new AircraftAcquirer(islander, row, premium ? row.premiumVariant : row.normalVariant, []);
    }

    private void Own(Setup setup)
    {
        if (setup == Setup.Unowned) return;
        Give(Cash, 100);
        Assert.True(airport.OpenAircraft(islander));
        // Sets the rank directly, skipping the 200 and 300 the upgrades would cost.
        if (setup == Setup.OwnedRank2) airport.aircrafts.GetGeneratorController(islander.id)!.rawRank = 2;
    }
}

/*
 * Checks how staff cards become ranks, what an upgrade costs and changes, which cards count as
 * surplus, and when a facility rank may be bought. Every test plays an airport with one facility
 * and one card type, chief, whose rank and card count are set directly. Ranks count from 0, and a
 * card the player does not own has rank -1. Cards spent on earlier ranks leave the wallet but
 * still count towards the total a card can use.
 */
using Engine.Diagnostics;
using Vantor;

namespace Orvia.Tests.Simulation.Airport;

public class AirportStaffTests : AirportFixture
{
    // A card whose ranks cost 1, 2, 4 and 8 cards and 0, 10, 20, 40 upgrade currency; rank r doubles
    // the facility's output r + 1 times over.
    private static WorkerModel Chief() => new()
    {
        id = "chief",
        usableGenerators = ["a@test"],
        ranks = [.. new[] { (1, 0), (2, 10), (4, 20), (8, 40) }.Select((cost, r) => new WorkerRankModel
        {
            cardCost = cost.Item1,
            upgradeCurrencyCost = cost.Item2,
            modifier = new Modifier("output", StackableNumber.Multipier(r + 2), "{thisGenerator}", "chief"),
        })],
    };

    /// <summary>
    /// A null rank leaves staffRanks without an entry, which differs from rank 0. Rank and cards
    /// are written after Play, so a test that needs their effect on output must call
    /// BuildModifiers.
    /// </summary>
    private AirportController Airport(int? rank, double cards)
    {
        var model = Model(Facility("a", 1));
        model.workerModels = new() { ["chief"] = Chief() };
        var airport = Play(model);
        if (rank is not null) airport.staffRanks["chief"] = rank.Value;
        airport.staffCardWallet.Change("chief", cards);
        return airport;
    }

    [Fact]
    public void Cards_held_without_a_rank_are_rank_zero_from_the_first_ask()
    {
        var airport = Airport(null, 3);

        // Asking is what creates the entry: the cards are in the wallet, so the rank is set to 0
        // and stored. An unknown id gets -1 and leaves no entry behind.
        Assert.Equal(0, airport.GetWorkerRank("chief"));
        Assert.Equal(0, airport.staffRanks["chief"]);
        Assert.Equal(-1, airport.GetWorkerRank("stranger"));
        Assert.False(airport.staffRanks.ContainsKey("stranger"));
    }

    [Fact]
    public void An_upgrade_spends_cards_and_currency_and_the_new_rank_applies()
    {
        var airport = Airport(0, 5);
        airport.BuildModifiers();
        var facility = airport.GetFacilityController("a@test")!;
        // Rank 0 multiplies by r + 2 = 2.
        Assert.Equal(2, facility.outputMultiplier, 9);
        Give("upgrade", 15);

        // Goes through the gameplay system, unlike the refusal test, which calls the airport
        // directly.
        Assert.True(GameplayDataSystemUpgrade(airport, "tx-1"));

        Assert.Equal(1, airport.staffRanks["chief"]);
        // Rank 1 costs 2 cards and 10 currency, so 5 cards become 3 and 15 currency becomes 5.
        Assert.Equal(3, airport.staffCardWallet["chief"]);
        Assert.Equal(5, Wallet("upgrade"));
        // The multiplier of rank 1 replaces that of rank 0; if they stacked, the output would be 2
        // × 3 = 6. No rebuild is called here, so the upgrade must do it.
        Assert.Equal(3, facility.outputMultiplier, 9);
        var sent = Assert.Single(Sent(AirportController.MESSAGE_WORKER_UPGRADED));
        // The fallback of 0.0 makes a missing parameter fail the comparison.
        Assert.Equal(2.0, sent.GetValue(AirportController.PARAM_CARDS_SPENT, 0.0));
        Assert.Equal(10.0, sent.GetValue(AirportController.PARAM_CURRENCY_SPENT, 0.0));
        Assert.Equal("tx-1", sent.GetValue<string?>(AirportController.PARAM_ECONOMY_TRANSACTION_ID, null));
    }

    [Theory]
    [InlineData("stranger", 0, 5.0, 100.0, "because it is not a part of this airport")]
    [InlineData("chief", null, 0.0, 100.0, "because the player doesn't own this worker")]
    [InlineData("chief", 3, 50.0, 100.0, "because it is already max rank")]
    [InlineData("chief", 0, 1.0, 100.0, null)] // one card short: refused quietly
    [InlineData("chief", 0, 5.0, 9.0, null)]   // currency short: refused quietly
    public void Refused_upgrades_change_nothing(string workerID, int? rank, double cards, double currency, string? error)
    {
        var airport = Airport(rank, cards);
        Give("upgrade", currency);
        // The stranger is a model the airport does not list, so the refusal comes from the
        // airport's own data and not from a null argument.
        var worker = workerID == "chief" ? airport.model!.workerModels!["chief"] : new WorkerModel { id = workerID };
        // A copy, because comparing the live dictionary with itself would pass whatever changed.
        var ranksBefore = airport.staffRanks.ToDictionary();

        Assert.False(GameState.current.currentAirport!.UpgradeWorkerRank(worker, "tx"));

        Assert.Equal(ranksBefore, airport.staffRanks);
        Assert.Equal(cards, airport.staffCardWallet["chief"]);
        Assert.Equal(currency, Wallet("upgrade"));
        Assert.Empty(Sent(AirportController.MESSAGE_WORKER_UPGRADED));
        // Refusals for lack of cards or currency are ordinary play and must log no error. The
        // other three are wrong requests and log exactly one, tagged GameplayDataSystem even
        // though the airport is called directly.
        var errors = Log.Messages(LogLevel.Error).ToList();
        if (error is null) Assert.Empty(errors);
        else Assert.Equal($"[GameplayDataSystem] Could not upgrade the worker \"{workerID}\" {error}", Assert.Single(errors));
    }

    [Theory]
    [InlineData(1, 3.0, 10, false, 1)]    // 3 held + 10 adding + 1 + 2 spent = 16 of 15
    [InlineData(1, 3.0, null, false, 0)]  // 6 of 15
    [InlineData(3, 2.0, null, false, 2)]  // 2 + 15 of 15
    [InlineData(3, 0.0, 4, false, 4)]     // all 4 surplus, no more than are added
    [InlineData(1, 3.0, null, true, 6)]   // forced: every card counts
    public void Surplus_cards_are_those_beyond_every_rank(int rank, double held, int? adding, bool force, int expected)
    {
        var airport = Airport(rank, held);
        // The switch is read from the game state, not passed in, so it must be set before the
        // call.
        GameState.current.forceConvertStaff = force;

        // 1 + 2 + 4 + 8 cards take the card through all four ranks.
        Assert.Equal(15, AirportController.GetWorkerMaxLevelCardTotal("chief", airport));
        // Surplus is held + adding + already spent - 15, kept between 0 and the number added when
        // one is given. At rank 3 with none held and 4 adding, 0 + 4 + 15 - 15 = 4. When forced at
        // rank 1 with 3 held, the result is 3 + 1 + 2 = 6.
        Assert.Equal(expected, AirportController.GetExcessWorkerCards("chief", adding, airport));
    }

    [Fact]
    public void The_surplus_of_an_unknown_card_is_zero_and_reported()
    {
        var airport = Airport(0, 1);

        // The 5 cards being added are not treated as surplus when the id is unknown, so a removed
        // card converts to nothing.
        Assert.Equal(0, AirportController.GetExcessWorkerCards("gone", 5, airport));
        Assert.Equal(0, AirportController.GetWorkerMaxLevelCardTotal("gone", airport));
        Assert.True(Log.Contains("[WORKERMAX] gone no longer exist", LogLevel.Error));
    }

    [Fact]
    public void A_facility_rank_asks_for_its_staff_card_at_its_rank()
    {
        // The player holds rank 1 and no spare cards, so only the rank can decide the answers. A
        // rank that names no staff asks for nothing.
        var airport = Airport(1, 0);
        Assert.True(airport.CanBuyFacilityRank(Rank(staff: "chief", staffRank: 1)));
        Assert.False(airport.CanBuyFacilityRank(Rank(staff: "chief", staffRank: 2)));
        Assert.False(airport.CanBuyFacilityRank(Rank(staff: "stranger")));
        Assert.True(airport.CanBuyFacilityRank(Rank()));
    }

    private static bool GameplayDataSystemUpgrade(AirportController airport, string transaction)
    {
        var system = new Engine.Scenes.SceneObject("data").AddComponent<GameplayDataSystem>();
        // The system takes no airport argument and works on the current one, so the test must
        // first make sure that is the airport it will inspect.
        Assert.Same(airport, GameState.current.currentAirport);
        return system.UpgradeWorkerRank(airport.model!.workerModels!["chief"], transaction);
    }
}

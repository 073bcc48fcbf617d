using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Simulation;

public class CosmeticMapModelTests : IDisposable
{
    private readonly EngineScope engine = new();
    private readonly GameState previous = GameState.current;

    public CosmeticMapModelTests() => GameState.current = new GameState();

    public void Dispose()
    {
        GameState.current = previous;
        engine.Dispose();
    }

    private static CosmeticMapModel TwoRanks(string? secondLock = "map/tower") => new()
    {
        id = "tower@1_regional",
        ranks =
        [
            new CosmeticRankModel { cost = new SingleCurrencyCost("cash@1_regional", 50) },
            new CosmeticRankModel { requiredContentLock = secondLock, cost = new SingleCurrencyCost("cash", 0), CostBySeconds = 3600 },
        ],
    };

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void Enabled_needs_the_row_and_its_open_lock(int level, bool lockOpen, bool expected)
    {
        var content = engine.Add<LockedContentSystem>();
        if (lockOpen) content.UnlockContent("map/tower");
        Assert.Equal(expected, TwoRanks().Enabled(level));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_fixed_price_is_the_rows_own_cost(double costBySeconds)
    {
        var model = TwoRanks();
        model.ranks[0].CostBySeconds = costBySeconds;
        Assert.Same(model.ranks[0].cost, model.GetRankCost(0));
        Assert.Null(model.GetRankCost(2));
    }

    [Fact]
    public void A_production_price_is_what_the_airport_makes_in_that_time()
    {
        CurrentAirport.instance = new TwoCashPerSecondAirport();
        var cost = TwoRanks().GetRankCost(1)!;
        Assert.Equal(7200, cost.currencyAmount);

        var diamonds = TwoRanks();
        diamonds.ranks[1].cost = new SingleCurrencyCost("diamonds", 1);
        Assert.Null(diamonds.GetRankCost(1));
    }

    [Fact]
    public void Without_an_airport_a_production_price_is_none() => Assert.Null(TwoRanks().GetRankCost(1));

    private sealed class TwoCashPerSecondAirport : AirportController
    {
        public TwoCashPerSecondAirport() => id = GameState.DefaultAirportID;

        public override double SimulateProduce(double deltaTime, bool isUncapped) => deltaTime * 2;
    }
}

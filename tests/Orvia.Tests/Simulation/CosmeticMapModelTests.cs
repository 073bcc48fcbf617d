/*
 * Tests how a map cosmetic's ranks are opened, priced and afforded. A test builds a two-row model
 * with TwoRanks, where row 0 has a fixed price and no lock and row 1 has a lock and a price
 * counted in seconds of production. It then sets up what the model reads from outside itself: the
 * lock system added to the engine, the wallet of the current GameState, or a fake airport with a
 * known cash rate. GameState.current is static, so the constructor swaps in a new state and
 * Dispose puts the old one back.
 */
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Simulation;

public class CosmeticMapModelTests : IDisposable
{
    private readonly EngineScope engine = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this still catches the state that was
    /// current before the swap.
    /// </summary>
    private readonly GameState previous = GameState.current;

    public CosmeticMapModelTests() => GameState.current = new GameState();

    public void Dispose()
    {
        GameState.current = previous;
        engine.Dispose();
    }

    /// <summary>
    /// Row 1's own amount of 0 is not its price: with CostBySeconds at 3600 the price comes from
    /// production. Tests change the returned rows freely, since a new model is made on each call.
    /// </summary>
    private static CosmeticMapModel TwoRanks(string? secondLock = "map/tower") => new()
    {
        id = "tower@1_regional",
        ranks =
        [
            new CosmeticRankModel { cost = new SingleCurrencyCost("cash@1_regional", 50) },
            new CosmeticRankModel { requiredContentLock = secondLock, cost = new SingleCurrencyCost("cash", 0), CostBySeconds = 3600 },
        ],
    };

    /// <summary>
    /// Row 0 has no lock and is enabled at once, row 1 waits for map/tower, and levels 2 and -1
    /// have no row, so an open lock does not help them.
    /// </summary>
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
        // Zero and negative seconds both mean a fixed price, and the row's own cost object is
        // handed back, not a copy.
        Assert.Same(model.ranks[0].cost, model.GetRankCost(0));
        Assert.Null(model.GetRankCost(2));
    }

    /// <summary>
    /// 3600 seconds at 2 cash per second gives 7200. Only the currency differs in the second half:
    /// a diamonds cost with seconds set has no production to read, so the price is null.
    /// </summary>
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

    // The icons ask for the price at every cash change: it is made again only when the production it
    // is read from changes.
    [Fact]
    public void A_production_price_is_made_again_only_when_the_production_changes()
    {
        var airport = new TwoCashPerSecondAirport();
        CurrentAirport.instance = airport;
        var model = TwoRanks();
        var first = model.GetRankCost(1)!;
        Assert.Same(first, model.GetRankCost(1));

        // The new rate must give a new object worth 3600 * 3 = 10800. The price handed out earlier
        // keeps its 7200, so a holder of it does not see it change.
        airport.perSecond = 3;
        var faster = model.GetRankCost(1)!;
        Assert.NotSame(first, faster);
        Assert.Equal(10800, faster.currencyAmount);
        Assert.Equal(7200, first.currencyAmount);

        // Losing the airport must also drop the price already made, or a stale 10800 would still
        // be returned.
        CurrentAirport.instance = null;
        Assert.Null(model.GetRankCost(1));
    }

    /// <summary>
    /// The result is null and not the row's own amount of 0, which would read as free.
    /// </summary>
    [Fact]
    public void Without_an_airport_a_production_price_is_none() => Assert.Null(TwoRanks().GetRankCost(1));

    // The icons and badges ask whether the price is covered without making it: the answer is the price's own.
    [Theory]
    [InlineData(0, 49, true, "cash", true, false)]
    [InlineData(0, 50, true, "cash", true, true)]
    [InlineData(1, 7199, true, "cash", true, false)]
    [InlineData(1, 7200, true, "cash", true, true)]
    [InlineData(1, 1e9, false, "cash", false, false)]
    [InlineData(1, 1e9, true, "diamonds", false, false)]
    [InlineData(2, 1e9, true, "cash", false, false)]
    [InlineData(-1, 1e9, true, "cash", false, false)]
    public void Whether_a_rank_is_affordable_reads_as_its_price_does(int rank, double cash, bool airport, string productionCurrency, bool priced, bool affordable)
    {
        if (airport) CurrentAirport.instance = new TwoCashPerSecondAirport();
        var model = TwoRanks();
        model.ranks[1].cost = new SingleCurrencyCost(productionCurrency, 0);
        var wallet = GameState.current.wallet;
        // The balance is stored under the airport's full currency name, while row 1 is priced in
        // plain cash, so the 7199 and 7200 cases also check that the plain name finds this
        // balance.
        wallet["cash@" + GameState.DefaultAirportID] = cash;

        // Asked before GetRankCost has made a price for this model, so the answer cannot lean on a
        // kept one. The return value says whether a price exists, and covered says whether the
        // wallet meets it.
        Assert.Equal(priced, model.TryAffordRank(rank, wallet, out var covered));
        Assert.Equal(affordable, covered);
        Assert.Equal(model.GetRankCost(rank) is { } price && price.CanAfford(wallet), covered);
        Assert.Equal(priced, model.GetRankCost(rank) is not null);
    }

    [Theory]
    [InlineData(0, "map_tower_0", 50)]
    [InlineData(1, "map_tower_1", 0)]
    [InlineData(5, "map_tower_1", -1)] // past the last row: the last row's template, and no price
    public void Templates_and_fixed_prices_are_read_by_level(int level, string template, double price)
    {
        var model = TwoRanks();
        model.ranks[0].templateReference = "map_tower_0";
        model.ranks[1].templateReference = "map_tower_1";
        Assert.Equal(template, model.GetPrefabId(level));
        // GetLevelCost reads the fixed amount alone: level 1 gives 0 although GetRankCost would
        // price that row by production.
        Assert.Equal(price, model.GetLevelCost(level));
        // The airport is the part of the id after the @ in tower@1_regional.
        Assert.Equal("1_regional", model.GetCosmeticAirportID());
    }

    /// <summary>
    /// Each pair becomes the condition lhs &gt;= rhs on row 1, the row locked by map/tower. Numbers
    /// are written in the invariant culture so that a decimal comma on the test machine cannot
    /// alter them. With no pairs the unlock data is still set, but its list is empty.
    /// </summary>
    private static CosmeticMapModel WithUnlockConditions(params (double lhs, double rhs)[] conditions)
    {
        var model = TwoRanks();
        model.ranks[1].unlockData = new CosmeticUnlockData
        {
            conditionModels = [.. conditions.Select(c => new NumberConditionModel
            {
                lhsType = "Constant", lhsArguments = c.lhs.ToString(System.Globalization.CultureInfo.InvariantCulture),
                rhsType = "Constant", rhsArguments = c.rhs.ToString(System.Globalization.CultureInfo.InvariantCulture),
                comparison = MathComparisonOperator.greaterThanEquals,
            })],
        };
        return model;
    }

    /// <summary>
    /// The first case has 5 &gt;= 3 and 2 &gt;= 1. In the second, 1 &gt;= 4 fails, and one failure
    /// is enough to keep the lock shut.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 3, 2, 1)]
    [InlineData(false, 5, 3, 1, 4)]
    public void A_rank_whose_conditions_all_hold_opens_its_lock(bool opens, double a, double b, double c, double d)
    {
        var content = engine.Add<LockedContentSystem>();
        var model = WithUnlockConditions((a, b), (c, d));
        model.InitConditions();
        Assert.Equal(opens, content.IsContentUnlocked("map/tower"));
    }

    [Fact]
    public void Unlock_data_without_conditions_opens_the_lock_at_the_first_check()
    {
        var content = engine.Add<LockedContentSystem>();
        WithUnlockConditions().InitConditions();
        Assert.True(content.IsContentUnlocked("map/tower"));
    }

    [Fact]
    public void Live_conditions_are_built_once_and_afresh_after_disposal()
    {
        engine.Add<LockedContentSystem>();
        // Neither 1 >= 2 nor 1 >= 3 holds, so the rank stays locked while its live conditions are
        // counted.
        var model = WithUnlockConditions((1, 2), (1, 3));
        model.InitConditions();
        // A repeated call must leave two conditions, not four.
        model.InitConditions();
        Assert.Equal(2, model.ranks[1].rankConditions.Count);
        var first = model.ranks[1].rankConditions[0];
        model.Dispose();
        Assert.Empty(model.ranks[1].rankConditions);
        model.InitConditions();
        Assert.Equal(2, model.ranks[1].rankConditions.Count);
        Assert.NotSame(first, model.ranks[1].rankConditions[0]);
    }

    /// <summary>
    /// Production is linear and ignores the cap flag, so expected prices are plain products. The
    /// rate is a public field so that a test can change it between two price requests.
    /// </summary>
    private sealed class TwoCashPerSecondAirport : AirportController
    {
        public TwoCashPerSecondAirport() => id = GameState.DefaultAirportID;

        public double perSecond = 2;

        public override double SimulateProduce(double deltaTime, bool isUncapped) => deltaTime * perSecond;
    }
}

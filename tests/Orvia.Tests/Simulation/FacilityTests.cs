/*
 * Tests a facility's life on an airport: buying levels and ranks, reaching and claiming
 * milestones, taking on modifiers, reading tunables and being saved. Most tests build a model from
 * CurveRank or WithMilestones, open it on a fake airport through Open, fill the wallet, and then
 * compare the controller with amounts that can be worked out by hand. The game state, service
 * provider and messenger are shared statics, so the constructor resets them before a test and
 * Dispose clears them again. Purchases are also watched from outside, through the bought messages
 * and the captured log.
 */
using Engine.Diagnostics;
using Orvia.Tests.Support;
using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.Simulation;

public class FacilityTests : IDisposable, IMessageObserver
{
    private readonly GameState previous = GameState.current;
    private readonly FakeAirport airport = new();
    private readonly LogCapture log = new();
    private readonly List<SmartDictionary> bought = [];

    public FacilityTests()
    {
        GameState.current = new GameState();
        // The fake was made before the fresh state; it is the fresh state's current airport.
        CurrentAirport.instance = airport;
        // Variables registered by one test must not reach the next, since Initialize reads its
        // tunables through this provider.
        ServiceProvider.DefaultProvider = new ServiceProvider();
        // Observers are cleared before this one is registered, so bought receives the messages of
        // the current test alone.
        Messenger.RemoveAllObservers();
        Messenger.RegisterObserver(FacilityController.MESSAGE_FACILITY_LEVELS_BOUGHT, this, p => bought.Add(p));
    }

    public void Dispose()
    {
        Messenger.RemoveAllObservers();
        GameState.current = previous;
        ServiceProvider.DefaultProvider = new ServiceProvider();
        airport.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Prices are flat, so n levels cost n * cashPerLevel and n * customersPerLevel, and the level
    /// 1 output is 1. maximumLevel is the level at which the row ends, not the number of levels
    /// that can be bought: from level 1 a row of 13 sells 12.
    /// </summary>
    private static FacilityRankModel CurveRank(int maximumLevel, double cashPerLevel = 10, double customersPerLevel = 1, double rankCost = 0) => new()
    {
        maximumLevel = maximumLevel,
        cycleDuration = 4,
        buyRankCost = rankCost,
        outputs = [new LinearCurveSegment(0, 1, 1)],
        cashCosts = [new ExponentialCurveSegment(0, 1, cashPerLevel)],
        customerCosts = [new LinearCurveSegment(0, 0, customersPerLevel)],
    };

    /// <summary>
    /// The model has to be in the airport and the raw level set before Initialize runs. An id
    /// already on the model is kept.
    /// </summary>
    private FacilityController Open(FacilityModel model, int rawLevel = 1)
    {
        model.id ??= "gate@1_regional";
        airport.model = new AirportModel { id = "1_regional", facilities = [model] };
        var facility = new FacilityController(model) { rawLevel = rawLevel };
        facility.Initialize(airport);
        return facility;
    }

    /// <summary>
    /// Change adds to the balance, so the arguments are the balances only while the wallet is still
    /// empty.
    /// </summary>
    private static void Wallet(double cash, double customers)
    {
        GameState.current.wallet.Change("cash@1_regional", cash);
        GameState.current.wallet.Change("customer@1_regional", customers);
    }

    /// <summary>
    /// The listed milestones at 10, 25 and 50 pay 1 each and double the output. Past 50, fallback
    /// milestones pay the given reward.
    /// </summary>
    private FacilityController WithMilestones(int spacing, double reward, int level)
    {
        var model = new FacilityModel
        {
            ranks = [CurveRank(500)],
            milestones = [.. new[] { 10, 25, 50 }.Select(l => new FacilityMilestoneModel
            {
                unlockLevel = l, staffUpgradeCurrencyReward = 1, modifier = new Modifier("output", StackableNumber.Multipier(2), null, "milestone"),
            })],
        };
        var facility = Open(model, level);
        // Set after Open, because Initialize fills these two from the tunables and would overwrite
        // earlier values.
        facility.milestoneFallbackDistance = spacing;
        facility.milestoneFallbackReward = reward;
        return facility;
    }

    /// <summary>
    /// With a spacing of 25 the fallback levels are 75, 100 and so on, counted from the last listed
    /// one at 50. A level equal to a milestone has reached it, so 75 gives 75 and 100. Before the
    /// first milestone the last is 0, and with no spacing both answers stay at 50.
    /// </summary>
    [Theory]
    [InlineData(25, 60, 50, 75)]
    [InlineData(25, 75, 75, 100)]
    [InlineData(25, 20, 10, 25)]
    [InlineData(25, 5, 0, 10)]
    [InlineData(0, 130, 50, 50)]
    public void Milestones_past_the_list_fall_every_spacing(int spacing, int level, int last, int next)
    {
        var facility = WithMilestones(spacing, 5, level);
        Assert.Equal(last, facility.GetLastMilestoneLevel());
        Assert.Equal(next, facility.GetNextMilestoneLevel());
    }

    [Fact]
    public void Claiming_pays_fallback_milestones_once()
    {
        var facility = WithMilestones(25, 5, 130);
        facility.lastMilestoneAwarded = 50;
        // Levels 75, 100 and 125 lie between 50 and 130, so three fallback rewards of 5 are due.
        Assert.Equal(15, facility.GetUnclaimedMilestoneCurrency());

        Assert.Equal(15, facility.ClaimMilestoneCurrency(currencyAddedInAnimation: false));
        Assert.Equal(15, GameState.current.wallet["upgrade@1_regional"]);
        // The claim records the level reached, 130, and not the last milestone at 125. The later
        // step to 150 then owes only the milestone at 150.
        Assert.Equal(130, facility.lastMilestoneAwarded);
        Assert.Equal(0, facility.GetUnclaimedMilestoneCurrency());

        facility.rawLevel = 150;
        Assert.Equal(5, facility.GetUnclaimedMilestoneCurrency());
        // With the animation flag the claim still returns 5, but the wallet stays at 15: adding
        // the currency is left to the caller.
        Assert.Equal(5, facility.ClaimMilestoneCurrency(currencyAddedInAnimation: true));
        Assert.Equal(15, GameState.current.wallet["upgrade@1_regional"]);
    }

    [Fact]
    public void Without_a_spacing_no_fallback_currency_accrues()
    {
        var facility = WithMilestones(0, 5, 130);
        // These are the three listed milestones at 1 each. The fallback reward of 5 does not count
        // without a spacing.
        Assert.Equal(3, facility.GetUnclaimedMilestoneCurrency());
    }

    /// <summary>
    /// Choice -1 buys what the budget covers: 70 cash pays for 7 levels at 10, but 4 customers
    /// allow only 4. A choice of 100 is cut to the 12 levels left below 13, and 0 is raised to 1.
    /// </summary>
    [Theory]
    // cash, customers, choice, levels bought (0: refused)
    [InlineData(70, 4, -1, 4)]
    [InlineData(70, 100, -1, 7)]
    [InlineData(0, 0, -1, 0)]
    [InlineData(1000, 1000, 100, 12)]
    [InlineData(1000, 1000, 3, 3)]
    [InlineData(1000, 1000, 0, 1)]
    public void Buying_levels_by_count_or_by_budget(double cash, double customers, int choice, int levels)
    {
        var facility = Open(new FacilityModel { ranks = [CurveRank(13)] });
        Wallet(cash, customers);

        Assert.Equal(levels > 0, facility.BuyLevels(choice));
        Assert.Equal(1 + levels, facility.rawLevel);
        Assert.Equal(cash - 10 * levels, GameState.current.GetCurrency(AirportCurrency.cash), 9);
        if (levels > 0)
        {
            var message = Assert.Single(bought);
            Assert.Equal(levels, message.GetValue("levelsBought", 0));
            Assert.Equal(10.0 * levels, message.GetValue("cashCost", 0.0), 9);
            Assert.Same(facility, message.GetValue<FacilityController?>("facilityController", null));
        }
        else
        {
            // An empty wallet still leads to an attempt at 1 level, which is why the error names 1
            // and not 0.
            Assert.True(log.Contains("[FacilityController] Cannot buy 1 levels for gate@1_regional because the player doesn't have enough cash", LogLevel.Error));
        }
    }

    [Fact]
    public void The_next_milestone_choice_buys_up_to_it()
    {
        var facility = WithMilestones(25, 5, 18);
        Wallet(1e9, 1e9);
        // From 18 the next milestone is 25, so 7 levels are bought.
        Assert.True(facility.BuyLevels(FacilityController.SPECIAL_MULTIPLIER_NEXT));
        Assert.Equal(25, facility.level);
    }

    [Fact]
    public void With_free_levels_the_buy_choices_stay_within_what_the_purchase_accepts()
    {
        // The 3 initial levels count on top of the raw 5, so the facility stands at level 8. The
        // next milestone at 10 is then 2 away and the maximum of 20 is 12 away. Counting from the
        // raw level would give 5 and 15, which overshoot.
        var model = new FacilityModel { initialLevel = 3, ranks = [CurveRank(20)], milestones = [new FacilityMilestoneModel { unlockLevel = 10, modifier = new Modifier("output", StackableNumber.identity, null, null) }] };
        var facility = Open(model, rawLevel: 5);
        Wallet(1e9, 1e9);

        Assert.Equal(2, facility.ConvertBuyMultiplierToCount(FacilityController.SPECIAL_MULTIPLIER_NEXT));
        Assert.Equal(12, facility.ConvertBuyMultiplierToCount(FacilityController.SPECIAL_MULTIPLIER_MAX));
        Assert.Equal(12, facility.ConvertBuyMultiplierToCount(100));
        Assert.True(facility.BuyLevels(FacilityController.SPECIAL_MULTIPLIER_NEXT));
        Assert.Equal(10, facility.level);
        Assert.True(facility.BuyLevels(FacilityController.SPECIAL_MULTIPLIER_MAX));
        Assert.True(facility.isMaxLevel);
        Assert.Equal(20, facility.level);
    }

    [Fact]
    public void At_the_maximum_level_nothing_more_is_bought()
    {
        var facility = Open(new FacilityModel { ranks = [CurveRank(5)] }, rawLevel: 5);
        Wallet(1e9, 1e9);
        // The choice of 1 is not cut to 0 at the top; it goes to the purchase, which refuses it
        // with an error and sends no message.
        Assert.False(facility.BuyLevels(1));
        Assert.Empty(bought);
        Assert.True(log.Contains("because that exceeds the maximum for the facility", LogLevel.Error));
    }

    /// <summary>
    /// One purchase rebuilds at most once: from 9, buying 20 passes both 10 and 25 but causes a
    /// single build. Going from 51 to 151 passes only fallback milestones, which carry no modifier,
    /// so nothing is rebuilt.
    /// </summary>
    [Theory]
    [InlineData(9, 1, 1)]
    [InlineData(9, 20, 2)]
    [InlineData(10, 1, 0)]
    [InlineData(51, 100, 0)]
    public void Reaching_a_listed_milestone_rebuilds_the_modifiers(int level, int buy, int rebuilds)
    {
        var facility = WithMilestones(25, 5, level);
        Wallet(1e9, 1e9);
        Assert.True(facility.BuyLevels(buy));
        Assert.Equal(rebuilds > 0 ? 1 : 0, airport.ModifierBuilds);
        // Milestones already reached at the starting level are taken off, leaving those gained by
        // the purchase.
        Assert.Equal(rebuilds, facility.CountUnlocksOwned() - new[] { 10, 25, 50 }.Count(l => l <= level));
    }

    /// <summary>
    /// Three prices cover the steps from level 1 to 4, 10 + 20 + 30 = 60. With 59 the budget choice
    /// stops at 2 levels, and the one extra cash makes the exact sum enough. At level 4 the output
    /// is the fourth listed value.
    /// </summary>
    [Fact]
    public void Legacy_lists_price_every_level_including_the_last_listed_one()
    {
        var row = new FacilityRankModel { maximumLevel = 4, cycleDuration = 1, legacyOutputs = [1, 2, 3, 4] };
        foreach (var price in new[] { 10.0, 20, 30 }) row.legacyCashCosts.AddLevel(price);
        foreach (var price in new[] { 1.0, 1, 1 }) row.legacyCustomerCosts.AddLevel(price);
        var facility = Open(new FacilityModel { ranks = [row] });
        Wallet(59, 100);

        Assert.Equal(60, facility.GetCashCostToBuyLevels(3));
        Assert.Equal(2, facility.ConvertBuyMultiplierToCount(FacilityController.SPECIAL_MULTIPLIER_MAX));
        Assert.False(facility.BuyLevels(3));
        GameState.current.wallet.Change("cash@1_regional", 1);
        Assert.True(facility.BuyLevels(3));
        Assert.Equal(0, GameState.current.GetCurrency(AirportCurrency.cash));
        Assert.Equal(4, facility.outputFromLevels);
    }

    [Fact]
    public void A_rank_is_bought_at_the_top_level_when_the_airport_allows_it()
    {
        // The price of a rank is on the row being entered: 500 stands on the second row, while the
        // first has 0.
        var facility = Open(new FacilityModel { ranks = [CurveRank(5), CurveRank(10, cashPerLevel: 100, rankCost: 500)] }, rawLevel: 4);
        Wallet(600, 0);

        // Level 4 is one short of the first row's maximum of 5, so the upgrade is refused.
        Assert.False(facility.UpgradeRank());
        Assert.True(log.Contains("[FacilityController] Cannot upgrade gate@1_regional because the airport reported that one of its conditions were not met", LogLevel.Error));

        facility.rawLevel = 5;
        // At the top level the airport still has the last word.
        airport.CanBuyRank = _ => false;
        Assert.False(facility.UpgradeRank());
        airport.CanBuyRank = _ => true;
        Assert.True(facility.UpgradeRank());
        Assert.Equal(1, facility.rank);
        // 600 - 500 leaves 100, and the next level is now priced by the second row, at 100 instead
        // of 10.
        Assert.Equal(100, GameState.current.GetCurrency(AirportCurrency.cash));
        Assert.Equal(100, facility.GetCashCostToBuyLevels(1));
        Assert.False(facility.UpgradeRank());
        Assert.True(log.Contains("because it's already at its maximum rank", LogLevel.Error));
    }

    [Fact]
    public void Modifiers_come_from_milestones_and_automating_staff()
    {
        var facility = WithMilestones(25, 5, 30);
        // The worker names facility as what it can be used on, which is one of the targets this
        // facility reports below.
        airport.model!.workerModels = new()
        {
            ["manager"] = new WorkerModel { id = "manager", staffType = StaffType.manager, doesAutomate = true, usableGenerators = ["facility"], ranks = [new WorkerRankModel { modifier = new Modifier("levelCost", StackableNumber.Percent(-0.5), null, "manager") }] },
        };
        airport.WorkerRanks["manager"] = 0;
        // Stopped beforehand, so that running afterwards shows the automation started it.
        facility.isRunning = false;

        var modifiers = new ModifierDictionary();
        // Both phases donate into the same dictionary before Modify reads it.
        facility.DonateModifiers(ModifierPhase.metaModifiers, modifiers);
        facility.DonateModifiers(ModifierPhase.normal, modifiers);
        facility.Modify(modifiers);

        // At level 30 the milestones at 10 and 25 are reached, and their doublings multiply to 4.
        // The manager's -50 % on level cost shows up as a discount of 0.5.
        Assert.Equal(4, facility.outputMultiplier, 9);
        Assert.Equal(0.5, facility.levelCashCostDiscount, 9);
        Assert.True(facility.isAutomated);
        Assert.True(facility.isRunning);
        Assert.Equal(["facility", "1_regional", "gate@1_regional"], facility.GetMyTargets().Select(t => t.originalString));
    }

    [Fact]
    public void Crit_and_milestone_tunables_come_from_remote_variables_and_the_airport()
    {
        // The provider must be registered before Initialize, which is when the tunables are read.
        ServiceProvider.DefaultProvider.AddService<IVariableProvider>(new OrphanVariables(new()
        {
            ["baseFacilityCritChance"] = 0.05, ["baseFacilityCritMultiplier"] = 3.0, ["fallbackMilestoneSpacing"] = 25L, ["fallbackMilestoneReward"] = 30.0,
        }));
        var model = new FacilityModel { id = "gate@1_regional", ranks = [CurveRank(10)] };
        airport.model = new AirportModel { id = "1_regional", facilities = [model], orphanData = new SmartDictionary { ["fallbackMilestoneSpacing"] = 10L } };
        // Only an id and a level are given, as after loading a save; Initialize finds the model
        // among the airport's facilities by that id.
        var loaded = new FacilityController { id = "gate@1_regional", rawLevel = 1 };
        loaded.Initialize(airport);

        Assert.Same(model, loaded.model);
        Assert.Equal(0.05, loaded.baseCriticalChance);
        Assert.Equal(3, loaded.baseCriticalMultiplier);
        // The spacing is set in both places, and the airport's 10 wins over the remote 25. The
        // reward is only remote, so its 30 stands.
        Assert.Equal(10, loaded.milestoneFallbackDistance);
        Assert.Equal(30, loaded.milestoneFallbackReward);
        Assert.Equal(1, loaded.outputFromLevels);
    }

    [Fact]
    public void Saved_form_adds_the_last_claimed_milestone()
    {
        var facility = WithMilestones(25, 5, 30);
        // Set to 25 while the level is 30, so that the two numbers cannot be mistaken for each
        // other after the round trip.
        facility.lastMilestoneAwarded = 25;
        var read = JsonSerializer.DeserializeObject<FacilityController>(JsonSerializer.SerializeObject(facility));
        Assert.Equal(25, read.lastMilestoneAwarded);
        Assert.Equal(30, read.rawLevel);
        Assert.Equal("gate@1_regional", read.id!.originalString);
    }
}

/*
 * Runs the rotating staff-card shop in a game whose time is fixed, from drawing and pricing slots
 * to timed restocks and slots read back from a save. The choice and price tests call the shop
 * directly. The clock tests add a RotationalCardClock to the scene and hand it times through
 * UpdateWithGameClock, while an observer counts the restock messages. Clock and shop meet in the
 * airport's currentShopRotation and rotationalShopExpireTime, which the tests set and read.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Orvia.Economy;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.RotatingShop;

/// <summary>The rotating staff-card shop on the game's own systems, at the shipped home airport and its shop rows.</summary>
public sealed class RotatingShopTests : IDisposable
{
    private static readonly DateTime Now = new(2030, 5, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The callback sets up the time system before the tests use the game: the name selects the
    /// provider and the next call supplies it, so game time is Now and not the device's clock.
    /// </summary>
    private readonly PlayingGame game = new(systems =>
    {
        var time = systems.GetComponent<TimeSystem>()!;
        time._activeTimeProviderName = FixedTimeProvider.NAME;
        time.AddTimeProvider(new FixedTimeProvider { currentTime = Now });
    });
    private readonly List<string> restocks = [];
    /// <summary>
    /// Serves only as an identity: the restock handler is registered under it, and Dispose removes
    /// the handler by it.
    /// </summary>
    private readonly IMessageObserver observer = new Token();

    public RotatingShopTests() =>
        Messenger.RegisterObserver(RotationalCardClock.MESSAGE_ROTATIONAL_CARDS_RESTOCKED, observer, () => restocks.Add("restock"));

    public void Dispose()
    {
        Messenger.RemoveObserver(observer);
        game.Dispose();
    }

    private AirportController Airport => game.Airport;

    private static OrviaRotationalShop Shop => OrviaRotationalShop.instance!;

    private sealed class Token : IMessageObserver;

    /// <summary>Integer draws handed out in order; floats are not asked for here.</summary>
    private sealed class ScriptedRandom(params int[] draws) : UniformRandom
    {
        private readonly Queue<int> queue = new(draws);

        /// <summary>
        /// A scripted draw is returned without a check against a and b, so a test has to script
        /// values that fit the ranges asked for. Once the script runs out, the lower bound is
        /// returned.
        /// </summary>
        public override int Range(int a, int b) => queue.Count > 0 ? queue.Dequeue() : a;
    }

    private RotationalCardClock StartClock()
    {
        var clock = new SceneObject("Rotational Card Clock").AddComponent<RotationalCardClock>();
        // Lets the component start before a test hands it times or sends messages it has to hear.
        game.Game.Host.RunFrames(2);
        return clock;
    }

    [Fact]
    public void A_restock_draws_one_priced_staff_card_per_row_without_repeating_a_card()
    {
        // Late in the airport every row's gachapon has cards to give.
        Airport.rank = 10;
        var rotation = Shop.SetupRotationalCards();

        // One entry per shop row, so a row that found no card to give would show as a lower count.
        Assert.Equal(Airport.model!.rotatingShopModels!.Count, rotation.Count);
        Assert.Equal(rotation.Count, rotation.Select(e => e.award.components![0]).Distinct().Count());
        foreach (var entry in rotation)
        {
            Assert.Equal("staffCard", entry.award.kind?.originalString);
            Assert.True(Airport.model.workerModels!.ContainsKey(entry.award.components![0]!), $"{entry.award.components[0]} is no staff member");
            // The currency at the end may be empty. Such a slot has no cost currency and must cost
            // 0; one with a currency must cost more than 0.
            Assert.Matches("^rotating_staff_(common|rare|epic|legendary|unique)_dynamic_(diamonds|upgrade|)$", entry.purchasableID!.originalString);
            Assert.True(HashedString.IsNullOrEmpty(entry.currencyCostType) ? entry.costAmount == 0 : entry.costAmount > 0, $"{entry.purchasableID} costs {entry.costAmount} {entry.currencyCostType}");
        }
    }

    /// <summary>
    /// A letter names a gachapon and the number is its rank bound, which is exclusive: rank 3 is
    /// below 5 and takes A, rank 5 is not and takes B, rank 12 is past both and keeps the last. "_"
    /// stands for an empty id, which gives no gachapon, as does an empty list.
    /// </summary>
    public static TheoryData<string, int, string?> RankPairs() => new()
    {
        { "A5,B10", 3, "A" },
        { "A5,B10", 5, "B" },
        { "A5,B10", 12, "B" },
        { "_5,B10", 3, null },
        { "", 3, null },
    };

    [Theory]
    [MemberData(nameof(RankPairs))]
    public void The_airport_rank_picks_a_rows_gachapon_by_the_first_bound_above_it_else_the_last(string pairs, int rank, string? expected)
    {
        // Real ids from the loaded data, so at least two gachapons must exist.
        var ids = GachaponData.instance.gachapons.Keys.Take(2).ToArray();
        string? Id(char letter) => letter switch { 'A' => ids[0].originalString, 'B' => ids[1].originalString, _ => "" };
        var list = pairs.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => ((HashedString?)Id(p[0]), int.Parse(p[1..], System.Globalization.CultureInfo.InvariantCulture))).ToList();

        var model = Shop.GetGachaponModelFromRotatingModel(list, rank);

        Assert.Equal(expected is null ? null : Id(expected[0]), model?.gachaID?.originalString);
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(10, 1)]
    public void The_price_line_is_the_first_whose_rank_bound_is_above_the_rank_else_the_last(int rank, int expectedLine)
    {
        List<RarityShopInfo> lines = [new() { maxRank = 5, diamondCost = 1 }, new() { maxRank = 10, diamondCost = 2 }];

        Assert.Equal(lines[expectedLine], Shop.GetRarityShopInfo(lines, rank));
    }

    /// <summary>
    /// The price is the cost per card times the 3 cards drawn: 20 × 3 = 60 or 7 × 3 = 21. The coin
    /// counts only when both costs are set, 1 for stars and 0 for diamonds. With neither cost, or
    /// on a video row, the slot has no currency.
    /// </summary>
    public static TheoryData<double, double, bool, int, string, double> Prices() => new()
    {
        // diamonds per card, stars per card, video row, coin → currency, price for 3 cards
        { 20, 0, false, 1, "diamonds", 60 },
        { 0, 7, false, 0, "upgrade", 21 },
        { 20, 7, false, 1, "upgrade", 21 },
        { 20, 7, false, 0, "diamonds", 60 },
        { 0, 0, false, 0, "", 0 },
        { 20, 7, true, 0, "", 0 },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void A_slot_is_priced_per_card_in_the_currency_the_prices_and_a_fair_coin_choose(double diamonds, double stars, bool video, int coin, string currency, double price)
    {
        // The draws are used in this order: first the stack size from 2 to 4, then the coin. The 3
        // replaces the award's own quantity of 1.
        Shop.random = new ScriptedRandom(3, coin);
        var line = new RarityShopInfo { maxRank = 99, stackAmount = (2, 4), diamondCost = diamonds, upgradeCost = stars };

        var purchasable = Shop.CreatePurchasableForRotatingShopEntry(0, Rarity.rare, line, [new Awardable("staffCard", 1, "shop", "worker_porter")], video);

        Assert.Equal($"rotating_staff_rare_dynamic_{currency}", purchasable.id?.originalString);
        Assert.Equal(3, purchasable.items.Single().quantity);
        if (currency.Length == 0) Assert.IsType<Vantor.RewardedVideoCost>(purchasable.cost);
        else Assert.Equal((currency, price), (((Vantor.SingleCurrencyCost)purchasable.cost!).currencyID?.originalString, ((Vantor.SingleCurrencyCost)purchasable.cost!).currencyAmount));
    }

    [Fact]
    public void The_clock_restocks_once_on_return_after_several_periods_and_counts_the_next_period_from_now()
    {
        // The default time lies before any game time, so the shop counts as expired and the first
        // update restocks.
        Airport.rotationalShopExpireTime = default;
        var clock = StartClock();

        clock.UpdateWithGameClock(Now);
        Assert.Equal((1, Now.AddHours(8)), (restocks.Count, Airport.rotationalShopExpireTime));
        Assert.NotEmpty(Airport.currentShopRotation);

        // One hour short of the 8-hour period, so nothing may change.
        clock.UpdateWithGameClock(Now.AddHours(7));
        Assert.Single(restocks);

        // 25 hours on, the times at 8, 16 and 24 hours have all passed, yet only one restock
        // follows. The next expiry is 25 + 8 = 33 hours after Now, not the 32 that a fixed grid
        // would give.
        var back = Now.AddHours(8 * 3 + 1);
        clock.UpdateWithGameClock(back);
        Assert.Equal((2, back.AddHours(8)), (restocks.Count, Airport.rotationalShopExpireTime));
    }

    [Fact]
    public void Unlocking_the_shop_tutorial_restocks_at_the_next_step_and_the_forced_slot_rebuilds_as_a_video()
    {
        var clock = StartClock();
        clock.UpdateWithGameClock(Now);
        // The message only clears the expiry time; the restock waits for the next update. That
        // comes one minute later, far inside the 8-hour period, so only the cleared time can
        // explain the second restock.
        Messenger.Dispatch(LockedContentSystem.MESSAGE_CONTENT_STATE_CHANGED, new SmartDictionary { [LockedContentSystem.PARAM_CONTENT_ID] = "tutorial/shop" });
        Assert.Equal(default, Airport.rotationalShopExpireTime);
        clock.UpdateWithGameClock(Now.AddMinutes(1));
        Assert.Equal(2, restocks.Count);

        var before = Airport.currentShopRotation.Count;
        Messenger.Dispatch(OrviaRotationalShop.MESSAGE_FORCE_ROTATION_CARDS, new SmartDictionary
        {
            [OrviaRotationalShop.ARGS_FORCE_ROTATION_ID] = "worker_porter",
            [OrviaRotationalShop.ARGS_FORCE_ROTATION_AMOUNT] = 5,
            [OrviaRotationalShop.ARGS_FORCE_ROTATION_INDEX] = 1,
        });
        // The index equals the count, one past the last slot, so this message must neither add a
        // slot nor fail.
        Messenger.Dispatch(OrviaRotationalShop.MESSAGE_FORCE_ROTATION_CARDS, new SmartDictionary { [OrviaRotationalShop.ARGS_FORCE_ROTATION_INDEX] = before });

        // The purchasable is rebuilt from the slot's stored data, so the tutorial id, amount and
        // video cost must all follow from what the message left in slot 1.
        var forced = Airport.currentShopRotation[1].ReConstructPurchasable();
        Assert.Equal(before, Airport.currentShopRotation.Count);
        Assert.Equal(("rotating_staff_tutorial", 5.0, "worker_porter"), (forced.id?.originalString, forced.items.Single().quantity, forced.items[0].components![0]));
        Assert.IsType<Vantor.RewardedVideoCost>(forced.cost);
    }

    /// <summary>
    /// The first text selects the fault in the switch, the second is what the log must say after
    /// "slot 1 ".
    /// </summary>
    public static TheoryData<string, string> BadSlots() => new()
    {
        { "unknown staff", "names the unknown staff member" },
        { "NaN price", "has the price NaN" },
        { "negative price", "has the price -5" },
        { "no amount", "has the amount 0" },
        { "no award", "has no staff card" },
    };

    [Theory]
    [MemberData(nameof(BadSlots))]
    public void A_saved_slot_that_cannot_be_sold_is_logged_and_left_out_and_the_others_are_kept(string fault, string logged)
    {
        using var log = new Engine.Diagnostics.LogCapture();
        var good = new RotationalShopEntry(new Awardable("staffCard", 3, null, "worker_porter"), "rotating_staff_common_dynamic_diamonds", false) { currencyCostType = "diamonds", costAmount = 15 };
        // Starts with an empty currency and no cost, and each case below then breaks one property
        // of it.
        var bad = new RotationalShopEntry(new Awardable("staffCard", 2, null, "worker_porter"), "rotating_staff_common_dynamic_", false);
        switch (fault)
        {
            case "unknown staff": bad.award.components = ["nobody"]; break;
            case "NaN price": bad.costAmount = double.NaN; break;
            case "negative price": bad.costAmount = -5; break;
            case "no amount": bad.award.quantity = 0; break;
            case "no award": bad.award = default; break;
        }
        // The bad slot sits between two good ones: its zero-based index is the 1 in the log, and
        // the last slot shows that checking goes on after a fault.
        Airport.currentShopRotation = [good, bad, good];

        // Read back from a save, then checked against the airport's staff when the shop's clock starts.
        var loaded = JsonSerializer.DeserializeObject<AirportController>(JsonSerializer.SerializeObject(Airport))!;
        // Runs on the copy read back from JSON, so the fault has to survive saving, NaN included,
        // and still be recognised.
        var kept = RotationalShopEntry.KeepSellable(loaded.currentShopRotation, Airport.model!.workerModels, "test");

        Assert.Equal(2, kept.Count);
        Assert.All(kept, e => Assert.Equal(("worker_porter", 15.0), (e.award.components![0], e.costAmount)));
        Assert.Contains(log.Sink.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Error && l.Message.Contains("slot 1 " + logged, StringComparison.Ordinal));
    }
}

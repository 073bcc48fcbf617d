/*
 * Checks how currency items change the wallet, how their quantity is worked out, including the
 * offline earnings formula, and how owned amounts, merging and widget models follow the wallet
 * key. Grants go through the fixture's Award, direct questions go to the handler behind Currency,
 * and Expand and Collapse go through Awarder. An airport currency name such as cash is resolved to
 * the current airport's key, cash@test, while other names are used as they stand. Errors are read
 * back from the captured log.
 */
using Engine.Diagnostics;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Economy.Handlers;

public class CurrencyAwardableHandlerTests : RewardHandlerFixture
{
    private CurrencyAwardableHandler Currency => Handler<CurrencyAwardableHandler>();

    [Theory]
    [InlineData("cash", 100, "cash@test", 100)]
    [InlineData("upgrade", 5, "upgrade@test", 5)]
    [InlineData("customer", 7, "customer@test", 7)]
    [InlineData("point", 1, "point@test", 1)]
    [InlineData("cash@1_regional", 100, "cash@1_regional", 100)] // another airport's key stays that airport's
    [InlineData("diamonds", 20, "diamonds", 20)]
    [InlineData("Cash", 3, "Cash", 3)]                            // not an airport currency name: its own key
    [InlineData("seashells", 4, "seashells", 4)]                  // unknown names are still granted
    [InlineData("diamonds", -5, "diamonds", -5)]                  // a negative quantity takes currency away
    public void A_currency_grant_changes_the_wallet_under_its_key(string component, double quantity, string key, double expected)
    {
        Award(Item("currency", quantity, component));

        Assert.Equal(expected, Wallet(key));
        // Catches a grant that also writes to a second key, such as a bare cash next to cash@test.
        Assert.Equal([key], NonZeroWalletKeys);
    }

    /// <summary>
    /// A missing or empty list fails the count, while one empty or null component passes the count
    /// and fails the key check, hence the two different messages.
    /// </summary>
    public static TheoryData<string?[]?, string> MalformedItems => new()
    {
        { null, "[CurrencyAwardableHandler] Awardable had 0 components, expected 1" },
        { [], "[CurrencyAwardableHandler] Awardable had 0 components, expected 1" },
        { [""], "[CurrencyAwardableHandler] Awardable has no currency key: currency, , x10" },
        { [null], "[CurrencyAwardableHandler] Awardable has no currency key: currency, null, x10" },
    };

    [Theory]
    [MemberData(nameof(MalformedItems))]
    public void An_item_without_a_currency_key_is_logged_and_grants_nothing(string?[]? components, string error)
    {
        Award(Item("currency", 10, components));

        Assert.Empty(NonZeroWalletKeys);
        // The whole error list is compared, so a second error from the same grant would fail here.
        // The owned amount is asked only afterwards, so what that call logs is not part of this
        // check.
        Assert.Equal([error], Log.Messages(LogLevel.Error));
        Assert.Equal(0, Currency.GetAmountOwned(Item("currency", 10, components)));
    }

    /// <summary>
    /// The expected amount is the quantity times what is made in the span: an hour is 3600 s, which
    /// at 1 cash per 2 s gives 1800, and a quantity of 2 doubles it. One day is 86400 s and gives
    /// 43200; ten seconds more add 5.
    /// </summary>
    [Theory]
    // The facility makes 1 cash per 2 s, the empty aircraft group 0.5 customers per second, no upgrade currency.
    [InlineData("cash", "01:00", 2, 0, 2 * 1800)]
    [InlineData("cash@test", "01:00", 2, 0, 2 * 1800)]
    [InlineData("cash", "0:30", 1, 0, 900)]             // two fields: hours and minutes
    [InlineData("cash", "1", 1, 0, 43200)]               // one number: days
    [InlineData("cash", "1.00:00:10", 1, 0, 43205)]      // days, hours, minutes, seconds
    [InlineData("cash", "01:00", 1, 1e6, 1e6)]           // never below the minimum
    [InlineData("customer", "01:00", 3, 0, 3 * 1800)]
    [InlineData("customer@test", "00:10", 1, 0, 300)]
    [InlineData("upgrade", "01:00", 4, 3, 3)]            // nothing made: the minimum
    public void An_offline_earnings_item_pays_what_the_airport_makes_in_the_span(string key, string span, double quantity, double minimum, double expected)
    {
        // The minimums have to be set before GetQuantity runs. A minimum of 1e6 lifts the 1800
        // cash of an hour to 1e6. For upgrade nothing is made, so the minimum of 3 is paid, and
        // the quantity of 4 does not multiply it.
        Variables["minCashAwardable"] = (int)Math.Min(minimum, int.MaxValue);
        Variables["minCustomerAwardable"] = (int)minimum;
        Variables["minUpgradeAwardable"] = (int)minimum;
        var item = Item("currency", quantity, key, "offlineEarnings", span);

        Assert.Equal(expected, Currency.GetQuantity(item), 6);

        // Simulating changed nothing in the airport; granting pays the same amount.
        Award(item);
        // The cast gives the wallet key that the grant must have used: cash becomes cash@test, and
        // cash@test stays as it is.
        Assert.Equal(expected, Wallet(AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(key)!), 6);
        Assert.Equal(0, Producer.elapsedCycle);
    }

    [Theory]
    [InlineData("cash", "other", "01:00")]      // no marker
    [InlineData("cash", "offlineEarnings", "soon")] // unreadable span
    [InlineData("cash", "offlineEarnings", null)]
    public void Other_extra_components_keep_the_plain_quantity(string key, string marker, string? span)
    {
        Assert.Equal(2, Currency.GetQuantity(Item("currency", 2, key, marker, span)));
        // A marker with no span component at all is a different shape from the null span of the
        // last case, and it keeps the quantity of 2 as well.
        Assert.Equal(2, Currency.GetQuantity(Item("currency", 2, key, "offlineEarnings")));
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("diamonds")]
    [InlineData("cash@1_regional")]
    public void Offline_earnings_of_another_currency_are_logged_and_keep_the_quantity(string key)
    {
        var expanded = Assert.Single(Awarder.Expand(Item("currency", 5, key, "offlineEarnings", "01:00")).ToList());

        // The item's text shows that expansion drops the marker and the span although nothing
        // could be calculated, which leaves a plain item of 5.
        Assert.Equal($"currency, {key}, x5", expanded.ToString());
        Assert.Equal(["[CurrencyAwardableHandler] Unable to calculate offline earnings for currency " + key], Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Expanding_fixes_the_offline_formula_into_a_plain_item_when_read()
    {
        var item = Item("currency", 2, "cash", "offlineEarnings", "01:00");
        item.origin = "goal";
        item.isHidden = true;
        var expansion = Awarder.Expand(item);

        // The amount is worked out when the expansion is read, not when it is asked for.
        Producer.isRunning = false;
        var stopped = Assert.Single(expansion.ToList());
        Producer.isRunning = true;
        // The same expansion is read a second time, now with the producer running, and gives 2
        // times 1800 = 3600 instead of 0. A result kept from the first read would give 0 both
        // times.
        var running = Assert.Single(expansion.ToList());

        Assert.Equal(0, stopped.quantity);
        Assert.Equal((2 * 1800.0, "goal", true), (running.quantity, running.origin, running.isHidden));
        Assert.Equal("cash", Assert.Single(running.components!));
        // The expanded item must not be expandable itself, or a second expansion could run the
        // formula again on an amount that is already fixed.
        Assert.False(Currency.IsExpandable(running));
        Assert.False(Currency.IsExpandable(Item("currency", 1, "cash")));
    }

    [Fact]
    public void An_expanded_offline_item_merges_with_the_same_wallet_key_under_the_game_rule()
    {
        var expanded = Awarder.Expand(Item("currency", 1, "cash", "offlineEarnings", "01:00"), Item("currency", 5, "cash@test"),
            Item("currency", 5, "cash@1_regional"), Item("currency", 1, "diamonds")).ToList();

        var merged = Awarder.Collapse(expanded);

        // One hour makes 1800 cash, which shares a wallet key with the 5 of cash@test: 1800 + 5 =
        // 1805. The regional key stays a separate item, and the merged list keeps the order in
        // which the keys first appeared.
        Assert.Equal(["currency, cash@test, x1805", "currency, cash@1_regional, x5", "currency, diamonds, x1"], merged.Select(i => i.ToString()));
    }

    /// <summary>
    /// The part after the @ is compared as a whole with the current airport's id, test. Even cash@,
    /// whose id is empty, therefore counts as another airport's, while a bare name, a currency
    /// without an airport and an item without components do not.
    /// </summary>
    [Theory]
    [InlineData(new[] { "diamonds" }, false)]
    [InlineData(new[] { "cash" }, false)]
    [InlineData(new[] { "cash@test" }, false)]
    [InlineData(new[] { "cash@1_regional" }, true)]
    [InlineData(new[] { "cash@test_2" }, true)]  // an id that merely begins with the current one is another airport
    [InlineData(new[] { "cash@" }, true)]
    [InlineData(new string[0], false)]
    public void An_item_is_for_another_airport_only_when_its_key_names_one(string[] components, bool expected)
    {
        Assert.Equal(expected, Currency.IsForAnotherAirport(Item("currency", 1, components)));
    }

    [Fact]
    public void The_amount_owned_reads_the_same_key_a_grant_writes()
    {
        GameState.current.wallet.Change("cash@test", 42);
        GameState.current.wallet.Change("diamonds", 3);

        // The wallet was filled under cash@test, so the bare name finds the 42 only if the lookup
        // turns it into that key first.
        Assert.Equal(42, Currency.GetAmountOwned(Item("currency", 1, "cash")));
        Assert.Equal(42, Currency.GetAmountOwned(Item("currency", 1, "cash@test")));
        Assert.Equal(3, Currency.GetAmountOwned(Item("currency", 1, "diamonds")));
    }

    [Fact]
    public void Widget_models_of_airport_currencies_are_looked_up_per_airport()
    {
        var frontend = Scope.Add<FrontendDataSystem>();
        // The models are stored by kind and wallet key, so a bare cash item finds its icon only
        // after its name is resolved. There is no entry for the regional key, and the handler then
        // still returns a model, one without an icon path, rather than null.
        frontend.rewardWidgetModels = new()
        {
            ["currency/cash@test"] = new RewardWidgetModel { id = "currency/cash@test", iconPath = "cash_icon" },
            ["currency/diamonds"] = new RewardWidgetModel { id = "currency/diamonds", iconPath = "diamond_icon" },
        };
        var bare = Item("currency", 1, "cash");

        Assert.Equal("cash_icon", Currency.GetRewardWidgetModel(bare).iconPath);
        Assert.Equal("diamond_icon", Currency.GetRewardWidgetModel(Item("currency", 1, "diamonds")).iconPath);
        Assert.Null(Currency.GetRewardWidgetModel(Item("currency", 1, "cash@1_regional")).iconPath);
        Assert.Equal("cash", Assert.Single(bare.components!)); // the caller's item is untouched
    }

    /// <summary>
    /// Names are matched as given, without resolving an airport key: cash gives 0 but cash@test
    /// gives null. Zero is a real value here and must not be taken for a missing one.
    /// </summary>
    [Theory]
    [InlineData("cash", 0f)]
    [InlineData("upgrade", 0.5f)]
    [InlineData("customer", 0.7f)]
    [InlineData("diamonds", 1f)]
    [InlineData("point", null)]
    [InlineData("cash@test", null)]
    [InlineData(null, null)]
    public void The_claim_sound_parameter_follows_the_currency(string? currency, float? expected)
    {
        Assert.Equal(expected, CurrencyAwardableHandler.GetClaimRewardSFX(currency));
    }
}

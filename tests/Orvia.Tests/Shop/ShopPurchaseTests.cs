/*
 * Buys from the home airport's shop through OrviaShopController and checks the wallet, the popups
 * and the messages that follow. Each test sets balances, calls Buy or the controller directly, and
 * reads the outcome at once, without stepping any frames. PlayingGame supplies the running game,
 * UIRecorder notes the popups opened and closed and answers their questions, and shopScreens
 * collects requests to open the shop. Balances live in one wallet, where diamonds have a global
 * key and cash, stars and customers have a key for each airport.
 */
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Shop;

/// <summary>The home airport's shop, bought from through the game's controller on the game's own systems.</summary>
public sealed class ShopPurchaseTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the game exists before the controller. The
    /// recorder needs the game's host and can only be created in the constructor.
    /// </summary>
    private readonly PlayingGame game = new();
    private readonly OrviaShopController controller = new();
    private readonly UIRecorder ui;
    private readonly List<SmartDictionary> shopScreens = [];

    public ShopPurchaseTests()
    {
        ui = new UIRecorder(game.Game.Host);
        Messenger.RegisterObserver(OrviaShopController.MESSAGE_OPEN_SHOP_SCREEN, Observer, p => shopScreens.Add(p));
    }

    public void Dispose()
    {
        ui.Dispose();
        // This context is static and would otherwise carry over into the next test. The game goes
        // last, after the objects that were built on top of it.
        OrviaShopController.notEnoughCurrencyContext = null;
        controller.Dispose();
        game.Dispose();
    }

    private IMessageObserver Observer { get; } = new Token();

    private static ShopSystem Shop => OrviaShopSystem.instance!;

    /// <summary>
    /// "cash" alone is the global key. Cash held by the current airport is found under
    /// PlayingGame.Key.
    /// </summary>
    private static EnumWallet<Currency> Wallet => GameState.current.wallet;

    private static string[] Visible(string category) => [.. Shop.GetVisibleItems(category).Select(i => i.name!)];

    /// <summary>
    /// Returns the result of whichever event fires, or null when neither has fired by the time
    /// StartPurchase returns. Null therefore means the controller turned the item away before a
    /// purchase began, as it does for a time warp that would earn nothing.
    /// </summary>
    private PurchaseResult? Buy(string itemID)
    {
        PurchaseResult? answer = null;
        controller.onPurchaseSuccessful += r => answer = r;
        controller.onPurchaseFailed += r => answer = r;
        controller.StartPurchase(Shop.GetShopItemModel(itemID)!, null);
        return answer;
    }

    /// <summary>
    /// IDs in the order of opening; a popup that has since closed stays in the list.
    /// </summary>
    private IEnumerable<string> Popups => ui.OpenedIDs;

    [Fact]
    public void The_home_airports_shop_lists_each_categorys_visible_items_in_order()
    {
        Assert.IsType<OrviaShopSystem>(ShopSystem.instance);
        Assert.Equal(["ad_removal_bundle", "starter_bundle"], Visible("Bundles"));
        Assert.Equal(["free_pack", "basic_crate", "premium_crate"], Visible("Gachapon"));
        Assert.Equal(["welcome_gift", "free_diamonds", "diamonds_small", "diamonds_medium", "diamonds_large"], Visible("Diamonds"));
        Assert.Equal(["timewarp_1hr", "timewarp_4hr", "timewarp_24hr"], Visible("Speed"));
        Assert.Equal(["cash_crate"], Visible("Cash"));
        Assert.Equal(["upgrade_small", "upgrade_large", "upgrade_bundle"], Visible("Upgrade"));
        Assert.Equal(["commuter_premium", "seaplane", "seaplane_premium", "seaplane_rank_1"], Visible("Aircrafts"));
        Assert.Equal("shop/badge/best_value", Shop.GetShopItemModel("Speed.timewarp_24hr")!.properties!["badge"]);
    }

    [Fact]
    public void The_welcome_gift_is_given_once_and_then_leaves_the_shop()
    {
        var diamonds = Wallet["diamonds"];

        var result = Buy("Diamonds.welcome_gift");

        Assert.True(result!.isSuccessful);
        Assert.Equal(diamonds + 10, Wallet["diamonds"]);
        // The list is asked for again after the purchase, so the claimed gift must drop out
        // without any refresh step.
        Assert.Equal(["free_diamonds", "diamonds_small", "diamonds_medium", "diamonds_large"], Visible("Diamonds"));
    }

    [Fact]
    public void A_cash_price_is_paid_from_the_current_airports_cash_through_a_copy_of_the_purchasable()
    {
        // The price is 5000, so 1000 should remain under the airport's key while the global "cash"
        // key stays at 0.
        Wallet[PlayingGame.Key(AirportCurrency.cash)] = 6000;
        var stars = GameState.current.GetCurrency(AirportCurrency.upgrade);

        var result = Buy("Upgrade.upgrade_small");

        Assert.True(result!.isSuccessful);
        Assert.Equal(1000, Wallet[PlayingGame.Key(AirportCurrency.cash)]);
        Assert.Equal(0, Wallet["cash"]);
        // The stars land where staff upgrades spend them: the airport's own star wallet.
        Assert.Equal(stars + 10, GameState.current.GetCurrency(AirportCurrency.upgrade));
        // The shared record must still name the general "cash". Had the airport's key been written
        // into it, later purchases would be tied to this airport.
        var record = PurchaseSystem.instance!.GetPurchasable("cash_staff_upgrade_small")!;
        Assert.Equal("cash", ((SingleCurrencyCost)record.cost!).currencyID!.originalString);
        // The wait shade opens first and the reward popup follows; only the shade has been closed
        // by the end.
        Assert.Equal([OrviaShopController.POPUP_WAIT_SHADE, OrviaShopController.POPUP_REWARD], Popups);
        Assert.Equal([OrviaShopController.POPUP_WAIT_SHADE], ui.Closed.Select(c => c.id.originalString));
    }

    [Fact]
    public void A_diamond_price_is_paid_from_the_global_diamonds()
    {
        Wallet["diamonds"] = 100;

        Assert.True(Buy("Cash.cash_crate")!.isSuccessful);

        Assert.Equal(80, Wallet["diamonds"]);
        // The exact amount relies on the new game starting without airport cash; the crate adds
        // 25000 for 20 diamonds.
        Assert.Equal(25000, Wallet[PlayingGame.Key(AirportCurrency.cash)]);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Short_of_cash_the_player_is_asked_and_yes_opens_the_shop_where_cash_is_earned(bool yes, bool opensShop)
    {
        Wallet[PlayingGame.Key(AirportCurrency.cash)] = 10;
        // Records where the player came from. On "yes" it is passed on as uiLocation and cleared;
        // on "no" it stays, as the two branches below check.
        OrviaShopController.notEnoughCurrencyContext = "aircraft_screen";

        var result = Buy("Upgrade.upgrade_small");

        Assert.Equal(PurchaseErrors.NOT_ENOUGH_CURRENCY.code, result!.errorCode);
        Assert.Equal(10, Wallet[PlayingGame.Key(AirportCurrency.cash)]);
        Assert.Equal("Not enough Cash", ui.ArgumentsOf(OrviaShopController.POPUP_YES_NO)[OrviaShopController.PARAM_TITLE]);
        // The shop must wait for the answer, so nothing may have been requested yet.
        Assert.Empty(shopScreens);
        ui.Answer(OrviaShopController.POPUP_YES_NO, yes);
        if (opensShop)
        {
            var screen = Assert.Single(shopScreens);
            Assert.Equal(("Speed", "GetMoreSpeed", "aircraft_screen"),
                ((string?)screen["category"], (string?)screen["uiName"], (string?)screen["uiLocation"]));
            Assert.Null(OrviaShopController.notEnoughCurrencyContext);
        }
        else
        {
            Assert.Empty(shopScreens);
            Assert.Equal("aircraft_screen", OrviaShopController.notEnoughCurrencyContext);
        }
    }

    [Theory]
    [InlineData("Upgrade.upgrade_small")]
    [InlineData("Cash.cash_crate")]
    public void Falling_short_of_cash_or_diamonds_sounds_the_not_enough_currency_cue_as_the_question_opens(string itemID)
    {
        Wallet[PlayingGame.Key(AirportCurrency.cash)] = 0;
        Wallet["diamonds"] = 0;
        var audio = Vantor.Audio.FmodAudioSystem.instance!;
        // The mixer's log also holds earlier changes. The count taken here limits the check to
        // changes made during the purchase, and Single then requires the cue to start exactly
        // once.
        var before = audio.mixer.changeCount;

        Buy(itemID);

        Assert.Contains(OrviaShopController.POPUP_YES_NO, Popups);
        var cue = Assert.Single(audio.mixer.Changes().TakeLast((int)(audio.mixer.changeCount - before)), c => c.action == "start" && c.guid == ShopSounds.NotEnoughCurrency);
        Assert.Equal("event:/UI/Shop/Not_Enough_Currency", cue.eventPath);
    }

    [Theory]
    [InlineData(2002, "The video did not finish, so there is no reward this time.")]
    [InlineData(1003, "Something went wrong with this purchase (error 1003). Please try again.")]
    public void Other_failures_show_their_own_text_or_the_generic_one_with_the_code(int code, string text)
    {
        // The result is handed straight to the callback, so a failure text can be checked without
        // causing that failure. A code without a text of its own falls back to the generic one,
        // which quotes the code.
        controller.OnPurchaseCallback(new PurchaseResult(new PurchaseRequest(), (code, null)));

        Assert.Equal(text, ui.ArgumentsOf(OrviaShopController.POPUP_OKAY)[OrviaShopController.PARAM_DESC]);
    }

    [Fact]
    public void A_time_warp_is_refused_while_the_airport_earns_nothing()
    {
        Wallet["diamonds"] = 100;

        // The refusal comes before the purchase: no result is reported, no diamonds are taken, and
        // the wait shade is missing from the popups.
        Assert.Null(Buy("Speed.timewarp_1hr"));

        Assert.Equal(100, Wallet["diamonds"]);
        Assert.Equal([OrviaShopController.POPUP_OKAY], Popups);
        Assert.StartsWith("Your airport is not earning anything yet", (string?)ui.ArgumentsOf(OrviaShopController.POPUP_OKAY)[OrviaShopController.PARAM_DESC]);
    }

    [Fact]
    public void A_time_warp_that_earns_shows_the_cash_and_customers_it_brought_instead_of_the_item()
    {
        // Automating check-in gives the airport an income; without it the warp would be refused,
        // as in the test above.
        game.AutomateCheckIn();
        // The warp earns on the current airport, here one whose aircraft and spin clocks have not run yet.
        GameState.current.airports[game.Airport.id!] = game.Airport;
        GameState.current.currentAirport = game.Airport;
        game.Airport.Update(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc), true);
        Wallet["diamonds"] = 100;
        var warps = new List<SmartDictionary>();
        Messenger.RegisterObserver(WorldService.MESSAGE_TIME_WARP_USED, Observer, p => warps.Add(p));

        Assert.True(Buy("Speed.timewarp_1hr")!.isSuccessful);

        Assert.Equal(75, Wallet["diamonds"]);
        // The warp is used as soon as it is bought, so none is left in the inventory.
        Assert.Equal(0, GameState.current.inventory["timewarp_1hr"]);
        var used = Assert.Single(warps);
        var rewards = (List<Awardable>)ui.ArgumentsOf(OrviaShopController.POPUP_REWARD)[OrviaShopController.PARAM_REWARDS]!;
        // The popup must show the amounts from the warp's own message, cash first and then
        // customers, each tied to the airport by the part after the @ sign.
        Assert.Equal(
            [("cash@1_regional", used.GetValue(WorldService.PARAM_CASH_EARNED, 0.0)), ("customer@1_regional", used.GetValue(WorldService.PARAM_CUSTOMERS_EARNED, 0.0))],
            rewards.Select(r => (r.components![0]!, r.quantity)));
        Assert.True(rewards[0].quantity > 0, "the warp earned no cash");
        Assert.All(rewards, r => Assert.Equal(OrviaShopController.ORIGIN_TIMEWARP, r.origin));
    }

    [Fact]
    public void A_time_warp_pays_into_the_wallet_exactly_what_its_card_predicted_and_its_popup_shows()
    {
        game.AutomateCheckIn();
        GameState.current.airports[game.Airport.id!] = game.Airport;
        GameState.current.currentAirport = game.Airport;
        game.Airport.Update(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc), true);
        Wallet["diamonds"] = 100;
        // Predicted for 3600 seconds, the one hour of the warp, and before buying, since the
        // purchase changes the balances.
        var predicted = Orvia.Frontend.TimeWarpPredictionSpawner.Predict(game.Airport, 3600);
        var cashKey = PlayingGame.Key(AirportCurrency.cash);
        var customerKey = PlayingGame.Key(AirportCurrency.customer);
        var before = (Wallet[cashKey], Wallet[customerKey]);

        Assert.True(Buy("Speed.timewarp_1hr")!.isSuccessful);

        var rewards = (List<Awardable>)ui.ArgumentsOf(OrviaShopController.POPUP_REWARD)[OrviaShopController.PARAM_REWARDS]!;
        var paid = (Wallet[cashKey] - before.Item1, Wallet[customerKey] - before.Item2);
        Assert.True(predicted.cash > 0, "the warp was predicted to earn nothing");
        Assert.Equal(predicted, (rewards[0].quantity, rewards[1].quantity));
        // Compared without a tolerance, so the card, the popup and the payout must arrive at
        // identical numbers. A change to the earnings formula in only one of them fails here.
        Assert.Equal(predicted, paid);
    }

    [Theory]
    [InlineData("1_regional", false)]
    [InlineData("7_event", true)]
    public void An_event_resettable_purchase_is_recorded_once_at_an_event_airport(string airportID, bool recorded)
    {
        game.Airport.id = airportID;
        var purchasable = new Purchasable { id = "event_pack", cost = new FreeCost(), tags = [OrviaShopController.TAG_EVENT_RESETTABLE] };

        // Bought twice to show that the record holds no duplicates. The free price keeps the
        // wallet out of the test, and the airport's ID alone decides whether anything is recorded.
        controller.StartPurchase(purchasable, "event_pack", "Event", null);
        controller.StartPurchase(purchasable, "event_pack", "Event", null);

        Assert.Equal(recorded ? ["event_pack"] : [], game.Airport.resettablePurchases.Select(p => p.originalString));
    }

    private sealed class Token : IMessageObserver;
}

/*
 * Runs purchases through the game's own PurchaseSystem with the desktop test store answering, and
 * checks what is granted, recorded, saved and announced. The fixture supplies the started game,
 * the store and the Buy and Run helpers. Store.outcome decides whether a purchase is answered at
 * once or, with `ask`, stays pending until Buy or Cancel is called on the store. The last test
 * covers offers instead: which active offer sells a purchasable, and how it is named on the
 * purchase.
 */
using Orvia.Economy;
using Platform.Services;
using Vantor;
using Vantor.Offers;
using InAppPurchaseCost = Vantor.InAppPurchaseCost;

namespace Orvia.Tests.Shop;

/// <summary>The desktop test store selling store prices on the game's own systems, and the offer that sells a purchasable.</summary>
public sealed class DesktopTestStoreTests : ShopFixture
{
    /// <summary>
    /// An error code of 0 means sold. Cancelling and declining have different codes but the same
    /// effect: no diamonds and no record.
    /// </summary>
    [Theory]
    [InlineData(DesktopTestStoreOutcome.buy, 0)]
    [InlineData(DesktopTestStoreOutcome.cancel, 2102)]
    [InlineData(DesktopTestStoreOutcome.fail, 2103)]
    public void A_store_price_is_sold_or_cancelled_or_declined_and_only_a_sale_grants_and_is_recorded(DesktopTestStoreOutcome outcome, int errorCode)
    {
        Store.outcome = outcome;
        // Read before buying, since the started game's balance need not be zero; a sale must add
        // exactly 500 to it.
        var diamonds = Wallet["diamonds"];

        var result = Buy("Diamonds.diamonds_medium");

        Assert.Equal(errorCode, result!.errorCode);
        var sold = errorCode == 0;
        Assert.Equal(diamonds + (sold ? 500 : 0), Wallet["diamonds"]);
        var records = PurchaseSystem.instance!.IapTransactionRecords;
        Assert.Equal(sold ? 1 : 0, records.Count);
        if (sold)
        {
            // The record keeps three ids for one sale: the master product, the store's own product
            // and the purchasable that was bought.
            Assert.Equal("diamonds_medium", records[0].MasterIapId?.originalString);
            Assert.Equal("orvia.desktop.diamonds_medium", records[0].StoreSpecificIapId?.originalString);
            Assert.Equal("iap_diamonds_medium", records[0].PurchasableId?.originalString);
            Assert.Equal(4.99m, result.revenueEvent!.referencePrice);
        }
        // Must hold for all three outcomes, or a cancelled or declined purchase would block the
        // next one.
        Assert.False(PurchaseSystem.instance.isPurchaseInProgress);
    }

    [Fact]
    public void A_sold_store_purchase_is_saved_with_its_record_before_the_buyer_hears_of_it()
    {
        var heard = new List<string>();
        Messenger.RegisterObserver(SaveSystem.MESSAGE_GAME_SAVED, Observer, p =>
        {
            // Counts the records inside the data being saved, not those in memory, so it shows
            // what a reload would find.
            var saved = p.GetValue<PersistentData?>(SaveSystem.PARAM_DATA, null)?.LoadObject<List<IapTransactionRecord>?>(PurchaseSystem.SAVE_KEY_IAP_TRANSACTIONS, null);
            heard.Add($"saved {saved?.Count ?? 0} records");
        });
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, Observer, _ => heard.Add("finished"));

        Assert.True(Buy("Diamonds.diamonds_medium")!.isSuccessful);

        // The order is the point: were the finish announced first, a crash in between could lose a
        // sale the buyer had already been told of. The exact list also allows only one save.
        Assert.Equal(["saved 1 records", "finished"], heard);
    }

    [Theory]
    // the store item bought → whether it makes the player a bundle spender
    [InlineData("Diamonds.diamonds_medium", false)]
    [InlineData("Bundles.starter_bundle", true)]
    public void A_sold_store_purchase_is_counted_in_the_save_that_keeps_it(string itemID, bool spender)
    {
        var heard = new List<string>();
        // Kept in a variable so that the same delegate can be detached in the finally block.
        Action<HashedString> counted = stat => { if (stat == StatConstants.realMoneyPurchases) heard.Add("stat counted"); };
        StatSystem.instance!.onStatValueChanged += counted;
        Messenger.RegisterObserver(SaveSystem.MESSAGE_GAME_SAVED, Observer, p =>
        {
            // Reads the counters from the saved GameState and not the live one, so a count made
            // just after the save would show up as missing.
            var state = p.GetValue<PersistentData?>(SaveSystem.PARAM_DATA, null)?.LoadObject<GameState?>(GameStateService.GAME_STATE_SAVE_KEY, null);
            heard.Add($"saved {state?.timesBoughtPremiumContent} purchases, spender {state?.isBundleSpender}");
        });

        try
        {
            Assert.True(Buy(itemID)!.isSuccessful);
        }
        finally
        {
            StatSystem.instance.onStatValueChanged -= counted;
        }

        // The store purchase's own save is the first one; a crash after it must not forget the sale.
        Assert.Equal(["stat counted", $"saved 1 purchases, spender {spender}"], heard.Take(2));
        // Later saves may follow, so only the first two events are compared above; this checks
        // that the live count was raised just once.
        Assert.Equal(1, GameState.current.timesBoughtPremiumContent);
    }

    [Fact]
    public void The_sheet_waits_for_the_player_and_sells_on_buy_or_charges_nothing_on_cancel()
    {
        Store.outcome = DesktopTestStoreOutcome.ask;

        // Buy returns null while the sheet is open, because no result exists until the player
        // answers.
        Assert.Null(Buy("Bundles.ad_removal_bundle"));
        Assert.Equal("ad_removal", Store.pendingProduct!.masterIapID?.originalString);
        Store.Cancel();
        // The answer is handled over the following frames, so they must run before the state is
        // read.
        Run(2);
        Assert.False(GameState.current.hasAdRemover);
        Assert.Null(Store.pendingProduct);

        // The same product can be bought right after a cancel. The single record at the end
        // belongs to this sale, so the cancelled try left none.
        Buy("Bundles.ad_removal_bundle");
        Store.Buy();
        Run(2);
        Assert.True(GameState.current.hasAdRemover);
        Assert.Single(PurchaseSystem.instance!.IapTransactionRecords);
    }

    [Fact]
    public void A_store_that_goes_while_its_sheet_is_open_answers_as_cancelled_so_the_next_purchase_can_start()
    {
        Store.outcome = DesktopTestStoreOutcome.ask;
        Assert.Null(Buy("Bundles.ad_removal_bundle"));
        Assert.True(PurchaseSystem.instance!.isPurchaseInProgress);

        // Removes the store while its answer is still owed. Without a cancel on the way out, the
        // purchase would stay in progress for good.
        Engine.Scenes.EngineObject.Destroy(Store);
        Run();

        Assert.False(PurchaseSystem.instance.isPurchaseInProgress);
        Assert.False(GameState.current.hasAdRemover);
        // A further purchase completing shows that the purchase system is free again.
        Assert.True(Buy("Diamonds.welcome_gift")!.isSuccessful);
    }

    [Fact]
    public void An_unknown_product_is_refused_without_a_sheet()
    {
        // With `ask`, a request that got as far as the store would leave a pending product, so a
        // null one shows it was refused earlier.
        Store.outcome = DesktopTestStoreOutcome.ask;
        var request = new PurchaseRequest(new Purchasable { id = "nothing", cost = new InAppPurchaseCost("no_such_product") });
        PurchaseResult? answer = null;
        request.callback = r => answer = r;

        PurchaseSystem.instance!.StartPurchase(request);

        // The answer is expected as soon as StartPurchase returns; no frame is run in between.
        Assert.Equal(PurchaseErrors.UNKNOWN_IAP.code, answer!.errorCode);
        Assert.Null(Store.pendingProduct);
    }

    /// <summary>
    /// Prices are given as double because attribute arguments cannot be decimal, and are cast for
    /// the comparison. Unknown and empty ids must give no product, which shows here as a null
    /// price.
    /// </summary>
    [Theory]
    [InlineData("ad_removal", 4.99)]
    [InlineData("starter_bundle", 2.99)]
    [InlineData("diamonds_large", 19.99)]
    [InlineData("nope", null)]
    [InlineData("", null)]
    public void The_store_processor_answers_master_products_with_their_reference_prices(string id, double? price)
    {
        var product = IStorePurchaseProcessor.current!.GetMasterInAppProductModel(id);

        Assert.Equal(price is null ? null : (decimal?)(decimal)price.Value, product?.referencePrice);
    }

    [Fact]
    public void The_price_ticket_of_a_store_item_shows_the_catalogue_price()
    {
        var model = PurchaseSystem.instance!.GetCostUIModel(new InAppPurchaseCost("ad_removal"));

        Assert.Equal("$4.99", model.text);
        Assert.True(model.isPurchasable);
        // An unknown product still gets a model back, but one marked as not purchasable.
        Assert.False(PurchaseSystem.instance.GetCostUIModel(new InAppPurchaseCost("nope")).isPurchasable);
    }

    [Fact]
    public void The_offer_that_sells_a_purchasable_is_found_among_the_active_offers_and_named_on_the_purchase()
    {
        // The started game already holds the offer service; a second one would not be the instance.
        var service = OfferService.exists ? OfferService.instance! : new Engine.Scenes.SceneObject("Offers").AddComponent<OfferService>();
        // Starts unsatisfied, which keeps the "spring" offer inactive until the flag is set below.
        var requirement = new Switch();
        var inactive = new Offer { id = "spring", orcID = "orc_a", orcPurchasableID = "diamond_staff_upgrade_bundle", requirements = [requirement] };
        var active = new Offer { id = "summer", orcID = "orc_b", orcPurchasableID = "diamond_staff_upgrade_bundle" };
        service.offers.AddFirst(active);
        // Added last and at the front, so "spring" comes before "summer". It is passed over while
        // inactive and wins as soon as its requirement is met.
        service.offers.AddFirst(inactive);
        var purchasable = Item("Upgrade.upgrade_bundle").GetPurchasable();

        Assert.Same(active, service.FindActiveOfferForPurchasable(purchasable));
        Assert.Null(service.FindActiveOffer("spring"));
        Assert.Same(active, service.FindActiveOffer("summer"));
        Assert.Null(service.FindActiveOfferForPurchasable(null));
        // The purchase names its offer as the orcID, a colon and the offer id. An item that no
        // active offer sells gets null, as the cash crate does below.
        Assert.Equal("orc_b:summer", controller.GetOfferForPurchase(Item("Upgrade.upgrade_bundle")));
        requirement.satisfied = true;
        Assert.Same(inactive, service.FindActiveOfferForPurchasable(purchasable));
        Assert.Null(controller.GetOfferForPurchase(Item("Cash.cash_crate")));
    }

    /// <summary>
    /// A requirement the test can flip by hand, so one offer can go from inactive to active within
    /// a single test.
    /// </summary>
    private sealed class Switch : XmlRequirement
    {
        public bool satisfied;

        public override bool isSatisfied => satisfied;

        public override System.Xml.XmlNode ToXml(System.Xml.XmlDocument document) => document.CreateElement("Switch");
    }
}

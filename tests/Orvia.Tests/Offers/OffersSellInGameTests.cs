/*
 * Sells offers through the started game's real purchase and shop systems and checks the wallet,
 * the sale records, the spending profile and what the shop shows. One offer is written here as XML
 * with a diamond price; the other is given by the game when the main screen loads and has a store
 * price. Both are bought by shop item id through the fixture's Buy, which also covers the way from
 * shop item to purchasable. Time rules are tested by moving the fixture's clock.
 */
using System.Xml;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Shop;
using Platform.Services;
using Vantor;
using Vantor.Economy.RFM;
using Vantor.Offers;

namespace Orvia.Tests.Offers;

/// <summary>
/// Offers sold through their own factories in the game started as the app starts it: the purchase and
/// shop systems find what an offer builds, a diamond price charges the wallet, a store price goes
/// through the desktop test store and moves the spending profile, and an offer's shop item is on sale
/// exactly while the offer's time rules allow.
/// </summary>
public sealed class OffersSellInGameTests : ShopFixture
{
    /// <summary>
    /// Names both the offer and the purchasable it sells; the shop item's id is the same name
    /// behind its category, "Bundles.".
    /// </summary>
    private const string ChestOfferID = "home_scalable_diamond_chest";
    private const string ChestItemID = "Bundles.home_scalable_diamond_chest";

    private static OfferService Offers => OfferService.instance!;

    /// <summary>
    /// The offer is only built here; the shop and purchase systems find it once AddOffer has been
    /// called.
    /// </summary>
    private static Offer Read(string xml)
    {
        var document = new XmlDocument { XmlResolver = null };
        document.LoadXml(xml);
        return new Offer(document.DocumentElement!);
    }

    /// <summary>An offer that sells 40 diamonds' worth of staff currency, on sale for a day from its first check.</summary>
    private static Offer DiamondPricedOffer() => Read("""
        <Offer id="staff_pack" orcID="test">
          <Requirements><NoLaterThanRelative time="1.00:00:00" /></Requirements>
          <PurchasableFactory id="staff_pack">
            <Awardable kind="currency" quantity="250"><Component value="staffUpgradeCurrency" /></Awardable>
            <SingleCurrencyCost diamonds="40" />
          </PurchasableFactory>
          <ShopItemFactory id="Bundles.staff_pack">
            <Override purchasableID="staff_pack" prefabID="shop_item_bundle" />
            <SyncTimeRulesWithOffer />
          </ShopItemFactory>
        </Offer>
        """);

    private static bool OnSale(string itemID) => Shop.GetVisibleItems("Bundles").Any(i => i.id == itemID);

    /// <summary>
    /// With 100 diamonds the purchase leaves 60 and adds 250 staff currency. With 39, one short of
    /// the price, both balances stay as they were and the offer remains held and on sale.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(39, false)]
    public void A_diamond_priced_offer_charges_diamonds_grants_its_items_and_is_revoked_only_when_bought(double diamonds, bool bought)
    {
        Wallet["diamonds"] = diamonds;
        var staff = Wallet["staffUpgradeCurrency"];
        var offer = DiamondPricedOffer();
        Offers.AddOffer(offer);
        var built = Assert.Single(offer.GetGeneratedPurchasables());
        // The same object on both sides shows that the offer's product is built once and shared,
        // not built again for each lookup.
        Assert.Same(built, PurchaseSystem.instance!.GetPurchasable("staff_pack"));

        var result = Buy("Bundles.staff_pack");

        Assert.Equal(bought, result!.isSuccessful);
        Assert.Equal((bought ? diamonds - 40 : diamonds, bought ? staff + 250 : staff), (Wallet["diamonds"], Wallet["staffUpgradeCurrency"]));
        Assert.Equal(!bought, Offers.offers.Contains(offer));
        Assert.Equal(!bought, OnSale("Bundles.staff_pack"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(23.9, true)]
    [InlineData(24.1, false)]
    public void An_offers_shop_item_is_on_sale_exactly_while_the_offers_time_rules_allow(double hoursLater, bool onSale)
    {
        var offer = DiamondPricedOffer();
        Offers.AddOffer(offer);
        // The offer is checked (and its relative rule fixed) an hour before the shop first shows the item.
        Assert.True(offer.areAllRequirementsMet);
        clock.currentTime = Start.AddHours(1);
        Assert.True(OnSale("Bundles.staff_pack"));
        // The item counts its day from the offer's first check, not from an hour later when the
        // shop shows it. Counted from the later time it would stay on sale until hour 25, and the
        // 24.1 row would fail.
        Assert.Equal(Start, Shop.GetShopItemFirstEvaluatedTime("Bundles.staff_pack"));

        // The row with 0 moves the clock back from one hour to the start; 23.9 and 24.1 lie on
        // either side of the one-day limit.
        clock.currentTime = Start.AddHours(hoursLater);

        Assert.Equal((onSale, onSale), (OnSale("Bundles.staff_pack"), offer.areAllRequirementsMet));
    }

    [Fact]
    public void The_home_airport_gives_its_scalable_chest_as_the_main_screen_loads_and_only_there()
    {
        var home = CurrentAirport.instance;
        // With no current airport the same message must give no offer. The instance is static, so
        // it is kept above and put back before the next load.
        CurrentAirport.instance = null;
        Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);
        Assert.Null(Offers.FindActiveOffer(ChestOfferID));

        CurrentAirport.instance = home;
        Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);
        var offer = Offers.FindActiveOffer(ChestOfferID);
        // A further load while the offer is held must not add a second one, which the Single below
        // would reveal.
        Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);

        Assert.NotNull(offer);
        Assert.Same(offer, Assert.Single(Offers.offers));
        Assert.True(OnSale(ChestItemID));
        var cost = Assert.IsType<Vantor.InAppPurchaseCost>(PurchaseSystem.instance!.GetPurchasable(ChestOfferID)!.cost);
        Assert.Equal("iap_diamonds_tier2", cost.iapID);
    }

    [Theory]
    [InlineData(DesktopTestStoreOutcome.buy, true)]
    [InlineData(DesktopTestStoreOutcome.cancel, false)]
    public void A_store_priced_offer_bought_through_the_test_store_records_a_sale_that_moves_the_spending_profile(DesktopTestStoreOutcome outcome, bool sold)
    {
        // The load is what gives the chest offer, so it has to come before the lookup.
        Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);
        var offer = Offers.FindActiveOffer(ChestOfferID)!;
        // The profile and the diamonds are read before buying, as the asserts compare against
        // them.
        var before = RfmSystem.instance!.GetRFM();
        var diamonds = Wallet["diamonds"];
        Store.outcome = outcome;

        var result = Buy(ChestItemID);

        Assert.Equal(sold, result!.isSuccessful);
        var records = PurchaseSystem.instance!.IapTransactionRecords;
        // A cancelled purchase leaves no record, and by the asserts below it also leaves the
        // profile, the diamonds and the offer unchanged.
        Assert.Equal(sold ? ["iap_diamonds_tier2"] : [], records.Select(r => r.MasterIapId!.originalString));
        var after = RfmSystem.instance.GetRFM();
        // A purchase today takes the player from the never-paid recency to the freshest bracket.
        Assert.Equal((0.9m, sold ? 1.3m : 0.9m), (before.RecencyValue, after.RecencyValue));
        Assert.Equal(sold ? diamonds + 108 : diamonds, Wallet["diamonds"]);
        Assert.Equal(!sold, Offers.offers.Contains(offer));
    }

    [Fact]
    public void The_store_catalogue_prices_every_product_the_price_lists_and_fallbacks_name()
    {
        var lists = Newtonsoft.Json.Linq.JObject.Parse(Support.RepositoryContent.ReadText("StaticData/RFM/IapPriceBracketsLists.json"));
        var templates = Newtonsoft.Json.Linq.JArray.Parse(Support.RepositoryContent.ReadText("StaticData/ScalablePurchasables.json"));
        // Gathers the product of every bracket in every list and both fallback products of every
        // template. Many name the same product, so duplicates are dropped, and sorting makes the
        // sequence comparable.
        var named = lists.Properties().SelectMany(p => p.Value.Select(b => (string)b["MasterIapId"]!))
            .Concat(templates.SelectMany(t => new[] { (string)t["BelowMinimumPriceFallbackId"]!, (string)t["AboveMaximumPriceFallbackId"]! }))
            .Distinct().Order();

        // A product the store does not know becomes a null price instead of an exception, and so
        // shows up as a mismatch under its id.
        var priced = named.Select(id => (id, Store.GetMasterInAppProductModel(id)?.referencePrice));

        // Both sides are sorted by id and compared whole, so the test fails for a named product
        // without a price and also for a price that nothing names.
        Assert.Equal(AuthoredPricesStore.Prices.OrderBy(p => p.Key).Select(p => (p.Key, (decimal?)p.Value)), priced);
    }
}

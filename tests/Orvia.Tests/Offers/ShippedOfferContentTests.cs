/*
 * Checks the shipped price lists, scaled purchasables and offers by loading them through a running
 * game and comparing what comes out with literal expected values. A test typically parses an
 * offer's XML, builds its requirements with OfferOf, passes the offer and a child element to one
 * of the game's own factories and compares the constructed object, for purchasables through
 * Describe. Reference prices come from AuthoredPricesStore, which is added to the game's systems,
 * so the expected tiers hold only for that table. The game is reached through static instances, so
 * it must be running before any helper is called.
 */
using System.Xml;
using Engine.Scenes;
using Newtonsoft.Json.Linq;
using Orvia.Tests.Support;
using TestSupport;
using Vantor;
using Vantor.Economy.Dynamic.RFM;
using Vantor.Economy.RFM;
using Vantor.Offers;

namespace Orvia.Tests.Offers;

/// <summary>
/// The shipped spending-profile tables and offers, in the game started as the app starts it, with a
/// store whose catalogue holds the reference prices the price lists were authored against.
/// </summary>
public sealed class ShippedOfferContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so a test gets its own game and Dispose ends it.
    /// The store goes in through the constructor's callback because the price lists need reference
    /// prices from it.
    /// </summary>
    private readonly PlayingGame game = new(systems => systems.AddComponent<AuthoredPricesStore>());

    public void Dispose() => game.Dispose();

    /// <summary>
    /// A missing asset shows up here as a null reference exception, not as a failed assertion.
    /// </summary>
    private static XmlElement OfferElement(string asset, params (string Token, string Value)[] replacements) =>
        Parse(AssetLoader.instance!.LoadAsset<TextAsset>(asset)!.text!, replacements);

    /// <summary>
    /// Tokens are replaced in the raw text before parsing, so they work in attributes and element
    /// content alike: RANK with the value 2 turns {RANK} into 2. Values go in unescaped and must
    /// already be valid XML text; a token without a replacement keeps its braces.
    /// </summary>
    private static XmlElement Parse(string text, params (string Token, string Value)[] replacements)
    {
        foreach (var (token, value) in replacements) text = text.Replace("{" + token + "}", value, StringComparison.Ordinal);
        // A null resolver keeps the parser from loading external DTDs or entities.
        var document = new XmlDocument { XmlResolver = null };
        document.LoadXml(text);
        return document.DocumentElement!;
    }

    /// <summary>
    /// Fills in just the id and the requirements, which is what the factories in these tests are
    /// given. Single makes an offer without exactly one Requirements element fail.
    /// </summary>
    private static Offer OfferOf(XmlElement offerElement)
    {
        var offer = new Offer { id = offerElement.GetAttribute("id") };
        var requirements = offerElement.ChildNodes.OfType<XmlElement>().Single(e => e.Name == "Requirements");
        foreach (var element in requirements.ChildNodes.OfType<XmlElement>())
        {
            // The rule and game requirement classes by name, as the offer's requirement reader creates them.
            var type = ReflectionTools.typeImporter.ImportTypes<XmlRequirement>().Single(t => TypeActivator<XmlRequirement>.GetTypeID(t) == element.Name);
            // The Single above throws when an element's name matches no requirement class or more
            // than one, so content naming an unknown requirement fails the test instead of being
            // skipped.
            offer.requirements.Add((XmlRequirement)Activator.CreateInstance(type, (XmlNode)element)!);
        }
        return offer;
    }

    /// <summary>
    /// Looks at direct children only, so a caller's Single means one such element at the top level
    /// of the offer, whatever is nested deeper.
    /// </summary>
    private static IEnumerable<XmlElement> Children(XmlElement element, string name) =>
        element.ChildNodes.OfType<XmlElement>().Where(e => e.Name == name);

    [Fact]
    public void EveryPriceListTheScalableTemplatesNameIsShippedAndPricedByTheStore()
    {
        var scaler = (SimplePurchasableScaler)RfmSystem.instance!.PurchasableScaler!;
        var templates = JArray.Parse(RepositoryContent.ReadText("StaticData/ScalablePurchasables.json"));

        foreach (var template in templates)
        {
            var list = scaler.priceLists[(string)template["PriceListId"]!];
            // An empty list has to be ruled out separately, because Assert.All passes on an empty
            // collection.
            Assert.NotEmpty(list);
            Assert.All(list, bracket => Assert.True(bracket.GetReferencePrice() > 0, $"{bracket.MasterIapId} has no reference price"));
            // The fallbacks are product ids named by the template itself, not brackets of the
            // list, so they are looked up in the store's table directly.
            foreach (var fallback in new[] { "BelowMinimumPriceFallbackId", "AboveMaximumPriceFallbackId" })
                Assert.True(AuthoredPricesStore.Prices.ContainsKey((string)template[fallback]!), $"{template["Id"]}: {fallback}");
        }
    }

    /// <summary>
    /// Pins the starting profile the chest test builds on. The range fits 0.75 and 2 times 2.99,
    /// cut to cents: 2.24 and 5.98. Of the diamond prices in AuthoredPricesStore only 4.99 lies
    /// inside it, which agrees with the tier2 product expected for a new player.
    /// </summary>
    [Fact]
    public void TheSpendingProfileStartsWithTheGameAndANewPlayerCanBePriced()
    {
        Assert.Equal(SystemStatus.ready, RfmSystem.instance!.systemStatus);

        var profile = RfmSystem.instance.GetRFM();

        Assert.True(profile.IsPopulated(), profile.ToString());
        Assert.Equal((0.9m, 1.0m, 2.24m, 5.98m), (profile.RecencyValue, profile.FrequencyValue, profile.MinMonetaryValue, profile.MaxMonetaryValue));
    }

    /// <summary>
    /// The expected amounts follow the product of recency and frequency, 0.9 × 1.0 = 0.9 at first
    /// and 1.3 × 1.25 = 1.625 after the purchases. Diamonds fit 120 times that product, 108 and
    /// then 195; cash fits 10000 plus 10000 times it, 19000 and then 26250.
    /// </summary>
    [Fact]
    public void TheHomeScalableChestIsPricedAndSizedByTheProfileAndMovesWithStorePurchases()
    {
        var element = OfferElement("StaticData/Offers/home_scalable_diamond_chest");
        var offer = OfferOf(element);
        var newPlayer = new ScalablePurchasableFactory(offer, Children(element, ScalablePurchasableFactory.TAG).Single());

        Assert.True(newPlayer.isSatisfied);
        Assert.Equal("store iap_diamonds_tier2 | currency, diamonds, x108; currency, cash, x19000", Describe(((IFactory<Purchasable>)newPlayer).Construct()));

        // Three store purchases of 19.99 today: recency 1.3, frequency 1.25, range 14.99 to 39.98.
        for (var i = 0; i < 3; i++)
            PurchaseSystem.instance!.RecordIapTransaction(new IapTransactionRecord { PurchasableId = "x", MasterIapId = "iap_diamonds_tier4", Timestamp = DateTime.UtcNow });
        // Built from the same offer and element once the records are in, so the purchase history
        // is all that differs between the two results. The new range of 14.99 to 39.98 holds
        // 19.99, the tier4 price.
        var payer = new ScalablePurchasableFactory(offer, Children(element, ScalablePurchasableFactory.TAG).Single());

        Assert.Equal("store iap_diamonds_tier4 | currency, diamonds, x195; currency, cash, x26250", Describe(((IFactory<Purchasable>)payer).Construct()));
        // The first factory keeps the profile it was given.
        Assert.Equal("store iap_diamonds_tier2 | currency, diamonds, x108; currency, cash, x19000", Describe(((IFactory<Purchasable>)newPlayer).Construct()));
    }

    [Fact]
    public void EveryStoreProductTheHomeChestCanBePricedAtCarriesTheChestsOwnNameToThePaymentSheet()
    {
        var template = JArray.Parse(RepositoryContent.ReadText("StaticData/ScalablePurchasables.json")).Single(t => (string?)t["Id"] == "scalable_diamond_chest");
        var scaler = (SimplePurchasableScaler)RfmSystem.instance!.PurchasableScaler!;
        // Collects the list's products and both fallbacks, since a price outside the list's
        // brackets is covered by a fallback and that product's name would be shown too.
        var productIDs = scaler.priceLists[(string)template["PriceListId"]!].Select(b => b.MasterIapId!.originalString)
            .Concat([(string)template["BelowMinimumPriceFallbackId"]!, (string)template["AboveMaximumPriceFallbackId"]!]);
        var names = JArray.Parse(RepositoryContent.ReadText("StaticData/InAppProducts.json")).ToDictionary(p => (string)p["id"]!, p => (string?)p["name"]);
        var shopName = LocalizationSystem.localizer.Localize("shop/item/home_scalable_diamond_chest/name");

        // The id sits in both tuples so that a failure tells which product has the wrong name. A
        // product absent from InAppProducts.json throws at the lookup instead.
        Assert.All(productIDs, id => Assert.Equal((id, shopName), (id, names[id])));
    }

    [Fact]
    public void TheHomeScalableChestsShopItemIsInTheBundlesAndOnSaleWhileTheOfferIs()
    {
        var element = OfferElement("StaticData/Offers/home_scalable_diamond_chest");
        var offer = OfferOf(element);
        var item = new ShopItemFactory(offer, Children(element, ShopItemFactory.TAG).Single()).Construct();

        Assert.Equal(("Bundles", "Bundles.home_scalable_diamond_chest", "home_scalable_diamond_chest"), (item.category, item.id!.originalString, item.purchasableID));
        // The item's window must hold the offer's own time rules in the same order, which ties the
        // sale period to the offer rather than to a second set of dates.
        Assert.Equal(offer.requirements.OfType<ITimeWindowRule>(), item.timeWindow!.rules);
    }

    /// <summary>
    /// Follows the chain from the cascade's resource name to the downloaded offer, then to its
    /// purchasable and shop item. A broken link at any step fails here.
    /// </summary>
    [Fact]
    public void TheMissedRewardCascadeNamesAShippedOfferThatSellsTheMissedRewardsAtTheirDiamondCost()
    {
        var orc = OfferElement("StaticData/event_missed_reward_orc");
        var resource = Children(orc, "CachedOffer").Single().GetAttribute("resource");
        // The offer belongs to the event's download, not to the built-in content.
        Assert.StartsWith("Offers/event/", resource);
        Assert.Null(AssetLoader.instance!.LoadAsset<TextAsset>(resource));
        // The cost and rewards are not passed to the factory; it has to find them in the game
        // state. They are therefore set before the purchasable is constructed, and the 90 diamonds
        // and two awardables reappear in the expected text below.
        GameState.current.missedEventRewardDetails = new MissedEventRewardDetails
        {
            airportID = "lte_winter",
            missingRanks = 2,
            diamondCost = 90,
            rewards = [new Awardable("aircraft", 1, null, "aircraft=skyjet@1_regional&rank=2"), new Awardable("currency", 30, null, "diamonds")],
        };

        var element = Parse(PublishedDownloads.ReadText(resource), ("AIRPORT_ID", "lte_winter"), ("ROUTE_ID", "skyjet"), ("RANK", "2"));
        var offer = OfferOf(element);
        var purchasable = new PurchasableFactory(offer, Children(element, PurchasableFactory.TAG).Single()).Construct();
        var item = new ShopItemFactory(offer, Children(element, ShopItemFactory.TAG).Single()).Construct();

        // Holds only if the AIRPORT_ID token was replaced in the offer's text.
        Assert.Equal("event_missed_reward_lte_winter", element.GetAttribute("id"));
        Assert.Contains("event_missed_reward", Children(element, "Category").Select(c => c.GetAttribute("key")));
        // A NoLaterThanRelative rule may be unsatisfied here; any other unsatisfied requirement
        // fails the test.
        Assert.True(offer.requirements.All(r => r.isSatisfied || r is NoLaterThanRelative));
        Assert.Equal("diamonds 90 | aircraft, aircraft=skyjet@1_regional&rank=2, x1; currency, diamonds, x30", Describe(purchasable));
        Assert.Equal(("Bundles.event_missed_reward_lte_winter", "event_missed_reward_lte_winter"), (item.id!.originalString, item.purchasableID));
        Assert.Equal("popup_shop_interstitial_event_missing_rewards", item.properties!.GetValue<string?>("confirmationPopup", null));
    }

    /// <summary>
    /// Puts cost and items into one line so a single comparison covers both. The currency amount is
    /// formatted invariantly, so the machine's culture cannot change the text. A cost of another
    /// kind appears as its type name and a null cost as nothing.
    /// </summary>
    private static string Describe(Purchasable purchasable) =>
        $"{purchasable.cost switch { Vantor.InAppPurchaseCost c => "store " + c.iapID, Vantor.SingleCurrencyCost c => FormattableString.Invariant($"{c.currencyID} {c.currencyAmount}"), var other => other?.GetType().Name }} | "
        + string.Join("; ", purchasable.items.Select(i => i.ToString()));
}

/// <summary>
/// A store that knows the reference prices the shipped price lists were authored against, and sells nothing.
/// </summary>
[ImportableType(ImportableTypeMethod.findInScene)]
public sealed class AuthoredPricesStore : Component, IPurchaseProcessor, IMasterInAppProductSource
{
    /// <summary>
    /// The tests' expected tiers depend on these numbers: changing 4.99 or 19.99 can move the chest
    /// to another product. The fallback check reads the table directly, the game through the method
    /// below.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, decimal> Prices = new Dictionary<string, decimal>
    {
        ["iap_diamonds_tier1"] = 1.99m,
        ["iap_diamonds_tier2"] = 4.99m,
        ["iap_diamonds_tier3"] = 9.99m,
        ["iap_diamonds_tier4"] = 19.99m,
        ["iap_diamonds_tier5"] = 49.99m,
        ["iap_staff_tier1"] = 2.99m,
        ["iap_staff_tier2"] = 5.99m,
        ["iap_staff_tier3"] = 11.99m,
        ["iap_staff_tier4"] = 24.99m,
    };

    /// <summary>
    /// A null or unlisted id gives no model at all rather than one priced at zero, so an unpriced
    /// product stays distinguishable.
    /// </summary>
    public MasterInAppProductModel? GetMasterInAppProductModel(HashedString? masterIapID) =>
        masterIapID is not null && Prices.TryGetValue(masterIapID.originalString, out var price)
            ? new MasterInAppProductModel { masterIapID = masterIapID, referencePrice = price }
            : null;

    public bool CanProcessPurchase(ICost? cost) => false;

    /// <summary>
    /// Answers before returning and with a failure, so a request that gets here ends at once
    /// instead of leaving its caller waiting.
    /// </summary>
    public void ProcessPurchase(PurchaseRequest request, PurchaseCallback callback) =>
        callback(new PurchaseResult(request, PurchaseErrors.PROCESSOR_FAILED));

    public CostUIModel GetCostUIModel(ICost? cost) => new(null, "store", isPurchasable: false, isTextLocKey: false, refreshMessage: null);
}

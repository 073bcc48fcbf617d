/*
 * Starts the whole game and checks how its offer service works with purchases, the shop and the
 * save file. The constructor waits until loading is done, because the tests reach the systems
 * through static instances that the start creates. Offers come either from Selling, whose Built
 * factories hand out objects the test can compare by reference, or from the cascade the game's
 * variables point at. Purchases finish through a callback, so a test starts one and runs the host
 * until the result has arrived.
 */
using System.Xml;
using Newtonsoft.Json.Linq;
using Orvia.Economy;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Offers;

namespace Orvia.Tests.Offers;

/// <summary>
/// The game's offer service as the app starts it: a save data source, the first provider the
/// purchase and shop systems ask, revoked by purchases, and kept in the save file across a restart.
/// </summary>
public sealed class OfferServiceInGameTests : IDisposable
{
    private const string CatalogueID = "free_gift_welcome";
    private readonly LogCapture log = new();
    private readonly GameStart game = new();

    public OfferServiceInGameTests() => Assert.True(game.RunUntilLoaded());

    public void Dispose()
    {
        // The log capture outlives the game, so messages from the shutdown are still caught. The
        // save test has already disposed the game by then, so GameStart.Dispose has to bear a
        // second call.
        game.Dispose();
        log.Dispose();
    }

    private static OfferService Service => OfferService.instance!;

    /// <summary>An offer selling its own version of a catalogue purchasable and a shop item for it.</summary>
    private static (Offer Offer, Purchasable Purchasable, ShopItemModel Item) Selling(string purchasableID)
    {
        // Free, so a purchase succeeds whatever the wallet holds; the test of a failed purchase
        // swaps the cost.
        var purchasable = new Purchasable { id = purchasableID, cost = new Vantor.FreeCost(), items = [new Awardable("currency", 3, null, "diamonds")] };
        var item = new ShopItemModel { category = "Diamonds", name = "offer_gift", purchasableID = purchasableID };
        item.Prepare();
        var offer = new Offer { id = "gift_offer", orcID = "test" };
        // Both factories return the very objects made above, which lets tests use Assert.Same to
        // tell the offer's version from the catalogue's under the same id.
        offer.purchasableFactories.Add(new Built<Purchasable>(purchasableID, purchasable));
        offer.shopItemFactories.Add(new Built<ShopItemModel>("Diamonds.offer_gift", item));
        return (offer, purchasable, item);
    }

    /// <summary>
    /// Parses the variable's text anew on each call, so two draws share no cascade object and only
    /// the service's state can make them differ.
    /// </summary>
    private static OfferRequestCascade FreeGachaponCascade() =>
        OfferRequestCascade.FromXml(ServiceProvider.DefaultProvider.GetService<IVariableProvider>()
            .GetString(OrphanConstants.freeTutorialGachaponOfferOrc, null))!;

    [Fact]
    public void The_game_service_is_a_data_source_and_asked_before_the_catalogue_tables()
    {
        Assert.IsType<OrviaOfferService>(Service);
        Assert.Contains(Service, SaveSystem.instance!.dataSources);
        // Kept from before the offer is added, to show at the end that revoking brings back the
        // catalogue's own object.
        var catalogue = PurchaseSystem.instance!.GetPurchasable(CatalogueID);
        var (offer, purchasable, item) = Selling(CatalogueID);

        Service.AddOffer(offer);

        Assert.Same(purchasable, PurchaseSystem.instance.GetPurchasable(CatalogueID));
        Assert.Same(item, ShopSystem.instance!.GetShopItemModel("Diamonds.offer_gift"));
        Assert.Same(offer, Service.FindActiveOfferForPurchasable(purchasable));
        Assert.True(Service.RevokeOffer(offer.id));
        Assert.Same(catalogue, PurchaseSystem.instance.GetPurchasable(CatalogueID));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Buying_what_an_offer_sells_revokes_the_offer_unless_it_keeps_itself(bool deleteFromPurchase, bool revoked)
    {
        var (offer, purchasable, _) = Selling("offer_only_gift");
        offer.deleteFromPurchase = deleteFromPurchase;
        Service.AddOffer(offer);
        PurchaseResult? result = null;

        // Looks the purchasable up by id instead of passing the one at hand, so the sale also
        // depends on the purchase system asking the offer service.
        PurchaseSystem.instance!.StartPurchase(new PurchaseRequest(PurchaseSystem.instance.GetPurchasable("offer_only_gift"), r => result = r));
        game.Host.RunUntil(() => result is not null);

        Assert.True(result!.isSuccessful);
        Assert.Same(purchasable, result.request.purchasable);
        Assert.Equal(revoked, !Service.offers.Contains(offer));
    }

    [Fact]
    public void A_failed_purchase_revokes_nothing()
    {
        var (offer, purchasable, _) = Selling("offer_only_gift");
        // Far more diamonds than the new game's wallet holds, so the purchase fails for lack of
        // funds.
        purchasable.cost = new Vantor.SingleCurrencyCost("diamonds", 1e12);
        Service.AddOffer(offer);
        PurchaseResult? result = null;

        PurchaseSystem.instance!.StartPurchase(new PurchaseRequest(purchasable, r => result = r));
        game.Host.RunUntil(() => result is not null);

        Assert.False(result!.isSuccessful);
        Assert.Contains(offer, Service.offers);
    }

    [Fact]
    public void The_free_gachapon_cascade_the_game_points_at_gives_its_offer_and_its_cooldown_holds_back_the_next()
    {
        var cascade = FreeGachaponCascade();
        var offer = cascade.PickOffer();
        Assert.NotNull(offer);
        Assert.Equal(("free_gachapon_1_regional", "free_gachapon_1_regional"), (offer!.orcID!.originalString, offer.id!.originalString));
        Assert.Equal(["free_gachapon", "tutorial"], offer.categories.Select(c => c.originalString));

        Service.AddOffer(offer);
        // Drawn from a freshly parsed cascade while the first offer is held, so a null can only
        // come from the cooldown the service reports.
        var again = FreeGachaponCascade().PickOffer();

        // The held offer's cooldown holds back the next free draw; a repeat would only remind.
        Assert.Null(again);
        Assert.True(Service.AreCategoriesOnCooldown(["free_gachapon"]));
        Assert.Same(offer, Assert.Single(Service.offers));
    }

    [Fact]
    public void A_headless_run_saves_the_offers_as_offer_texts_and_the_next_run_reads_them_back()
    {
        Service.AddOffer(FreeGachaponCascade().PickOffer()!);
        var broken = new Offer { id = "broken", orcID = "test" };
        // A malformed factory makes the whole offer unfit for saving. It is added to the end of
        // the list directly, so the good offer stays first for the line that serializes it.
        broken.purchasableFactories.Add(new Built<Purchasable>("x", null, malformed: true));
        Service.offers.AddLast(broken);
        // Taken before the save and in the same compact form, so the saved text can be compared
        // character for character.
        var written = XmlSerializer.SerializeObject(Service.offers.First!.Value, indented: false, includeDeclaration: false);

        Assert.True(SaveSystem.instance!.Save("rankUp"));

        var saved = JObject.Parse(JsonSerializer.SerializeObject(SaveSystem.instance.lastSavedData));
        var texts = Assert.IsType<JArray>(saved[OfferService.SAVE_KEY]).Select(t => (string)t!).ToList();
        Assert.Equal([written], texts);
        Assert.StartsWith("<Offer id=\"free_gachapon_1_regional\"", texts[0]);
        Assert.NotNull(saved["gameState"]);
        Assert.True(log.Contains("[OfferService] Leaving offer \"test:broken\" out of the save"));

        // Set before Dispose so that the folder is still there for the second start. The first
        // game must be gone by then, since both use the same static instances.
        game.Data.keep = true;
        var folder = game.Data.Path;
        game.Dispose();
        using var next = new GameStart(dataFolder: folder);
        Assert.True(next.RunUntilLoaded());
        var reloaded = Assert.Single(OfferService.instance!.offers);
        // Equal texts show that reading the offer back lost nothing that its XML carries.
        Assert.Equal(written, XmlSerializer.SerializeObject(reloaded, indented: false, includeDeclaration: false));
    }

    /// <summary>A factory that hands over a product the test made.</summary>
    private sealed class Built<T>(HashedString id, T? product, bool malformed = false) : IFactory<T> where T : class
    {
        public HashedString id { get; } = id;

        public bool isMalformed => malformed;

        public Offer offer => null!;

        /// <summary>
        /// Gives the same object on each call, and null for the malformed factory, whose product
        /// must therefore not be used.
        /// </summary>
        public T Construct() => product!;

        /// <summary>
        /// Writes a bare element without id or content, so an offer built from these factories
        /// cannot be restored from its text; the save test uses a cascade offer for that.
        /// </summary>
        public XmlNode ToXml(XmlDocument document) => document.CreateElement("PurchasableFactory");
    }
}

/*
 * Checks what store purchase messages cause outside the game: the context text on analytics
 * events, the attribution tokens, and the arguments of the publisher calls. xUnit builds a new
 * instance of the class for every test case, so each case runs against its own loaded game. A test
 * sets its state first, then creates an OutsideCallsSince, dispatches a message through Messenger
 * and reads back what was recorded. No frame runs between the dispatch and the assertions, so the
 * handlers must finish their work inside the dispatch.
 */
using System.Globalization;
using Engine.Scenes;
using Orvia.Analytics;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;
using Vantor.Analytics;
using Vantor.Analytics.Publisher;

namespace Orvia.Tests.Analytics;

/// <summary>
/// Store purchases in the game started as the app starts it: each purchase message through the real bus gives the
/// framework's event with the player's spending profile in its context, counts the sale in the save, sends the
/// purchase milestones to the attribution service and makes the publisher's purchase call with the store's receipt.
/// </summary>
public sealed class PurchaseEventsTests : IDisposable
{
    /// <summary>A new player's spending profile with the shipped brackets: never paid, so the coldest recency.</summary>
    private const string NewPlayerProfile = "(0.9, 1, 2.24, 5.98)";

    /// <summary>
    /// The field initialisers run before the constructor body, so the capture exists by the time
    /// the game is run to its loaded state.
    /// </summary>
    private readonly GameStart game = new();
    private readonly AnalyticsCapture analytics = new();
    /// <summary>
    /// Read before a test can replace the culture, so Dispose has the original to put back.
    /// </summary>
    private readonly CultureInfo previousCulture = CultureInfo.CurrentCulture;

    public PurchaseEventsTests() => Assert.True(game.RunUntilLoaded());

    /// <summary>
    /// Restores the culture first, because a test may have changed it, then disposes the capture
    /// before the game, in reverse order of creation.
    /// </summary>
    public void Dispose()
    {
        CultureInfo.CurrentCulture = previousCulture;
        analytics.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// The request carries two product names that the assertions keep apart: the purchasable's
    /// "gems_small" comes back as product_id, while the cost's "com.orvia.gems_small" comes back as
    /// iap_id. With an empty offer the expected context starts with "ShopConfirmationPopup";
    /// otherwise it starts with the offer itself.
    /// </summary>
    private static PurchaseRequest StoreRequest(string purchaseOffer = "") =>
        new(new Purchasable { id = "gems_small", cost = new InAppPurchaseCost("com.orvia.gems_small") })
        {
            purchaseOffer = purchaseOffer,
            shopItemCategory = "Gems",
            shopItemID = "gems_small.shop_item",
        };

    /// <summary>
    /// Awards one currency and one inventory item, so that the success checks can see them sorted
    /// into separate lists of the publisher's received product.
    /// </summary>
    private static PurchaseResult Bought(RevenueEvent revenue, string purchaseOffer = "") =>
        new(StoreRequest(purchaseOffer)) { revenueEvent = revenue, itemsAwarded = [new Awardable("currency", 500, null, "diamonds"), new Awardable("inventoryItem", 2, null, "timewarp_1hr")] };

    /// <summary>
    /// Builds a new object on each access, so cases share no revenue event. The store-specific ID
    /// differs from the request's product ID in its ".play" ending, which shows that
    /// transactionName comes from the revenue event and iap_id from the request.
    /// </summary>
    private static AndroidRevenueEvent Android => new()
    {
        kind = RevenueEvent.Kind.purchase, currencyCode = "EUR", localizedPrice = 4.99m, storeSpecificIapID = "com.orvia.gems_small.play",
        transactionID = "GPA.3301-7716", receiptJson = "{\"orderId\":\"GPA.3301-7716\"}", receiptSignature = "c2lnbmVk",
    };

    /// <summary>
    /// Has a single receipt string and no signature, so its case expects transactionReceipt without
    /// a transactionReceiptSignature key.
    /// </summary>
    private static iOSRevenueEvent Apple => new()
    {
        kind = RevenueEvent.Kind.purchase, currencyCode = "USD", localizedPrice = 9.99m, storeSpecificIapID = "com.orvia.gems_small.ios",
        transactionID = "2000000451", singleItemReceipt = "MIIT-receipt",
    };

    /// <summary>
    /// A purchase message in; out the framework's event, the attribution token, the purchases counted, and the
    /// publisher's purchase name and the keys its call adds to the publisher property set.
    /// </summary>
    public sealed record Case(string label, int boughtBefore, Func<PurchaseResult> result, string? eventName, string? eventContext, string? adjustToken,
        int boughtAfter, string? purchaseName, Dictionary<string, object?> ownData)
    {
        /// <summary>
        /// Replaces the record's generated text, which would print every property, with the short
        /// label that identifies the case in test output.
        /// </summary>
        public override string ToString() => label;
    }

    /// <summary>
    /// The result is a function so that it is built inside the running test, after the game has
    /// loaded. The counts walk through the milestones: 0 to 1 expects "iap1a0", 1 to 2 expects
    /// "iap2a0", and 2 to 3 expects no token. Failures and the restore leave the count alone. With
    /// an offer, the event's context has a space before the profile and the publisher's name has
    /// none. A plain RevenueEvent yields no server or receipt keys, yet transactionName must still
    /// be present with a null value.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("the first purchase, on Google Play", 0, () => Bought(Android), "iapSuccessful", "ShopConfirmationPopup " + NewPlayerProfile, "iap1a0", 1, "ShopConfirmationPopup " + NewPlayerProfile, new()
        {
            ["iap_id"] = "com.orvia.gems_small", ["transactionName"] = "com.orvia.gems_small.play", ["transactionServer"] = "GOOGLE",
            ["transactionReceipt"] = "{\"orderId\":\"GPA.3301-7716\"}", ["transactionReceiptSignature"] = "c2lnbmVk",
        }),
        new Case("the second purchase, an offer's on the App Store", 1, () => Bought(Apple, "cascade_a:starter"), "iapSuccessful",
            "cascade_a:starter " + NewPlayerProfile, "iap2a0", 2,
            "cascade_a:starter" + NewPlayerProfile, new()
            {
                ["iap_id"] = "com.orvia.gems_small", ["transactionName"] = "com.orvia.gems_small.ios", ["transactionServer"] = "APPLE",
                ["transactionReceipt"] = "MIIT-receipt",
            }),
        new Case("the third purchase", 2, () => Bought(new RevenueEvent { kind = RevenueEvent.Kind.purchase, currencyCode = "EUR", localizedPrice = 1.99m, transactionID = "t3" }),
            "iapSuccessful", "ShopConfirmationPopup " + NewPlayerProfile, null, 3, "ShopConfirmationPopup " + NewPlayerProfile, new()
            {
                ["iap_id"] = "com.orvia.gems_small", ["transactionName"] = null,
            }),
        new Case("a restored purchase", 0, () => Bought(new AndroidRevenueEvent { kind = RevenueEvent.Kind.restore }), null, null, null, 0, null, []),
        new Case("a store failure of unknown cause", 0, () => new PurchaseResult(StoreRequest(), PurchaseErrors.IAP_FAILED), "iapFailed",
            "ShopConfirmationPopup " + NewPlayerProfile, "iapua0", 0,
            "ShopConfirmationPopup " + NewPlayerProfile, new()
            {
                ["iap_id"] = "com.orvia.gems_small", ["transactionName"] = null,
                ["IAP_error_description"] = "Purchase failed with error 2100: The IAP could not be completed for one reason or another",
            }),
        new Case("a purchase the player cancelled", 3, () => new PurchaseResult(StoreRequest(), PurchaseErrors.USER_CANCELLED), "iapFailed",
            "ShopConfirmationPopup " + NewPlayerProfile, "iapfa0", 3,
            "ShopConfirmationPopup " + NewPlayerProfile, new()
            {
                ["iap_id"] = "com.orvia.gems_small", ["transactionName"] = null,
                ["IAP_error_description"] = "Purchase failed with error 2102: The user cancelled the transaction",
            }),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_store_purchase_is_counted_and_sends_its_event_milestone_and_publisher_call(Case @case)
    {
        // Must be set before the dispatch, since the expected milestone depends on how many
        // purchases came before this one.
        GameState.current.timesBoughtPremiumContent = @case.boughtBefore;
        // Created right before the dispatch, so that calls made while the game was starting don't
        // enter the counts below.
        var calls = new OutsideCallsSince();
        var result = @case.result();

        Messenger.Dispatch(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, new SmartDictionary { [PurchaseSystem.PARAM_RESULT] = result });

        Assert.Equal(@case.boughtAfter, GameState.current.timesBoughtPremiumContent);
        // Keeps just the four purchase tokens, so other attribution events can't disturb the
        // comparison. A case without a token expects an empty list.
        Assert.Equal(@case.adjustToken is null ? [] : [@case.adjustToken],
            calls.Of(DesktopAttributionService.ConsumerName, "trackEvent").Select(c => c.properties["token"] as string).Where(t => t is "iap1a0" or "iap2a0" or "iapua0" or "iapfa0"));
        var purchases = calls.Of(DesktopPublisherAnalytics.ConsumerName, "inAppPurchase");
        // The restored purchase ends here: it must produce neither a success nor a failure event,
        // and no publisher call.
        if (@case.eventName is null)
        {
            Assert.Empty(analytics.Named("iapSuccessful").Concat(analytics.Named("iapFailed")));
            Assert.Empty(purchases);
            return;
        }
        var sent = Assert.Single(analytics.Named(@case.eventName));
        Assert.Equal(@case.eventContext, sent["iap_analytic_context"]);

        var call = Assert.Single(purchases).properties;
        Assert.Equal(@case.purchaseName, call["purchase_name"]);
        Assert.Equal(("gems_small.shop_item", "gems_small"), (call["location"], call["product_id"]));
        var data = OutsideCallsSince.AdditionalData(Assert.Single(purchases));
        Assert.Equal(@case.eventName, data["client_event_name"]);
        // Removes the keys the observer supplies without a specific event, leaving what this call
        // added itself. The client_event_name key read above isn't listed in ownData, so it has to
        // be among these common keys. Both sides are sorted by key because dictionary order
        // carries no meaning.
        var common = OrviaAnalyticsObserver.instance!.GetPublisherEventProperties(null).Keys.ToHashSet();
        Assert.Equal(@case.ownData.OrderBy(p => p.Key), data.Where(p => !common.Contains(p.Key)).OrderBy(p => p.Key));
        var spent = Assert.IsType<PublisherProduct>(call["spent"]);
        var received = Assert.IsType<PublisherProduct>(call["received"]);
        // A failed purchase still makes the publisher call, but with an empty transaction ID, no
        // real currency spent and nothing received. The status is cast to int because a boxed enum
        // wouldn't equal a boxed int.
        if (@case.eventName == "iapFailed")
        {
            Assert.Equal((int)PublisherReceiptStatus.failure, call["receipt_status"]);
            Assert.Equal(("", null), (call["transaction_id"], spent.realCurrency));
            Assert.Empty(received.virtualCurrencies.Concat(received.items));
            return;
        }
        Assert.Equal((int)PublisherReceiptStatus.success, call["receipt_status"]);
        Assert.Equal(result.revenueEvent!.transactionID, call["transaction_id"]);
        // The decimal price gets the same conversion to float as the expected call value, so 4.99m
        // is compared as 4.99f without a tolerance.
        Assert.Equal(new PublisherRealCurrency(result.revenueEvent.currencyCode!, (float)result.revenueEvent.localizedPrice), spent.realCurrency);
        // Awardable takes type, count and then ID, whereas PublisherAmount takes ID, type and
        // count: 500 "diamonds" of type "currency" land here, and the two time warps land in
        // items.
        Assert.Equal([new PublisherAmount("diamonds", "currency", 500)], received.virtualCurrencies);
        Assert.Equal([new PublisherAmount("timewarp_1hr", "inventoryItem", 2)], received.items);
    }

    /// <summary>
    /// The separator affects the numbers but not the ", " between them, so 2.24 becomes "2,24"
    /// within the same list. In the publisher's context the space belongs to the default name and
    /// not to the join: "ShopConfirmationPopup " keeps it even without a profile, while an offer is
    /// followed directly by the profile or by nothing.
    /// </summary>
    [Theory]
    // the device's decimal separator, the selling offer, whether the game has its spending profile → the event's context, the publisher's
    [InlineData(".", "", true, "ShopConfirmationPopup (0.9, 1, 2.24, 5.98)", "ShopConfirmationPopup (0.9, 1, 2.24, 5.98)")]
    [InlineData(",", "", true, "ShopConfirmationPopup (0,9, 1, 2,24, 5,98)", "ShopConfirmationPopup (0,9, 1, 2,24, 5,98)")]
    [InlineData(".", "cascade_a:starter", true, "cascade_a:starter (0.9, 1, 2.24, 5.98)", "cascade_a:starter(0.9, 1, 2.24, 5.98)")]
    [InlineData(".", "", false, "ShopConfirmationPopup ", "ShopConfirmationPopup ")]
    [InlineData(".", "cascade_a:starter", false, "cascade_a:starter ", "cascade_a:starter")]
    public void A_viewed_store_item_reports_its_context_with_the_spending_profile_in_the_device_s_number_format(
        string decimalSeparator, string offer, bool withProfile, string eventContext, string publisherContext)
    {
        // InvariantCulture is read-only, so a writable clone is changed; apart from the decimal
        // separator it formats like the invariant culture.
        var device = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        device.NumberFormat.NumberDecimalSeparator = decimalSeparator;
        CultureInfo.CurrentCulture = device;
        if (!withProfile)
        {
            // The frame is run so that the destruction has taken effect before the message is
            // sent, and the assertion confirms that the handlers will find no profile system.
            EngineObject.Destroy(Vantor.Economy.RFM.RfmSystem.instance!);
            game.Host.RunFrame();
            Assert.False(Vantor.Economy.RFM.RfmSystem.exists);
        }
        var calls = new OutsideCallsSince();

        Messenger.Dispatch(ShopSystem.MESSAGE_IAP_VIEWED, new SmartDictionary { [ShopSystem.PARAM_PURCHASE_REQUEST] = StoreRequest(offer) });

        Assert.Equal(eventContext, Assert.Single(analytics.Named("iapViewed"))["iap_analytic_context"]);
        var viewed = Assert.Single(calls.Of(DesktopPublisherAnalytics.ConsumerName, "productViewed"));
        Assert.Equal(("gems_small", ""), (viewed.properties["product_id"], viewed.properties["name"]));
        var data = OutsideCallsSince.AdditionalData(viewed);
        Assert.Equal(("iapViewed", "com.orvia.gems_small", publisherContext, "Gems", "gems_small.shop_item"),
            (data["client_event_name"], data["iap_id"], data["iap_analytic_context"], data["iap_placement_category"], data["iap_placement_id"]));
    }

    /// <summary>
    /// The three messages cover a request priced in diamonds, a parameter of the wrong type and a
    /// null parameter. An exception escaping any dispatch would fail the test too, so the handlers
    /// have to pass over such input quietly.
    /// </summary>
    [Fact]
    public void A_viewed_item_with_another_price_or_a_broken_request_makes_no_publisher_call()
    {
        var calls = new OutsideCallsSince();

        Messenger.Dispatch(ShopSystem.MESSAGE_IAP_VIEWED, new SmartDictionary
        {
            [ShopSystem.PARAM_PURCHASE_REQUEST] = new PurchaseRequest(new Purchasable { id = "crate", cost = new SingleCurrencyCost("diamonds", 20) }),
        });
        Messenger.Dispatch(ShopSystem.MESSAGE_IAP_VIEWED, new SmartDictionary { [ShopSystem.PARAM_PURCHASE_REQUEST] = "gems_small" });
        Messenger.Dispatch(ShopSystem.MESSAGE_IAP_VIEWED, new SmartDictionary { [ShopSystem.PARAM_PURCHASE_REQUEST] = null });

        // Checked once after all three dispatches, so a single event or call from any of them
        // fails the test.
        Assert.Empty(calls.Of(DesktopPublisherAnalytics.ConsumerName, "productViewed"));
        Assert.Empty(analytics.Named("iapViewed"));
    }
}

using System.Globalization;
using Engine.Diagnostics;
using Vantor;
using Vantor.Analytics;
using Vantor.Analytics.Publisher;
using Vantor.Economy.RFM;

namespace Orvia.Analytics;

public partial class OrviaAnalyticsObserver
{
    /// <summary>
    /// The context of a purchase that no offer sold. Its trailing space is part of the name the dashboards know:
    /// the spending profile follows it directly.
    /// </summary>
    public const string PUBLISHER_DEFAULT_IAP_CONTEXT = "ShopConfirmationPopup ";

    public const string TRANSACTION_SERVER_GOOGLE = "GOOGLE", TRANSACTION_SERVER_APPLE = "APPLE";

    /// <summary>The purchase, ad and attribution messages the framework observer does not already follow.</summary>
    protected void RegisterPurchaseAndAdObservers()
    {
        Observe(AdjustApi.MESSAGE_ATTRIBUTION_CHANGED, OnAdjustAttributionChanged);
        Observe(PurchaseSystem.MESSAGE_STORE_PURCHASE_SAVING, OnStorePurchaseSaving);
        RegisterOnAdRevenuePaidEvents();
    }

    // The sale counted ahead of its "purchaseFinished", so that message does not count it again.
    private PurchaseResult? saleCountedBeforeSave;

    /// <summary>A sale is counted before the purchase system saves it, so a crash right after keeps the count.</summary>
    protected virtual void OnStorePurchaseSaving(SmartDictionary? parameters)
    {
        if (Required<PurchaseResult>(parameters, PurchaseSystem.PARAM_RESULT, EVENT_IAP_SUCCESSFUL) is not { isSuccessful: true } result) return;
        if (result.request.purchasable?.cost is not InAppPurchaseCost || result.revenueEvent is not { kind: RevenueEvent.Kind.purchase }) return;
        ++GameState.current.timesBoughtPremiumContent;
        saleCountedBeforeSave = result;
    }

    /// <summary>
    /// The player's spending profile, "(recency, frequency, minimum monetary, maximum monetary)" in the device's
    /// number format; empty without a spending-profile system.
    /// </summary>
    public virtual string BuildAnalyticsRFMString()
    {
        if (!RfmSystem.exists) return "";
        try
        {
            var rfm = RfmSystem.instance!;
            return string.Format(CultureInfo.CurrentCulture, "({0}, {1}, {2}, {3})",
                rfm.GetRecencyValue(), rfm.GetFrequencyValue(), rfm.GetMinMonetaryValue(), rfm.GetMaxMonetaryValue());
        }
        catch (Exception exception)
        {
            Log.Error($"[OrviaAnalyticsObserver] Could not read the spending profile: {exception.GetType().Name}: {exception.Message}");
            return "";
        }
    }

    /// <summary>The purchase's context as the publisher names it: the selling offer, else the confirmation popup.</summary>
    public static string PublisherPurchaseContext(PurchaseRequest? request) =>
        request?.purchaseOffer is { Length: > 0 } offer ? offer : PUBLISHER_DEFAULT_IAP_CONTEXT;

    /// <summary>The framework's purchase body, its context followed by the spending profile at the time of the purchase.</summary>
    public override Dictionary<string, object?> ConstructIapEventBody(PurchaseRequest request, InAppPurchaseCost cost)
    {
        var body = base.ConstructIapEventBody(request, cost);
        body["iap_analytic_context"] = (body.TryGetValue("iap_analytic_context", out var context) ? context as string : null) + " " + BuildAnalyticsRFMString();
        return body;
    }

    public override void OnIapViewed(SmartDictionary? arguments)
    {
        base.OnIapViewed(arguments);
        // The framework's handler has logged a missing or mistyped request already.
        if (arguments is null || !arguments.TryGetValue(ShopSystem.PARAM_PURCHASE_REQUEST, out var value) || value is not PurchaseRequest request) return;
        if (request.purchasable?.cost is not InAppPurchaseCost cost || Publisher is not { } publisher) return;
        var additional = GetPublisherEventProperties(EVENT_IAP_VIEWED);
        additional["iap_id"] = cost.iapID;
        additional["iap_analytic_context"] = PublisherPurchaseContext(request) + BuildAnalyticsRFMString();
        additional["iap_placement_category"] = request.shopItemCategory;
        additional["iap_placement_id"] = request.shopItemID;
        publisher.ProductViewed(request.purchasable.id?.originalString ?? "", "", additional);
    }

    /// <summary>
    /// A sale counts toward the purchases of this save (which the interstitial pacing reads to spare payers); the
    /// first and the second are attribution milestones.
    /// </summary>
    public override void OnIapSuccessful(PurchaseResult result, InAppPurchaseCost cost)
    {
        base.OnIapSuccessful(result, cost);
        var countedAlready = ReferenceEquals(result, saleCountedBeforeSave);
        saleCountedBeforeSave = null;
        var count = countedAlready ? GameState.current.timesBoughtPremiumContent : ++GameState.current.timesBoughtPremiumContent;
        if (count == 1) AdjustEvent(ADJUST_TOKEN_FIRST_PURCHASE);
        else if (count == 2) AdjustEvent(ADJUST_TOKEN_SECOND_PURCHASE);
        SendPublisherPurchaseEvent(result, cost);
    }

    /// <summary>A store failure of unknown cause is told apart from the player's cancel or a declined payment.</summary>
    public override void OnIapFailed(PurchaseResult result, InAppPurchaseCost cost)
    {
        base.OnIapFailed(result, cost);
        AdjustEvent(result.errorCode == PurchaseErrors.IAP_FAILED.code ? ADJUST_TOKEN_PURCHASE_UNKNOWN : ADJUST_TOKEN_PURCHASE_FAILED);
        SendPublisherPurchaseEvent(result, cost);
    }

    /// <summary>The publisher's purchase call: what was paid and received, and the store's receipt for its validation.</summary>
    public virtual void SendPublisherPurchaseEvent(PurchaseResult result, InAppPurchaseCost cost)
    {
        if (Publisher is not { } publisher) return;
        var revenue = result.revenueEvent;
        var additional = GetPublisherEventProperties(null);
        PublisherProduct spent = new(), received = new();
        PublisherReceiptStatus status;
        if (result.isSuccessful)
        {
            if (revenue is not null) spent = new PublisherProduct { realCurrency = new PublisherRealCurrency(revenue.currencyCode ?? "", (float)revenue.localizedPrice) };
            received = PublisherAwardables.ConvertAwardablesToPublisherProduct(result.itemsAwarded ?? []);
            additional["client_event_name"] = EVENT_IAP_SUCCESSFUL;
            status = PublisherReceiptStatus.success;
        }
        else
        {
            additional["IAP_error_description"] = string.Format(CultureInfo.InvariantCulture, "Purchase failed with error {0}: {1}", result.errorCode, result.errorMessage);
            additional["client_event_name"] = EVENT_IAP_FAILED;
            status = PublisherReceiptStatus.failure;
        }
        additional["iap_id"] = cost.iapID;
        additional["transactionName"] = revenue?.storeSpecificIapID;
        switch (revenue)
        {
            case AndroidRevenueEvent android:
                additional["transactionServer"] = TRANSACTION_SERVER_GOOGLE;
                additional["transactionReceipt"] = android.receiptJson;
                additional["transactionReceiptSignature"] = android.receiptSignature;
                break;
            case iOSRevenueEvent apple:
                additional["transactionServer"] = TRANSACTION_SERVER_APPLE;
                additional["transactionReceipt"] = apple.singleItemReceipt;
                break;
        }
        var request = result.request;
        publisher.InAppPurchase(PublisherPurchaseContext(request) + BuildAnalyticsRFMString(), spent, received, request?.shopItemID ?? "",
            request?.purchasable?.id?.originalString ?? "", revenue?.transactionID ?? "", additional, status);
    }
}

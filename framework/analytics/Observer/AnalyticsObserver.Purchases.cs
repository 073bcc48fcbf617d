/*
 * Turns purchase and shop messages into analytics events. The message handlers take the request or
 * result out of the arguments, then the type of the price decides the route: an InAppPurchaseCost
 * leads to the iap events, a SingleCurrencyCost to the economy ones. The iap events share the body
 * built by ConstructIapEventBody and leave through SendCustomEvent, which queues or drops them
 * until the system is ready.
 */
namespace Vantor.Analytics;

public partial class AnalyticsObserver
{
    public const string EVENT_IAP_ATTEMPTED = "iapAttempted", EVENT_IAP_FAILED = "iapFailed", EVENT_IAP_SUCCESSFUL = "iapSuccessful",
        EVENT_IAP_VIEWED = "iapViewed", EVENT_ECONOMY_TRANSACTION_FAILED = "economyTransactionFailed";
    public const string DEFAULT_IAP_CONTEXT = "ShopConfirmationPopup";

    /// <summary>The wallet of the virtual-currency purchase processor, or none when there is no processor.</summary>
    public virtual IWallet<HashedString>? wallet => VirtualCurrencyPurchaseProcessor.exists ? VirtualCurrencyPurchaseProcessor.instance!.wallet : null;

    public virtual void OnPurchaseStarted(SmartDictionary? arguments)
    {
        if (Required<PurchaseRequest>(arguments, PurchaseSystem.PARAM_REQUEST, EVENT_IAP_ATTEMPTED) is not { } request) return;
        // Only real-money prices report an attempt; a currency purchase is first reported when it
        // finishes.
        if (request.purchasable?.cost is InAppPurchaseCost cost) OnIapAttempted(request, cost);
    }

    /// <summary>
    /// A store purchase reports its success or failure, a currency purchase its transaction; other prices (free,
    /// video) report nothing here. A successful store answer that is not a purchase (a restore) is not a sale.
    /// </summary>
    public virtual void OnPurchaseFinished(SmartDictionary? arguments)
    {
        if (Required<PurchaseResult>(arguments, PurchaseSystem.PARAM_RESULT, EVENT_IAP_SUCCESSFUL) is not { } result) return;
        // A result without a request, purchasable or price ends here, which lets the methods
        // called below read result.request without a null check.
        if (result.request?.purchasable is not { cost: { } cost }) return;
        switch (cost)
        {
            // The guarded case must stand before the plain one of the same type, which takes what
            // is left: the failures.
            case InAppPurchaseCost iap when result.isSuccessful:
                // Tested inside the case and not in its guard, so a successful answer without a
                // purchase revenue event does not drop into the failure case below.
                if (result.revenueEvent is { kind: RevenueEvent.Kind.purchase }) OnIapSuccessful(result, iap);
                break;
            case InAppPurchaseCost iap:
                OnIapFailed(result, iap);
                break;
            case SingleCurrencyCost currency when result.isSuccessful:
                OnEconomyTransactionSuccessful(result, currency);
                break;
            case SingleCurrencyCost currency:
                OnEconomyTransactionFailed(result, currency);
                break;
        }
    }

    /// <summary>
    /// Builds a new dictionary on each call, so a caller can add its own keys, as OnIapFailed does.
    /// A null or empty purchaseOffer gives the default context, while a missing item id stays in
    /// the body as null.
    /// </summary>
    public virtual Dictionary<string, object?> ConstructIapEventBody(PurchaseRequest request, InAppPurchaseCost cost) => new()
    {
        ["iap_id"] = cost.iapID,
        ["purchase_item_id"] = request.purchasable?.id?.originalString,
        ["iap_analytic_context"] = string.IsNullOrEmpty(request.purchaseOffer) ? DEFAULT_IAP_CONTEXT : request.purchaseOffer,
        ["iap_placement_category"] = request.shopItemCategory,
        ["iap_placement_id"] = request.shopItemID,
    };

    public virtual void OnIapAttempted(PurchaseRequest request, InAppPurchaseCost cost) =>
        SendCustomEvent(EVENT_IAP_ATTEMPTED, ConstructIapEventBody(request, cost));

    public virtual void OnIapFailed(PurchaseResult result, InAppPurchaseCost cost)
    {
        var body = ConstructIapEventBody(result.request, cost);
        body["iap_failed_reason"] = result.errorMessage;
        SendCustomEvent(EVENT_IAP_FAILED, body);
    }

    /// <summary>The sale as a custom event, and the same body with the store's record as the revenue event.</summary>
    public virtual void OnIapSuccessful(PurchaseResult result, InAppPurchaseCost cost)
    {
        var body = ConstructIapEventBody(result.request, cost);
        SendCustomEvent(EVENT_IAP_SUCCESSFUL, body);
        // The revenue event goes directly to the service, without the readiness check and queue of
        // SendCustomEvent. Both sends share one dictionary, so changing body here would also
        // change a custom event still waiting in the queue.
        if (result.revenueEvent is { } revenue) AnalyticsService.LogRevenueEvent(revenue, body);
    }

    /// <summary>The confirmation popup showed a real-money item.</summary>
    public virtual void OnIapViewed(SmartDictionary? arguments)
    {
        if (Required<PurchaseRequest>(arguments, ShopSystem.PARAM_PURCHASE_REQUEST, EVENT_IAP_VIEWED) is not { } request) return;
        if (request.purchasable?.cost is InAppPurchaseCost cost) SendCustomEvent(EVENT_IAP_VIEWED, ConstructIapEventBody(request, cost));
    }

    /// <summary>
    /// A null or empty error message becomes UNKNOWN, whereas OnIapFailed passes its message on
    /// unchanged. The value under economy_fail_reason_id is the id of the purchasable.
    /// </summary>
    public virtual void OnEconomyTransactionFailed(PurchaseResult result, SingleCurrencyCost cost) =>
        SendCustomEvent(EVENT_ECONOMY_TRANSACTION_FAILED, new Dictionary<string, object?>
        {
            ["economy_item_id"] = cost.currencyID?.originalString,
            ["economy_item_type"] = ITEM_TYPE_CURRENCY,
            ["economy_item_quantity"] = Truncate(cost.currencyAmount),
            ["economy_fail_reason"] = string.IsNullOrEmpty(result.errorMessage) ? UNKNOWN : result.errorMessage,
            ["economy_fail_reason_id"] = result.request.purchasable?.id?.originalString,
            ["economy_transaction_id"] = result.request.guid.ToString(),
        });

    public virtual void OnEconomyTransactionSuccessful(PurchaseResult result, SingleCurrencyCost cost)
    {
        // The request's guid identifies the transaction, as it does on failure. When no sink event
        // comes back, nothing is sent.
        if (CreateEconomySinkEvent(PurchaseSystem.AWARD_REASON, result.request.purchasable?.id?.originalString,
                result.request.guid.ToString(), cost, ITEM_TYPE_CURRENCY, null) is { } sink)
            OnEconomySink(sink);
    }
}

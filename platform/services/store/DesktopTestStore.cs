using System.Globalization;
using Engine.Diagnostics;
using Vantor;

namespace Platform.Services;

/// <summary>What the desktop test store does with the next purchase.</summary>
public enum DesktopTestStoreOutcome
{
    /// <summary>Shows the payment sheet and waits for the player's Buy or Cancel.</summary>
    ask = 0,

    /// <summary>Sells at once, as a Buy on the sheet would.</summary>
    buy = 1,

    /// <summary>Answers at once as a player who cancelled the sheet.</summary>
    cancel = 2,

    /// <summary>Answers at once as a declined payment.</summary>
    fail = 3,
}

/// <summary>
/// The desktop's stand-in for a real-money store: a purchase processor for store prices that sells the
/// product of the store catalogue ("StaticData/InAppProducts") after the player confirms a payment sheet
/// drawn in the window, and charges nothing real. Each sale carries a revenue event, so the purchase
/// system writes it into the transaction records; a cancelled, declined or unknown product charges nothing
/// and grants nothing. The outcome is a setting, so tests can cancel or fail without the sheet.
/// </summary>
[ImportableType(ImportableTypeMethod.findInScene)]
public class DesktopTestStore : BehaviourSingleton<DesktopTestStore>, IStorePurchaseProcessor
{
    public const string StoreName = "desktop";
    public const string CurrencyCode = "USD";
    public const string CatalogueID = "StaticData/InAppProducts";

    public DesktopTestStoreOutcome outcome = DesktopTestStoreOutcome.ask;

    private Dictionary<HashedString, MasterInAppProductModel>? products;
    private (PurchaseRequest request, PurchaseCallback callback, MasterInAppProductModel product)? waiting;

    /// <summary>The product on the payment sheet while the player decides; none otherwise.</summary>
    public MasterInAppProductModel? pendingProduct => waiting?.product;

    public PurchaseRequest? pendingRequest => waiting?.request;

    public bool CanProcessPurchase(ICost? cost) => cost is InAppPurchaseCost;

    public void ProcessPurchase(PurchaseRequest request, PurchaseCallback callback)
    {
        if (request.purchasable?.cost is not InAppPurchaseCost cost)
        {
            callback(new PurchaseResult(request, PurchaseErrors.UNEXPECTED_COST_TYPE));
            return;
        }
        if (GetMasterInAppProductModel(cost.iapID) is not { } product)
        {
            Log.Error($"[DesktopTestStore] No product \"{cost.iapID}\" in the store catalogue");
            callback(new PurchaseResult(request, PurchaseErrors.UNKNOWN_IAP));
            return;
        }
        if (waiting is not null)
        {
            // The sheet holds one purchase; the purchase system never starts a second, but a direct caller might.
            callback(new PurchaseResult(request, PurchaseErrors.TRANSACTION_IN_PROGRESS));
            return;
        }
        waiting = (request, callback, product);
        switch (outcome)
        {
            case DesktopTestStoreOutcome.buy: Buy(); break;
            case DesktopTestStoreOutcome.cancel: Cancel(); break;
            case DesktopTestStoreOutcome.fail: Decline(); break;
            default: Log.Info($"[DesktopTestStore] Showing the payment sheet for \"{product.masterIapID}\""); break;
        }
    }

    /// <summary>The sheet's Buy: the sale goes through with its revenue event.</summary>
    public void Buy()
    {
        if (TakeWaiting() is not { } sale) return;
        var (request, callback, product) = sale;
        var price = product.referencePrice;
        var revenue = new RevenueEvent
        {
            kind = RevenueEvent.Kind.purchase,
            vantorMasterIapID = product.masterIapID?.originalString,
            purchasingMasterIapID = product.masterIapID?.originalString,
            storeSpecificIapID = StoreSpecificID(product),
            purchaseItemID = request.purchasable?.id,
            referencePrice = price,
            localizedPrice = price,
            localizedPriceString = FormatPrice(price),
            currencyCode = CurrencyCode,
            purchaseDate = DateTime.UtcNow,
            transactionID = Guid.NewGuid().ToString("D"),
        };
        Log.Info($"[DesktopTestStore] Sold \"{product.masterIapID}\" for {revenue.localizedPriceString} (nothing was charged)");
        callback(new PurchaseResult(request) { revenueEvent = revenue });
    }

    /// <summary>The sheet's Cancel: nothing is charged or granted.</summary>
    public void Cancel()
    {
        if (TakeWaiting() is not { } sale) return;
        Log.Info($"[DesktopTestStore] The payment sheet for \"{sale.product.masterIapID}\" was cancelled");
        sale.callback(new PurchaseResult(sale.request, PurchaseErrors.USER_CANCELLED));
    }

    private void Decline()
    {
        if (TakeWaiting() is not { } sale) return;
        Log.Info($"[DesktopTestStore] The payment for \"{sale.product.masterIapID}\" was declined");
        sale.callback(new PurchaseResult(sale.request, PurchaseErrors.PAYMENT_DECLINED));
    }

    public MasterInAppProductModel? GetMasterInAppProductModel(HashedString? masterIapID)
    {
        if (HashedString.IsNullOrEmpty(masterIapID)) return null;
        return LoadProducts().GetValueOrDefault(masterIapID!);
    }

    public CostUIModel GetCostUIModel(ICost? cost)
    {
        var product = cost is InAppPurchaseCost store ? GetMasterInAppProductModel(store.iapID) : null;
        return new CostUIModel(null, product is null ? "—" : FormatPrice(product.referencePrice), isPurchasable: product is not null, isTextLocKey: false, refreshMessage: null);
    }

    /// <summary>A price as the sheet and the tickets show it: "$4.99".</summary>
    public static string FormatPrice(decimal price) => "$" + price.ToString("0.00", CultureInfo.InvariantCulture);

    public static string? StoreSpecificID(MasterInAppProductModel product) =>
        product.discountGroups.Select(g => g.storeSpecificIDs.GetValueOrDefault(StoreName)).FirstOrDefault(id => !string.IsNullOrEmpty(id))
        ?? product.masterIapID?.originalString;

    protected override void OnDestroy()
    {
        // A sheet left open when the store goes must still answer, or the purchase system stays busy.
        Cancel();
        base.OnDestroy();
    }

    private (PurchaseRequest request, PurchaseCallback callback, MasterInAppProductModel product)? TakeWaiting()
    {
        var sale = waiting;
        waiting = null;
        return sale;
    }

    private Dictionary<HashedString, MasterInAppProductModel> LoadProducts()
    {
        if (products is not null) return products;
        products = [];
        var records = AssetLoader.exists ? AssetLoader.instance!.LoadAllJson<MasterInAppProductModel>(CatalogueID) : null;
        if (records is null) Log.Error($"[DesktopTestStore] Could not load the store catalogue \"{CatalogueID}\"");
        foreach (var record in records ?? [])
        {
            if (record is null || HashedString.IsNullOrEmpty(record.masterIapID)) continue;
            if (record.referencePrice < 0)
            {
                Log.Error($"[DesktopTestStore] Skipping the product \"{record.masterIapID}\" with a negative price");
                continue;
            }
            products[record.masterIapID!] = record;
        }
        return products;
    }
}

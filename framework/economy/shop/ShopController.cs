namespace Vantor;

/// <summary>
/// Sells shop items for a screen: turns an item into a purchase request and sorts the answer into
/// success, not enough currency and other errors. Screens dispose their controller when they close.
/// </summary>
public class ShopController : IDisposable
{
    public event PurchaseCallback? onPurchaseSuccessful;
    public event PurchaseCallback? onPurchaseFailed;

    public virtual void Dispose()
    {
        onPurchaseSuccessful = null;
        onPurchaseFailed = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>Buys the item's purchasable; the item's name, with the suffix when one is given, names the purchase.</summary>
    public virtual void StartPurchase(ShopItemModel item, string? placementIdSuffix)
    {
        var shopItemID = string.IsNullOrEmpty(placementIdSuffix) ? item.name : item.name + placementIdSuffix;
        StartPurchase(item.GetPurchasable(), shopItemID, item.category, GetOfferForPurchase(item));
    }

    public virtual void StartPurchase(Purchasable? purchasable, string? shopItemID, string? shopItemCategory, string? offerID) =>
        StartPurchase(new PurchaseRequest(purchasable, OnPurchaseCallback)
        {
            shopItemCategory = shopItemCategory,
            shopItemID = shopItemID,
            purchaseOffer = offerID ?? string.Empty,
        });

    public virtual void StartPurchase(PurchaseRequest request)
    {
        if (PurchaseSystem.exists) PurchaseSystem.instance!.StartPurchase(request);
    }

    /// <summary>The offer selling the item, as "{cascade id}:{offer id}"; none in the framework.</summary>
    public virtual string? GetOfferForPurchase(ShopItemModel item) => null;

    public virtual void OnPurchaseCallback(PurchaseResult result)
    {
        if (result.isSuccessful)
        {
            onPurchaseSuccessful?.Invoke(result);
            return;
        }
        if (result.errorCode == PurchaseErrors.NOT_ENOUGH_CURRENCY.code) OnNotEnoughCurrency(result);
        else OnUnhandledPurchaseError(result);
        onPurchaseFailed?.Invoke(result);
    }

    public virtual void OnNotEnoughCurrency(PurchaseResult result) => OnUnhandledPurchaseError(result);

    public virtual void OnUnhandledPurchaseError(PurchaseResult result)
    {
    }
}

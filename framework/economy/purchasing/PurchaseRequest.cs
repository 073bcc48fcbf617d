namespace Vantor;

/// <summary>One purchase attempt; its guid is the transaction id of the grant.</summary>
public class PurchaseRequest
{
    public readonly Guid guid = Guid.NewGuid();
    public Purchasable? purchasable;
    public PurchaseCallback? callback;

    /// <summary>"{cascade id}:{offer id}" when an offer sells the purchasable, else empty.</summary>
    public string purchaseOffer = string.Empty;
    public string? shopItemCategory;
    public string? shopItemID;

    public PurchaseRequest()
    {
    }

    public PurchaseRequest(Purchasable? purchasable, PurchaseCallback? callback = null)
    {
        this.purchasable = purchasable;
        this.callback = callback;
    }
}

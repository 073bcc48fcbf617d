namespace Vantor;

/// <summary>One purchase attempt; its guid is the transaction id of the grant.</summary>
public class PurchaseRequest
{
    public readonly Guid guid;
    public Purchasable? purchasable;
    public PurchaseCallback? callback;

    /// <summary>"{cascade id}:{offer id}" when an offer sells the purchasable, else empty.</summary>
    public string purchaseOffer = string.Empty;
    public string? shopItemCategory;
    public string? shopItemID;

    public PurchaseRequest()
    {
        guid = Guid.NewGuid();
    }

    public PurchaseRequest(Purchasable? purchasable, PurchaseCallback? callback = null) : this(Guid.NewGuid(), purchasable, callback)
    {
    }

    /// <summary>A request under a given id, for several requests that report one player action.</summary>
    public PurchaseRequest(Guid guid, Purchasable? purchasable, PurchaseCallback? callback = null)
    {
        this.guid = guid;
        this.purchasable = purchasable;
        this.callback = callback;
    }
}

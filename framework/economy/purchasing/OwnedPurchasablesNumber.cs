namespace Vantor;

/// <summary>How many times the purchasable of the argument was bought, as the purchase system counts it; 0 without it.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public class OwnedPurchasablesNumber : DynamicNumber, IMessageObserver
{
    public const string DYNAMIC_NUMBER_ID = "ItemsOwned";

    public HashedString? purchasableID;

    public override void Initialize(string? argument)
    {
        purchasableID = argument;
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, this, OnPurchaseFinished);
        Messenger.RegisterObserver(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, this, Recompute);
        Recompute();
    }

    public override void Dispose()
    {
        base.Dispose();
        Messenger.RemoveObserver(this);
    }

    private void OnPurchaseFinished(SmartDictionary? parameters)
    {
        if (PurchaseMessages.SuccessfulResult(parameters) is { } result && result.request.purchasable?.id == purchasableID) Recompute();
    }

    private void Recompute()
    {
        var purchases = PurchaseSystem.exists ? PurchaseSystem.instance : null;
        value = purchases?.GetPurchasableStatistics(purchasableID, createIfNew: false)?.timesPurchased ?? 0;
    }
}

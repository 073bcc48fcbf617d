namespace Vantor;

/// <summary>How many counted purchases carried the tag of the argument (once per tag entry); 0 without the purchase system.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public class OwnedPurchasableTagNumber : DynamicNumber, IMessageObserver
{
    public const string DYNAMIC_NUMBER_ID = "TagsOwned";

    public HashedString? tag;

    public override void Initialize(string? argument)
    {
        tag = argument;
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
        if (PurchaseMessages.SuccessfulResult(parameters) is not null) Recompute();
    }

    private void Recompute()
    {
        var purchases = PurchaseSystem.exists ? PurchaseSystem.instance : null;
        value = purchases?.GetTimesTagPurchased(tag) ?? 0;
    }
}

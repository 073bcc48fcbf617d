namespace Vantor;

/// <summary>
/// A count the purchase system keeps, read again whenever a purchase it may concern succeeds and when the
/// systems have loaded; 0 without the purchase system.
/// </summary>
public abstract class PurchaseCountNumber : DynamicNumber, IMessageObserver
{
    public override void Initialize(string? argument)
    {
        SetArgument(argument);
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, this, OnPurchaseFinished);
        Messenger.RegisterObserver(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, this, Recompute);
        Recompute();
    }

    public override void Dispose()
    {
        base.Dispose();
        Messenger.RemoveObserver(this);
    }

    protected abstract void SetArgument(string? argument);

    /// <summary>Whether the successful purchase can change the count.</summary>
    protected virtual bool Concerns(PurchaseResult result) => true;

    protected abstract double Count(PurchaseSystem purchases);

    private void OnPurchaseFinished(SmartDictionary? parameters)
    {
        if (PurchaseMessages.SuccessfulResult(parameters) is { } result && Concerns(result)) Recompute();
    }

    private void Recompute() => value = PurchaseSystem.exists ? Count(PurchaseSystem.instance!) : 0;
}

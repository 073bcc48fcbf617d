namespace Vantor;

/// <summary>How many times the purchasable of the argument was bought, as the purchase system counts it; 0 without it.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public class OwnedPurchasablesNumber : PurchaseCountNumber
{
    public const string DYNAMIC_NUMBER_ID = "ItemsOwned";

    public HashedString? purchasableID;

    protected override void SetArgument(string? argument) => purchasableID = argument;

    protected override bool Concerns(PurchaseResult result) => result.request.purchasable?.id == purchasableID;

    protected override double Count(PurchaseSystem purchases) =>
        purchases.GetPurchasableStatistics(purchasableID, createIfNew: false)?.timesPurchased ?? 0;
}

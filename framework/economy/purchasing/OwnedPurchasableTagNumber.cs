namespace Vantor;

/// <summary>How many counted purchases carried the tag of the argument (once per tag entry); 0 without the purchase system.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public class OwnedPurchasableTagNumber : PurchaseCountNumber
{
    public const string DYNAMIC_NUMBER_ID = "TagsOwned";

    public HashedString? tag;

    protected override void SetArgument(string? argument) => tag = argument;

    protected override double Count(PurchaseSystem purchases) => purchases.GetTimesTagPurchased(tag);
}

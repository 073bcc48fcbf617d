namespace Vantor;

/// <summary>One successful real-money purchase, appended in the order recorded.</summary>
public class IapTransactionRecord
{
    public HashedString? PurchasableId;
    public HashedString? MasterIapId;
    public HashedString? StoreSpecificIapId;
    public DateTime? Timestamp;
}

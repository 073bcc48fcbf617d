/*
 * Gathers one store transaction's ids, prices and receipts in mutable fields, and condenses a few
 * of them into a transaction record on request.
 */
namespace Vantor;

/// <summary>Details of a real-money purchase, filled by the store processor and carried, not read, by the economy.</summary>
public class RevenueEvent
{
    public enum Kind
    {
        /// <summary>
        /// As the zero value, this is what a new event holds until its kind is set.
        /// </summary>
        unknown = 0,
        purchase = 1,
        restore = 2,
    }

    public Kind kind;
    public string? vantorMasterIapID;
    public string? purchasingMasterIapID;
    public string? storeSpecificIapID;
    public HashedString? discountGroupID;
    public HashedString? purchaseItemID;
    public decimal referencePrice;
    public decimal localizedPrice;
    public string? localizedPriceString;
    public string? currencyCode;
    public DateTime? purchaseDate;
    public string? transactionID;
    public string? receiptPayload;
    public string? purchasingReceipt;

    /// <summary>
    /// The purchasable id comes from the caller, not from purchaseItemID, and the master id from
    /// vantorMasterIapID, not purchasingMasterIapID. Unset fields pass on as null.
    /// </summary>
    public IapTransactionRecord CreateTransactionRecord(HashedString? purchasableId) => new()
    {
        PurchasableId = purchasableId,
        MasterIapId = vantorMasterIapID,
        StoreSpecificIapId = storeSpecificIapID,
        Timestamp = purchaseDate,
    };
}

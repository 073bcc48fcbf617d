/*
 * Gives each purchase outcome a number and a log message, which PurchaseResult stores through its
 * error property. Processors and PurchaseSystem pass these pairs around whole, and success is
 * judged by the code alone. The thousands digit places a code in one of the three families.
 */
namespace Vantor;

/// <summary>The outcomes of a purchase as (code, message) pairs; code 0 is success.</summary>
public static class PurchaseErrors
{
    /// <summary>
    /// Integer division finds the family: 2103 / 1000 = 2, so PAYMENT_DECLINED belongs to
    /// FAMILY_PROCESSING.
    /// </summary>
    public const int FAMILY_PREPROCESSING = 1000;
    public const int FAMILY_PROCESSING = 2000;
    public const int FAMILY_POSTPROCESSING = 3000;

    /// <summary>
    /// Matches a fresh PurchaseResult, whose code is 0 and message null, so a processor reports
    /// success by setting no error.
    /// </summary>
    public static readonly (int code, string? message) NO_ERROR = (0, null);
    /// <summary>
    /// Given to the newcomer; the purchase already running carries on.
    /// </summary>
    public static readonly (int code, string? message) TRANSACTION_IN_PROGRESS = (1001, "A transaction is already in progress");
    public static readonly (int code, string? message) PROCESSOR_NOT_INITIALIZED = (1002, "The purchase processor has not been initialized");
    public static readonly (int code, string? message) UNEXPECTED_COST_TYPE = (1003, "The purchase processor was passed a cost type that it wasn't expecting");
    public static readonly (int code, string? message) NO_PROCESSOR = (1004, "No purchase processor was found that supports the purchase request");
    public static readonly (int code, string? message) NO_REWARD_SYSTEM = (1005, "There is no reward system setup to award contents of purchasables");
    public static readonly (int code, string? message) UNKNOWN_IAP = (1006, "No product was found with the provided IAP ID");
    public static readonly (int code, string? message) NOT_CONNECTED_TO_STORE = (1201, "There is no connection to the IAP store");
    public static readonly (int code, string? message) NOT_CONNECTED_TO_SERVER = (1202, "There is no connection to the server");
    /// <summary>
    /// Reported before anything is deducted, so the wallet is unchanged.
    /// </summary>
    public static readonly (int code, string? message) NOT_ENOUGH_CURRENCY = (2001, "Not enough currency");
    // A processor that raises an error instead of answering would otherwise hold the purchase lock for ever.
    public static readonly (int code, string? message) PROCESSOR_FAILED = (2003, "The purchase processor failed while processing the purchase");
    public static readonly (int code, string? message) AD_FAILED = (2002, "The user did not complete the ad, or the ad was not available");
    public static readonly (int code, string? message) IAP_FAILED = (2100, "The IAP could not be completed for one reason or another");
    public static readonly (int code, string? message) IAP_NOT_AVAILABLE = (2101, "The IAP is not available to purchase");
    public static readonly (int code, string? message) USER_CANCELLED = (2102, "The user cancelled the transaction");
    public static readonly (int code, string? message) PAYMENT_DECLINED = (2103, "Payment declined");
    // The price was paid but granting the contents raised an error; the player must hear that it failed.
    public static readonly (int code, string? message) AWARD_FAILED = (3001, "The purchase was paid for, but its contents could not be awarded");
    /// <summary>
    /// The code is not 0, so isSuccessful is false for this outcome despite the wording of its
    /// message.
    /// </summary>
    public static readonly (int code, string? message) SUCCESS_BUT_ITEM_MISSING_FROM_INVENTORY = (3104, "The purchase was successful. But the purchased item could not be found in the user's online inventory");
}

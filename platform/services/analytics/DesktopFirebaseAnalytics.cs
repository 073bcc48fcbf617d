/*
 * Writes the Firebase calls to the shared analytics file under one consumer name, one entry per
 * call and with no start needed first. The user id is also kept for reading back, but is not added
 * to later events.
 */
using Vantor.Analytics;

namespace Platform.Services;

/// <summary>The desktop's stand-in for Firebase Analytics: its user id, events and purchases written to the analytics file.</summary>
public sealed class DesktopFirebaseAnalytics(AnalyticsEventFile file) : IFirebaseAnalyticsSdk
{
    public const string ConsumerName = "firebase";
    public const string PurchaseEventName = "purchase";

    public string? userId { get; private set; }

    public void SetUserId(string userId)
    {
        this.userId = userId;
        file.Append(ConsumerName, "setUserId", new Dictionary<string, object?> { ["user_id"] = userId });
    }

    public void LogEvent(string name, IReadOnlyList<FirebaseParameter> parameters)
    {
        var properties = new Dictionary<string, object?>(parameters.Count);
        // Of two parameters with the same name the later one wins.
        foreach (var parameter in parameters) properties[parameter.name] = parameter.value;
        file.Append(ConsumerName, name, properties);
    }

    /// <summary>
    /// Missing texts stay in the entry as null values, so a purchase has the same five keys
    /// whatever is known of it.
    /// </summary>
    public void LogPurchase(string? currency, double price, double value, string? transactionId, string? itemId) =>
        file.Append(ConsumerName, PurchaseEventName, new Dictionary<string, object?>
        {
            ["currency"] = currency,
            ["price"] = price,
            ["value"] = value,
            ["transaction_id"] = transactionId,
            ["item_id"] = itemId,
        });
}

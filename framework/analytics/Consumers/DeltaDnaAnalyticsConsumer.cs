namespace Vantor.Analytics;

/// <summary>
/// Passes custom and purchase events to DeltaDNA and runs the campaigns they trigger when an engagement may be
/// shown. Made and registered by the engagement wrapper, and lives as long as it does.
/// </summary>
public class DeltaDnaAnalyticsConsumer(IDeltaDnaSdk sdk) : ICustomEventConsumer, IRevenueEventConsumer
{
    public const string TransactionEventName = "transaction";
    public const string TransactionTypePurchase = "PURCHASE";

    public bool shouldConsumeCustomEvents = true;
    public bool shouldConsumeRevenueEvents = true;

    /// <summary>Event names uploaded at once rather than with the next background upload.</summary>
    public HashSet<string> importantEvents = [];

    public IDeltaDnaSdk sdk { get; } = sdk;

    public void LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties)
    {
        if (!shouldConsumeCustomEvents) return;
        var gameEvent = new DeltaDnaGameEvent(eventName);
        foreach (var (name, value) in eventProperties) gameEvent.AddParam(name, value);
        sdk.RecordEvent(gameEvent).RunIfCan();
        if (importantEvents.Contains(eventName)) sdk.Upload();
    }

    public void LogRevenueEvent(RevenueEvent revenueEvent, Dictionary<string, object?> eventProperties)
    {
        if (!shouldConsumeRevenueEvents || revenueEvent.kind != RevenueEvent.Kind.purchase) return;
        var product = revenueEvent.storeSpecificIapID;
        var currency = revenueEvent.currencyCode ?? "";
        var transaction = new DeltaDnaGameEvent(TransactionEventName)
            .AddParam("transactionName", product)
            .AddParam("transactionType", TransactionTypePurchase)
            .AddParam("productsSpent", new Dictionary<string, object?>
            {
                ["realCurrency"] = new Dictionary<string, object?>
                {
                    ["realCurrencyType"] = currency,
                    ["realCurrencyAmount"] = sdk.ConvertCurrency(currency, revenueEvent.localizedPrice),
                },
            })
            .AddParam("productsReceived", new Dictionary<string, object?>())
            .AddParam("transactionID", revenueEvent.transactionID)
            .AddParam("productID", product);
        foreach (var (name, value) in eventProperties) transaction.AddParam(name, value);
        // A purchase is uploaded with the next background upload, never forced.
        sdk.RecordEvent(transaction).RunIfCan();
    }
}

namespace Vantor.Analytics;

public partial class AnalyticsObserver
{
    public const string EVENT_ECONOMY_SINK = "economySink", EVENT_ECONOMY_SOURCE = "economySource";
    public const string ITEM_TYPE_CURRENCY = "currency";

    /// <summary>What a currency purchase took: the price's currency and amount, and the balance after it.</summary>
    public virtual EconomySinkEvent? CreateEconomySinkEvent(string? reason, string? source, string? transactionID, SingleCurrencyCost cost,
        string? itemType, float? newQuantity) => new()
    {
        sinkItemID = cost.currencyID?.originalString,
        sinkItemType = itemType,
        sinkItemQuantity = (float)cost.currencyAmount,
        sinkItemNewQuantity = newQuantity ?? (wallet is { } held && cost.currencyID is { } currency ? (float)held[currency] : 0f),
        reason = reason,
        source = source,
        transactionID = transactionID,
    };

    /// <summary>An award given as an array; the same as the award hook.</summary>
    public virtual void OnEconomySource(string? reason, string? source, string? transactionID, params Awardable[] items) =>
        OnEconomySource(items, reason, source, transactionID);

    /// <summary>
    /// The award hook: every grant with a reason becomes economy sources, its equal items merged by the awarder
    /// first. Which events an award makes is the game's to say.
    /// </summary>
    public virtual void OnEconomySource(IReadOnlyList<Awardable> items, string? reason, string? source, string? transactionID)
    {
        if (string.IsNullOrEmpty(reason) || items is null) return;
        IReadOnlyList<Awardable> collapsed = Awarder?.Collapse(items) is { } merged ? merged : items;
        foreach (var sourceEvent in CreateEconomySourceEvents(reason, source, transactionID, collapsed)) OnEconomySource(sourceEvent);
    }

    /// <summary>The framework makes none; the game turns each kind of item into its events.</summary>
    public virtual IEnumerable<EconomySourceEvent> CreateEconomySourceEvents(string? reason, string? source, string? transactionID, IReadOnlyList<Awardable> items) => [];

    public virtual void OnEconomySource(EconomySourceEvent sourceEvent) =>
        SendCustomEvent(EVENT_ECONOMY_SOURCE, new Dictionary<string, object?>
        {
            ["economy_item_id"] = sourceEvent.sourceItemID,
            ["economy_item_type"] = sourceEvent.sourceItemType,
            ["economy_item_new_balance_s"] = sourceEvent.sourceItemNewQuantities,
            ["economy_item_quantity_s"] = sourceEvent.sourceItemQuantities,
            ["economy_item_rarity"] = sourceEvent.sourceItemRarity ?? string.Empty,
            ["economy_source_reason"] = sourceEvent.reason ?? UNKNOWN,
            ["economy_source_reason_id"] = sourceEvent.source ?? UNKNOWN,
            ["economy_transaction_id"] = sourceEvent.transactionID,
        });

    public virtual void OnEconomySink(EconomySinkEvent sinkEvent) =>
        SendCustomEvent(EVENT_ECONOMY_SINK, new Dictionary<string, object?>
        {
            ["economy_item_id"] = sinkEvent.sinkItemID,
            ["economy_item_type"] = sinkEvent.sinkItemType,
            ["economy_item_quantity"] = Truncate(sinkEvent.sinkItemQuantity),
            ["economy_item_new_balance"] = Truncate(sinkEvent.sinkItemNewQuantity),
            ["economy_sink_reason"] = sinkEvent.reason ?? UNKNOWN,
            ["economy_sink_reason_id"] = sinkEvent.source ?? UNKNOWN,
            ["economy_transaction_id"] = sinkEvent.transactionID,
        });
}

namespace Vantor.Analytics;

/// <summary>
/// What one award gave the player, as "economySource" reports it. The quantities are texts, so that one event
/// can list the quantities of several items.
/// </summary>
public record struct EconomySourceEvent
{
    public string? sourceItemID;
    public string? sourceItemType;
    public string? sourceItemRarity;
    public string? reason;
    public string? source;
    public string? transactionID;
    public string? sourceItemQuantities;
    public string? sourceItemNewQuantities;

    public EconomySourceEvent(string? reason, string? source, string? transactionID)
    {
        this.reason = reason;
        this.source = source;
        this.transactionID = transactionID;
    }
}

namespace Vantor.Analytics;

/// <summary>What one currency purchase took from the player, as "economySink" reports it.</summary>
public record struct EconomySinkEvent
{
    public string? sinkItemID;
    public string? sinkItemType;
    public float sinkItemQuantity;
    public float sinkItemNewQuantity;
    public string? reason;
    public string? source;
    public string? transactionID;
}

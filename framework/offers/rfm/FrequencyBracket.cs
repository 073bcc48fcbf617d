namespace Vantor.Economy.Dynamic.RFM;

/// <summary>A frequency value for a player with at least so many store purchases within the time frame.</summary>
public sealed class FrequencyBracket
{
    public int MinPurchases;
    public double TimeFrameDays;
    public decimal FrequencyValue;
}

namespace Vantor.Economy.Dynamic.RFM;

/// <summary>A recency value for a player whose last store purchase is younger than the days given.</summary>
public sealed class RecencyBracket
{
    public double DaysSinceLastPurchase;
    public decimal RecencyValue;
}

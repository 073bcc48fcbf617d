using Vantor;

namespace Orvia.Frontend;

/// <summary>What the time debugger reports: the facilities' cash, or the customers of facilities and aircraft.</summary>
public enum ReportingCurrency
{
    cash = 0,
    customers = 1,
}

/// <summary>One line of the time debugger's estimates: what the airport would make over <see cref="seconds"/>.</summary>
public sealed class CashEstimateEntry
{
    public AnyTextLabel label = new();
    public string prefix = "";

    /// <summary>The span estimated, in seconds.</summary>
    public double seconds;

    /// <summary>From the facilities' rates per second rather than a full simulation of every producer.</summary>
    public bool isEstimate;

    public CashEstimateEntry()
    {
    }

    public CashEstimateEntry(string prefix, double seconds, bool isEstimate)
    {
        this.prefix = prefix;
        this.seconds = seconds;
        this.isEstimate = isEstimate;
    }
}

namespace Orvia;

/// <summary>
/// How much of a span a producer is paid for. Uncapped is its own state, never a number: a vault of
/// 0 hours is a cap of 0 seconds and pays nothing for the absence, it does not lift the cap.
/// </summary>
public readonly record struct ProductionCap
{
    private ProductionCap(bool isCapped, double seconds)
    {
        this.isCapped = isCapped;
        this.seconds = seconds;
    }

    public bool isCapped { get; }

    /// <summary>The paid seconds when capped; 0 or more.</summary>
    public double seconds { get; }

    public static ProductionCap uncapped { get; } = new(false, 0);

    /// <summary>A cap of that many seconds; a negative or undefined one pays nothing.</summary>
    public static ProductionCap Seconds(double seconds) => new(true, seconds > 0 ? seconds : 0);

    /// <summary>The part of the span that is paid.</summary>
    public double Apply(double span) => isCapped && span > seconds ? seconds : span;

    public override string ToString() => isCapped ? $"{seconds} s" : "uncapped";
}

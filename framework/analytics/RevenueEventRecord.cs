namespace Vantor.Analytics;

/// <summary>A stored revenue event: the purchase record and the sender's own properties.</summary>
public sealed class RevenueEventRecord(RevenueEvent revenueEvent, Dictionary<string, object?>? originalEventBody) : EventRecord
{
    public RevenueEvent? revenueEvent { get; private set; } = revenueEvent;

    public Dictionary<string, object?>? originalEventBody { get; private set; } = originalEventBody;

    public override void Dispose()
    {
        revenueEvent = null;
        originalEventBody = null;
    }
}

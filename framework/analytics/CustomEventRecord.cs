namespace Vantor.Analytics;

/// <summary>One delivery of a custom event: the consumer's class name and the properties it was given.</summary>
public sealed record ConsumerRecord(string consumer, Dictionary<string, object?> eventBody);

/// <summary>A stored custom event: its name, the sender's own properties (not a copy) and each delivery.</summary>
public sealed class CustomEventRecord(string eventName, Dictionary<string, object?>? originalEventBody) : EventRecord
{
    public string eventName { get; } = eventName;

    public Dictionary<string, object?>? originalEventBody { get; private set; } = originalEventBody;

    public List<ConsumerRecord>? consumerRecords { get; private set; } = [];

    public override void Dispose()
    {
        consumerRecords?.Clear();
        consumerRecords = null;
        originalEventBody = null;
    }
}

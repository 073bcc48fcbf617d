namespace Vantor.Analytics;

/// <summary>One call an outside analytics service received: when, which service, the call's name and its arguments.</summary>
public sealed record AnalyticsCall(DateTime time, string consumer, string name, IReadOnlyDictionary<string, object?> properties);

/// <summary>
/// Where the calls the outside analytics services receive are recorded, with the newest kept for the developer
/// menu. Registered as a service where those services are; the framework only reads and adds to it.
/// </summary>
public interface IAnalyticsCallLog
{
    /// <summary>How many calls were recorded so far; it grows with every call, so a reader sees when to look again.</summary>
    long callCount { get; }

    /// <summary>The newest calls, oldest first: a copy, safe to keep.</summary>
    IReadOnlyList<AnalyticsCall> Calls { get; }

    void Append(string consumer, string name, IReadOnlyDictionary<string, object?> properties);
}

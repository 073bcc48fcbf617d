using Vantor.Analytics;

namespace Orvia.Tests.Support;

/// <summary>A consumer of the analytics service for the length of a test: it keeps every event it is handed.</summary>
public sealed class AnalyticsCapture : ICustomEventConsumer, IDisposable
{
    public AnalyticsCapture() => AnalyticsService.RegisterCustomEventConsumer(this);

    public List<(string name, Dictionary<string, object?> properties)> events { get; } = [];

    public IEnumerable<Dictionary<string, object?>> Named(string name) => events.Where(e => e.name == name).Select(e => e.properties);

    public void LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties) => events.Add((eventName, eventProperties));

    public void Dispose() => AnalyticsService.RemoveConsumer(this);
}

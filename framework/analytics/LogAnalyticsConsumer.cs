using System.Globalization;
using System.Text;
using Engine.Diagnostics;

namespace Vantor.Analytics;

/// <summary>
/// The analytics stand-in on a desktop without an analytics service: every custom event becomes one line of
/// the game's log, its properties sorted by name so two lines of one event compare at a glance, and one call of
/// the analytics call log where one is registered, so the developer menu lists the game's own events beside
/// what the outside services received.
/// </summary>
public class LogAnalyticsConsumer : BaseBehaviour, ICustomEventConsumer
{
    /// <summary>The consumer the call log records these events under.</summary>
    public const string ConsumerName = nameof(LogAnalyticsConsumer);

    // Leaving the service is the base's work when the component goes.
    protected override void OnStart() => AnalyticsService.RegisterConsumer(this);

    public void LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties)
    {
        Log.Info(Format(eventName, eventProperties));
        // Looked up per event: a framework reset empties the registry and the next boot fills it again.
        if (ServiceProvider.DefaultProvider.TryGetService<IAnalyticsCallLog>(out var calls) && calls is not null)
            calls.Append(ConsumerName, eventName, eventProperties);
    }

    public static string Format(string eventName, Dictionary<string, object?> eventProperties)
    {
        var line = new StringBuilder("[LogAnalyticsConsumer] ").Append(eventName);
        foreach (var (name, value) in eventProperties.OrderBy(p => p.Key, StringComparer.Ordinal))
            line.Append(' ').Append(name).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        return line.ToString();
    }
}

/*
 * Receives custom analytics events, each a name with its properties.
 */
namespace Vantor.Analytics;

public interface ICustomEventConsumer
{
    void LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties);
}

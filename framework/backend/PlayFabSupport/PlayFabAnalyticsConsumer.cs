/*
 * Forwards analytics events to the hosted backend: the component registers with AnalyticsService
 * when it starts, and LogCustomEvent then checks the switch, finds a client and sends the event,
 * with either outcome ending in an overridable handler.
 */
using Engine.Diagnostics;
using Vantor.Analytics;

namespace Vantor.BackendSupport.PlayFabSupport;

/// <summary>Writes each analytics event it is let through as a player event on the backend; failed writes are logged and dropped.</summary>
public class PlayFabAnalyticsConsumer : BaseBehaviour, ICustomEventConsumer
{
    public bool shouldConsumeCustomEvents;

    public IPlayFabClient? client;

    /// <summary>
    /// An assigned client wins; otherwise the registry is asked on each access, so one registered
    /// later is still found.
    /// </summary>
    protected IPlayFabClient? Client =>
        client ?? (ServiceProvider.DefaultProvider.TryGetService<IPlayFabClient>(out var registered) ? registered : null);

    protected override void OnStart() => AnalyticsService.RegisterConsumer(this);

    public virtual void LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties)
    {
        if (!shouldConsumeCustomEvents) return;
        if (Client is not { } backend)
        {
            // A missing client goes through the same handler as a failed write, so an override
            // sees both.
            OnEventWrittenError(new BackendError(BackendError.NOT_AUTHENTICATED, "NotAuthenticated", "No backend client is registered"));
            return;
        }
        // The request gets its own dictionary, so entries the caller adds or removes afterwards do
        // not reach it.
        backend.WritePlayerEvent(eventName, new Dictionary<string, object?>(eventProperties), OnEventWrittenSuccessful, OnEventWrittenError);
    }

    protected virtual void OnEventWrittenError(BackendError error) =>
        Log.Error(" [PlayFabAnalyticsConsumer] write event error : " + error.errorMessage);

    protected virtual void OnEventWrittenSuccessful()
    {
    }
}

using Engine.Diagnostics;

namespace Vantor.Analytics;

/// <summary>Passes custom events to Facebook's app events once the Facebook SDK is initialised; before that they are dropped.</summary>
public class FacebookAnalyticsConsumer : BaseBehaviour, ICustomEventConsumer
{
    /// <summary>The SDK driven; the registered one unless set.</summary>
    public IFacebookAppEventsSdk? sdk;

    protected override void OnStart()
    {
        sdk ??= ServiceProvider.DefaultProvider.TryGetService<IFacebookAppEventsSdk>(out var registered) ? registered : null;
        // Where the platform has no Facebook SDK at all there is nothing to wait for: one warning instead of an error an event.
        if (sdk is null)
        {
            Log.Warning("[FacebookAnalyticsConsumer] No Facebook SDK is installed; events are not passed to it");
            return;
        }
        AnalyticsService.RegisterConsumer(this);
    }

    public void LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties)
    {
        if (sdk is not { isInitialized: true } facebook)
        {
            Log.Error("Could not send FB event: Facebook is not initialized");
            return;
        }
        facebook.LogAppEvent(eventName, null, eventProperties);
    }
}

using Engine.Diagnostics;

namespace Vantor.Analytics;

/// <summary>Passes the advertising-tracking permission to Facebook once at start; when it runs is set by its dependency list.</summary>
public class FacebookATTSystem : BehaviourSystemWithExplicitDependencies<FacebookATTSystem>
{
    /// <summary>The SDK driven; the registered one unless set.</summary>
    public IFacebookAppEventsSdk? sdk;

    public override void InitializeSystem()
    {
        sdk ??= ServiceProvider.DefaultProvider.TryGetService<IFacebookAppEventsSdk>(out var registered) ? registered : null;
        if (sdk is { isInitialized: true } facebook)
        {
            var allowed = AnalyticsService.canRequestAdvertisingIdentifier;
            facebook.SetAdvertiserTrackingEnabled(allowed);
            Log.Info($"[FacebookATTSystem] setting advertiser tracking to {(allowed ? "True" : "False")}");
        }
        else
        {
            Log.Info("[FacebookATTSystem] Facebook isn't initialized");
        }
        systemStatus = SystemStatus.ready;
    }
}

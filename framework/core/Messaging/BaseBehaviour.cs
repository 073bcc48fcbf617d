using Engine.Scenes;
using Vantor.Analytics;

namespace Vantor;

/// <summary>
/// The base of the framework's and the game's scene components. When destroyed it removes the
/// component's registrations with the message bus, the ad service and the analytics service, so a
/// dead component is never called again.
/// </summary>
public abstract class BaseBehaviour : Component
{
    protected override void OnDestroy()
    {
        if (this is IMessageObserver observer) Messenger.RemoveObserver(observer);
        if (this is IRewardedVideoProvider) AdvertisementService.RemoveProvider(this);
        if (this is IOfferwallProvider) AdvertisementService.RemoveProvider(this);
        if (this is ICustomEventConsumer) AnalyticsService.RemoveConsumer(this);
        if (this is IRevenueEventConsumer) AnalyticsService.RemoveConsumer(this);
    }

    /// <summary>Stops the routine held in the slot, if any, and empties the slot.</summary>
    protected void StopRoutineInSlot(ref Routine? slot)
    {
        if (slot is null) return;
        StopRoutine(slot);
        slot = null;
    }
}

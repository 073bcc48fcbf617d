using Engine.Diagnostics;
using Engine.Scenes;
using Vantor;
using Vantor.Analytics;

namespace Orvia.Analytics;

public partial class OrviaAnalyticsObserver
{
    /// <summary>
    /// Sends the event once the player looks at the main screen or the map, after anything else waiting there,
    /// so what the event reports has been seen; without an attention queue it goes at once.
    /// </summary>
    public virtual void SendCustomEventWhenHasAttention(string eventName, Dictionary<string, object?>? eventBody)
    {
        if (delayedEventDistractionMonitor is { } monitor && EngineObject.IsLive(monitor))
        {
            monitor.EnqueueAttentionAction(delayedEventPriority, () => SendCustomEvent(eventName, eventBody),
                DELAYED_EVENT_ACTION_PREFIX + eventName, delayedEventPreferredViews);
            return;
        }
        Log.Warning("[OrviaAnalyticsObserver] Cannot delay event \"" + eventName + "\" since the distraction monitor doesn't exist. Sending immediately");
        SendCustomEvent(eventName, eventBody);
    }

    /// <summary>Tracks the Adjust event of this platform's token; nothing on another platform (the editor included) or without a token.</summary>
    public static void AdjustEvent(PlatformSpecificEventToken tokens)
    {
        var token = AdjustApi.PickTokenForPlatform(tokens.iOS, tokens.android);
        if (string.IsNullOrEmpty(token) || !AdjustApi.exists) return;
        AdjustApi.instance!.SendEvent(tokens);
    }
}

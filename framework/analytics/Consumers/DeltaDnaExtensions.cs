namespace Vantor.Analytics;

public static class DeltaDnaExtensions
{
    /// <summary>
    /// Runs an event-triggered campaign only when the engagement wrapper exists and allows an engagement now
    /// without the player's undivided attention; otherwise the campaign is dropped.
    /// </summary>
    public static void RunIfCan(this IDeltaDnaEventAction? eventAction)
    {
        if (eventAction is null || !DeltaDnaApi.exists || !DeltaDnaApi.instance!.CanShowEngagement(false)) return;
        eventAction.Run();
    }
}

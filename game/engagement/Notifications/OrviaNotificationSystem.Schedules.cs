using System.Collections;
using Engine.Device;
using Vantor;
using Vantor.DravikBackend;

namespace Orvia;

// The reminders themselves: what each says and when it fires.
public partial class OrviaNotificationSystem
{
    /// <summary>Replaces the absent reminders with one per entry of <see cref="notifyAbsentUserAfterDays"/>.</summary>
    public void ScheduleAllAbsentNotifications()
    {
        var absent = FormatNotificationCategory(NotificationCategory.Absent);
        // The earlier ones go at once: the game may close right after planning, before the service's refresh lets a
        // waiting cancellation run, and the stored list would then hold both.
        Service?.CancelScheduledNotificationsFromCategory(absent, true);
        Service?.CancelNotificationsFromCategory(absent);
        foreach (var days in notifyAbsentUserAfterDays) ScheduleAbsentNotification(days);
    }

    public void ScheduleAbsentNotification(int daysAbsent)
    {
        if (Service is not { } service) return;
        var key = GetAbsentLocalizationKey(daysAbsent);
        service.ScheduleNotification(Record(NotificationCategory.Absent, key), GetAppropriateTimeFromNow(TimeSpan.FromDays(daysAbsent)));
    }

    /// <summary>The developer menu's reminder to finish the tutorial; asks neither the game's switch nor the permission.</summary>
    public void ScheduleTutorialAbsentNotification()
    {
        if (Service is not { } service) return;
        var minutes = RemoteInt(OrphanConstants.tutorialNotificationTimeInMinutes);
        var record = Record(NotificationCategory.Absent, LOC_KEY_TUTORIAL_LAPSE + LOC_KEY_NOTIF_TITLE_SUFFIX, LOC_KEY_TUTORIAL_LAPSE,
            "notification_minutes_" + minutes + LOC_KEY_ABSENT_SUFFIX, formatted: true);
        service.ScheduleNotification(record, GetAppropriateTimeFromNow(TimeSpan.FromMinutes(minutes)));
    }

    /// <summary>The smallest vault of the player's airports, in hours; 0 without airports.</summary>
    public static double SmallestVaultHours()
    {
        var airports = GameState.current.airports.Values;
        if (airports.Count == 0) return 0;
        var smallest = 2147483647.0;
        foreach (var airport in airports) smallest = Math.Min(smallest, airport.vaultHoursCapacity);
        return smallest;
    }

    /// <summary>Whole hours and minutes of the vault's capacity: 2.5 hours give 2 h 30 min, 2.333 give 2 h 19 min.</summary>
    public static TimeSpan VaultDelay(double hours)
    {
        var wholeHours = (long)hours;
        var minutes = (long)(((long)(hours * 100) % 100) * 0.01 * 60);
        return TimeSpan.FromHours(wholeHours) + TimeSpan.FromMinutes(minutes);
    }

    public void ScheduleVaultNotification()
    {
        if (!hasGameState || Service is not { } service) return;
        var hours = SmallestVaultHours();
        if (!(hours > RemoteDouble(OrphanConstants.vaultNotificationMinTime))) return;
        var delay = VaultDelay(hours);
        var previous = vaultNotificationID;
        if (previous.Length > 0)
        {
            service.CancelScheduledNotification(previous);
            service.CancelNotification(previous);
        }
        var sent = service.ScheduleNotification(Record(NotificationCategory.Vault, LOC_KEY_VAULT_NOTIFICATION, formatted: false),
            GetAppropriateTimeFromNow(delay));
        DeviceSettings.Shared.SetString(PREFS_VAULT_NOTIFICATION_ID, sent.id);
    }

    /// <summary>
    /// One reminder per subscribed, unfinished goal of every airport, when the goal should be done. The fire time is
    /// the instant now plus the estimate, in UTC: a device-local wall time would be read back in another zone's terms.
    /// </summary>
    public void ScheduleAllGoalsCompletedNotifications()
    {
        if (Service is not { } service || !canScheduleNotifications) return;
        var now = DeviceClock.utcNow;
        foreach (var airport in GameState.current.airports.Values)
        foreach (var goal in airport.activeGoals)
        {
            if (goal is null || goal.isComplete || !goal.isSubscribedToNotification) continue;
            var record = new Notification(FormatNotificationCategory(NotificationCategory.GoalComplete))
            {
                title = Localize(LOC_KEY_GOAL_COMPLETED_HEADER),
                desc = goal.notificationDescription ?? "",
                notificationName = LOC_KEY_GOAL_COMPLETED_HEADER,
            };
            service.ScheduleNotification(record, now + goal.estimatedTimeToComplete);
        }
    }

    /// <summary>The latest ad-boost end over all airports; the zero date-time when none.</summary>
    public static DateTime GetLastAdBoostExpireTime()
    {
        var latest = DateTime.MinValue;
        foreach (var airport in GameState.current.airports.Values)
        {
            var end = UtcTime.Ensure(airport.adBoostExpireTime);
            if (airport.adBoostExpireTime != default && end > latest) latest = end;
        }
        return latest == DateTime.MinValue ? default : latest;
    }

    private static DateTime? KnownNow => TimeSystem.instance?.timeProvider?.currentTime is { } now ? UtcTime.Ensure(now) : null;

    // ---- The message routines ----

    public void HandleAdBoostExpiredNotification() => StartRoutine(AdBoostExpiredRoutine());

    private IEnumerator AdBoostExpiredRoutine()
    {
        while (!hasGameState || GameState.current.currentAirport is not { } airport || airport.adBoostExpireTime == default || KnownNow is null)
            yield return null;
        var end = GetLastAdBoostExpireTime();
        if (!canScheduleNotifications || GameState.current.hasAdRemover || KnownNow is not { } now || end <= now) yield break;
        var routine = AfterRefresh(FormatNotificationCategory(NotificationCategory.AdBoostExpired));
        while (routine.MoveNext()) yield return routine.Current;
        Service?.ScheduleNotification(Record(NotificationCategory.AdBoostExpired, LOC_KEY_AD_BOOST_EXPIRED), GetAppropriateTime(end));
    }

    public void HandleFreeGachaReadyNotification(SmartDictionary? arguments)
    {
        var ready = arguments?.GetValue(PARAM_FREE_GACHA_READY_TIME, default(DateTime)) ?? default;
        if (ready != default) StartRoutine(FreeGachaReadyRoutine(UtcTime.Ensure(ready)));
    }

    private IEnumerator FreeGachaReadyRoutine(DateTime ready)
    {
        while (!hasGameState || KnownNow is null) yield return null;
        if (!canScheduleNotifications || KnownNow is not { } now || ready <= now) yield break;
        var routine = AfterRefresh(FormatNotificationCategory(NotificationCategory.FreeGachaReady));
        while (routine.MoveNext()) yield return routine.Current;
        replacement["airportName"] = AirportName(GameState.current.currentAirportID);
        Service?.ScheduleNotification(Record(NotificationCategory.FreeGachaReady, LOC_KEY_FREE_GACHA_READY), GetAppropriateTime(ready));
    }

    /// <summary>Waits for the service's refresh, then takes out what the category has scheduled, at once.</summary>
    private static IEnumerator AfterRefresh(string category)
    {
        if (Service is not { } service) yield break;
        service.Refresh();
        while (service.IsRefreshing) yield return null;
        var cancel = service.CancelScheduledNotificationsFromCategoryCoroutine(category, true);
        while (cancel.MoveNext()) yield return cancel.Current;
    }

    public void HandleEventNotification(SmartDictionary? sd) => StartRoutine(EventRoutine(sd));

    private IEnumerator EventRoutine(SmartDictionary? sd)
    {
        while (!hasGameState || KnownNow is null) yield return null;
        if (Service is not { } service) yield break;
        service.Refresh();
        while (service.IsRefreshing) yield return null;
        var eventObject = sd?.GetValue<EventObject?>(PARAM_EVENT_OBJECT, null);
        if (eventObject is null || !canScheduleNotifications || KnownNow is not { } now || Frontend.EventObserver.GetOrviaEventData(eventObject) is not { } data)
            yield break;
        replacement["airportName"] = AirportName(data.airportID);
        var offsetDays = RemoteDouble(OrphanConstants.eventExpireNotificationDay);
        var end = UtcTime.Ensure(eventObject.EventEndDate);
        var warning = end.AddDays(offsetDays);
        if (warning > now && end - now > TimeSpan.FromDays(2.5))
            service.ScheduleNotification(Record(NotificationCategory.EventEnding, LOC_KEY_EVENT_DAY_WARNING), GetAppropriateTime(warning));
        if (end > now)
            service.ScheduleNotification(Record(NotificationCategory.EventEnded, LOC_KEY_EVENT_DAY_ENDED), GetAppropriateTime(end));
    }
}

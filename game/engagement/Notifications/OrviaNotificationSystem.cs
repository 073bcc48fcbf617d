using Engine.Device;
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor;
using Vantor.Notifications;

namespace Orvia;

/// <summary>
/// The game's notification planner: when the player leaves it schedules the absent, vault and goal reminders,
/// on the game's messages the ad-boost, free-draw and event reminders, all moved out of the night's quiet hours
/// (goal reminders excepted), and when the player returns it cancels the absent and goal reminders again. The
/// notification service does the scheduling; this system decides what and when.
/// </summary>
[DependsOnSystem(typeof(LocalizationSystem))]
[DependsOnSystem(typeof(OrphanVariablesBootstrap), isWeak: true)]
public partial class OrviaNotificationSystem : BehaviourSystem<OrviaNotificationSystem>, IMessageObserver
{
    public const string LOC_KEY_ABSENT_PREFIX = "notification_day_";
    public const string LOC_KEY_ABSENT_SUFFIX = "_lapse";
    public const string LOC_KEY_NOTIF_TITLE_SUFFIX = "_header";
    public const string LOC_KEY_AD_BOOST_EXPIRED = "notification_ad_boost_expired";
    public const string LOC_KEY_FREE_GACHA_READY = "notification_free_gacha_ready";
    public const string LOC_KEY_EVENT_DAY_WARNING = "notification_event_day_warning";
    public const string LOC_KEY_EVENT_DAY_ENDED = "notification_event_day_ended";
    public const string LOC_KEY_VAULT_NOTIFICATION = "notification_vault_full";
    public const string LOC_KEY_GOAL_COMPLETED_HEADER = "notification_goal_complete_header";
    public const string LOC_KEY_TUTORIAL_LAPSE = "notification_tutorial_lapse";
    public const string PREFS_IS_NOTIFICATIONS_ENABLED = "Notifications:isNotificationsEnabled";
    public const string PREFS_VAULT_NOTIFICATION_ID = "Notifications:vault_notification_id";

    public const string MESSAGE_AD_BOOSTS_RESCHEDULED = Frontend.BoostScreen.MESSAGE_AD_BOOSTS_RESCHEDULED;
    public const string MESSAGE_AD_BOOSTS_CHANGED = AdGameClock.MESSAGE_AD_BOOSTS_CHANGED;
    public const string MESSAGE_FREE_GACHA_COOLDOWN_UPDATED = Frontend.ShopItemView.MESSAGE_FREE_GACHA_COOLDOWN_UPDATED;
    public const string PARAM_FREE_GACHA_READY_TIME = Frontend.ShopItemView.PARAM_FREE_GACHA_READY_TIME;
    public const string MESSAGE_EVENT_STARTED = WorldService.MESSAGE_EVENT_STARTED;
    public const string PARAM_EVENT_OBJECT = WorldService.PARAM_EVENT_OBJECT;
    public const string MESSAGE_TUTORIAL_ABSENT_NOTIFICATION = "tutorialAbsentNotification";

    /// <summary>Days after leaving at which an absent reminder fires, one per entry, in order.</summary>
    public List<int> notifyAbsentUserAfterDays = [1, 3, 7];
    public bool isDoNotDisturbHoursActivated = true;
    /// <summary>First allowed local hour; earlier times move to it on the same day.</summary>
    public int doNotDisturbBeforeLocalHour = 8;
    /// <summary>First quiet local hour; later times move to the next day's first allowed hour.</summary>
    public int doNotDisturbAfterLocalHour = 22;

    /// <summary>The airport name of the latest free-draw or event reminder; later texts formatted with it see it too.</summary>
    public readonly TextReplacer replacement = new();

    public static bool isNotificationsEnabled => DeviceSettings.Shared.GetInt(PREFS_IS_NOTIFICATIONS_ENABLED, 0) != 0;

    /// <summary>The operating system allows posting now; read from its current status, never from what was stored.</summary>
    public static bool isNotificationAuthorized => AndroidNotificationTool.GetPermissionStatus() == NotificationPermissionStatus.Allowed;

    public static string vaultNotificationID => DeviceSettings.Shared.GetString(PREFS_VAULT_NOTIFICATION_ID, "");

    /// <summary>What the goal details offer: a goal reminder needs both the game's switch and the system's permission.</summary>
    public static bool canScheduleNotifications => isNotificationsEnabled && isNotificationAuthorized;

    private static NotificationService? Service => NotificationService.instance;

    public override void InitializeSystem()
    {
        DeviceSettings.Shared.SetInt(PREFS_IS_NOTIFICATIONS_ENABLED, 1);
        Messenger.RegisterObserver(MESSAGE_AD_BOOSTS_RESCHEDULED, this, HandleAdBoostExpiredNotification);
        Messenger.RegisterObserver(MESSAGE_AD_BOOSTS_CHANGED, this, HandleAdBoostExpiredNotification);
        Messenger.RegisterObserver(MESSAGE_FREE_GACHA_COOLDOWN_UPDATED, this, HandleFreeGachaReadyNotification);
        Messenger.RegisterObserver(MESSAGE_EVENT_STARTED, this, HandleEventNotification);
        Messenger.RegisterObserver(MESSAGE_TUTORIAL_ABSENT_NOTIFICATION, this, ScheduleTutorialAbsentNotification);
        ApplicationInfo.PauseChanged += OnApplicationPause;
        // The player is here: what waited for their return is no longer wanted.
        CancelReturnReminders();
        systemStatus = SystemStatus.ready;
    }

    protected override void OnDestroy()
    {
        ApplicationInfo.PauseChanged -= OnApplicationPause;
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    private void OnApplicationPause(bool paused)
    {
        if (!EngineObject.IsLive(this)) return;
        if (paused) PlanForAbsence();
        else CancelReturnReminders();
    }

    private static void CancelReturnReminders()
    {
        if (Service is not { } service) return;
        service.CancelNotificationsFromCategory(FormatNotificationCategory(NotificationCategory.Absent));
        service.CancelNotificationsFromCategory(FormatNotificationCategory(NotificationCategory.GoalComplete));
    }

    /// <summary>
    /// What the player leaving schedules; the cancellations it starts run only once frames run again. Called on a
    /// pause, the service stores the pending list right after; called otherwise, the caller stores it.
    /// </summary>
    public void PlanForAbsence()
    {
        if (!canScheduleNotifications || systemStatus != SystemStatus.ready || Service is not { } service) return;
        ScheduleAllAbsentNotifications();
        if (hasGameState)
        {
            ScheduleVaultNotification();
            GameState.current.CurrentAirportRecalculateGoalsCompletionDate();
            ScheduleAllGoalsCompletedNotifications();
        }
        // The lists are stored once, by the service, as soon as every handler of this pause has run.
        Log.Info($"[OrviaNotificationSystem] Planned for the player's absence: {service.pendingNotifications.Count} notifications pending");
    }

    private static bool hasGameState => GameStateService.exists;

    public static string FormatNotificationCategory(NotificationCategory category) => category.ToString();

    public static string GetAbsentLocalizationKey(int daysAbsent) => LOC_KEY_ABSENT_PREFIX + daysAbsent + LOC_KEY_ABSENT_SUFFIX;

    // ---- Quiet hours ----

    public QuietHours quietHours => new(doNotDisturbBeforeLocalHour, doNotDisturbAfterLocalHour, DeviceClock.source.LocalTimeZone);

    public DateTime GetAppropriateTime(DateTime dateTime) => isDoNotDisturbHoursActivated ? quietHours.Apply(dateTime) : dateTime;

    public DateTime GetAppropriateTimeFromNow(TimeSpan timeSpan) => GetAppropriateTime(DeviceClock.utcNow + timeSpan);

    public int IsInDoNotDisturbHours(DateTime time) =>
        quietHours.Classify(TimeZoneInfo.ConvertTimeFromUtc(UtcTime.Ensure(time), DeviceClock.source.LocalTimeZone));

    // ---- Texts ----

    private static string Localize(string key, ITextFormatter? formatter = null) =>
        formatter is null ? LocalizationSystem.localizer.Localize(key) : LocalizationSystem.localizer.Localize(key, formatter);

    private static string AirportName(HashedString? airportID) => Localize("airport_name/" + airportID?.originalString);

    private Notification Record(NotificationCategory category, string titleKey, string textKey, string name, bool formatted)
    {
        var formatter = formatted ? replacement : null;
        return new Notification(FormatNotificationCategory(category))
        {
            title = Localize(titleKey, formatter),
            desc = Localize(textKey, formatter),
            notificationName = name,
        };
    }

    private Notification Record(NotificationCategory category, string textKey, bool formatted = true) =>
        Record(category, textKey + LOC_KEY_NOTIF_TITLE_SUFFIX, textKey, textKey, formatted);

    private static double RemoteDouble(string key) =>
        ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) ? variables!.GetDouble(key, 0) : 0;

    private static int RemoteInt(string key) =>
        ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) ? variables!.GetInt(key, 0) : 0;
}

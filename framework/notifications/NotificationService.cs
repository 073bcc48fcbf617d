/*
 * Schedules local notifications and tracks each by the platform's id, written as a string, from
 * sending through delivery to the tap that opens the app. Creation loads the saved lists; the
 * system loader's message then lets the first refresh look at the last intent, and each resume
 * starts another refresh. Coroutines coordinate through the flags: stale clean-up waits until the
 * intent is handled, category work waits for the load, and the app counts as active only after the
 * refresh that follows a resume. Changes stay in memory until a handled pause or a handled intent
 * saves them.
 */
using System.Collections;
using System.Globalization;
using Engine.Device;
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor.Notifications;

namespace Vantor;

/// <summary>
/// Keeper of the local notifications: schedules them through <see cref="AndroidNotificationTool"/>, remembers
/// each in a pending list kept in the device settings, reports the notification that opened the app as
/// "userNotificationInteraction", drops notifications three days or more in the past, and cancels or clears
/// them by id or by category.
/// </summary>
public partial class NotificationService : BehaviourSingleton<NotificationService>, IMessageObserver
{
    public const string PREFS_PENDING_NOTIFICATIONS_JSON = "NotificationService:pendingNotificationsJson";
    public const string PREFS_INTENT_IDS_JSON = "NotificationService:intentIDsJson";
    public const string PREFS_IS_PUSH_NOTIFICATIONS_ENABLED = "NotificationService:isPushNotificationsEnabled";
    public const string DEFAULT_CHANNEL = "DefaultChannel";
    public static readonly TimeSpan STALE_NOTIFICATION_TIME_SPAN = TimeSpan.FromDays(3);

    public const string MESSAGE_REQUEST_PERMISSION = "requestNotificationsPermission";
    public const string MESSAGE_SYSTEM_LOADER_FINISHED = "systemLoaderFinished";
    public const string MESSAGE_USER_NOTIFICATION_INTERACTION = "userNotificationInteraction";
    public const string PARAM_NOTIFICATION_NAME = "notificationName";
    public const string PARAM_NOTIFICATION_LAUNCH = "notificationLaunch";

    /// <summary>
    /// Keyed by the platform id as text, the same value as the record's id. A record stays after
    /// delivery, until it is cancelled, cleared, opened or stale.
    /// </summary>
    public Dictionary<string, Notification> pendingNotifications = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps the id of a notification whose tap was reported to the session that reported it. An id
    /// found here is not reported again.
    /// </summary>
    public Dictionary<string, string> intentIDs = new(StringComparer.Ordinal);
    /// <summary>
    /// Ids delivered while the service was listening. Unlike the other two collections it is not
    /// saved, so it starts empty in each run.
    /// </summary>
    public List<string> receivedNotificationIds = [];

    protected bool hasSystemLoaded;
    /// <summary>
    /// Decides the launch value of a notification: false here means that a tap or delivery counts
    /// as having launched the app.
    /// </summary>
    protected bool isAppActive;
    /// <summary>
    /// Set at the end of a refresh and cleared on pause, so that a resume has to wait for its own
    /// refresh.
    /// </summary>
    protected bool canUpdateNotificationLaunchState;
    protected bool isRefreshing;
    /// <summary>
    /// Goes back to false at the start of each refresh, which holds back a stale clean-up until the
    /// intent has been looked at.
    /// </summary>
    protected bool hasHandledLastIntent;
    protected bool hasLoadedPendingNotifications;

    public bool IsRefreshing => isRefreshing;

    protected override void OnCreate()
    {
        base.OnCreate();
        RegisterCallbacks();
        // Must come before any refresh handles an intent: HandleLastIntentData looks up the tapped
        // id in both loaded lists.
        LoadPendingNotifications();
        // Records built from a category alone name this channel, and Android needs a channel to
        // exist before it shows a notification on it.
        RegisterChannel(DEFAULT_CHANNEL, "Default", "Default", "Default", true, true);
        Messenger.RegisterObserver(MESSAGE_REQUEST_PERMISSION, this, RequestPermission);
        Messenger.RegisterObserver(MESSAGE_SYSTEM_LOADER_FINISHED, this, OnSystemLoaderFinished);
        ApplicationInfo.PauseChanged += OnPauseChanged;
        ApplicationInfo.PauseHandled += OnPauseHandled;
    }

    protected override void OnStart()
    {
        base.OnStart();
        // Only begins to wait here; the removal runs after the first intent is handled, so the
        // tapped notification's record is still there to be read.
        StartRoutine(ClearStaleNotifications());
    }

    protected override void OnDestroy()
    {
        // Undoes what OnCreate subscribed. The events would otherwise keep calling this object
        // after its destruction.
        ApplicationInfo.PauseChanged -= OnPauseChanged;
        ApplicationInfo.PauseHandled -= OnPauseHandled;
        Messenger.RemoveObserver(this);
        UnregisterCallbacks();
        base.OnDestroy();
    }

    public static void RegisterChannel(string channelID, string title, string desc, string name, bool vibrates, bool isHighPriority) =>
        AndroidNotificationTool.RegisterChannel(new AndroidNotificationChannelBase(channelID, title, desc,
            isHighPriority ? AndroidNotificationImportance.High : AndroidNotificationImportance.Default,
            AndroidLockScreenVisibility.Public, name, vibrates));

    // ---- Lifecycle ----

    private void OnSystemLoaderFinished()
    {
        // Set before Refresh, because a refresh waits for this flag before it reads the intent;
        // one already waiting is released too.
        hasSystemLoaded = true;
        Refresh();
    }

    private void OnPauseChanged(bool paused)
    {
        if (!EngineObject.IsLive(this)) return;
        if (paused)
        {
            StartRoutine(ClearStaleNotifications());
            // Cleared together with isAppActive, so that the activation after the next resume
            // cannot pass on the flag left by an earlier refresh.
            canUpdateNotificationLaunchState = false;
            isAppActive = false;
        }
        else
        {
            // isAppActive is still false while this refresh runs, so a tap that brought the app
            // back is reported as a launch unless its record already says otherwise.
            Refresh();
            StartRoutine(ActivateAfterRefresh());
        }
    }

    // Both lists are saved once the whole pause is handled: what the game schedules on the same pause is in that one write.
    private void OnPauseHandled(bool paused)
    {
        if (paused && EngineObject.IsLive(this)) SavePendingNotifications();
    }

    private IEnumerator ActivateAfterRefresh()
    {
        while (!canUpdateNotificationLaunchState) yield return null;
        isAppActive = true;
    }

    // ---- Sending ----

    public Notification SendNotification(Notification record) =>
        SendNotification(record.title, record.subtitle, record.desc, record.category, record.dataMsg, record.badge, record.smallIcon,
            record.scheduledTime, record.repeatInterval, record.shouldRepeat, record.channel, record.showForeground, record.notificationName);

    /// <summary>
    /// The platform is given the title, text, time, repeat interval, icon, channel and intent data;
    /// the other values live only in the stored record. Returns that record, whose id the caller
    /// needs to cancel it later.
    /// </summary>
    public Notification SendNotification(string title, string subtitle, string desc, string category, string dataMsg, int badge, string smallIcon,
        DateTime scheduledTime, TimeSpan repeatInterval, bool shouldRepeat, string channel, bool showForeground, string notificationName)
    {
        // The name goes first because HandleLastIntentData cuts at the first comma: "gift" with
        // data "a,b" becomes "gift,a,b" and is read back as "gift". A name must therefore hold no
        // comma itself.
        var intentData = notificationName + "," + dataMsg;
        // A failing platform call throws before the pending list changes.
        var platformId = AndroidNotificationTool.SendNotification(title, desc, scheduledTime, repeatInterval, smallIcon, channel, intentData);
        var stored = new Notification(title, subtitle, desc, category, intentData, badge, smallIcon, scheduledTime, repeatInterval,
            shouldRepeat, channel, showForeground, notificationName)
        {
            id = platformId.ToString(CultureInfo.InvariantCulture),
        };
        // An id the platform hands out again replaces the older record instead of failing.
        pendingNotifications[stored.id] = stored;
        return stored;
    }

    /// <summary>
    /// Same send with the name as first argument and no result, for callers that do not need the
    /// id.
    /// </summary>
    public void SendNotification(string notificationName, string title, string subtitle, string desc, string category, string dataMsg, int badge,
        string smallIcon, DateTime scheduledTime, TimeSpan repeatInterval, bool shouldRepeat, string channel, bool showForeground) =>
        SendNotification(title, subtitle, desc, category, dataMsg, badge, smallIcon, scheduledTime, repeatInterval, shouldRepeat, channel,
            showForeground, notificationName);

    /// <summary>
    /// The record is a copy, so the caller's own keeps its old time and its id "0"; only the
    /// returned one has the platform's id.
    /// </summary>
    public Notification ScheduleNotification(Notification record, DateTime dateTime)
    {
        record.scheduledTime = dateTime;
        return SendNotification(record);
    }

    /// <summary>
    /// Turns the delay into a UTC instant. The stored record is not returned, so the caller can
    /// cancel by category but does not learn the id.
    /// </summary>
    public void ScheduleNotification(Notification record, TimeSpan timeSpanFromNow) => ScheduleNotification(record, DeviceClock.utcNow + timeSpanFromNow);

    // ---- Cancelling and clearing ----

    public void CancelNotification(string id)
    {
        // The records are removed even when the id cannot be parsed, so a malformed entry does not
        // stay in the lists.
        if (ParseId(id) is { } platformId) AndroidNotificationTool.CancelNotification(platformId);
        pendingNotifications.Remove(id);
        receivedNotificationIds.Remove(id);
    }

    /// <summary>
    /// Leaves receivedNotificationIds as it is, unlike CancelNotification.
    /// </summary>
    public void CancelScheduledNotification(string id)
    {
        if (ParseId(id) is { } platformId) AndroidNotificationTool.CancelScheduledNotification(platformId);
        pendingNotifications.Remove(id);
    }

    public void CancelAllNotifications()
    {
        AndroidNotificationTool.CancelAllNotifications();
        pendingNotifications.Clear();
        receivedNotificationIds.Clear();
        intentIDs.Clear();
    }

    public void CancelAllScheduledNotifications()
    {
        AndroidNotificationTool.CancelAllScheduledNotifications();
        // Keeps records that were delivered or opened, as those are no longer merely scheduled.
        // The loop walks a copy of the keys while it removes entries.
        foreach (var id in pendingNotifications.Keys.ToArray())
            if (!receivedNotificationIds.Contains(id) && !intentIDs.ContainsKey(id)) pendingNotifications.Remove(id);
    }

    public void ClearAllDisplayedNotifications()
    {
        AndroidNotificationTool.CancelAllDisplayedNotifications();
        // Only ids seen as delivered lose their record; notifications still to come stay pending.
        foreach (var id in receivedNotificationIds) pendingNotifications.Remove(id);
        receivedNotificationIds.Clear();
    }

    public void ClearAllDisplayedNotificationsAfterRefresh() => StartRoutine(ClearAfterRefresh());

    private IEnumerator ClearAfterRefresh()
    {
        // The refresh goes first because it may need the record of a tapped notification for its
        // launch value, which clearing would remove.
        Refresh();
        while (isRefreshing) yield return null;
        ClearAllDisplayedNotifications();
    }

    public void CancelNotificationsFromCategory(string category)
    {
        CancelScheduledNotificationsFromCategory(category, false);
        ClearDisplayedNotificationsFromCategory(category, false);
    }

    public void ClearDisplayedNotificationsFromCategory(string category, bool isImmediate) =>
        StartRoutine(ClearDisplayedNotificationsFromCategoryCoroutine(category, isImmediate));

    public void CancelScheduledNotificationsFromCategory(string category, bool isImmediate) =>
        StartRoutine(CancelScheduledNotificationsFromCategoryCoroutine(category, isImmediate));

    /// <summary>
    /// Removes each record of the category, whether or not its time has passed. The wait is stepped
    /// by hand so that its pauses become this coroutine's own.
    /// </summary>
    public IEnumerator CancelScheduledNotificationsFromCategoryCoroutine(string category, bool isImmediate)
    {
        var wait = WaitBeforeCategoryWork(isImmediate);
        while (wait.MoveNext()) yield return wait.Current;
        foreach (var (id, record) in pendingNotifications.ToArray())
            if (record.category == category) CancelScheduledNotification(id);
    }

    public IEnumerator ClearDisplayedNotificationsFromCategoryCoroutine(string category, bool isImmediate)
    {
        var wait = WaitBeforeCategoryWork(isImmediate);
        while (wait.MoveNext()) yield return wait.Current;
        // Read after the wait, which can last many frames, so that notifications which came due
        // meanwhile count as displayed.
        var now = DeviceClock.utcNow;
        // A passed time stands in for a delivery that was not observed, such as one while the app
        // was not running. With now at 12:00 UTC, a record due at 11:59 is cancelled, and one due
        // at 12:01 only if its id was received.
        foreach (var (id, record) in pendingNotifications.ToArray())
            if (record.category == category && (receivedNotificationIds.Contains(id) || NotificationTime.ToUtc(record.scheduledTime) <= now))
                CancelNotification(id);
    }

    /// <summary>
    /// Without isImmediate the work follows a full refresh, and so also waits for the system
    /// loader. With it, only the loaded list is required.
    /// </summary>
    private IEnumerator WaitBeforeCategoryWork(bool isImmediate)
    {
        if (!isImmediate)
        {
            Refresh();
            while (isRefreshing) yield return null;
        }
        while (!hasLoadedPendingNotifications) yield return null;
    }

    // A non-numeric id skips the platform call; the caller still removes the record.
    private static int? ParseId(string id)
    {
        try
        {
            // Reads back what SendNotification wrote: "42" gives 42 and "-3" gives -3, while "4 2"
            // or "3000000000" (beyond the int range) is logged and gives null.
            return int.Parse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentNullException)
        {
            Log.Error(e.Message + "[NotificationService] Notification ID " + id + " is not a valid integer.");
            return null;
        }
    }

    // ---- Launch state ----

    public void Refresh() => StartRoutine(WaitToRefresh());

    /// <summary>
    /// Lets refreshes run one after another, since two at once would reset each other's flags.
    /// </summary>
    private IEnumerator WaitToRefresh()
    {
        while (isRefreshing) yield return null;
        var refresh = RefreshNotificationStates();
        while (refresh.MoveNext()) yield return refresh.Current;
    }

    /// <summary>
    /// Moves the flags in a fixed order: busy, intent open, wait for the loader, handle the intent,
    /// allow activation, free. Waiters test these flags frame by frame, so isRefreshing is released
    /// last.
    /// </summary>
    private IEnumerator RefreshNotificationStates()
    {
        isRefreshing = true;
        hasHandledLastIntent = false;
        while (!hasSystemLoaded) yield return null;
        HandleLastIntentData();
        while (!hasHandledLastIntent) yield return null;
        canUpdateNotificationLaunchState = true;
        isRefreshing = false;
    }

    public string GetLastIntentData() => AndroidNotificationTool.GetLastIntentData();

    /// <summary>
    /// No id becomes an empty string, which HandleLastIntentData takes as "not opened by a
    /// notification"; an id of 7 becomes "7", the form of the dictionary keys.
    /// </summary>
    public string GetLastIntentID() => AndroidNotificationTool.GetLastNotificationIntentID() is { } id ? id.ToString(CultureInfo.InvariantCulture) : "";

    /// <summary>
    /// Reports a tap once. The platform goes on returning the last intent, so each later refresh
    /// sees the same id again, and intentIDs is what stops a second message.
    /// </summary>
    private void HandleLastIntentData()
    {
        var data = GetLastIntentData();
        var id = GetLastIntentID();
        if (id.Length == 0 || intentIDs.ContainsKey(id))
        {
            Log.Info("[NotificationService] App was not opened by a notification.");
            hasHandledLastIntent = true;
            return;
        }
        var found = pendingNotifications.TryGetValue(id, out var record);
        if (!found) Log.Info("[NotificationService] Cannot find notification with id: " + id);
        // Takes the text before the first comma: "gift,a" gives "gift", ",a" gives an empty name,
        // and data without a comma is used whole.
        var name = data.Trim() is var trimmed && trimmed.IndexOf(',') is var comma && comma >= 0 ? trimmed[..comma] : data.Trim();
        // The value recorded at delivery wins. A notification that arrived while the app was
        // active is reported with false, even if it was tapped after a pause; without a recorded
        // value the present state decides.
        var launch = found && record.notificationLaunch is { } recorded ? recorded : !isAppActive;
        Messenger.DispatchWithNamedParameters(MESSAGE_USER_NOTIFICATION_INTERACTION, PARAM_NOTIFICATION_NAME, name, PARAM_NOTIFICATION_LAUNCH, launch);
        Log.Info("[NotificationService] User clicked on notification with ID: " + id);
        intentIDs[id] = Identity.sessionID;
        // Comes after the lookup and the message, as it drops the record and takes the
        // notification off the platform.
        CancelNotification(id);
        // Written at once instead of at the next pause, so the handled id is kept if the app ends
        // before one.
        SavePendingNotifications();
        hasHandledLastIntent = true;
    }

    // ---- Permission and delivery ----

    public virtual void RequestPermission() => StartRoutine(AndroidNotificationTool.RequestPermission());

    /// <summary>
    /// Paired with UnregisterCallbacks; an override that subscribes elsewhere must override both.
    /// </summary>
    public virtual void RegisterCallbacks() => AndroidNotificationTool.OnNotificationReceived += OnPlatformNotificationReceived;

    public virtual void UnregisterCallbacks() => AndroidNotificationTool.OnNotificationReceived -= OnPlatformNotificationReceived;

    private void OnPlatformNotificationReceived(int id, string data) => OnNotificationReceived(id.ToString(CultureInfo.InvariantCulture));

    public virtual void OnNotificationReceived(string id)
    {
        // Ids without a pending record are ignored and do not enter the received list.
        if (!pendingNotifications.TryGetValue(id, out var record)) return;
        record.notificationLaunch = !isAppActive;
        // The record is a struct copy, so the launch value is lost unless it is stored back.
        pendingNotifications[id] = record;
        receivedNotificationIds.Add(id);
    }

    // ---- Stale clean-up and storage ----

    private IEnumerator ClearStaleNotifications()
    {
        while (!hasHandledLastIntent) yield return null;
        RemoveStaleNotifications();
    }

    /// <summary>Drops records three days or more in the past, compared as instants, and the intents of earlier sessions.</summary>
    protected void RemoveStaleNotifications()
    {
        var now = DeviceClock.utcNow;
        // The limit is inclusive: a record due at noon on Monday goes from noon on Thursday.
        // Removal also cancels it on the platform.
        foreach (var (id, record) in pendingNotifications.ToArray())
            if (now - NotificationTime.ToUtc(record.scheduledTime) >= STALE_NOTIFICATION_TIME_SPAN) CancelNotification(id);
        // Ids reported in this session stay, as the platform may still return them as the last
        // intent.
        var session = Identity.sessionID;
        foreach (var (id, handledIn) in intentIDs.ToArray())
            if (handledIn != session) intentIDs.Remove(id);
    }

    /// <summary>
    /// Stores both lists under their own keys, followed by a single Save.
    /// </summary>
    public void SavePendingNotifications()
    {
        var settings = DeviceSettings.Shared;
        settings.SetString(PREFS_PENDING_NOTIFICATIONS_JSON, NotificationStore.WritePending(pendingNotifications));
        settings.SetString(PREFS_INTENT_IDS_JSON, NotificationStore.WriteIntentIDs(intentIDs));
        settings.Save();
    }

    /// <summary>
    /// Replaces both dictionaries, so entries added before the call are lost. The flag comes last,
    /// because category work and the listings take it as proof that the lists are filled.
    /// </summary>
    public void LoadPendingNotifications()
    {
        var settings = DeviceSettings.Shared;
        pendingNotifications = NotificationStore.ReadPending(settings.GetString(PREFS_PENDING_NOTIFICATIONS_JSON));
        Log.Info($"[NotificationService] Loaded pre-existing scheduled notifications with size: {pendingNotifications.Count}");
        intentIDs = NotificationStore.ReadIntentIDs(settings.GetString(PREFS_INTENT_IDS_JSON));
        Log.Info($"[NotificationService] Loaded pre-existing intent IDs dictionary with size: {intentIDs.Count}");
        hasLoadedPendingNotifications = true;
    }

    // ---- Queries ----

    public Dictionary<string, Notification> GetScheduledNotifications() => pendingNotifications;

    /// <summary>
    /// Counts each record still kept, including delivered ones that have not been cleared.
    /// </summary>
    public int GetNumberOfScheduledNotificationsWithCategory(string category) => pendingNotifications.Values.Count(n => n.category == category);
}

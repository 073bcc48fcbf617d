using System.Globalization;

namespace Vantor;

/// <summary>
/// The developer menu's page of the local notifications the notification service has scheduled, soonest first:
/// one row per notification with its id, category and name, and its fire time on the device's clock and in UTC
/// with its channel. It reads the pending list only while it is shown, and lists it again only when it changed.
/// </summary>
public class NotificationsPanel : ActionPanel
{
    public const string CATEGORY = "Scheduled";
    public const string NoServiceText = "No notification service on this build";
    public const string NoneText = "No notifications scheduled";

    [NonSerialized] private int shownSignature = -1;
    [NonSerialized] private string filter = "";

    public override string defaultDisplayName => "Notifications";

    /// <summary>The rows in use, soonest notification first; rows past the notifications are kept empty for reuse.</summary>
    public IEnumerable<DebugEntry> rows => GetCategoryView(CATEGORY).entries;

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine.Device.ApplicationInfo.PauseChanged += OnPauseChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        Engine.Device.ApplicationInfo.PauseChanged -= OnPauseChanged;
        base.OnDisable();
    }

    // No frame runs while the game is paused: what the pause planned is listed at once, so the still screen shows it.
    private void OnPauseChanged(bool paused)
    {
        if (paused && Engine.Scenes.EngineObject.IsLive(this)) Refresh();
    }

    protected override void OnUpdate() => Refresh();

    public override void OnFilterChanged(string filter)
    {
        this.filter = filter ?? "";
        base.OnFilterChanged(this.filter);
    }

    /// <summary>Lists the pending notifications again when the list has changed since it was last shown.</summary>
    public void Refresh()
    {
        var service = NotificationService.exists ? NotificationService.instance : null;
        var signature = Signature(service);
        if (signature == shownSignature) return;
        shownSignature = signature;
        if (service is null)
        {
            ShowRows(CATEGORY, [NoServiceText]);
            return;
        }
        if (service.pendingNotifications.Count == 0)
        {
            ShowRows(CATEGORY, [NoneText]);
            return;
        }
        var zone = DeviceClock.source.LocalTimeZone;
        ShowRows(CATEGORY, [.. service.pendingNotifications.Values
            .OrderBy(n => UtcTime.Ensure(n.scheduledTime)).ThenBy(n => n.id, StringComparer.Ordinal)
            .Select(n => Describe(n, zone))]);
    }

    // Changes with any notification added, cancelled or moved; read without allocating while the panel is shown.
    private static int Signature(NotificationService? service)
    {
        if (service is null) return 0;
        var hash = 17;
        foreach (var (id, record) in service.pendingNotifications)
            hash = unchecked(hash + (id.GetHashCode(StringComparison.Ordinal) ^ record.scheduledTime.GetHashCode()));
        return unchecked((hash * 31) + service.pendingNotifications.Count + 1);
    }

    /// <summary>"id  category  name" and, on a line of its own, the fire time in the device's zone and in UTC, and the channel.</summary>
    public static string Describe(Notification notification, TimeZoneInfo zone)
    {
        var utc = UtcTime.Ensure(notification.scheduledTime);
        var local = TimeZoneInfo.ConvertTimeFromUtc(utc, zone);
        return $"#{notification.id}  {notification.category}  {notification.notificationName}\n"
            + $"{local.ToString("d MMM HH:mm", CultureInfo.InvariantCulture)} local  ·  "
            + $"{utc.ToString("d MMM HH:mm", CultureInfo.InvariantCulture)} UTC  ·  {notification.channel}";
    }
}

namespace Vantor.Notifications;

/// <summary>The permission to post notifications as the operating system reports it.</summary>
public enum NotificationPermissionStatus
{
    NotRequested,
    Pending,
    Allowed,
    Denied,
    DeniedDontAskAgain,
}

/// <summary>
/// The operating system's local notification service. Registered with the service provider by the host; the
/// framework reaches it only through <see cref="AndroidNotificationTool"/>.
/// </summary>
public interface INotificationPlatform
{
    void RegisterChannel(AndroidNotificationChannelBase channel);

    /// <summary>Schedules one notification and returns the id the platform gave it.</summary>
    int SendNotification(string title, string desc, DateTime scheduledTime, TimeSpan repeatInterval, string smallIcon, string channel, string intentData);

    void CancelNotification(int id);
    void CancelScheduledNotification(int id);
    void CancelAllNotifications();
    void CancelAllScheduledNotifications();
    void CancelAllDisplayedNotifications();

    /// <summary>The notification the player opened the app from most recently; none when the app was not opened from one.</summary>
    int? GetLastNotificationIntentID();
    string GetLastIntentData();

    /// <summary>Raised on the main thread with the id and intent data of a notification delivered while the app runs.</summary>
    event Action<int, string>? NotificationReceived;

    /// <summary>Asks for the permission (the system dialog shows when it is undecided) and returns the status now.</summary>
    NotificationPermissionStatus RequestPermission();

    /// <summary>The current status; pending while the player has not answered.</summary>
    NotificationPermissionStatus PermissionStatus { get; }

    /// <summary>The running Android SDK level (the system's "SDK_INT"); 0 where the platform is not Android.</summary>
    int AndroidSdkLevel => 0;

    /// <summary>Starts the system's activity of that action with the app's package as its extra; false where none can start.</summary>
    bool StartSettingsActivity(string action, string packageExtraKey, string packageName) => false;
}

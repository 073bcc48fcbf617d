using System.Collections;
using Engine.Device;
using Engine.Diagnostics;

namespace Vantor.Notifications;

/// <summary>
/// The only door to the operating system's notifications: forwards to the <see cref="INotificationPlatform"/>
/// the host registered. Without one (a tool run) nothing is scheduled and each call says so in the log.
/// </summary>
public static class AndroidNotificationTool
{
    private static INotificationPlatform? Platform
    {
        get
        {
            if (ServiceProvider.DefaultProvider.TryGetService<INotificationPlatform>(out var platform)) return platform;
            Log.Warning("[AndroidNotificationTool] No notification platform is registered; the call does nothing.");
            return null;
        }
    }

    public static void RegisterChannel(AndroidNotificationChannelBase channel) => Platform?.RegisterChannel(channel);

    public static int SendNotification(string title, string desc, DateTime scheduledTime, TimeSpan repeatInterval, string smallIcon, string channel, string intentData) =>
        Platform is { } platform
            ? platform.SendNotification(title, desc, scheduledTime, repeatInterval, smallIcon, channel, intentData)
            : throw new InvalidOperationException("No notification platform is registered.");

    public static void CancelNotification(int id) => Platform?.CancelNotification(id);
    public static void CancelScheduledNotification(int id) => Platform?.CancelScheduledNotification(id);
    public static void CancelAllNotifications() => Platform?.CancelAllNotifications();
    public static void CancelAllScheduledNotifications() => Platform?.CancelAllScheduledNotifications();
    public static void CancelAllDisplayedNotifications() => Platform?.CancelAllDisplayedNotifications();
    public static int? GetLastNotificationIntentID() => Platform?.GetLastNotificationIntentID();
    public static string GetLastIntentData() => Platform?.GetLastIntentData() ?? "";

    public static event Action<int, string>? OnNotificationReceived
    {
        add { if (Platform is { } platform) platform.NotificationReceived += value; }
        remove { if (Platform is { } platform) platform.NotificationReceived -= value; }
    }

    /// <summary>
    /// The platform's current permission to post; without a platform nothing can be posted, so not requested
    /// (asked often, by screens too: quietly, without the missing platform's warning).
    /// </summary>
    public static NotificationPermissionStatus GetPermissionStatus() =>
        ServiceProvider.DefaultProvider.TryGetService<INotificationPlatform>(out var platform)
            ? platform!.PermissionStatus : NotificationPermissionStatus.NotRequested;

    /// <summary>The running Android SDK level; 0 without a platform or off Android.</summary>
    public static int GetAndroidSdkLevel() =>
        ServiceProvider.DefaultProvider.TryGetService<INotificationPlatform>(out var platform) ? platform!.AndroidSdkLevel : 0;

    public const string ACTION_APP_NOTIFICATION_SETTINGS = "android.settings.APP_NOTIFICATION_SETTINGS";
    public const string EXTRA_APP_PACKAGE = "android.provider.extra.APP_PACKAGE";

    /// <summary>The app's package name, made of its product name the way a store id is.</summary>
    public static string PackageName => "com." + new string(Engine.Device.ApplicationInfo.ProductName.ToLowerInvariant().Where(char.IsLetterOrDigit).ToArray());

    /// <summary>Opens the system's notification settings page of this app; false where the platform cannot.</summary>
    public static bool OpenAppNotificationSettings()
    {
        if (!ServiceProvider.DefaultProvider.TryGetService<INotificationPlatform>(out var platform) || platform is null) return false;
        return platform.StartSettingsActivity(ACTION_APP_NOTIFICATION_SETTINGS, EXTRA_APP_PACKAGE, PackageName);
    }

    /// <summary>Asks for the permission, waits a frame at a time while the player has not answered, then stores the outcome.</summary>
    public static IEnumerator RequestPermission()
    {
        var platform = Platform;
        var status = platform?.RequestPermission() ?? NotificationPermissionStatus.NotRequested;
        while (status == NotificationPermissionStatus.Pending)
        {
            yield return null;
            status = platform!.PermissionStatus;
        }
        DeviceSettings.Shared.SetInt(NotificationService.PREFS_IS_PUSH_NOTIFICATIONS_ENABLED, status == NotificationPermissionStatus.Allowed ? 1 : 0);
        DeviceSettings.Shared.Save();
    }
}

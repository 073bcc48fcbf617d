namespace Vantor;

/// <summary>The operating system's importance of a notification channel (its own values).</summary>
public enum AndroidNotificationImportance
{
    None = 0,
    Low = 2,
    Default = 3,
    High = 4,
}

/// <summary>How much of a notification the lock screen shows (the operating system's values).</summary>
public enum AndroidLockScreenVisibility
{
    Secret = -1,
    Private = 0,
    Public = 1,
}

/// <summary>One notification channel: the group the player configures in the system settings.</summary>
public class AndroidNotificationChannelBase
{
    public string ChannelID { get; set; }
    public AndroidNotificationImportance ChannelImportance { get; set; }
    public AndroidLockScreenVisibility ChannelLockScreenVisibility { get; set; }
    public string ChannelName { get; set; }
    public string ChannelTitle { get; set; }
    public string ChannelDesc { get; set; }
    public bool EnableVibration { get; set; }

    public AndroidNotificationChannelBase(string id, string title, string desc, AndroidNotificationImportance importance,
        AndroidLockScreenVisibility lockScreenVisibility, string name, bool vibration)
    {
        ChannelID = id;
        ChannelTitle = title;
        ChannelDesc = desc;
        ChannelImportance = importance;
        ChannelLockScreenVisibility = lockScreenVisibility;
        ChannelName = name;
        EnableVibration = vibration;
    }
}

/// <summary>The payload of one notification as the operating system shows it.</summary>
public class AndroidNotificationData
{
    public string NotificationTitle { get; set; }
    public string NotificationDesc { get; set; }
    public DateTime NotificationScheduleTime { get; set; }
    public TimeSpan NotificationRepeat { get; set; }
    public string NotificationSmallIcon { get; set; }
    public (float r, float g, float b, float a) NotificationColor { get; set; }

    public AndroidNotificationData(string title, string desc, DateTime scheduleTime, TimeSpan repeat, string smallIcon,
        (float r, float g, float b, float a) color)
    {
        NotificationTitle = title;
        NotificationDesc = desc;
        NotificationScheduleTime = scheduleTime;
        NotificationRepeat = repeat;
        NotificationSmallIcon = smallIcon;
        NotificationColor = color;
    }
}

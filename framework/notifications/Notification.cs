/*
 * Carries one local notification from the caller that builds it to NotificationService, which
 * sends it and stores a fresh record under the id the platform returned. The fields can be
 * changed, but the type is a struct: a record read from a dictionary is a copy, and a change to it
 * counts only once it is written back.
 */
namespace Vantor;

/// <summary>One local notification as the service schedules and remembers it; copied on assignment.</summary>
public record struct Notification
{
    public string notificationName;
    /// <summary>
    /// Null until a delivery is seen; then true if the app was inactive at that moment, false if it
    /// was active.
    /// </summary>
    public bool? notificationLaunch;
    public string id;
    public string title;
    public string desc;
    public string category;
    /// <summary>
    /// The caller's own data before sending; in a stored record it is the name, a comma and that
    /// data.
    /// </summary>
    public string dataMsg;
    public DateTime scheduledTime;
    public TimeSpan repeatInterval;
    public string smallIcon;
    public string channel;
    public string subtitle;
    public int badge;
    public bool shouldRepeat;
    public bool showForeground;

    /// <summary>A record of the category with placeholder texts; callers overwrite title, text and name.</summary>
    public Notification(string category)
        : this("Title", "", category, category, "", 0, "", default, TimeSpan.Zero, false, NotificationService.DEFAULT_CHANNEL, true, "Name")
    {
    }

    public Notification(string title, string subtitle, string desc, string category, string dataMsg, int badge, string smallIcon,
        DateTime scheduledTime, TimeSpan repeatInterval, bool shouldRepeat, string channel, bool showForeground, string notificationName)
    {
        this.notificationName = notificationName;
        notificationLaunch = null;
        // Only a placeholder: SendNotification replaces it with the platform's id.
        id = "0";
        this.title = title;
        this.desc = desc;
        this.category = category;
        this.dataMsg = dataMsg;
        this.scheduledTime = scheduledTime;
        this.repeatInterval = repeatInterval;
        this.smallIcon = smallIcon;
        this.channel = channel;
        this.subtitle = subtitle;
        this.badge = badge;
        this.shouldRepeat = shouldRepeat;
        this.showForeground = showForeground;
    }
}

using System.Text.Json;
using JsonSerializer = System.Text.Json.JsonSerializer;
using Engine.Device;
using Engine.Diagnostics;
using Vantor;
using Vantor.Notifications;

namespace Platform.Services;

/// <summary>
/// The desktop's stand-in for the operating system's local notifications: schedules on the game's clock,
/// keeps what is scheduled in its own file so it survives restarts, and raises the delivery event when a
/// fire time passes while the game runs (<see cref="DeliverDue"/>, once a frame). The permission status and
/// the Android level come from the device settings; below level 33 posting needs no permission. While the
/// game is paused its file is written once the pause is handled, with all that the pause scheduled.
/// </summary>
public sealed class DesktopNotificationCenter : INotificationPlatform
{
    public const string FileName = "notifications.json";
    public const string PermissionKey = "DesktopNotifications:permission";
    public const string AndroidLevelKey = "DesktopNotifications:androidLevel";
    public const int DefaultAndroidLevel = 32;
    public const int PermissionLevel = 33;

    private readonly string filePath;
    private readonly DeviceSettings settings;
    private readonly Dictionary<string, AndroidNotificationChannelBase> channels = new(StringComparer.Ordinal);
    private ScheduledState state;

    public DesktopNotificationCenter(string filePath, DeviceSettings settings)
    {
        this.filePath = Path.GetFullPath(filePath);
        this.settings = settings;
        state = Load();
    }

    private bool unsaved;

    // The game schedules several notifications on one pause: they are written together once it is handled.
    private void OnPauseHandled(bool paused)
    {
        ApplicationInfo.PauseHandled -= OnPauseHandled;
        if (unsaved) Write();
    }

    public event Action<int, string>? NotificationReceived;

    public IReadOnlyDictionary<string, AndroidNotificationChannelBase> Channels => channels;

    /// <summary>The notifications waiting for their fire time.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => state.scheduled;

    /// <summary>The notifications shown in the shade.</summary>
    public IReadOnlyList<ScheduledNotification> Displayed => state.displayed;

    public void RegisterChannel(AndroidNotificationChannelBase channel) => channels[channel.ChannelID] = channel;

    public int SendNotification(string title, string desc, DateTime scheduledTime, TimeSpan repeatInterval, string smallIcon, string channel, string intentData)
    {
        if (!channels.ContainsKey(channel)) Log.Warning($"[DesktopNotificationCenter] Channel {channel} is not registered.");
        var id = ++state.lastId;
        state.scheduled.Add(new ScheduledNotification(id, title, desc, NotificationTime.ToUtc(scheduledTime), repeatInterval, smallIcon, channel, intentData));
        Save();
        return id;
    }

    public void CancelNotification(int id)
    {
        state.scheduled.RemoveAll(n => n.id == id);
        state.displayed.RemoveAll(n => n.id == id);
        Save();
    }

    public void CancelScheduledNotification(int id)
    {
        state.scheduled.RemoveAll(n => n.id == id);
        Save();
    }

    public void CancelAllNotifications()
    {
        state.scheduled.Clear();
        state.displayed.Clear();
        Save();
    }

    public void CancelAllScheduledNotifications()
    {
        state.scheduled.Clear();
        Save();
    }

    public void CancelAllDisplayedNotifications()
    {
        state.displayed.Clear();
        Save();
    }

    /// <summary>The notification the player opened the game from; set by the host at launch, none otherwise.</summary>
    public int? LaunchIntentId { get; set; }

    /// <summary>
    /// Opens the game as a tap on that notification would: its intent becomes the launch intent. An id this
    /// device never scheduled (or whose notification is gone) is logged, and the game opens as from the launcher.
    /// </summary>
    public void OpenFrom(int id)
    {
        if (FindAny(id) is null)
        {
            Log.Warning($"[DesktopNotificationCenter] No notification with id {id} is scheduled or shown; the game opens as from the launcher.");
            LaunchIntentId = null;
            return;
        }
        Log.Info($"[DesktopNotificationCenter] Opening the game from notification {id}");
        LaunchIntentId = id;
    }

    public int? GetLastNotificationIntentID() => LaunchIntentId is { } id && FindAny(id) is not null ? id : null;

    public string GetLastIntentData() => LaunchIntentId is { } id && FindAny(id) is { } n ? n.intentData : "";

    private ScheduledNotification? FindAny(int id) =>
        state.displayed.FirstOrDefault(n => n.id == id) ?? state.scheduled.FirstOrDefault(n => n.id == id);

    public int AndroidSdkLevel => settings.GetInt(AndroidLevelKey, DefaultAndroidLevel);

    /// <summary>The desktop has no system settings page: the request is logged, as the page would be opened.</summary>
    public bool StartSettingsActivity(string action, string packageExtraKey, string packageName)
    {
        Log.Info($"[DesktopNotificationCenter] Opening the system page {action} with {packageExtraKey}={packageName}");
        return true;
    }

    public NotificationPermissionStatus PermissionStatus
    {
        get
        {
            if (settings.GetInt(AndroidLevelKey, DefaultAndroidLevel) < PermissionLevel) return NotificationPermissionStatus.Allowed;
            return settings.GetString(PermissionKey, "allowed") switch
            {
                "allowed" => NotificationPermissionStatus.Allowed,
                "denied" => NotificationPermissionStatus.Denied,
                "deniedDontAskAgain" => NotificationPermissionStatus.DeniedDontAskAgain,
                "notRequested" => NotificationPermissionStatus.NotRequested,
                "pending" => NotificationPermissionStatus.Pending,
                var other => Unknown(other),
            };
        }
    }

    private static NotificationPermissionStatus Unknown(string value)
    {
        Log.Error($"[DesktopNotificationCenter] Unknown permission status \"{value}\"; reading it as denied.");
        return NotificationPermissionStatus.Denied;
    }

    public NotificationPermissionStatus RequestPermission() => PermissionStatus;

    /// <summary>Moves every notification whose fire time has passed to the shade and raises the delivery event for it.</summary>
    public void DeliverDue()
    {
        var now = DeviceClock.utcNow;
        // Asked every frame: nothing is allocated until something is due (the delivery's closure included).
        if (AnyDue(now)) Deliver(now);
    }

    private void Deliver(DateTime now)
    {
        var due = state.scheduled.FindAll(n => n.fireTime <= now);
        foreach (var n in due)
        {
            state.scheduled.Remove(n);
            state.displayed.RemoveAll(d => d.id == n.id);
            state.displayed.Add(n);
            if (n.repeatInterval > TimeSpan.Zero)
            {
                var next = n.fireTime;
                while (next <= now) next += n.repeatInterval;
                state.scheduled.Add(n with { fireTime = next });
            }
        }
        Save();
        foreach (var n in due) NotificationReceived?.Invoke(n.id, n.intentData);
    }

    private bool AnyDue(DateTime now)
    {
        foreach (var n in state.scheduled)
        {
            if (n.fireTime <= now) return true;
        }
        return false;
    }

    // ---- Storage ----

    private ScheduledState Load()
    {
        if (!File.Exists(filePath)) return new ScheduledState();
        try
        {
            var loaded = JsonSerializer.Deserialize<ScheduledState>(File.ReadAllText(filePath), JsonOptions);
            if (loaded is not null && loaded.scheduled is not null && loaded.displayed is not null) return loaded;
            Log.Error($"[DesktopNotificationCenter] {filePath} holds no notification lists; starting empty.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"[DesktopNotificationCenter] Cannot read {filePath}; starting empty: {e.Message}");
        }
        return new ScheduledState();
    }

    private void Save()
    {
        if (ApplicationInfo.IsPaused)
        {
            if (!unsaved) ApplicationInfo.PauseHandled += OnPauseHandled;
            unsaved = true;
            return;
        }
        Write();
    }

    // Written to a side file and moved over, so a run killed mid-write leaves the previous whole list.
    private void Write()
    {
        unsaved = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            var temporary = filePath + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(state, JsonOptions));
            File.Move(temporary, filePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[DesktopNotificationCenter] Cannot write {filePath}: {e.Message}");
        }
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true, WriteIndented = true };

    public sealed class ScheduledState
    {
        public int lastId;
        public List<ScheduledNotification> scheduled = [];
        public List<ScheduledNotification> displayed = [];
    }
}

/// <summary>One notification the desktop's stand-in holds; its fire time is UTC.</summary>
public sealed record ScheduledNotification(int id, string title, string desc, DateTime fireTime, TimeSpan repeatInterval,
    string smallIcon, string channel, string intentData);

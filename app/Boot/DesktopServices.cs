using Engine.Scenes;
using Platform.Services;
using Vantor;

namespace Orvia.Desktop.Boot;

/// <summary>
/// The app's links to the outside that live for the whole run: this run's log file, the crash reporter's
/// attachments, the local notifications and the help desk with the desktop's stand-in panels. The URL opener and the process's
/// crash reporter are registered at every boot (<see cref="RegisterProcessServices"/>), since a framework
/// reset clears the registry.
/// </summary>
public static class DesktopServices
{
    public const string ObjectName = "Services";

    private static bool openedFromNotification;

    // The outside analytics services live for the process: the attribution service starts once per process.
    private static readonly AnalyticsStandIns analytics = new(AnalyticsEventFile.Shared);

    /// <summary>
    /// Registers the desktop's URL opener, the stand-ins for the outside analytics services and the given crash
    /// reporter where the framework looks for them, with the file of the calls those services received.
    /// </summary>
    /// <paramref name="launchNotificationId"/> is the notification the game was opened from (the option "--notification").
    public static void RegisterProcessServices(ICrashReporter? crashReporter, int? launchNotificationId = null)
    {
        var registry = ServiceProvider.DefaultProvider;
        registry.TryAddService<IUrlOpener>(new DesktopUrlOpener());
        analytics.Register(registry);
        if (crashReporter is not null) registry.TryAddService(crashReporter);
        // Its state is its file, so each boot's instance carries on what earlier boots and runs scheduled.
        // Development builds share save snapshots through the loopback store unless an outside one is configured.
        registry.TryAddService<ISaveSnapshotStore>(SnapshotStore(Engine.Device.ApplicationInfo.PersistentDataPath));
        registry.TryAddService<Vantor.Notifications.INotificationPlatform>(new DesktopNotificationCenter(
            Path.Combine(Engine.Device.ApplicationInfo.PersistentDataPath, DesktopNotificationCenter.FileName), Engine.Device.DeviceSettings.Shared));
        // The process was opened from the notification once: a boot after a framework reset is no new launch.
        if (launchNotificationId is { } id && !openedFromNotification
            && registry.TryGetService<Vantor.Notifications.INotificationPlatform>(out var platform) && platform is DesktopNotificationCenter center)
        {
            openedFromNotification = true;
            center.OpenFrom(id);
        }
    }

    private static LoopbackSaveSnapshotStore? snapshotStore;
    private static string? snapshotStoreFolder;

    /// <summary>One snapshot store per data folder for the process: a framework reset keeps the one already listening.</summary>
    private static LoopbackSaveSnapshotStore SnapshotStore(string dataFolder)
    {
        if (snapshotStore is not null && snapshotStoreFolder == dataFolder) return snapshotStore;
        snapshotStore?.Dispose();
        (snapshotStore, snapshotStoreFolder) = (new LoopbackSaveSnapshotStore(dataFolder), dataFolder);
        return snapshotStore;
    }

    public const string LogObjectName = "Log Writer";

    /// <summary>This run's log file: one per process, so it outlives framework resets.</summary>
    public static SceneObject BuildLog()
    {
        var log = new SceneObject(LogObjectName);
        log.AddComponent<LogWriter>();
        return log;
    }

    /// <summary>The crash attachments and the help desk; rebuilt by every boot, since a reset clears their message registrations.</summary>
    public static SceneObject Build()
    {
        var services = new SceneObject(ObjectName);
        services.AddComponent<DestroyOnVantorReset>();
        services.AddComponent<AppCenterLogAttacher>();
        services.AddComponent<DesktopNotificationPump>();
        services.AddComponent<NotificationService>();

        var helpDesk = new SceneObject("Help Desk", services);
        helpDesk.SetActive(false);
        var helpCentre = new SceneObject("Help Centre Panel", helpDesk);
        helpCentre.AddComponent<DesktopHelpDeskPanel>();
        helpCentre.SetActive(false);
        var ticketForm = new SceneObject("Support Panel", helpDesk);
        ticketForm.AddComponent<DesktopSupportPanel>();
        ticketForm.SetActive(false);
        helpDesk.AddComponent<DesktopHelpDeskUpdates>();
        // The ticket fields for the player's spending; the ids are the help-desk account's.
        var zendesk = helpDesk.AddComponent<Orvia.Frontend.OrviaZendeskApi>();
        zendesk.DollarsSpentFieldId = Orvia.Frontend.OrviaZendeskApi.DesktopDollarsSpentFieldId;
        zendesk.MonthDollarsSpentFieldId = Orvia.Frontend.OrviaZendeskApi.DesktopMonthDollarsSpentFieldId;
        helpDesk.SetActive(true);
        return services;
    }
}

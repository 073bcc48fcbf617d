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

    // The outside analytics services live for the process: the attribution service starts once per process.
    private static readonly AnalyticsStandIns analytics = new(AnalyticsEventFile.Shared);

    /// <summary>
    /// Registers the desktop's URL opener, the stand-ins for the outside analytics services and the given crash
    /// reporter where the framework looks for them, with the file of the calls those services received.
    /// </summary>
    public static void RegisterProcessServices(ICrashReporter? crashReporter)
    {
        var registry = ServiceProvider.DefaultProvider;
        registry.TryAddService<IUrlOpener>(new DesktopUrlOpener());
        analytics.Register(registry);
        if (crashReporter is not null) registry.TryAddService(crashReporter);
        // Its state is its file, so each boot's instance carries on what earlier boots and runs scheduled.
        registry.TryAddService<Vantor.Notifications.INotificationPlatform>(new DesktopNotificationCenter(
            Path.Combine(Engine.Device.ApplicationInfo.PersistentDataPath, DesktopNotificationCenter.FileName), Engine.Device.DeviceSettings.Shared));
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
        helpDesk.AddComponent<ZendeskApi>();
        helpDesk.SetActive(true);
        return services;
    }
}

using Engine.Device;
using Platform.Services;
using Vantor.Notifications;
using Vantor.Tests.Support;

namespace Vantor.Tests.Notifications;

/// <summary>The notification service over the desktop's stand-in, in a throw-away data folder, on a clock the test holds.</summary>
public class NotificationScene : EngineFixture
{
    public static readonly DateTime Now = new(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    protected ManualClock Clock { get; } = new(Now);

    // The pause state is the process's: every test starts and ends in the foreground.
    protected NotificationScene() => ApplicationInfo.RaisePauseChanged(false);

    protected DesktopNotificationCenter Center { get; private set; } = null!;

    protected NotificationService Service { get; private set; } = null!;

    protected string CenterFile => Data.File(DesktopNotificationCenter.FileName);

    /// <summary>Registers a stand-in reading its file afresh (a new run) and creates the service.</summary>
    protected void Start(Action<DesktopNotificationCenter>? beforeService = null)
    {
        Center = new DesktopNotificationCenter(CenterFile, DeviceSettings.Shared);
        ServiceProvider.DefaultProvider.SetService<INotificationPlatform>(Center);
        beforeService?.Invoke(Center);
        Service = Add<NotificationService>();
        Host.RunFrame();
    }

    protected void FinishLoading()
    {
        Messenger.Dispatch(NotificationService.MESSAGE_SYSTEM_LOADER_FINISHED);
        Host.RunFrames(3);
    }

    protected static Notification Record(string category, string name = "reminder") =>
        new(category) { title = "Come back", desc = "Your airport misses you", notificationName = name };

    public override void Dispose()
    {
        ApplicationInfo.RaisePauseChanged(false);
        base.Dispose();
        Clock.Dispose();
    }
}

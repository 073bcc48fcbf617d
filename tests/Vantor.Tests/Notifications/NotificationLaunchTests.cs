using Engine.Diagnostics;
using Xunit;

namespace Vantor.Tests.Notifications;

/// <summary>Opening the game from a notification (the app's option "--notification ID") reports it as the tap on a phone would.</summary>
public class NotificationLaunchTests : NotificationScene
{
    private sealed class Listener : IMessageObserver;

    private List<string> Interactions()
    {
        var names = new List<string>();
        Messenger.RegisterObserver(NotificationService.MESSAGE_USER_NOTIFICATION_INTERACTION, new Listener(),
            p => names.Add((string)p![NotificationService.PARAM_NOTIFICATION_NAME]!));
        return names;
    }

    [Theory]
    // opened from the scheduled notification's own id, or from an id this device never had
    [InlineData(true)]
    [InlineData(false)]
    public void The_next_start_opened_from_a_notification_reports_it_once_and_an_unknown_id_opens_as_from_the_launcher(bool known)
    {
        Start();
        FinishLoading();
        var sent = Service.ScheduleNotification(Record("Vault", "notification_vault_full"), Now.AddHours(3));
        Service.SavePendingNotifications();
        Host.Runtime.Shutdown();

        Start(center => center.OpenFrom(known ? int.Parse(sent.id, System.Globalization.CultureInfo.InvariantCulture) : 77));
        var interactions = Interactions();
        FinishLoading();

        Assert.Equal(known ? ["notification_vault_full"] : [], interactions);
        Assert.Equal(!known, Service.pendingNotifications.ContainsKey(sent.id));
        Assert.Equal(!known, Log.Contains("[DesktopNotificationCenter] No notification with id 77", LogLevel.Warning));
    }
}

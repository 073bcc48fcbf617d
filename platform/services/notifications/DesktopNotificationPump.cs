using Vantor;
using Vantor.Notifications;

namespace Platform.Services;

/// <summary>Hands the desktop notification stand-in the frame tick it delivers due notifications on.</summary>
public sealed class DesktopNotificationPump : BaseBehaviour
{
    protected override void OnUpdate()
    {
        if (ServiceProvider.DefaultProvider.TryGetService<INotificationPlatform>(out var platform) && platform is DesktopNotificationCenter center)
            center.DeliverDue();
    }
}

/*
 * Pins what a permission request stores, with the device's Android level and the player's answer
 * played through `DeviceSettings`. The keys are set before `Start`; the request then runs over
 * frames and writes 1 for allowed or 0 for not.
 */
using Engine.Device;
using Platform.Services;
using Xunit;

namespace Vantor.Tests.Notifications;

public class NotificationPermissionTests : NotificationScene
{
    /// <summary>
    /// The answer counts from level 33 on; at 32 even "denied" stores 1, as does a device with
    /// neither key set. An unknown answer counts as a refusal.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1)]
    [InlineData(32, "denied", 1)]
    [InlineData(33, "allowed", 1)]
    [InlineData(33, "denied", 0)]
    [InlineData(34, "deniedDontAskAgain", 0)]
    [InlineData(33, "sometimes", 0)]
    public void A_permission_request_stores_whether_posting_is_allowed(int? androidLevel, string? status, int stored)
    {
        if (androidLevel is { } level) DeviceSettings.Shared.SetInt(DesktopNotificationCenter.AndroidLevelKey, level);
        if (status is not null) DeviceSettings.Shared.SetString(DesktopNotificationCenter.PermissionKey, status);
        // Neither possible result, so a request that stores nothing fails the check.
        DeviceSettings.Shared.SetInt(NotificationService.PREFS_IS_PUSH_NOTIFICATIONS_ENABLED, -1);
        Start();

        Messenger.Dispatch(NotificationService.MESSAGE_REQUEST_PERMISSION);
        Host.RunFrames(2);

        // Reads the file through a new object, so the value must have reached the disk and not
        // just memory.
        Assert.Equal(stored, new DeviceSettings(DeviceSettings.Shared.FilePath).GetInt(NotificationService.PREFS_IS_PUSH_NOTIFICATIONS_ENABLED, -1));
    }

    [Fact]
    public void A_pending_answer_is_waited_for_a_frame_at_a_time()
    {
        DeviceSettings.Shared.SetInt(DesktopNotificationCenter.AndroidLevelKey, 33);
        DeviceSettings.Shared.SetString(DesktopNotificationCenter.PermissionKey, "pending");
        Start();

        Service.RequestPermission();
        Host.RunFrames(3);
        // While the answer is pending nothing may be stored, not even a refusal.
        Assert.False(DeviceSettings.Shared.HasKey(NotificationService.PREFS_IS_PUSH_NOTIFICATIONS_ENABLED));
        DeviceSettings.Shared.SetString(DesktopNotificationCenter.PermissionKey, "allowed");
        Host.RunFrames(2);

        Assert.Equal(1, DeviceSettings.Shared.GetInt(NotificationService.PREFS_IS_PUSH_NOTIFICATIONS_ENABLED));
    }
}

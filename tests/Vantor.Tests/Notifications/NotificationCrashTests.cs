using Engine.Device;
using Platform.Services;
using TestSupport;
using Vantor.Tests.Support;
using Vantor.Notifications;

namespace Vantor.Tests.Notifications;

/// <summary>A process killed while it writes the pending notifications leaves whole lists for the next start.</summary>
public class NotificationCrashTests
{
    [Fact]
    public void Killing_the_process_mid_write_leaves_whole_pending_lists()
    {
        using var data = new TemporaryDataFolder();
        using var log = new LogCapture();
        var kills = KilledWriter.KillRepeatedly(data.Path, ["notifications"], 40, TimeSpan.FromSeconds(40), new Random(20261228), 60, (kill, last) =>
        {
            var settings = new DeviceSettings(Path.Combine(data.Path, DeviceSettings.DefaultFileName));
            var pending = NotificationStore.ReadPending(settings.GetString(NotificationService.PREFS_PENDING_NOTIFICATIONS_JSON));
            var center = new DesktopNotificationCenter(Path.Combine(data.Path, DesktopNotificationCenter.FileName), settings);
            Assert.True(pending.Count == last || pending.Count == last + 1, $"kill {kill}: {pending.Count} pending, the last whole write had {last}");
            // The stand-in writes first, so it holds every pending notification (and at most the one being added after).
            var scheduled = center.Scheduled.Select(n => n.id.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
            Assert.Superset(pending.Keys.ToHashSet(), scheduled);
            Assert.Null(settings.DamagedCopyPath);
        }, minDelayMilliseconds: 5);
        Assert.True(kills >= 5, $"only {kills} kills in the time allowed");
        Assert.Empty(log.Messages(Engine.Diagnostics.LogLevel.Error));
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.Device;
using Platform.Services;
using TestSupport;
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
        var random = new Random(20261228);
        var clock = Stopwatch.StartNew();
        var kills = 0;
        while (kills < 40 && clock.Elapsed < TimeSpan.FromSeconds(40))
        {
            var reported = new ConcurrentQueue<int>();
            using var child = StartChild(data.Path, reported);
            var waited = Stopwatch.StartNew();
            while (reported.IsEmpty && !child.HasExited && waited.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(1);
            Assert.False(child.HasExited, "the write loop ended by itself");
            Thread.Sleep(random.Next(5, 60));
            child.Kill();
            child.WaitForExit();
            kills++;

            var last = reported.Max();
            var settings = new DeviceSettings(Path.Combine(data.Path, DeviceSettings.DefaultFileName));
            var pending = NotificationStore.ReadPending(settings.GetString(NotificationService.PREFS_PENDING_NOTIFICATIONS_JSON));
            var center = new DesktopNotificationCenter(Path.Combine(data.Path, DesktopNotificationCenter.FileName), settings);
            Assert.True(pending.Count == last || pending.Count == last + 1, $"kill {kills}: {pending.Count} pending, the last whole write had {last}");
            // The stand-in writes first, so it holds every pending notification (and at most the one being added after).
            var scheduled = center.Scheduled.Select(n => n.id.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
            Assert.Superset(pending.Keys.ToHashSet(), scheduled);
            Assert.Null(settings.DamagedCopyPath);
        }
        Assert.True(kills >= 5, $"only {kills} kills in the time allowed");
        Assert.Empty(log.Messages(Engine.Diagnostics.LogLevel.Error));
    }

    private static Process StartChild(string dataFolder, ConcurrentQueue<int> reported)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SaveLoopChild.dll"));
        start.ArgumentList.Add("notifications");
        start.ArgumentList.Add(dataFolder);
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, line) =>
        {
            if (int.TryParse(line.Data, out var count)) reported.Enqueue(count);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}

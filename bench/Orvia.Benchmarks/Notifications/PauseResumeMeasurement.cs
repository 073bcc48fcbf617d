using System.Diagnostics;
using System.Globalization;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Platform.Services;
using Vantor;
using Vantor.Notifications;

namespace Orvia.Benchmarks.Notifications;

/// <summary>
/// The game left and come back to, over and over, with 500 notifications pending: the notification service over
/// the desktop's stand-in, both keeping their lists in files, and the game's planner, run headless. Prints the median
/// pause (the absent reminders planned, both lists saved) and the median return (the frames until the absent
/// reminders are cancelled again).
/// Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- pause-resume [rounds]</c>.
/// </summary>
internal static class PauseResumeMeasurement
{
    public const string Mode = "pause-resume";
    private const int Pending = 500;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 100;
        var folder = Path.Combine(Path.GetTempPath(), "orvia-pause-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var previousSettings = DeviceSettings.Shared;
        DeviceSettings.Shared = new DeviceSettings(Path.Combine(folder, DeviceSettings.DefaultFileName));
        ApplicationInfo.RaisePauseChanged(false);
        try
        {
            using var host = new HeadlessHost();
            var center = new DesktopNotificationCenter(Path.Combine(folder, DesktopNotificationCenter.FileName), DeviceSettings.Shared);
            ServiceProvider.DefaultProvider.SetService<INotificationPlatform>(center);
            var services = new SceneObject("Notifications");
            // The loader the planner is prepared under, as in the game; it initialises the planner by hand below.
            services.AddComponent<SystemLoader>().startDelay = float.MaxValue;
            var service = services.AddComponent<NotificationService>();
            var planner = services.AddComponent<OrviaNotificationSystem>();
            host.RunFrame();
            Messenger.Dispatch(NotificationService.MESSAGE_SYSTEM_LOADER_FINISHED);
            planner.InitializeSystem();
            host.RunFrames(3);
            var now = DeviceClock.utcNow;
            string[] categories = ["Vault", "EventEnded", "EventEnding", "FreeGachaReady", "AdBoostExpired"];
            for (var i = 0; i < Pending; i++)
                service.ScheduleNotification(new Notification(categories[i % categories.Length]) { title = "Reminder " + i, desc = "Text " + i },
                    now.AddMinutes(30 + (i * 17)));

            var pauses = new List<double>();
            var returns = new List<double>();
            for (var round = 0; round < rounds; round++)
            {
                var start = Stopwatch.GetTimestamp();
                ApplicationInfo.RaisePauseChanged(true);
                pauses.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (service.GetNumberOfScheduledNotificationsWithCategory("Absent") != 3)
                {
                    Console.Error.WriteLine("[PauseResumeMeasurement] A pause did not plan the three absent reminders.");
                    return 1;
                }
                start = Stopwatch.GetTimestamp();
                ApplicationInfo.RaisePauseChanged(false);
                if (!host.RunUntil(() => service.GetNumberOfScheduledNotificationsWithCategory("Absent") == 0, 60))
                {
                    Console.Error.WriteLine("[PauseResumeMeasurement] The return did not cancel the absent reminders.");
                    return 1;
                }
                returns.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pause-resume-pending: {service.pendingNotifications.Count}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pause: {Median(pauses):0.000} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"resume: {Median(returns):0.000} ms"));
            host.Runtime.Shutdown();
            return 0;
        }
        finally
        {
            ApplicationInfo.RaisePauseChanged(false);
            DeviceSettings.Shared = previousSettings;
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}

using System.Diagnostics;
using Engine.Device;
using Engine.Hosting;

namespace Orvia.Desktop;

/// <summary>Runs the game without a window: as fast as possible up to a frame limit, otherwise paced to real time.</summary>
internal static class HeadlessRun
{
    public static int Run(HeadlessHost host, int? frames)
    {
        ApplicationInfo.IsRunning = true;
        try
        {
            var clock = Stopwatch.StartNew();
            var previous = TimeSpan.Zero;
            for (var frame = 0; frames is null || frame < frames; frame++)
            {
                if (frames is null)
                {
                    // No limit: keep game time in step with real time instead of spinning.
                    var next = previous + TimeSpan.FromSeconds(HeadlessHost.DefaultDelta);
                    var wait = next - clock.Elapsed;
                    if (wait > TimeSpan.Zero) Thread.Sleep(wait);
                    previous = next;
                }
                host.RunFrame();
                if (host.Runtime.QuitRequested) break;
            }
            return 0;
        }
        finally
        {
            ApplicationInfo.IsRunning = false;
        }
    }
}

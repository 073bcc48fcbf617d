using Engine.Hosting;

namespace TestSupport;

/// <summary>Frames with a short real pause between them, for work that completes on another thread (network, files).</summary>
public static class RealTimeFrames
{
    /// <summary>Runs frames until the condition holds or the wall-clock bound passes; false when it never held.</summary>
    public static bool RunUntilInRealTime(this HeadlessHost host, Func<bool> condition, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            host.RunFrame();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return false;
    }
}

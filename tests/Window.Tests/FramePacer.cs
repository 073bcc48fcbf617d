using System.Diagnostics;

namespace Window.Tests;

/// <summary>
/// Keeps chosen frames of a scripted window run to 60 a second, as the window keeps every frame when it
/// is played. A scripted run's frames follow one another as fast as they are made (each gets the same game
/// time), but what some of them wait for comes from outside the frames: the studio server's answers, a
/// file read on a worker, a key press on its way through the X display. Those frames wait out the rest of
/// their sixtieth of a second, so a wait bounded in frames still lasts as long as it did at the target rate.
/// </summary>
internal sealed class FramePacer
{
    private static readonly TimeSpan frameTime = TimeSpan.FromSeconds(1.0 / 60);
    private readonly Stopwatch sinceLastFrame = Stopwatch.StartNew();

    /// <summary>Called after every frame of the run; a paced one first waits out the rest of its time.</summary>
    public void FrameDone(bool keepPace)
    {
        var left = frameTime - sinceLastFrame.Elapsed;
        if (keepPace && left > TimeSpan.Zero) Thread.Sleep(left);
        sinceLastFrame.Restart();
    }
}

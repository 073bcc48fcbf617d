/*
 * Runs a window session whose per-frame callback throws, and checks when that failure comes out.
 * CaptureFrames lets the remaining frames run and throws the callback's exception at the end; a
 * later run on the same window must start without it.
 */
using Engine.Hosting;

namespace Window.Tests;

/// <summary>A window test's per-frame check that fails must fail its test, though the host survives the frame.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class FrameCheckWindowTests
{
    [SkippableFact]
    public void A_check_that_fails_during_the_run_fails_the_capture_once_the_run_is_over()
    {
        using var window = WindowSession.Open("frame-check");
        var runtime = window.StartEngine();
        var framesRun = 0;
        var runner = new FixedDeltaRunner(runtime, 1.0 / 60, frame =>
        {
            // Set before the throw, so the failing frame counts too. It reaches 5 only if the
            // callback is still called after frame 2.
            framesRun = frame;
            if (frame == 2) throw new InvalidOperationException("check at frame 2");
        });

        var failure = Assert.Throws<InvalidOperationException>(() => window.CaptureFrames(new Dictionary<int, string>(), runner, 5));

        Assert.Equal("check at frame 2", failure.Message);
        Assert.Equal(5, framesRun);
    }

    [SkippableFact]
    public void A_failure_is_not_carried_into_the_next_run()
    {
        using var window = WindowSession.Open("frame-check-next");
        var runtime = window.StartEngine();
        var failing = new FixedDeltaRunner(runtime, 1.0 / 60, _ => throw new InvalidOperationException("first run"));
        Assert.Throws<InvalidOperationException>(() => window.CaptureFrames(new Dictionary<int, string>(), failing, 2));

        // This call is the check itself: a failure kept from the first run would be thrown here.
        window.CaptureFrames(new Dictionary<int, string>(), new FixedDeltaRunner(runtime, 1.0 / 60), 2);
    }
}

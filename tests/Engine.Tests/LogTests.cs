/*
 * Checks how Log hands lines to its sinks: one failing sink must not silence another, and a
 * capture hears only the asynchronous flow that opened it, including tasks started from there.
 */
namespace Engine.Tests;

public class LogTests
{
    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new InvalidOperationException();
    }

    [Fact]
    public void A_throwing_sink_does_not_stop_the_others()
    {
        var memory = new MemoryLogSink();
        using var scope = Log.BeginScope(new ThrowingSink());
        using var inner = Log.BeginScope(memory);

        Log.Warning("[LogTests] still heard");

        Assert.True(memory.Contains("[LogTests] still heard", LogLevel.Warning));
    }

    [Fact]
    public async Task Captures_side_by_side_hear_only_their_own_flow()
    {
        using var gate = new Barrier(2);

        // The barrier makes the overlap certain. Its first meeting lets neither task log until
        // both captures are open, and its second keeps both open until both lines are written.
        async Task<LogCapture> CaptureIn(string name) => await Task.Run(() =>
        {
            var capture = new LogCapture();
            gate.SignalAndWait();
            Log.Info($"[LogTests] {name}");
            gate.SignalAndWait();
            return capture;
        });

        var first = CaptureIn("first");
        var second = CaptureIn("second");
        var captures = await Task.WhenAll(first, second);

        // WhenAll returns results in argument order, so index 0 belongs to "first" whichever task
        // ends sooner.
        Assert.Equal(["[LogTests] first"], captures[0].Messages(LogLevel.Log));
        Assert.Equal(["[LogTests] second"], captures[1].Messages(LogLevel.Log));
    }

    [Fact]
    public async Task A_capture_hears_the_tasks_its_flow_starts_and_stops_when_disposed()
    {
        var capture = new LogCapture();
        await Task.Run(() => Log.Error("[LogTests] from a worker"));
        capture.Dispose();
        Log.Error("[LogTests] after the capture");

        Assert.Equal(["[LogTests] from a worker"], capture.Messages(LogLevel.Error));
    }
}

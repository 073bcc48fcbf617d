/*
 * Drives NativeHeapTrimmer with made-up clock times, so no test waits for a real interval. Tick
 * returns whether it started a trim on another thread, and Finish waits for that trim up to a
 * limit, which lets the next Tick depend on time alone.
 */
using Engine.Device;

namespace Engine.Tests.Device;

public sealed class NativeHeapTrimmerTests
{
    // Ticks at these seconds since the start, a trim finishing at once: which ticks start one.
    [Theory]
    [InlineData(new[] { 0.0, 10, 29.9 }, new bool[] { false, false, false })]
    [InlineData(new[] { 30.0, 31, 59.9, 60 }, new[] { true, false, false, true })]
    [InlineData(new[] { 45.0, 74, 75 }, new[] { true, false, true })]
    [InlineData(new[] { 200.0, 201 }, new[] { true, false })]
    public void A_trim_starts_once_an_interval(double[] seconds, bool[] startsOne)
    {
        var trims = 0;
        var trimmer = new NativeHeapTrimmer(() => { Interlocked.Increment(ref trims); return true; }, TimeSpan.FromSeconds(30));
        for (var i = 0; i < seconds.Length; i++)
        {
            // The interval counts from the last start: after one at 45, the tick at 74 is a second
            // early and 75 is due. At 200 just one trim starts, so missed intervals are not made
            // up.
            Assert.Equal(startsOne[i], trimmer.Tick(TimeSpan.FromSeconds(seconds[i])));
            trimmer.Finish(TimeSpan.FromSeconds(10));
        }
        Assert.Equal(startsOne.Count(s => s), trims);
    }

    [Fact]
    public void A_trim_still_running_holds_back_the_next_and_runs_off_the_ticking_thread()
    {
        using var gate = new ManualResetEventSlim();
        var tickingThread = Environment.CurrentManagedThreadId;
        // Starting from the ticking thread's id makes the last check fail if the trim never ran or
        // ran inline.
        var trimThread = tickingThread;
        // The limited wait keeps a broken test from blocking the worker for good.
        var trimmer = new NativeHeapTrimmer(() => { trimThread = Environment.CurrentManagedThreadId; gate.Wait(TimeSpan.FromSeconds(10)); return true; }, TimeSpan.FromSeconds(1));

        Assert.True(trimmer.Tick(TimeSpan.FromSeconds(1)));
        // Due again, but the first is still running: the tick neither waits for it nor starts another.
        Assert.False(trimmer.Tick(TimeSpan.FromSeconds(5)));
        gate.Set();
        trimmer.Finish(TimeSpan.FromSeconds(10));
        Assert.True(trimmer.Tick(TimeSpan.FromSeconds(6)));
        trimmer.Finish(TimeSpan.FromSeconds(10));

        Assert.Equal(2, trimmer.started);
        Assert.NotEqual(tickingThread, trimThread);
    }

    [Fact]
    public void A_failing_trim_is_contained()
    {
        var trimmer = new NativeHeapTrimmer(() => throw new InvalidOperationException("trim failed"), TimeSpan.FromSeconds(1));
        Assert.True(trimmer.Tick(TimeSpan.FromSeconds(1)));
        trimmer.Finish(TimeSpan.FromSeconds(10));
        // An exception must clear the running state as a normal end does, or this tick would be
        // held back.
        Assert.True(trimmer.Tick(TimeSpan.FromSeconds(2)));
        trimmer.Finish(TimeSpan.FromSeconds(10));
    }
}

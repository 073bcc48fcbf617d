using Engine.Diagnostics;

namespace Engine.Scenes;

/// <summary>
/// Timed calls of components (Invoke, InvokeRepeating), run in game time in the routine step, before the
/// routines. A call never runs in the frame it was requested and at most once per frame; the calls of a
/// component end when it is destroyed (they keep running while it is disabled or inactive).
/// </summary>
internal sealed class TimedCallScheduler
{
    private sealed class TimedCall(Component owner, Action action, double due, double interval, long requestedFrame)
    {
        public Component Owner { get; } = owner;
        public Action Action { get; } = action;
        public double Due { get; set; } = due;
        public double Interval { get; } = interval;
        public long LastFrame { get; set; } = requestedFrame;
        public bool Cancelled { get; set; }
    }

    private readonly FrameClock clock;
    private readonly List<TimedCall> calls = [];

    public TimedCallScheduler(FrameClock clock) => this.clock = clock;

    public void Schedule(Component owner, Action action, double delaySeconds, double intervalSeconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!owner.IsAlive) return;
        if (intervalSeconds < 0 || !double.IsFinite(intervalSeconds) || !double.IsFinite(delaySeconds))
        {
            Log.Error($"[TimedCallScheduler] Invalid delay {delaySeconds} or interval {intervalSeconds} on {owner.GetType().Name} of \"{owner.SceneObject.Path}\"");
            return;
        }
        calls.Add(new TimedCall(owner, action, clock.TimeSinceStart + Math.Max(0, delaySeconds), intervalSeconds, clock.FrameCount));
    }

    public void Cancel(Component owner, Action? action)
    {
        foreach (var call in calls)
            if (ReferenceEquals(call.Owner, owner) && (action is null || call.Action == action)) call.Cancelled = true;
    }

    public bool IsPending(Component owner, Action? action) =>
        calls.Any(c => !c.Cancelled && ReferenceEquals(c.Owner, owner) && (action is null || c.Action == action));

    public void Run()
    {
        var frame = clock.FrameCount;
        // Calls are only appended during the run (removed after it), so the ones there at its start are
        // walked by index, without a copy; one scheduled by a call waits for a later frame.
        var count = calls.Count;
        for (var i = 0; i < count; i++)
        {
            var call = calls[i];
            if (call.Cancelled || !call.Owner.IsAlive)
            {
                call.Cancelled = true;
                continue;
            }
            if (frame <= call.LastFrame || clock.TimeSinceStart + FrameClock.Epsilon < call.Due) continue;
            call.LastFrame = frame;
            if (call.Interval > 0) call.Due += call.Interval;
            else call.Cancelled = true;
            try
            {
                call.Action();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"[TimedCallScheduler] Timed call on {call.Owner.GetType().Name} of \"{call.Owner.SceneObject.Path}\" failed");
            }
        }
        calls.RemoveAll(c => c.Cancelled);
    }
}

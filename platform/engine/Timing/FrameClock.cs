namespace Engine;

/// <summary>
/// The clocks of one engine runtime. <see cref="Time"/> reads the current runtime's clock, so every
/// runtime (and every test host) has its own time.
/// </summary>
internal sealed class FrameClock
{
    /// <summary>Tolerance for "has the time come" checks, so sums of 1/60 steps reach round deadlines.</summary>
    internal const double Epsilon = 1e-9;

    public long FrameCount { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeSinceStart { get; private set; }
    public double UnscaledTimeSinceStart { get; private set; }
    public double FixedTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float TimeScale { get; set; } = 1f;
    public bool InFixedStep { get; private set; }

    internal double FixedAccumulator { get; set; }

    public void BeginFrame(double unscaledDelta)
    {
        if (!double.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        FrameCount++;
        var scaled = unscaledDelta * TimeScale;
        UnscaledDeltaTime = (float)unscaledDelta;
        DeltaTime = (float)scaled;
        UnscaledTimeSinceStart += unscaledDelta;
        TimeSinceStart += scaled;
        FixedAccumulator += scaled;
    }

    public void BeginFixedStep()
    {
        FixedTime += FixedDeltaTime;
        InFixedStep = true;
    }

    public void EndFixedStep() => InFixedStep = false;
}

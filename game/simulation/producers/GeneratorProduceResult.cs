namespace Orvia;

/// <summary>What one production step of a producer did.</summary>
public readonly record struct GeneratorProduceResult
{
    /// <summary>Always false as produced by the producers themselves.</summary>
    public bool isOfflineProgress { get; init; }

    /// <summary>Seconds into the next cycle after the step; within [0, cycle duration).</summary>
    public double finalElapsedTime { get; init; }

    public double primaryCurrencyProduced { get; init; }

    public double secondaryCurrencyProduced { get; init; }

    /// <summary>Cycles completed in the step; at most 1 for a producer that is not automated. 64-bit, so decades of absence still count.</summary>
    public long cyclesCompleted { get; init; }

    /// <summary>Cycles completed within the time cap.</summary>
    public long effectiveCyclesCompleted { get; init; }

    /// <summary>Cycles that rolled a critical; 0 on the expected-value path.</summary>
    public int criticalCycles { get; init; }
}

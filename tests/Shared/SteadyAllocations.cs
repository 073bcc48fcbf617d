namespace TestSupport;

/// <summary>What steady-state code allocates on the test's own thread.</summary>
public static class SteadyAllocations
{
    /// <summary>
    /// The fewest bytes one of a few runs of <paramref name="round"/> allocates on this thread. Code that allocates
    /// each time it runs shows in every run; a one-off of the runtime's (a method's optimized code swapped in during
    /// a run, say) shows in one only, so it cannot fail a test of the code.
    /// </summary>
    public static long Fewest(Action round, int runs = 3)
    {
        var fewest = long.MaxValue;
        for (var run = 0; run < runs && fewest > 0; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}

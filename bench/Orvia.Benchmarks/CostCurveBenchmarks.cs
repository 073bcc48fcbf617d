using BenchmarkDotNet.Attributes;
using Vantor;

namespace Orvia.Benchmarks;

/// <summary>The facility card asks these on every refresh: the price of a bulk buy and the most levels affordable.</summary>
[MemoryDiagnoser]
public class CostCurveBenchmarks
{
    private const double HugeBudget = 1e300;

    private readonly ExponentialMultiCurve cashCosts = new(
    [
        new ExponentialCurveSegment(1, 100, 1.07, 10),
        new ExponentialCurveSegment(101, 1.09, 8_677),
    ]);

    private readonly LinearMultiCurve customerCosts = new(
    [
        new LinearCurveSegment(1, 100, 2, 5),
        new LinearCurveSegment(101, 3, 205),
    ]);

    // A slowly growing price: about 690,000 levels fit a 1e300 budget.
    private readonly ExponentialCurveSegment slowGrowth = new(1, 1.001, 10);

    private readonly StackableNumber discount = StackableNumber.Percent(-0.2) * StackableNumber.Multipier(0.9);

    [Benchmark]
    public double CashCostOf100Levels() => cashCosts.GetValueOfIndexRange(50, 100, discount);

    [Benchmark]
    public long MostCashLevelsAffordable() => cashCosts.GetMaximumIndexesForValue(50, 1e12, discount, 1000);

    [Benchmark]
    public long MostCustomerLevelsAffordable() => customerCosts.GetMaximumIndexesForValue(50, 1e6, discount, 1000);

    [Benchmark]
    public long SlowGrowthLevelsForHugeBudget() => slowGrowth.GetMaximumIndexesForValue(1, HugeBudget, discount);

    /// <summary>The term-by-term count the segment used to do, kept as the baseline for the one above.</summary>
    [Benchmark(Baseline = true)]
    public long SlowGrowthLevelsForHugeBudgetByWalking()
    {
        var sum = 0.0;
        long count = 0;
        while (true)
        {
            var next = sum + slowGrowth.Evaluate(1 + count, discount);
            if (!(next <= HugeBudget))
                return count;
            count++;
            sum = next;
        }
    }

    [Benchmark]
    public double SlowGrowthCostOfAMillionLevels() => slowGrowth.Evaluate(1, 1_000_000, discount);
}

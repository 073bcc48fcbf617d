/*
 * Holds ExponentialCurveSegment's counts and run costs against plain loops that add one term at a
 * time. WalkedCount and WalkedSum are those references, and they take their terms from the
 * segment's own single-index Evaluate, so an error in that method would shift both sides alike.
 * Grid crosses growth multipliers with named modifiers, and the tests add start values, start
 * indexes and budgets. Counts must match exactly, while costs of runs longer than 32 steps need to
 * agree only within a relative tolerance.
 */
namespace Vantor.Tests.Curves;

/// <summary>
/// The exponential segment counts affordable levels and prices long runs from the geometric series;
/// these compare it with adding the terms one by one, whose count is the reference to the last rounding.
/// </summary>
public class ExponentialSeriesTests
{
    /// <summary>
    /// Caps the walk for the fixed budgets. Constant terms of 10 would otherwise need 1e299 steps
    /// to use up 1e300.
    /// </summary>
    private const long Bound = 100_000;

    private static readonly double[] startValues = [10, 3.7];
    private static readonly double[] fixedBudgets = [0, 5, 1e4, 1e300];
    private static readonly long[] boundaryCounts = [33, 500, 3000];
    /// <summary>
    /// Starting at 8 makes the first term differ from SegmentStartValue wherever the multiplier is
    /// not 1, which catches a series that forgets the offset into the segment.
    /// </summary>
    private static readonly long[] startIndexes = [1, 8];

    public static readonly Dictionary<string, StackableNumber> modifiers = new()
    {
        ["identity"] = StackableNumber.identity,
        ["half"] = StackableNumber.Multipier(0.5),
        ["surcharge"] = StackableNumber.Flat(5) * StackableNumber.Multipier(2),
        ["discount"] = StackableNumber.Percent(-0.2) * StackableNumber.Multipier(0.9),
        ["rebate"] = StackableNumber.Flat(-3),
    };

    public static TheoryData<double, string> Grid()
    {
        var data = new TheoryData<double, string>();
        // The closed form a * (r^n - 1) / (r - 1) divides by zero at r = 1 and loses digits to
        // cancellation just above it, hence 1.0 and 1.0000001. With 0.5 the terms fade out, and
        // with 2 they overflow within 3000 steps.
        foreach (var multiplier in new[] { 1.0, 1.0000001, 0.5, 1.15, 2, 1.001 })
        {
            foreach (var modifier in modifiers.Keys)
                data.Add(multiplier, modifier);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Grid))]
    public void The_affordable_count_is_the_term_by_term_walks(double multiplier, string modifierName)
    {
        var modifier = modifiers[modifierName];
        var mismatches = new List<string>();
        foreach (var startValue in startValues)
        {
            var segment = new ExponentialCurveSegment(1, multiplier, startValue);
            foreach (var start in startIndexes)
            {
                var cases = fixedBudgets.Select(budget => (budget, Bound)).ToList();
                // The running sums themselves and their neighbouring doubles: where rounding decides.
                foreach (var sum in RunningSums(segment, start, modifier, boundaryCounts))
                    cases.AddRange([(sum, long.MaxValue), (Math.BitDecrement(sum), long.MaxValue), (Math.BitIncrement(sum), long.MaxValue)]);
                foreach (var (budget, maximumCount) in cases)
                {
                    var expected = WalkedCount(segment, start, budget, modifier, maximumCount);
                    var actual = segment.GetMaximumIndexesForValue(start, budget, modifier, maximumCount);
                    if (actual != expected)
                        mismatches.Add($"start value {startValue}, from {start}, budget {budget:R}, bound {maximumCount}: {actual}, walk {expected}");
                }
            }
        }
        Assert.Empty(mismatches);
    }

    /// <summary>
    /// With multiplier 1, repeated addition drifts from the exact product, so dividing the budget
    /// by the term can miss the walk's count. The last rows have budgets close to the largest
    /// double, where a term or sum may overflow.
    /// </summary>
    [Theory]
    [InlineData(0.1, 1.0, 2e5)]
    [InlineData(0.1, 1.0, 1e6)]
    [InlineData(7, 1.0000001, 3e6)]
    [InlineData(10, 1.001, 1e300)]
    [InlineData(10, 1.15, double.MaxValue)]
    [InlineData(1, 1.07, 1.7e308)]
    public void Long_counts_without_a_bound_are_the_walks(double startValue, double multiplier, double budget)
    {
        var segment = new ExponentialCurveSegment(1, multiplier, startValue);
        var discount = modifiers["discount"];
        // The walk ends here without a bound: the terms keep adding to the sum until it passes the
        // budget, and infinity is above even double.MaxValue.
        var count = WalkedCount(segment, 1, budget, discount, long.MaxValue);
        Assert.Equal(count, segment.GetMaximumIndexesForValue(1, budget, discount));

        // Far into the run, a budget of exactly the walk's running sum or one double less.
        var sum = WalkedSum(segment, 1, count * 3 / 4, discount);
        foreach (var near in new[] { sum, Math.BitDecrement(sum) })
            Assert.Equal(WalkedCount(segment, 1, near, discount, long.MaxValue), segment.GetMaximumIndexesForValue(1, near, discount));
    }

    [Fact]
    public void An_endless_budget_affords_every_level_left()
    {
        var segment = new ExponentialCurveSegment(1, 1.001, 10);

        Assert.Equal(long.MaxValue, segment.GetMaximumIndexesForValue(1, double.PositiveInfinity, StackableNumber.identity));
        // No sum compares as less than or equal to NaN, so not even the first level is affordable.
        Assert.Equal(0, segment.GetMaximumIndexesForValue(1, double.NaN, StackableNumber.identity));
    }

    [Theory]
    [MemberData(nameof(Grid))]
    public void Run_costs_are_the_term_by_term_sums(double multiplier, string modifierName)
    {
        var modifier = modifiers[modifierName];
        foreach (var startValue in startValues)
        {
            var segment = new ExponentialCurveSegment(1, multiplier, startValue);
            foreach (var start in startIndexes)
            {
                // Short runs are added exactly as before; long ones agree to rounding.
                Assert.Equal(WalkedSum(segment, start, 32, modifier), segment.Evaluate(start, 32, modifier));
                foreach (var steps in new long[] { 33, 1000, 50_000 })
                {
                    var walked = WalkedSum(segment, start, steps, modifier);
                    var series = segment.Evaluate(start, steps, modifier);
                    // The equality covers runs that overflow on both sides, as 50,000 steps at
                    // 1.15 do: infinity minus infinity is NaN, which fails the tolerance test.
                    Assert.True(Math.Abs(series - walked) <= 1e-9 * Math.Abs(walked) || series == walked,
                        $"start value {startValue}, from {start}, {steps} steps: {series:R}, walk {walked:R}");
                }
            }
        }
    }

    [Fact]
    public void A_run_past_the_largest_double_costs_infinitely_much()
    {
        var segment = new ExponentialCurveSegment(1, 1.5, 1e-300);

        Assert.Equal(double.PositiveInfinity, segment.Evaluate(1, 5000, StackableNumber.identity));
        // The sum is about 1e-300 * 1.5^1000 / 0.5, or 2.5e-124, so the tolerance must be scaled
        // down to that size. An ordinary one such as 1e-9 would accept 0 as well.
        Assert.Equal(WalkedSum(segment, 1, 1000, StackableNumber.identity), segment.Evaluate(1, 1000, StackableNumber.identity), 1e-9 * 1e-124);
    }

    // The walk the segment used to take for every count.
    private static long WalkedCount(ExponentialCurveSegment segment, long start, double budget, StackableNumber modifier, long maximumCount)
    {
        var termsNeverGrow = TermsNeverGrow(segment, modifier);
        var sum = 0.0;
        long count = 0;
        while (count < maximumCount)
        {
            var next = sum + segment.Evaluate(start + count, modifier);
            // The negated comparison also stops on a NaN sum or budget; next > budget would be
            // false there and the walk would go on.
            if (!(next <= budget))
                break;
            count++;
            // Once a term no longer raises the sum and later ones cannot be larger, the budget
            // will not be passed. Halving from 10 stalls at 20 after some fifty terms and would
            // otherwise loop towards long.MaxValue. The second condition is needed because a flat
            // rebate can make early terms negative before growth overtakes it.
            if (next <= sum && termsNeverGrow)
                return maximumCount;
            sum = next;
        }
        return count;
    }

    private static double WalkedSum(ExponentialCurveSegment segment, long start, long steps, StackableNumber modifier)
    {
        var sum = 0.0;
        for (long step = 0; step < steps; step++)
            sum += segment.Evaluate(start + step, modifier);
        return sum;
    }

    private static IEnumerable<double> RunningSums(ExponentialCurveSegment segment, long start, StackableNumber modifier, long[] counts)
    {
        var sum = 0.0;
        for (long count = 1; count <= counts.Max(); count++)
        {
            sum += segment.Evaluate(start + count - 1, modifier);
            // Infinite sums are left out because they have no useful neighbouring doubles and an
            // endless budget is tested separately.
            if (counts.Contains(count) && double.IsFinite(sum))
                yield return sum;
        }
    }

    private static bool TermsNeverGrow(ExponentialCurveSegment segment, StackableNumber modifier)
    {
        // Looks at the part of a term that changes with the index; a flat part shifts the terms
        // equally and cannot make them grow. A positive part must shrink or stay, as 10, 5, 2.5
        // does, and a negative one must move away from zero, as -10, -20, -40 does. A negative
        // multiplier alternates signs and fails both.
        var varying = modifier.Scale * segment.SegmentStartValue;
        var growth = segment.ExponentialMultiplier;
        if (varying == 0)
            return true;
        return varying > 0 ? growth >= 0 && growth <= 1 : growth >= 1;
    }
}

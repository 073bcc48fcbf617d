namespace Vantor;

/// <summary>
/// The affordable count of growing exponential terms from the geometric-series sum instead of
/// adding every term. The answer must be the term-by-term walk's, rounding included, so the
/// candidate count is only taken when a bound on the walk's rounding shows that its running sum
/// is surely within the budget at that count and surely beyond it one term later.
/// </summary>
internal static class GrowingTermCount
{
    // The smallest coefficient trusted not to have lost digits to underflow.
    private const double SmallestCoefficient = 1e-280;

    /// <summary>
    /// How many terms from the exponent on the walk takes before a negative offset is at most half of
    /// the term's growing part, as the count needs; 0 when it already is or never will be.
    /// </summary>
    public static long TermsUntilOffsetIsSmall(double startValue, double multiplier, double flat, long exponent)
    {
        if (!(flat < 0 && startValue > 0 && multiplier > 1) || !double.IsFinite(flat) || !double.IsFinite(multiplier))
            return 0;
        var varying = startValue * Math.Pow(multiplier, exponent);
        if (!(varying > 0) || varying >= -2 * flat)
            return 0;
        var terms = Math.Ceiling(Math.Log(-2 * flat / varying) / Math.Log(multiplier)) + 1;
        return terms < long.MaxValue / 2 ? (long)terms : 0;
    }

    /// <summary>
    /// Counts on from where the walk has got to; false when the terms are not a growing series or the
    /// budget lies too close to a count's running sum to be sure, and the walk must decide.
    /// </summary>
    public static bool TryCount(in ExponentialTermWalk walk, double startValue, double multiplier, double flat, double scale, long exponent, out long count)
    {
        count = 0;
        if (!(multiplier > 1 && startValue > 0 && scale > 0) || !double.IsFinite(multiplier) || !double.IsFinite(startValue)
            || !double.IsFinite(flat) || !double.IsFinite(scale))
            return false;
        var varying = startValue * Math.Pow(multiplier, exponent);
        // A negative offset must stay well below every later term, so the running sum only rises.
        if (flat < 0 && !(varying >= -2 * flat))
            return false;
        var budget = walk.Budget;
        if (double.IsPositiveInfinity(budget))
        {
            // Nothing finite overshoots it and the terms stay positive: every level is affordable.
            count = walk.MaximumCount;
            return true;
        }
        var tail = new GrowingTail(walk.Sum, scale * varying, scale * flat, multiplier, exponent);
        if (!double.IsFinite(budget) || !(tail.Coefficient >= SmallestCoefficient) || !double.IsFinite(tail.Coefficient))
            return false;

        var remaining = walk.MaximumCount - walk.Count;
        long more = 0;
        for (var bit = 62; bit >= 0; bit--)
        {
            var candidate = more | (1L << bit);
            if (candidate <= remaining && tail.Estimate(candidate) <= budget)
                more = candidate;
        }
        if (!tail.SurelyWithin(more, budget) || (more < remaining && !tail.SurelyBeyond(more + 1, budget)))
            return false;
        count = walk.Count + more;
        return true;
    }
}

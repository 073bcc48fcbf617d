using Newtonsoft.Json;

namespace Vantor;

/// <summary>A segment whose value is multiplied by <see cref="ExponentialMultiplier"/> per index.</summary>
public sealed class ExponentialCurveSegment : CurveSegment
{
    /// <summary>An open segment.</summary>
    public ExponentialCurveSegment(long startIndex, double multiplier, double baseValue)
        : base(startIndex, UNINITIALIZED_FIELD, baseValue, UNINITIALIZED_FIELD)
    {
        ExponentialMultiplier = multiplier;
    }

    /// <summary>A closed segment; its total is computed now.</summary>
    public ExponentialCurveSegment(long startIndex, long endIndex, double multiplier, double baseValue)
        : base(startIndex, endIndex, baseValue, UNINITIALIZED_FIELD)
    {
        ExponentialMultiplier = multiplier;
        ComputeTotal();
    }

    [JsonConstructor]
    public ExponentialCurveSegment(long startIndex, long endIndex, double exponentialMultiplier, double segmentStartValue, double totalValueOfSegment)
        : base(startIndex, endIndex, segmentStartValue, totalValueOfSegment)
    {
        ExponentialMultiplier = exponentialMultiplier;
    }

    public double ExponentialMultiplier { get; set; }

    protected override double ValueAt(long index) => SegmentStartValue * Math.Pow(ExponentialMultiplier, index - StartIndex);

    protected override double RangeSum(long index, long steps, StackableNumber modifier)
    {
        var sum = 0.0;
        for (long step = 0; step < steps; step++)
            sum += Evaluate(index + step, modifier);
        return sum;
    }

    // Adds terms until one would overshoot the budget. Terms that stop growing could keep the sum
    // within the budget for ever, so the walk is bounded by the caller's count and ends early once
    // a term adds nothing and no later term can add more.
    protected override long AffordableCount(long startIndex, double budget, StackableNumber modifier, long maximumCount)
    {
        var termsNeverGrow = TermsNeverGrow(modifier);
        var sum = 0.0;
        long count = 0;
        while (count < maximumCount)
        {
            var next = sum + Evaluate(startIndex + count, modifier);
            if (!(next <= budget))
                break;
            count++;
            if (next <= sum && termsNeverGrow)
                return maximumCount;
            sum = next;
        }
        return count;
    }

    // A modified term is scale × (start × multiplier^k + flat); it never rises from one index to
    // the next when its varying part is zero, shrinks toward zero, or sinks ever lower.
    private bool TermsNeverGrow(StackableNumber modifier)
    {
        var varying = modifier.Scale * SegmentStartValue;
        var growth = ExponentialMultiplier;
        if (varying == 0)
            return true;
        if (varying > 0)
            return growth >= 0 && growth <= 1;
        return growth >= 1;
    }
}

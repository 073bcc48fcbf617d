using Newtonsoft.Json;

namespace Vantor;

/// <summary>A segment whose value is multiplied by <see cref="ExponentialMultiplier"/> per index.</summary>
public sealed class ExponentialCurveSegment : CurveSegment
{
    // Counts and run costs up to this many terms are simply added up term by term.
    private const long WalkedTerms = 32;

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

    // Short runs are added term by term, exactly as they always were; longer ones come from the
    // geometric series, which differs from the term-by-term sum only by rounding.
    protected override double RangeSum(long index, long steps, StackableNumber modifier)
    {
        if (steps > WalkedTerms && TrySumSeries(index, steps, modifier, out var series))
            return series;
        var sum = 0.0;
        for (long step = 0; step < steps; step++)
            sum += Evaluate(index + step, modifier);
        return sum;
    }

    // Adds terms until one would overshoot the budget. The first terms are walked; past them the
    // count comes from the series where its rounding is surely the walk's, and the walk goes on
    // otherwise. Terms that stop growing could keep the sum within the budget for ever, so the walk
    // is bounded by the caller's count and ends early once a term adds nothing and no later term
    // can add more.
    protected override long AffordableCount(long startIndex, double budget, StackableNumber modifier, long maximumCount)
    {
        var walk = new ExponentialTermWalk(this, startIndex, budget, modifier, maximumCount, TermsNeverGrow(modifier));
        if (walk.Run(WalkedTerms))
            return walk.Answer;
        if (HasConstantTerms(startIndex + walk.Count))
            return ConstantTermCount.Count(ref walk);
        // A negative offset larger than the first terms is walked past until the terms outgrow it.
        var settling = GrowingTermCount.TermsUntilOffsetIsSmall(SegmentStartValue, ExponentialMultiplier, modifier.flat, startIndex + walk.Count - StartIndex);
        if (walk.Run(settling))
            return walk.Answer;
        var exponent = startIndex + walk.Count - StartIndex;
        if (GrowingTermCount.TryCount(walk, SegmentStartValue, ExponentialMultiplier, modifier.flat, modifier.Scale, exponent, out var count))
            return count;
        while (!walk.Step())
        {
        }
        return walk.Answer;
    }

    // Every term from the index on has the same value: a multiplier of exactly 1, or a zero start
    // value whose powers stay finite.
    private bool HasConstantTerms(long fromIndex)
    {
        if (ExponentialMultiplier == 1)
            return true;
        return SegmentStartValue == 0 && Math.Abs(ExponentialMultiplier) <= 1 && fromIndex >= StartIndex;
    }

    private bool TrySumSeries(long index, long steps, StackableNumber modifier, out double sum)
    {
        sum = 0;
        var multiplier = ExponentialMultiplier;
        var scale = modifier.Scale;
        if (!(multiplier > 0) || !double.IsFinite(multiplier) || !double.IsFinite(SegmentStartValue)
            || !double.IsFinite(modifier.flat) || !double.IsFinite(scale))
            return false;
        var first = ValueAt(index);
        if (!double.IsFinite(first))
            return false;
        var geometric = first * GeometricSeries.Factor(multiplier, steps);
        // The factor alone can overflow while the sum would not; r^n is then far above 1.
        if (double.IsInfinity(geometric) && first != 0 && multiplier > 1)
            geometric = Math.Sign(first) * Math.Exp(Math.Log(Math.Abs(first)) + steps * Math.Log(multiplier) - Math.Log(multiplier - 1));
        sum = (geometric + modifier.flat * steps) * scale;
        return !double.IsNaN(sum);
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

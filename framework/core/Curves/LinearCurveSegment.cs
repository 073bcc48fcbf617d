using Newtonsoft.Json;

namespace Vantor;

/// <summary>A segment whose value grows by <see cref="Slope"/> per index.</summary>
public sealed class LinearCurveSegment : CurveSegment
{
    private const int HighestCountBit = 62;

    /// <summary>An open segment.</summary>
    public LinearCurveSegment(long startIndex, double slope, double baseValue)
        : base(startIndex, UNINITIALIZED_FIELD, baseValue, UNINITIALIZED_FIELD)
    {
        Slope = slope;
    }

    /// <summary>A closed segment; its total is computed now.</summary>
    public LinearCurveSegment(long startIndex, long endIndex, double slope, double baseValue)
        : base(startIndex, endIndex, baseValue, UNINITIALIZED_FIELD)
    {
        Slope = slope;
        ComputeTotal();
    }

    [JsonConstructor]
    public LinearCurveSegment(long startIndex, long endIndex, double slope, double segmentStartValue, double totalValueOfSegment)
        : base(startIndex, endIndex, segmentStartValue, totalValueOfSegment)
    {
        Slope = slope;
    }

    public double Slope { get; set; }

    protected override double ValueAt(long index) => SegmentStartValue + Slope * (index - StartIndex);

    // An arithmetic series: the mean of the first and last term times the count.
    protected override double RangeSum(long index, long steps, StackableNumber modifier) =>
        (Evaluate(index, modifier) + Evaluate(index + steps - 1, modifier)) * 0.5 * steps;

    // Builds the largest affordable count bit by bit from the top: at most 63 range sums. When the
    // values never make the budget run out, this answers the largest count it can represent.
    protected override long AffordableCount(long startIndex, double budget, StackableNumber modifier, long maximumCount)
    {
        long count = 0;
        for (var bit = HighestCountBit; bit >= 0; bit--)
        {
            var candidate = count | (1L << bit);
            if (budget >= Evaluate(startIndex, candidate, modifier))
                count = candidate;
        }
        return Math.Min(count, maximumCount);
    }
}

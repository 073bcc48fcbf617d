namespace Vantor;

/// <summary>
/// What linear and exponential segments share: bounds, start value, the cached total of a closed
/// segment and the whole-segment shortcuts. The subclasses give the value formula, the range sum
/// and the affordable count.
/// </summary>
public abstract class CurveSegment : ICurveSegment
{
    public const long UNINITIALIZED_FIELD = -1;

    protected CurveSegment(long startIndex, long endIndex, double segmentStartValue, double totalValueOfSegment)
    {
        StartIndex = startIndex;
        EndIndex = endIndex;
        SegmentStartValue = segmentStartValue;
        TotalValueOfSegment = totalValueOfSegment;
    }

    public long StartIndex { get; set; }

    public long EndIndex { get; set; }

    public double SegmentStartValue { get; set; }

    public double TotalValueOfSegment { get; private set; }

    private bool IsClosed => EndIndex >= StartIndex;

    private bool HasTotal => TotalValueOfSegment >= 0 && IsClosed;

    public double Evaluate(long index) => ValueAt(index);

    public double Evaluate(long index, StackableNumber modifier) => modifier.ApplyTo(ValueAt(index));

    public double Evaluate(long curveIndex, long stepsToEvaluate, StackableNumber modifier)
    {
        if (stepsToEvaluate <= 0)
            return 0;
        if (HasTotal && curveIndex == StartIndex && stepsToEvaluate == EndIndex - curveIndex + 1)
            return ModifiedTotal(modifier);
        return RangeSum(curveIndex, stepsToEvaluate, modifier);
    }

    public long GetMaximumIndexesForValue(long startIndex, double maximumValue, StackableNumber modifier) =>
        GetMaximumIndexesForValue(startIndex, maximumValue, modifier, long.MaxValue);

    public long GetMaximumIndexesForValue(long startIndex, double maximumValue, StackableNumber modifier, long maximumCount)
    {
        if (maximumCount <= 0)
            return 0;
        // An open segment has no whole-segment answer, even when data gave it a total.
        if (HasTotal && startIndex == StartIndex && maximumValue >= ModifiedTotal(modifier))
            return Math.Min(EndIndex - startIndex + 1, maximumCount);
        return AffordableCount(startIndex, maximumValue, modifier, maximumCount);
    }

    public void RecalculateTotal()
    {
        if (!IsClosed || TotalValueOfSegment < 0)
            return;
        TotalValueOfSegment = UNINITIALIZED_FIELD;
        ComputeTotal();
    }

    /// <summary>The unmodified value at the index.</summary>
    protected abstract double ValueAt(long index);

    /// <summary>The modified sum of steps values from the index, without the cached total.</summary>
    protected abstract double RangeSum(long index, long steps, StackableNumber modifier);

    /// <summary>The affordable count without the whole-segment shortcut; at most maximumCount.</summary>
    protected abstract long AffordableCount(long startIndex, double budget, StackableNumber modifier, long maximumCount);

    /// <summary>Fills the cached total of a closed segment from its own terms.</summary>
    protected void ComputeTotal()
    {
        TotalValueOfSegment = UNINITIALIZED_FIELD;
        TotalValueOfSegment = Evaluate(StartIndex, EndIndex - StartIndex + 1, StackableNumber.identity);
    }

    // The total is an unmodified sum of every term, so the offset is applied once per term, as the
    // term-by-term sums do; otherwise buying a whole segment would cost differently from buying it
    // in two runs whenever the modifier carries an offset.
    private double ModifiedTotal(StackableNumber modifier) =>
        (TotalValueOfSegment + (EndIndex - StartIndex + 1) * modifier.flat) * modifier.Scale;
}

namespace Vantor;

/// <summary>
/// A curve made of segments in ascending start order. Each index belongs to the last segment that
/// starts at or before it (indexes before the first belong to the first); the last segment's
/// formula answers every index past its end.
/// </summary>
public abstract class AbstractMultiCurve<TSegment> : IMultiCurve
    where TSegment : ICurveSegment
{
    /// <summary>Shared with the data the curve was built from, not copied.</summary>
    protected readonly List<TSegment> segments;

    protected AbstractMultiCurve(List<TSegment> segments)
    {
        this.segments = segments;
    }

    public IReadOnlyList<TSegment> Segments => segments;

    public double Evaluate(long index) => GetCurveSegmentForIndex(index).Segment.Evaluate(index);

    public double Evaluate(long index, StackableNumber modifier) =>
        GetCurveSegmentForIndex(index).Segment.Evaluate(index, modifier);

    public double GetValueOfIndexRange(int startIndex, int indexRange) =>
        GetValueOfIndexRange(startIndex, indexRange, StackableNumber.identity);

    public double GetValueOfIndexRange(int startIndex, int indexRange, StackableNumber costModifier)
    {
        var sum = 0.0;
        long start = startIndex;
        long remaining = indexRange;
        while (remaining > 0)
        {
            var (owner, position) = GetCurveSegmentForIndex(start);
            var steps = Math.Min(StepsLeftInOwner(owner, position, start), remaining);
            sum += owner.Evaluate(start, steps, costModifier);
            start += steps;
            remaining -= steps;
        }
        return sum;
    }

    public (TSegment Segment, int Position) GetCurveSegmentForIndex(long curveIndex)
    {
        if (segments.Count == 0)
            throw new InvalidOperationException("A curve needs at least one segment.");
        var position = 0;
        for (var i = 1; i < segments.Count && segments[i].StartIndex <= curveIndex; i++)
            position = i;
        return (segments[position], position);
    }

    (ICurveSegment Segment, int Position) IMultiCurve.GetCurveSegmentForIndex(long curveIndex) =>
        GetCurveSegmentForIndex(curveIndex);

    public long GetMaximumIndexesForValue(long startIndex, double maximumValue) =>
        GetMaximumIndexesForValue(startIndex, maximumValue, StackableNumber.identity, long.MaxValue);

    public long GetMaximumIndexesForValue(long startIndex, double maximumValue, StackableNumber costModifier) =>
        GetMaximumIndexesForValue(startIndex, maximumValue, costModifier, long.MaxValue);

    public long GetMaximumIndexesForValue(long startIndex, double maximumValue, StackableNumber costModifier, long maximumCount)
    {
        long count = 0;
        var budget = maximumValue;
        var start = startIndex;
        while (count < maximumCount)
        {
            var (owner, position) = GetCurveSegmentForIndex(start);
            if (position < segments.Count - 1)
            {
                var rest = StepsLeftInOwner(owner, position, start);
                var restCost = owner.Evaluate(start, rest, costModifier);
                if (budget >= restCost)
                {
                    budget -= restCost;
                    count = SaturatingAdd(count, rest);
                    start += rest;
                    if (budget > 0)
                        continue;
                    return Math.Min(count, maximumCount);
                }
            }
            var from = Math.Max(owner.StartIndex, start);
            var inSegment = owner.GetMaximumIndexesForValue(from, budget, costModifier, maximumCount - count);
            return Math.Min(SaturatingAdd(count, inSegment), maximumCount);
        }
        return maximumCount;
    }

    /// <summary>
    /// Makes the curve continuous: the first segment starts at startingValue, each later one where
    /// the previous one would have arrived, and every segment but the last ends just before the next.
    /// </summary>
    public void ReInitializeCurveSegments(double startingValue)
    {
        for (var i = 0; i < segments.Count; i++)
        {
            var segment = segments[i];
            segment.SegmentStartValue = i == 0 ? startingValue : segments[i - 1].Evaluate(segment.StartIndex);
            if (i < segments.Count - 1)
                segment.EndIndex = segments[i + 1].StartIndex - 1;
            // A stored total describes the old start value and end, so it is refreshed with them.
            segment.RecalculateTotal();
        }
    }

    // The indexes from start that the owner answers before the next segment takes over. Past a
    // closed owner's end (a gap, or an open segment that is not last) the owner's formula fills in
    // up to the next segment's start, so every step makes progress.
    private long StepsLeftInOwner(TSegment owner, int position, long start)
    {
        if (position == segments.Count - 1)
            return long.MaxValue;
        var rest = owner.EndIndex - start + 1;
        return rest > 0 ? rest : segments[position + 1].StartIndex - start;
    }

    private static long SaturatingAdd(long a, long b)
    {
        var sum = a + b;
        return ((a ^ sum) & (b ^ sum)) < 0 ? long.MaxValue : sum;
    }
}

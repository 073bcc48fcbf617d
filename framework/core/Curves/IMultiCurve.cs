namespace Vantor;

/// <summary>A piecewise curve over level indexes, answering values, run costs and affordable counts.</summary>
public interface IMultiCurve
{
    double Evaluate(long index);

    double Evaluate(long index, StackableNumber modifier);

    /// <summary>The cost of indexRange consecutive indexes from startIndex; 0 for a range of 0 or less.</summary>
    double GetValueOfIndexRange(int startIndex, int indexRange);

    double GetValueOfIndexRange(int startIndex, int indexRange, StackableNumber costModifier);

    /// <summary>The segment that owns the index and its position in the list.</summary>
    (ICurveSegment Segment, int Position) GetCurveSegmentForIndex(long curveIndex);

    /// <summary>The largest count of consecutive indexes from startIndex whose summed cost fits the budget.</summary>
    long GetMaximumIndexesForValue(long startIndex, double maximumValue);

    long GetMaximumIndexesForValue(long startIndex, double maximumValue, StackableNumber costModifier);

    /// <summary>As above, never answering more than maximumCount; callers pass the levels left to buy.</summary>
    long GetMaximumIndexesForValue(long startIndex, double maximumValue, StackableNumber costModifier, long maximumCount);

    void ReInitializeCurveSegments(double startingValue);
}

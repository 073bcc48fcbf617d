namespace Vantor;

/// <summary>One piece of a cost or output curve over level indexes, starting at <see cref="StartIndex"/>.</summary>
public interface ICurveSegment
{
    /// <summary>The value at the index, unmodified.</summary>
    double Evaluate(long index);

    /// <summary>The value at the index with the modifier applied.</summary>
    double Evaluate(long index, StackableNumber modifier);

    /// <summary>The modified sum of the values at curveIndex .. curveIndex + stepsToEvaluate − 1.</summary>
    double Evaluate(long curveIndex, long stepsToEvaluate, StackableNumber modifier);

    long StartIndex { get; set; }

    /// <summary>The last index of the segment, inclusive; −1 while the segment is open-ended.</summary>
    long EndIndex { get; set; }

    double SegmentStartValue { get; set; }

    /// <summary>The unmodified sum over the whole closed segment; −1 while unknown.</summary>
    double TotalValueOfSegment { get; }

    /// <summary>How many consecutive indexes from startIndex the budget pays for, by this segment's formula.</summary>
    long GetMaximumIndexesForValue(long startIndex, double maximumValue, StackableNumber modifier);

    /// <summary>As the three-argument form, never answering more than maximumCount (the levels left to buy).</summary>
    long GetMaximumIndexesForValue(long startIndex, double maximumValue, StackableNumber modifier, long maximumCount);

    /// <summary>Recomputes the cached total of a closed segment after its start value or end changed.</summary>
    void RecalculateTotal();
}

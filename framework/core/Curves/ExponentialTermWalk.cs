namespace Vantor;

/// <summary>
/// The reference count of affordable exponential terms: the modified terms are added one by one in
/// order until one would overshoot the budget. The faster counts start from wherever this walk has
/// got to and fall back on it where rounding leaves them unsure, so its running sum is kept exactly.
/// </summary>
internal struct ExponentialTermWalk
{
    private readonly ExponentialCurveSegment segment;
    private readonly long startIndex;
    private readonly StackableNumber modifier;
    private readonly bool termsNeverGrow;

    public ExponentialTermWalk(ExponentialCurveSegment segment, long startIndex, double budget, StackableNumber modifier, long maximumCount, bool termsNeverGrow)
    {
        this.segment = segment;
        this.startIndex = startIndex;
        this.modifier = modifier;
        this.termsNeverGrow = termsNeverGrow;
        Budget = budget;
        MaximumCount = maximumCount;
    }

    public double Budget { get; }

    public long MaximumCount { get; }

    /// <summary>The running sum of the terms counted so far, exactly as the walk adds them.</summary>
    public double Sum { get; private set; }

    public long Count { get; private set; }

    /// <summary>The affordable count once the walk has ended.</summary>
    public long Answer { get; private set; }

    /// <summary>Takes up to steps terms; true once the walk has its answer.</summary>
    public bool Run(long steps)
    {
        for (long step = 0; step < steps; step++)
        {
            if (Step())
                return true;
        }
        return false;
    }

    /// <summary>Takes one term; true once the walk has its answer.</summary>
    public bool Step()
    {
        if (Count >= MaximumCount)
            return Finish(Count);
        var next = Sum + segment.Evaluate(startIndex + Count, modifier);
        if (!(next <= Budget))
            return Finish(Count);
        Count++;
        // Terms that never grow and no longer move the sum could keep it within the budget for ever.
        if (next <= Sum && termsNeverGrow)
            return Finish(MaximumCount);
        Sum = next;
        return false;
    }

    /// <summary>Moves the walk ahead by terms whose sum the caller has worked out exactly.</summary>
    public void Skip(long terms, double sum)
    {
        Count += terms;
        Sum = sum;
    }

    private bool Finish(long answer)
    {
        Answer = answer;
        return true;
    }
}

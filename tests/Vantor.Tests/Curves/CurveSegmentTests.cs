/*
 * Checks a single linear or exponential curve segment on its three questions: the value at an
 * index, the cost of a run given as start and number of steps, and the largest number of steps a
 * budget covers. A StackableNumber modifies the costs, with identity leaving them as they are.
 * Most expectations rest on two small series starting at index 1, 100, 110, 120 and 10, 20, 40,
 * whose sums of 330 and 70 recur as budgets and totals. The JSON tests build segments without the
 * constructors, so stored fields arrive as given.
 */
using Newtonsoft.Json;

namespace Vantor.Tests.Curves;

public class CurveSegmentTests
{
    private static readonly StackableNumber half = StackableNumber.Multipier(0.5);

    public sealed record SegmentCase(string Name, ICurveSegment Segment)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Three arguments make an open segment and four a closed one, the second then being the end
    /// index. Both forms of a series agree on indexes 1 to 3, so the theories can hold them to the
    /// same sums and counts.
    /// </summary>
    public static TheoryData<SegmentCase> OpenAndClosed() =>
    [
        new SegmentCase("linear open", new LinearCurveSegment(1, 10, 100)),
        new SegmentCase("linear closed", new LinearCurveSegment(1, 3, 10, 100)),
        new SegmentCase("exponential open", new ExponentialCurveSegment(1, 2, 10)),
        new SegmentCase("exponential closed", new ExponentialCurveSegment(1, 3, 2, 10)),
    ];

    /// <summary>
    /// Index 0 lies before the start, and the formula simply runs backwards: 100 - 10 = 90.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 110)]
    [InlineData(3, 120)]
    [InlineData(0, 90)]
    public void Linear_values_grow_by_the_slope(long index, double expected) =>
        Assert.Equal(expected, new LinearCurveSegment(1, 10, 100).Evaluate(index));

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(3, 40)]
    [InlineData(0, 5)]
    public void Exponential_values_multiply_per_index(long index, double expected) =>
        Assert.Equal(expected, new ExponentialCurveSegment(1, 2, 10).Evaluate(index));

    /// <summary>
    /// The running sums are 100, 210 and 330. A budget equal to a sum affords that step, so 330
    /// gives 3, while 329.99 falls back to 2.
    /// </summary>
    [Theory]
    [InlineData(330, 3)]
    [InlineData(329.99, 2)]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    public void Linear_affordable_count_fits_the_budget_exactly(double budget, long expected)
    {
        Assert.Equal(330, new LinearCurveSegment(1, 10, 100).Evaluate(1, 3, StackableNumber.identity));
        Assert.Equal(expected, new LinearCurveSegment(1, 10, 100).GetMaximumIndexesForValue(1, budget, StackableNumber.identity));
    }

    /// <summary>
    /// The running sums are 10, 30 and 70, so 29 pays for the first term but not for the second.
    /// </summary>
    [Theory]
    [InlineData(70, 3)]
    [InlineData(30, 2)]
    [InlineData(29, 1)]
    [InlineData(9, 0)]
    public void Exponential_affordable_count_stops_before_the_term_that_overshoots(double budget, long expected) =>
        Assert.Equal(expected, new ExponentialCurveSegment(1, 2, 10).GetMaximumIndexesForValue(1, budget, StackableNumber.identity));

    [Theory]
    [MemberData(nameof(OpenAndClosed))]
    public void A_halving_modifier_halves_values_sums_and_the_cost_side_of_counts(SegmentCase @case)
    {
        var segment = @case.Segment;
        var fullSum = segment.Evaluate(1, 3, StackableNumber.identity);

        Assert.Equal(segment.Evaluate(2) / 2, segment.Evaluate(2, half), 9);
        Assert.Equal(fullSum / 2, segment.Evaluate(1, 3, half), 9);
        // The modifier lowers the costs and leaves the budget alone: the linear case needs 330 / 2
        // = 165 for three steps, and 164.99 affords two.
        Assert.Equal(3, segment.GetMaximumIndexesForValue(1, fullSum / 2, half));
        Assert.Equal(2, segment.GetMaximumIndexesForValue(1, fullSum / 2 - 0.01, half));
    }

    [Theory]
    [MemberData(nameof(OpenAndClosed))]
    public void A_flat_modifier_costs_the_same_whole_or_in_parts(SegmentCase @case)
    {
        var segment = @case.Segment;
        var surcharge = StackableNumber.Flat(5) * StackableNumber.Multipier(2);

        var whole = segment.Evaluate(1, 3, surcharge);
        // The second argument is a number of steps, so these runs cover index 1 and then indexes 2
        // and 3. A flat part charged once per call instead of once per index would make the two
        // parts dearer than the whole.
        var parts = segment.Evaluate(1, 1, surcharge) + segment.Evaluate(2, 2, surcharge);

        Assert.Equal(parts, whole, 9);
        Assert.Equal(3, segment.GetMaximumIndexesForValue(1, whole, surcharge));
    }

    [Fact]
    public void A_closed_segment_caches_its_unmodified_total()
    {
        Assert.Equal(330, new LinearCurveSegment(1, 3, 10, 100).TotalValueOfSegment);
        Assert.Equal(70, new ExponentialCurveSegment(1, 3, 2, 10).TotalValueOfSegment);
        // An open segment has no finite run to total, so the field keeps the marker value.
        Assert.Equal(CurveSegment.UNINITIALIZED_FIELD, new ExponentialCurveSegment(1, 2, 10).TotalValueOfSegment);
    }

    [Fact]
    public void An_open_segment_with_a_stated_total_still_counts_from_its_start()
    {
        // Data that leaves the total out reads it as 0, also on an open segment.
        var segment = JsonConvert.DeserializeObject<LinearCurveSegment>(
            "{\"StartIndex\":1,\"EndIndex\":-1,\"Slope\":10,\"SegmentStartValue\":100}")!;

        // Confirms that the missing member arrives as 0 and not as the marker. The count must
        // therefore not take that 0 for the cost of the segment.
        Assert.Equal(0, segment.TotalValueOfSegment);
        Assert.Equal(3, segment.GetMaximumIndexesForValue(1, 330, StackableNumber.identity));
    }

    /// <summary>
    /// The budget of 1000 outlasts 40 steps in each row: the terms are 0, or halve and stay below
    /// 20 in sum, or cost 40 * 10 = 400.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(10, 0.5)]
    [InlineData(10, 1)]
    public void An_exponential_walk_whose_terms_do_not_grow_ends_at_the_bound(double startValue, double multiplier)
    {
        var segment = new ExponentialCurveSegment(1, multiplier, startValue);

        Assert.Equal(40, segment.GetMaximumIndexesForValue(1, 1000, StackableNumber.identity, 40));
    }

    /// <summary>
    /// Multiplier 1 is absent here because constant terms of 10 do use up 1000, after 100 steps.
    /// Multipier(0) makes even a doubling series free.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(10, 0.5)]
    public void An_exponential_walk_that_can_never_spend_the_budget_ends_without_a_bound(double startValue, double multiplier)
    {
        var segment = new ExponentialCurveSegment(1, multiplier, startValue);

        Assert.Equal(long.MaxValue, segment.GetMaximumIndexesForValue(1, 1000, StackableNumber.identity));
        Assert.Equal(long.MaxValue, new ExponentialCurveSegment(1, 2, 10).GetMaximumIndexesForValue(1, 1000, StackableNumber.Multipier(0)));
    }

    [Fact]
    public void A_linear_search_over_free_levels_answers_the_largest_count_or_the_bound()
    {
        var free = new LinearCurveSegment(1, 0, 0);

        Assert.Equal(long.MaxValue, free.GetMaximumIndexesForValue(1, 5, StackableNumber.identity));
        Assert.Equal(12, free.GetMaximumIndexesForValue(1, 5, StackableNumber.identity, 12));
    }

    [Fact]
    public void Reads_and_writes_the_five_json_members_without_computing()
    {
        // The closed range 2 to 4 would total 8 + 12 + 18 = 38, so a total still at -1 shows that
        // reading did not compute it.
        var json = "{\"StartIndex\":2,\"EndIndex\":4,\"ExponentialMultiplier\":1.5,\"SegmentStartValue\":8,\"TotalValueOfSegment\":-1}";

        var segment = JsonConvert.DeserializeObject<ExponentialCurveSegment>(json)!;
        var back = JsonConvert.DeserializeObject<ExponentialCurveSegment>(JsonConvert.SerializeObject(segment))!;

        Assert.Equal((2L, 4L, 1.5, 8.0, -1.0), (segment.StartIndex, segment.EndIndex, segment.ExponentialMultiplier, segment.SegmentStartValue, segment.TotalValueOfSegment));
        Assert.Equal((2L, 4L, 1.5, 8.0, -1.0), (back.StartIndex, back.EndIndex, back.ExponentialMultiplier, back.SegmentStartValue, back.TotalValueOfSegment));
    }
}

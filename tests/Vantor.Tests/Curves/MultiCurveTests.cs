/*
 * Checks curves made of several segments that answer as one: an index goes to the segment that
 * owns it, and runs and affordable counts carry on across the borders. TwoSegments supplies the
 * linear curve for most tests, with a jump from 50 to 100 between indexes 5 and 6, so picking the
 * wrong segment changes the result. Other tests rebuild segment fields through
 * ReInitializeCurveSegments. CurveDataTests reads segments and modifiers from JSON and puts the
 * segments to work in a curve.
 */
namespace Vantor.Tests.Curves;

public class MultiCurveTests
{
    // Indexes 1..5 cost 10, 20, 30, 40, 50; from 6 on 100, 101, 102, …
    private static LinearMultiCurve TwoSegments() => new(
    [
        new LinearCurveSegment(1, 5, 10, 10),
        new LinearCurveSegment(6, 1, 100),
    ]);

    /// <summary>
    /// The second argument is a number of indexes: 4 from index 4 covers 4 to 7 and costs 291. Zero
    /// or negative ranges cost 0.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 40 + 50 + 100 + 101)]
    [InlineData(1, 5, 150)]
    [InlineData(6, 2, 201)]
    [InlineData(3, 0, 0)]
    [InlineData(3, -2, 0)]
    [InlineData(0, 1, 0)]
    public void A_run_is_summed_across_segments(int start, int range, double expected) =>
        Assert.Equal(expected, TwoSegments().GetValueOfIndexRange(start, range));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(1000, 1)]
    public void An_index_belongs_to_the_last_segment_starting_at_or_before_it(long index, int position) =>
        Assert.Equal(position, TwoSegments().GetCurveSegmentForIndex(index).Position);

    /// <summary>
    /// The first segment's line runs back one step, 10 - 10 = 0, so this 0 is a computed value and
    /// not a refusal.
    /// </summary>
    [Fact]
    public void An_index_before_the_first_segment_uses_its_formula() =>
        Assert.Equal(0, TwoSegments().Evaluate(0));

    /// <summary>
    /// The first segment costs 150 in full, so 149 stops at 4, 250 also pays for index 6, and 351 =
    /// 150 + 100 + 101 reaches 7.
    /// </summary>
    [Theory]
    [InlineData(1, 150, 5)]
    [InlineData(1, 149, 4)]
    [InlineData(1, 250, 6)]
    [InlineData(1, 351, 7)]
    [InlineData(4, 90, 2)]
    [InlineData(4, 190, 3)]
    [InlineData(6, 99, 0)]
    [InlineData(7, 101, 1)]
    public void The_affordable_count_walks_whole_segments_then_searches_the_owner(long start, double budget, long expected) =>
        Assert.Equal(expected, TwoSegments().GetMaximumIndexesForValue(start, budget));

    [Fact]
    public void A_cost_modifier_applies_once_to_runs_and_counts()
    {
        var half = StackableNumber.Multipier(0.5);
        var curve = TwoSegments();

        Assert.Equal(curve.GetValueOfIndexRange(4, 4) / 2, curve.GetValueOfIndexRange(4, 4, half), 9);
        // Six indexes cost (150 + 100) / 2 = 125. Were the modifier applied twice, the same budget
        // would reach 8.
        Assert.Equal(6, curve.GetMaximumIndexesForValue(1, 125, half));
        Assert.Equal(5, curve.GetMaximumIndexesForValue(1, 124.99, half));
    }

    [Fact]
    public void Exponential_counts_are_bounded_by_the_levels_left()
    {
        // The first three terms cost 10 + 15 + 22.5 = 47.5 and the rest add less than 2, so the
        // budget is not used up. The bound counts from the starting index across both segments: 3
        // steps in the first leave 22 for the second.
        var curve = new ExponentialMultiCurve([new ExponentialCurveSegment(1, 3, 1.5, 10), new ExponentialCurveSegment(4, 0.5, 1)]);

        Assert.Equal(25, curve.GetMaximumIndexesForValue(1, 1e9, StackableNumber.identity, 25));
    }

    [Fact]
    public void A_gap_between_segments_is_filled_by_the_earlier_formula()
    {
        // The first segment ends at 2 but the next starts at 5: indexes 3 and 4 follow the first.
        var curve = new LinearMultiCurve([new LinearCurveSegment(1, 2, 1, 10), new LinearCurveSegment(5, 0, 100)]);

        Assert.Equal(10 + 11 + 12 + 13 + 100, curve.GetValueOfIndexRange(1, 5));
        // Starting inside the gap, the budget of 225 is used up exactly by indexes 3 to 6.
        Assert.Equal(4, curve.GetMaximumIndexesForValue(3, 12 + 13 + 100 + 100));
    }

    [Fact]
    public void ReInitializeCurveSegments_makes_the_curve_continuous_and_refreshes_totals()
    {
        var segments = new List<ExponentialCurveSegment>
        {
            new(1, 3, 2, 999),
            new(6, 1.5, 1),
        };
        var curve = new ExponentialMultiCurve(segments);

        // The stale 999 and the end index 3 are both replaced: the end becomes 6 - 1 = 5, and the
        // next segment starts at 10 * 2^5 = 320. The results are read back through the caller's
        // own list, so they must be visible there.
        curve.ReInitializeCurveSegments(10);

        Assert.Equal(10, segments[0].SegmentStartValue);
        Assert.Equal(5, segments[0].EndIndex);
        Assert.Equal(320, segments[1].SegmentStartValue);
        Assert.Equal(CurveSegment.UNINITIALIZED_FIELD, segments[1].EndIndex);
        Assert.Equal(10 + 20 + 40 + 80 + 160, segments[0].TotalValueOfSegment);
        Assert.Equal(10 + 20 + 40 + 80 + 160 + 320, curve.GetValueOfIndexRange(1, 6));
    }

    /// <summary>
    /// Construction happens inside the lambda too, so the exception may come from either step.
    /// </summary>
    [Fact]
    public void An_empty_curve_fails_clearly() =>
        Assert.Throws<InvalidOperationException>(() => new LinearMultiCurve([]).Evaluate(1));
}

public class CurveDataTests
{
    [Fact]
    public void Segments_read_through_the_shared_settings_exactly_as_written()
    {
        const string json = """
            [{"StartIndex":1,"EndIndex":5,"ExponentialMultiplier":2,"SegmentStartValue":10,"TotalValueOfSegment":-1},
             {"StartIndex":6,"EndIndex":-1,"ExponentialMultiplier":1.5,"SegmentStartValue":320,"TotalValueOfSegment":-1}]
            """;

        var curve = new ExponentialMultiCurve(JsonSerializer.DeserializeObject<List<ExponentialCurveSegment>>(json));

        // This segment is closed, yet its total stays at the marker after reading. The sums below
        // must therefore come from the terms, 310 + 320 = 630, and not from the stored field.
        Assert.Equal(CurveSegment.UNINITIALIZED_FIELD, curve.Segments[0].TotalValueOfSegment);
        Assert.Equal(10 + 20 + 40 + 80 + 160 + 320, curve.GetValueOfIndexRange(1, 6));
        Assert.Equal(6, curve.GetMaximumIndexesForValue(1, 630));
    }

    [Fact]
    public void Modifiers_read_through_the_shared_settings()
    {
        const string json = """
            [{"kind":"levelCost","number":{"flat":0,"percent":-0.1,"additiveMultiplier":{"value":2},"multiplier":1},"target":"","source":"milestone"}]
            """;

        var modifier = JsonSerializer.DeserializeObject<List<Modifier>>(json).Single();

        Assert.Equal(new HashedString("levelCost"), modifier.kind);
        // The text lists flat, percent, additive multiplier and multiplier in that order, so the
        // four distinct numbers show that none was swapped; the 2 comes from a nested object.
        Assert.Equal("[0, -0.1, 2, 1]", modifier.number.ToString());
    }
}

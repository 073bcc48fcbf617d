/*
 * Checks a list of level prices that stores each level's value beside its running total. Tests
 * start from the same three levels, built afresh by TenTwentyThirty, and query range sums, single
 * values and the number of levels a budget buys. Only the JSON test fills its list another way.
 */
using Vantor;

namespace Orvia.Tests.Simulation;

public class ArbitraryLevelListTests
{
    private static ArbitraryLevelList TenTwentyThirty()
    {
        var list = new ArbitraryLevelList();
        list.AddLevel(10);
        list.AddLevel(20);
        list.AddLevel(30);
        return list;
    }

    [Fact]
    public void Added_levels_keep_running_totals()
    {
        Assert.Equal([new LevelEntry(10, 10), new LevelEntry(20, 30), new LevelEntry(30, 60)], TenTwentyThirty().levels);
    }

    /// <summary>
    /// Start is a zero-based index, and a range's sum is the difference of two running totals:
    /// start 1, count 2 gives 60 - 10 = 50. A negative start, a zero count or a range running past
    /// the third level gives the fallback.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 20)]
    [InlineData(0, 2, 30)]
    [InlineData(0, 3, 60)]
    // Reaching the last listed level costs what the list says.
    [InlineData(1, 2, 50)]
    [InlineData(2, 1, 30)]
    [InlineData(2, 2, -1)]
    [InlineData(3, 1, -1)]
    [InlineData(-1, 1, -1)]
    [InlineData(0, 0, -1)]
    [InlineData(1, int.MaxValue, -1)]
    public void Summed_values_inside_the_list_or_the_fallback(int start, int count, double expected)
    {
        Assert.Equal(expected, TenTwentyThirty().GetSummedLevelValues(start, count, StackableNumber.identity, -1));
    }

    [Fact]
    public void The_modifier_applies_to_the_sum_and_to_the_fallback()
    {
        var list = TenTwentyThirty();
        var doubled = StackableNumber.Multipier(2);
        Assert.Equal(100, list.GetSummedLevelValues(1, 2, doubled, -1));
        Assert.Equal(-2, list.GetSummedLevelValues(5, 1, doubled, -1));
        Assert.Equal(40, list.GetLevelValue(1, doubled, -1));
        Assert.Equal(14, list.GetLevelValue(7, doubled, 7));
    }

    /// <summary>
    /// A budget equal to the price is enough: 60 buys all three, while 29.9 misses the 30 of the
    /// last level.
    /// </summary>
    [Theory]
    [InlineData(0, 35, 2)]
    [InlineData(0, 9, 0)]
    [InlineData(0, 60, 3)]
    [InlineData(0, 1e300, 3)]
    [InlineData(1, 50, 2)]
    [InlineData(2, 29.9, 0)]
    [InlineData(3, 1e9, 0)]
    [InlineData(-1, 1e9, 0)]
    public void Most_levels_for_a_budget_never_leave_the_list(int start, double budget, int expected)
    {
        Assert.Equal(expected, TenTwentyThirty().GetMostLevelsForBudget(start, budget, StackableNumber.identity));
    }

    [Fact]
    public void A_discount_does_not_make_levels_past_the_list_affordable()
    {
        var nearlyFree = new StackableNumber(0, -0.999999, 1);
        Assert.Equal(3, TenTwentyThirty().GetMostLevelsForBudget(0, 1e300, nearlyFree));
    }

    /// <summary>
    /// Both v and s must be read, since the sum of 30 comes from the stored total.
    /// </summary>
    [Fact]
    public void Data_form_reads_both_numbers()
    {
        var list = JsonSerializer.DeserializeObject<ArbitraryLevelList>("""{"l":[{"v":10,"s":10},{"v":20,"s":30}]}""");
        Assert.Equal(30, list.GetSummedLevelValues(0, 2, StackableNumber.identity, -1));
    }
}

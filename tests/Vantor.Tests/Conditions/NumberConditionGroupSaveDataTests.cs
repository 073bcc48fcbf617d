/*
 * Covers saving and restoring the numbers inside a ConditionGroup as two lists, lhs and rhs,
 * matched to the conditions by index. CreateForConditionGroup builds the data from a group, Apply
 * writes saved values back into one, and IsZeroOrEmpty tells whether the data holds any value
 * other than zero. In these tests TestCounter is the number that gets saved, while TestLevel and
 * Constant are not.
 */
using Vantor.Tests.DynamicNumbers;

namespace Vantor.Tests.Conditions;

public class NumberConditionGroupSaveDataTests
{
    /// <summary>
    /// The argument 5 goes to the right side, so with a Constant there the condition holds once the
    /// left number reaches 5.
    /// </summary>
    private static NumberCondition Condition(string lhsType, string rhsType) => new(new NumberConditionModel
    {
        lhsType = lhsType,
        rhsType = rhsType,
        rhsArguments = "5",
        comparison = MathComparisonOperator.greaterThanEquals,
    });

    [Fact]
    public void A_group_without_persistent_numbers_has_no_save_data()
    {
        var group = new ConditionGroup([Condition("TestLevel", "Constant")], ConditionGroup.Operation.and);

        Assert.Null(NumberConditionGroupSaveData.CreateForConditionGroup(group));
    }

    [Fact]
    public void Save_data_follows_the_persistent_numbers_by_position()
    {
        var group = new ConditionGroup(
            [Condition("TestLevel", "Constant"), new Switch(true), Condition("TestCounter", "TestCounter")],
            ConditionGroup.Operation.and);
        var data = NumberConditionGroupSaveData.CreateForConditionGroup(group)!;
        Assert.True(data.IsZeroOrEmpty());

        ((NumberCondition)group.conditions[2]!).lhs!.value = 4;
        ((NumberCondition)group.conditions[2]!).rhs!.value = 2;

        // The numbers were set after the data was created, yet the lists show the new values, so
        // the data follows the live numbers. Positions 0 and 1 have nothing to save and hold 0 as
        // filler, which keeps index 2 in line with its condition.
        Assert.Equal([0.0, 0.0, 4.0], data.lhs);
        Assert.Equal([0.0, 0.0, 2.0], data.rhs);
        Assert.False(data.IsZeroOrEmpty());
    }

    [Fact]
    public void Apply_restores_saved_positions_and_leaves_the_rest()
    {
        var group = new ConditionGroup(
            [Condition("TestCounter", "Constant"), Condition("TestCounter", "Constant")],
            ConditionGroup.Operation.and);
        var second = ((NumberCondition)group.conditions[1]!).lhs!;
        second.value = 2;

        // One saved value meets two conditions: index 0 receives 5 and reaches its target, while
        // index 1 lies past the end of the list and keeps its 2. The "and" group therefore stays
        // unsatisfied.
        new NumberConditionGroupSaveData { lhs = [5] }.Apply(group);

        Assert.Equal(5, ((NumberCondition)group.conditions[0]!).lhs!.value);
        Assert.Equal(2, second.value);
        Assert.True(group.conditions[0]!.isSatisfied);
        Assert.False(group.isSatisfied);
    }

    [Theory]
    [InlineData(null, null, true)]
    [InlineData(new double[0], new[] { 0.0 }, true)]
    [InlineData(new[] { 0.0, 1.0 }, null, false)]
    public void IsZeroOrEmpty_treats_absent_lists_as_zeros(double[]? lhs, double[]? rhs, bool expected) =>
        Assert.Equal(expected, new NumberConditionGroupSaveData { lhs = lhs?.ToList(), rhs = rhs?.ToList() }.IsZeroOrEmpty());
}

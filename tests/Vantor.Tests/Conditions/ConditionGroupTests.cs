/*
 * Checks how ConditionGroup folds its members into one satisfied flag and when it reports a
 * change. The members are mostly Switch conditions that a test flips by hand with Set, so each
 * change of the group has a known cause. A group listens to its members, can itself be a member of
 * another group, and disposes its members when it is disposed.
 */
using Vantor.Tests.DynamicNumbers;

namespace Vantor.Tests.Conditions;

public class ConditionGroupTests
{
    [Theory]
    [InlineData(ConditionGroup.Operation.and, true)]
    [InlineData(ConditionGroup.Operation.or, false)]
    public void An_empty_group_built_from_a_list_is_satisfied_only_for_and(ConditionGroup.Operation op, bool expected)
    {
        // With an empty list, "and" has nothing that fails and is true, while "or" has nothing
        // that holds and is false. The constructor without a list starts unsatisfied for both
        // operations, so the two are not interchangeable.
        Assert.Equal(expected, new ConditionGroup([], op).isSatisfied);
        Assert.False(new ConditionGroup(op).isSatisfied);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ConstructEmptyConditionGroup_is_fixed_at_its_argument(bool satisfied) =>
        Assert.Equal(satisfied, ConditionGroup.ConstructEmptyConditionGroup(satisfied).isSatisfied);

    [Theory]
    [InlineData(ConditionGroup.Operation.and, true, true, true)]
    [InlineData(ConditionGroup.Operation.and, true, false, false)]
    [InlineData(ConditionGroup.Operation.or, false, false, false)]
    [InlineData(ConditionGroup.Operation.or, false, true, true)]
    public void Combines_its_members(ConditionGroup.Operation op, bool a, bool b, bool expected) =>
        Assert.Equal(expected, new ConditionGroup([new Switch(a), new Switch(b)], op).isSatisfied);

    [Theory]
    [InlineData(ConditionGroup.Operation.and, false)]
    [InlineData(ConditionGroup.Operation.or, true)]
    public void A_missing_member_counts_as_unsatisfied(ConditionGroup.Operation op, bool expected) =>
        Assert.Equal(expected, new ConditionGroup([new Switch(true), null], op).isSatisfied);

    [Fact]
    public void Raises_only_when_the_group_flips_and_nests()
    {
        var a = new Switch(false);
        var b = new Switch(false);
        var inner = new ConditionGroup([a, b], ConditionGroup.Operation.or);
        var outer = new ConditionGroup([inner, new Switch(true)], ConditionGroup.Operation.and);
        var flips = new List<bool>();
        outer.onSatisfactionChanged += c => flips.Add(c.isSatisfied);

        // The inner group turns true with a, stays true while b joins and a leaves, and turns
        // false only when b leaves. Four changes below therefore give two events at the outer
        // group.
        a.Set(true);
        b.Set(true);
        a.Set(false);
        b.Set(false);

        Assert.Equal([true, false], flips);
    }

    [Fact]
    public void Dispose_disposes_every_member_and_drops_the_list()
    {
        var a = new Switch(true);
        var b = new Switch(true);
        // The null sits between the two switches, so disposal has to step over it to reach b.
        var group = new ConditionGroup([a, null, b], ConditionGroup.Operation.and);
        var raised = 0;
        group.onSatisfactionChanged += _ => raised++;

        group.Dispose();
        // A change after disposal must not reach the group; the zero count also shows that Dispose
        // itself raises nothing.
        a.Set(false);

        Assert.True(a.Disposed && b.Disposed);
        Assert.Empty(group.conditions);
        Assert.Equal(0, raised);
    }
}

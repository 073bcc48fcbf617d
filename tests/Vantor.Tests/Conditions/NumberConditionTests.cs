/*
 * Checks NumberCondition, which builds two numbers from a NumberConditionModel, compares them and
 * raises onSatisfactionChanged when the result flips. Most tests take a model from LevelAtLeast,
 * build a condition, then change lhs.value or read isSatisfied. Disposing a condition also ends
 * its numbers.
 */
using Newtonsoft.Json;
using Vantor.Tests.DynamicNumbers;
using Vantor.Tests.Support;

namespace Vantor.Tests.Conditions;

public class NumberConditionTests
{
    /// <summary>
    /// The model carries its numbers as text. The invariant culture keeps the decimal point, so 2.5
    /// is not written as "2,5" on a machine with other regional settings.
    /// </summary>
    private static NumberConditionModel LevelAtLeast(double level, double target) => new()
    {
        lhsType = "TestLevel",
        lhsArguments = level.ToString(System.Globalization.CultureInfo.InvariantCulture),
        rhsType = ConstantNumber.DYNAMIC_NUMBER_ID,
        rhsArguments = target.ToString(System.Globalization.CultureInfo.InvariantCulture),
        comparison = MathComparisonOperator.greaterThanEquals,
    };

    [Fact]
    public void Reports_only_flips_of_the_comparison()
    {
        var condition = new NumberCondition(LevelAtLeast(20, 25));
        var flips = new List<bool>();
        condition.onSatisfactionChanged += c => flips.Add(c.isSatisfied);

        // Against the target 25, the value 24 changes nothing, 25 flips to true because the
        // boundary counts, 30 changes nothing and 3 flips back. Four writes give two events.
        condition.lhs!.value = 24;
        condition.lhs.value = 25;
        condition.lhs.value = 30;
        condition.lhs.value = 3;

        Assert.Equal([true, false], flips);
    }

    [Fact]
    public void Starts_with_the_comparison_of_the_initial_values() =>
        Assert.True(new NumberCondition(LevelAtLeast(30, 25)).isSatisfied);

    [Fact]
    public void An_unknown_number_makes_a_condition_that_is_never_satisfied()
    {
        // The capture opens before the condition is built, so the message is caught whether it
        // comes from the constructor or the recalculation.
        using var log = new LogCapture();
        var model = LevelAtLeast(30, 25);
        model.lhsType = "NoSuchNumber";

        var condition = new NumberCondition(model);
        // The values 30 and 25 would satisfy the comparison, so this shows that a recalculation
        // does not revive a condition whose number type is unknown.
        condition.RecalculateValue();

        Assert.False(condition.isSatisfied);
        Assert.True(log.Contains("[NumberCondition] This number condition was incorrectly initialized and will always return false"));
    }

    [Fact]
    public void Reads_its_model_with_the_operator_as_number_or_name()
    {
        // The number 5 stands for greaterThanEquals, so renumbering the enum would change the
        // meaning of models that store it as a number.
        var byNumber = JsonConvert.DeserializeObject<NumberConditionModel>("{\"lhsType\":\"TestLevel\",\"lhsArguments\":\"5\",\"rhsType\":\"Constant\",\"rhsArguments\":\"5\",\"comparison\":5}")!;
        var byName = JsonConvert.DeserializeObject<NumberConditionModel>("{\"comparison\":\"lessThan\"}")!;

        Assert.Equal(MathComparisonOperator.greaterThanEquals, byNumber.comparison);
        Assert.Equal(MathComparisonOperator.lessThan, byName.comparison);
        Assert.True(new NumberCondition(byNumber).isSatisfied);
    }

    [Fact]
    public void FromList_creates_new_conditions_on_each_walk()
    {
        // The sequence is lazy: each ToList builds the conditions again from the models. A caller
        // that subscribes to them or disposes them has to keep one list and use that.
        var sequence = NumberCondition.FromList([LevelAtLeast(1, 2), LevelAtLeast(3, 2)]);

        var first = sequence.ToList();
        var second = sequence.ToList();

        Assert.Equal([false, true], first.Select(c => c.isSatisfied));
        Assert.NotSame(first[0], second[0]);
    }

    [Fact]
    public void Dispose_disposes_the_numbers_and_becomes_unsatisfied_silently()
    {
        var condition = new NumberCondition(LevelAtLeast(30, 25));
        // Kept in a local because Dispose sets condition.lhs to null. The write after disposal
        // then shows that the condition no longer reacts to its old number.
        var lhs = condition.lhs!;
        var raised = 0;
        condition.onSatisfactionChanged += _ => raised++;

        condition.Dispose();
        lhs.value = 1;

        Assert.False(condition.isSatisfied);
        Assert.Null(condition.lhs);
        Assert.Equal(0, raised);
    }
}

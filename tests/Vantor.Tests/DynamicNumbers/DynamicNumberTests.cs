/*
 * Checks how dynamic numbers are created from an id and an argument, when they raise change events
 * and what disposal ends. CreateInstance looks up the class and gives it the argument, and yields
 * null with a log entry when either fails. Message numbers listen to the global messenger from
 * creation until Dispose, so tests that make one must dispose it, or it would go on counting in
 * later tests.
 */
using Vantor.Tests.Support;

namespace Vantor.Tests.DynamicNumbers;

public class DynamicNumberTests
{
    [Fact]
    public void Setting_an_equal_value_raises_nothing()
    {
        var number = (TestLevelNumber)DynamicNumber.CreateInstance("TestLevel", "3")!;
        var heard = new List<double>();
        number.onValueChanged += n => heard.Add(n.value);

        // The number starts at 3, so this is no change. The first 4 raises the one expected event
        // and the repeated 4 is equal again.
        number.value = 3;
        number.value = 4;
        number.value = 4;

        Assert.Equal([4.0], heard);
    }

    [Fact]
    public void Dispose_resets_silently_and_drops_handlers()
    {
        var number = DynamicNumber.CreateInstance("TestLevel", "3")!;
        var raised = 0;
        number.onValueChanged += _ => raised++;

        number.Dispose();
        // The handler was never removed by the test, so silence here shows that Dispose dropped
        // it, as well as resetting without an event.
        number.value = 9;

        Assert.Equal(0, raised);
    }

    /// <summary>
    /// "Constant" is found by its id and "UnmarkedNumber" by its class name. A missing argument
    /// gives a constant of 0 and not a failure.
    /// </summary>
    [Theory]
    [InlineData("Constant", "25", 25)]
    [InlineData("Constant", "-0.5", -0.5)]
    [InlineData("Constant", null, 0)]
    [InlineData("UnmarkedNumber", "", 42)]
    public void CreateInstance_finds_classes_by_id_or_class_name(string id, string? argument, double expected) =>
        Assert.Equal(expected, DynamicNumber.CreateInstance(id, argument)!.value);

    [Fact]
    public void An_unknown_id_yields_none_and_is_logged()
    {
        using var log = new LogCapture();

        // The lookup respects case: "Constant" exists, but "constant" does not match it.
        Assert.Null(DynamicNumber.CreateInstance("constant", "1"));
        Assert.True(log.Contains("Unknown DynamicNumber type \"constant\""));
    }

    /// <summary>
    /// "1.2.3" starts like a number but must be refused as a whole, not read as 1.2.
    /// </summary>
    [Theory]
    [InlineData("1.2.3")]
    [InlineData("ten")]
    public void A_constant_that_is_not_an_invariant_number_yields_none_and_is_logged(string argument)
    {
        using var log = new LogCapture();

        Assert.Null(DynamicNumber.CreateInstance(ConstantNumber.DYNAMIC_NUMBER_ID, argument));
        Assert.True(log.Contains("[DynamicNumber] Could not initialize \"Constant\""));
    }

    [Fact]
    public void A_message_number_counts_dispatches_until_disposed()
    {
        var number = DynamicNumber.CreateInstance(MessageNumber.DYNAMIC_NUMBER_ID, "testRankUp")!;

        Messenger.Dispatch("testRankUp");
        Messenger.Dispatch("testRankUp");
        Messenger.Dispatch("somethingElse");
        Assert.Equal(2, number.value);

        number.Dispose();
        Messenger.Dispatch("testRankUp");
        // Disposal has set the count of 2 back to 0, and the dispatch after it is no longer heard.
        Assert.Equal(0, number.value);
    }

    [Fact]
    public void A_persistent_counter_restores_its_value_with_an_event()
    {
        var number = DynamicNumber.CreateInstance(MessageNumber.DYNAMIC_NUMBER_ID, "testRestore")!;
        var raised = 0;
        number.onValueChanged += _ => raised++;

        ((IPersistentDynamicNumber)number).SetValue(7);
        Messenger.Dispatch("testRestore");

        // Restoring sets the count to 7 and raises one event; the dispatch then adds to it, which
        // gives 8 and the second event.
        Assert.Equal(8, number.value);
        Assert.Equal(2, raised);
        number.Dispose();
    }
}

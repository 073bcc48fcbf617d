/*
 * Checks a number that counts message dispatches and is built from text such as
 * name?key=value&key=value. The tests create it through the DynamicNumber factory, send messages
 * through the static Messenger and read the count back from value. LogCapture has to be open
 * before Create, because the parsing messages are written while the number is being built. Each
 * number is disposed once its checks are done.
 */
using Engine.Diagnostics;
using Vantor.Tests.Support;

namespace Vantor.Tests.DynamicNumbers;

public class MessageWithArgumentsNumberTests
{
    private static MessageWithArgumentsNumber Create(string argument) =>
        (MessageWithArgumentsNumber)DynamicNumber.CreateInstance(MessageWithArgumentsNumber.DYNAMIC_NUMBER_ID, argument)!;

    /// <summary>
    /// Every case runs against the filter goal=3. An extra key does no harm, but the integer 3 does
    /// not equal the text "3", so values are matched without conversion, and a missing key counts
    /// as no match.
    /// </summary>
    public static TheoryData<SmartDictionary, double> GoalDispatches() => new()
    {
        { new SmartDictionary { ["goal"] = "3" }, 1 },
        { new SmartDictionary { ["goal"] = "3", ["extra"] = "x" }, 1 },
        { new SmartDictionary { ["goal"] = "4" }, 0 },
        { new SmartDictionary { ["goal"] = 3 }, 0 },
        { new SmartDictionary(), 0 },
    };

    [Theory]
    [MemberData(nameof(GoalDispatches))]
    public void Counts_only_dispatches_whose_parameters_carry_every_pair(SmartDictionary parameters, double expected)
    {
        using var log = new LogCapture();
        var number = Create("testGoalClaimed?goal=3");

        Messenger.Dispatch("testGoalClaimed", parameters);

        Assert.Equal(expected, number.value);
        number.Dispose();
    }

    [Fact]
    public void Every_pair_must_match()
    {
        using var log = new LogCapture();
        var number = Create("testBought?facility=checkIn&levels=10");

        // The pairs arrive in the opposite order to the argument, and this dispatch still counts.
        // The next one matches on levels only, so the total stays at 1.
        Messenger.Dispatch("testBought", new SmartDictionary { ["levels"] = "10", ["facility"] = "checkIn" });
        Messenger.Dispatch("testBought", new SmartDictionary { ["levels"] = "10", ["facility"] = "security" });

        Assert.Equal(1, number.value);
        Assert.True(log.Contains("[MessageWithArguments] Message Name: testBought, number of arguments extracted: 2"));
        number.Dispose();
    }

    /// <summary>
    /// In "a?b?key=id" only the last question mark separates, giving the name "a?b" and one pair.
    /// With nothing after it, as in "msg?", the mark stays part of the name.
    /// </summary>
    [Theory]
    [InlineData("a?b?key=id", "a?b", 1)]
    [InlineData("msg?", "msg?", 0)]
    [InlineData("plain", "plain", 0)]
    [InlineData("goalClaimed?goal=3", "goalClaimed", 1)]
    public void Takes_the_name_before_the_last_question_mark(string argument, string name, int pairs)
    {
        using var log = new LogCapture();
        var number = Create(argument);

        Assert.Equal(name, MessageWithArgumentsNumber.ExtractMessageName(argument));
        Assert.Equal(pairs, number.smartDictionary.Count);
        Assert.True(log.Contains($"Message Name: {name}, number of arguments extracted: {pairs}"));
        number.Dispose();
    }

    [Fact]
    public void A_trailing_question_mark_is_logged_at_both_steps_and_kept_in_the_name()
    {
        using var log = new LogCapture();
        var number = Create("testMsg?");

        Assert.True(log.Contains("is formatted with a '?' character, but could not find any arguments."));
        Assert.True(log.Contains("Input message ends with a '?' character and no specified arguments."));
        // The message name has to include the question mark, since that is the name the number
        // listens for. With no pairs to check, empty parameters are enough to count.
        Messenger.Dispatch("testMsg?", new SmartDictionary());
        Assert.Equal(1, number.value);
        number.Dispose();
    }

    [Fact]
    public void A_plain_name_logs_the_unparsed_piece_and_counts_every_dispatch()
    {
        using var log = new LogCapture();
        var number = Create("testPlain");

        // Without pairs there is nothing to filter on, so a dispatch with unrelated parameters and
        // one with none both count, giving 2.
        Messenger.Dispatch("testPlain", new SmartDictionary { ["any"] = "thing" });
        Messenger.Dispatch("testPlain");

        Assert.Equal(2, number.value);
        Assert.True(log.Contains("[MessageWithArguments] Could not parse the argument [testPlain]", LogLevel.Error));
        number.Dispose();
    }

    [Fact]
    public void A_bad_pair_is_skipped_and_the_others_still_filter()
    {
        using var log = new LogCapture();
        // "broken" has no equals sign and "x=1=2" has two, so each logs one error and is dropped.
        // Only goal=3 is left in the dictionary, and it alone decides the match.
        var number = Create("testMixed?goal=3&broken&x=1=2");

        Messenger.Dispatch("testMixed", new SmartDictionary { ["goal"] = "3" });

        Assert.Equal(1, number.value);
        Assert.Single(number.smartDictionary);
        Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m.StartsWith("[MessageWithArguments] Could not parse", StringComparison.Ordinal)));
        number.Dispose();
    }
}

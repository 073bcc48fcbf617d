/*
 * Reads the bounds through isSatisfied, which takes no time argument and so depends on the
 * provider selected in TimeSystem. The constructor wires the shared clock in, and each test then
 * moves clock.currentTime before asking. Order matters for relative bounds, because the first read
 * with a known time fixes the start they count from.
 */
using Vantor.Tests.Support;
using static Vantor.Tests.TimeWindows.WindowTimes;

namespace Vantor.Tests.TimeWindows;

/// <summary>The bound rules used as requirements, judging the time system's time from a hand-set clock.</summary>
public class BoundRequirementTests : EngineFixture
{
    private readonly FixedTimeProvider clock = new();

    public BoundRequirementTests()
    {
        // The provider is added first and then selected by name. The clock gets no time here, so a
        // test that sets none runs without a current time.
        var time = Add<TimeSystem>();
        time.AddTimeProvider(clock);
        time.ChangeProvider(FixedTimeProvider.NAME);
    }

    [Theory]
    [InlineData("2021-05-31T23:59:59", false, true)]
    [InlineData("2021-06-01T00:00:00", true, false)]
    public void Absolute_bounds_compare_the_current_time_with_their_date(string now, bool noEarlier, bool noLater)
    {
        // Both bounds use the same date, so exactly one holds at any moment: at midnight itself
        // the start already counts and the end no longer does.
        clock.currentTime = At(now);
        Assert.Equal(
            (noEarlier, noLater),
            (new NoEarlierThanAbsolute("2021-06-01T00:00:00").isSatisfied, new NoLaterThanAbsolute("2021-06-01T00:00:00").isSatisfied));
    }

    [Fact]
    public void Without_a_time_no_bound_is_satisfied_and_relative_ones_stay_unstarted()
    {
        var noEarlier = new NoEarlierThanRelative("-1.00:00:00");
        var noLater = new NoLaterThanRelative("1.00:00:00");
        IXmlRequirement[] requirements = [new NoEarlierThanAbsolute("2000-01-01T00:00:00"), new NoLaterThanAbsolute("2100-01-01T00:00:00"), noEarlier, noLater];

        // With any present-day clock all four would hold, so false can only come from the missing
        // time.
        Assert.All(requirements, r => Assert.False(r.isSatisfied));
        Assert.Equal((null, null), (noEarlier.firstEvaluatedTime, noLater.firstEvaluatedTime));
    }

    [Fact]
    public void A_relative_bound_counts_from_its_own_first_question_with_a_known_time()
    {
        var deadline = new NoLaterThanRelative("2.00:00:00");
        var opening = new NoEarlierThanRelative("01:00:00");
        clock.currentTime = At("2021-06-01T09:00:00");

        // This read starts both counts at 09:00, putting the deadline at June 3rd 09:00 and the
        // opening at 10:00.
        Assert.Equal((true, false), (deadline.isSatisfied, opening.isSatisfied));
        Assert.Equal(At("2021-06-01T09:00:00"), deadline.firstEvaluatedTime);

        clock.currentTime = At("2021-06-01T10:00:00");
        Assert.Equal((true, true), (deadline.isSatisfied, opening.isSatisfied));
        clock.currentTime = At("2021-06-03T09:00:00");
        // Exactly two days after the first read the exclusive end is reached; the read at 10:00
        // did not restart the count.
        Assert.False(deadline.isSatisfied);
        Assert.Equal(At("2021-06-01T09:00:00"), deadline.firstEvaluatedTime);
    }

    [Fact]
    public void A_restored_first_evaluation_time_keeps_the_deadline()
    {
        // The stored 09:00 on June 1st plus two days ends at 09:00 on June 3rd. Were it ignored,
        // the first read below would start a new count and the last one would still be satisfied.
        var node = XmlSerializer.LoadDocument("<NoLaterThanRelative time=\"2.00:00:00\" firstEvalTime=\"06/01/2021 09:00:00\" />").DocumentElement!;
        var deadline = new NoLaterThanRelative(node);
        clock.currentTime = At("2021-06-03T08:59:59");
        Assert.True(deadline.isSatisfied);
        clock.currentTime = At("2021-06-03T09:00:00");
        Assert.False(deadline.isSatisfied);
    }
}

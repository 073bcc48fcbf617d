/*
 * Checks parsing of reset schedules and the countdown to the next reset. The clock under test
 * reads time through a delegate over the now field, so a test moves time by assigning it, and null
 * stands for time not known. A test first calls InitResetTime to set the target, then
 * RefreshSpanTimer to measure the distance to it, and only then asks IsResetTime.
 */
using Orvia.Map.Schedule;

namespace Orvia.Tests.Map;

public sealed class CosmeticResetClockTests : IDisposable
{
    private static readonly DateTime noon = new(2026, 5, 6, 12, 0, 0, DateTimeKind.Utc);
    private readonly LogCapture log = new();
    private DateTime? now = noon;

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Fires daily at midnight, so a clock started at noon has twelve hours to go.
    /// </summary>
    private CosmeticResetClock Daily() => new(CrontabParser.Parse("0 0 0 * * *"), () => now);

    /// <summary>
    /// Null and blank text fail quietly, while text that is present but wrong is logged. The
    /// numbers beyond 32 bits must also end in false, not in an exception.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("0 0 0 * *", true)]
    [InlineData("0 0 0 * * Funday", true)]
    [InlineData("99999999999 0 0 * * *", true)]
    [InlineData("0 0 0 * * 0/99999999999", true)]
    public void AScheduleThatDoesNotParseIsLoggedAndMeansNoReset(string? text, bool logged)
    {
        Assert.False(CosmeticResetClock.TryParseSchedule("heliport@1_regional", text, out var parser));
        Assert.Null(parser);
        Assert.Equal(logged, log.Contains("[CosmeticMapControllerVariant] heliport@1_regional: reset schedule", LogLevel.Error));
    }

    /// <summary>
    /// A step larger than the field leaves only its start: second 0, day 1 or January. From noon on
    /// 15 December 2026 that gives the next midnight, then 1 January 2027 for the other two.
    /// </summary>
    [Theory]
    [InlineData("0/2147483647 0 0 * * *", "2026-12-16 00:00:00")]
    [InlineData("0 0 0 */2147483647 * *", "2027-01-01 00:00:00")]
    [InlineData("0 0 0 * 1-12/2147483600 *", "2027-01-01 00:00:00")]
    public void AScheduleWhoseStepPassesTheFieldStillParsesAndNamesTheStart(string text, string expected)
    {
        Assert.True(CosmeticResetClock.TryParseSchedule("heliport@1_regional", text, out var parser));
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture),
            parser!.GetNextOccurrence(new DateTime(2026, 12, 15, 12, 0, 0)));
        Assert.False(log.Contains("[CosmeticMapControllerVariant]", LogLevel.Error));
    }

    [Fact]
    public void AValidScheduleParses()
    {
        Assert.True(CosmeticResetClock.TryParseSchedule("heliport@1_regional", "0 0 0 * * *", out var parser));
        Assert.NotNull(parser);
    }

    [Fact]
    public void ANewClockResetsAtTheScheduleNextTimeAndASavedTimeStays()
    {
        var clock = Daily();
        clock.InitResetTime();
        Assert.Equal(new DateTime(2026, 5, 7, 0, 0, 0, DateTimeKind.Utc), clock.ResetTime);

        var saved = Daily();
        saved.ResetTime = noon.AddHours(-1);
        saved.InitResetTime();
        Assert.Equal(noon.AddHours(-1), saved.ResetTime);
        saved.RefreshSpanTimer();
        Assert.True(saved.IsResetTime());
    }

    [Fact]
    public void WithoutTrustedTimeTheClockStandsStillAndIsNeverDue()
    {
        now = null;
        var clock = Daily();
        clock.InitResetTime();
        Assert.False(clock.RefreshSpanTimer());

        Assert.Equal(DateTime.MinValue, clock.ResetTime);
        // A zero span alone does not mean due: with no reset time set, IsResetTime stays false.
        Assert.Equal(TimeSpan.Zero, clock.SpanToReset);
        Assert.False(clock.IsResetTime());

        now = noon;
        // The reset time is still unset, so a second call can fill it in now that time is known.
        clock.InitResetTime();
        clock.RefreshSpanTimer();
        Assert.Equal(TimeSpan.FromHours(12), clock.SpanToReset);
        Assert.False(clock.IsResetTime());

        now = noon.AddHours(12);
        clock.RefreshSpanTimer();
        Assert.True(clock.IsResetTime());
        clock.UpdateResetTime();
        clock.RefreshSpanTimer();
        Assert.Equal(TimeSpan.FromDays(1), clock.SpanToReset);
    }

    // The countdown shows whole seconds, cut down (11:59:59 from just past noon until a full second
    // past it): a refresh that would write the same text says it did not change.
    [Theory]
    [InlineData(0.6, false)]
    [InlineData(0.999, false)]
    [InlineData(1.0, false)]
    [InlineData(1.2, true)]
    [InlineData(-0.5, true)]
    [InlineData(43_205, true)]
    public void TheCountdownChangesOnlyWhenItsWholeSecondsDo(double laterSeconds, bool changed)
    {
        var clock = Daily();
        clock.InitResetTime();
        now = noon.AddSeconds(0.2);
        Assert.True(clock.RefreshSpanTimer());

        now = noon.AddSeconds(laterSeconds);
        Assert.Equal(changed, clock.RefreshSpanTimer());
        // The span is stored even when the refresh reports no change, and it is not cut at zero:
        // 43,205 seconds past noon gives minus five seconds.
        Assert.Equal(noon.AddHours(12) - now, clock.SpanToReset);
    }

    [Fact]
    public void PastTheResetTheCountdownStaysAtZeroWithoutChanging()
    {
        var clock = Daily();
        clock.InitResetTime();
        now = noon.AddHours(12).AddSeconds(5);
        Assert.True(clock.RefreshSpanTimer());
        now = noon.AddHours(12).AddSeconds(9);
        // The span moves from -5 to -9 seconds, but the countdown shows zero both times, so
        // nothing has changed.
        Assert.False(clock.RefreshSpanTimer());
        Assert.True(clock.IsResetTime());
    }
}

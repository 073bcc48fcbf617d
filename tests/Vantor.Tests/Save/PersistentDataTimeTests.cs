/*
 * Checks that dates and spans keep their value and kind when loaded, both from memory and after a
 * trip through JSON. The tests replace the local time zone with one far from UTC, since a stray
 * conversion to local time would go unnoticed on a machine running in UTC. RoundTrip from
 * PersistentDataTests supplies the JSON step.
 */
using System.Globalization;
using Vantor.Tests.Support;

namespace Vantor.Tests.Save;

public class PersistentDataTimeTests
{
    /// <summary>
    /// The extra ticks fill all seven decimals, so rounding to milliseconds would show.
    /// </summary>
    private static readonly DateTime utcTime = new DateTime(2026, 12, 26, 10, 0, 0, DateTimeKind.Utc).AddTicks(1234567);

    /// <summary>
    /// Text without a zone must stay Unspecified and not be taken for local time. Unreadable and
    /// absent dates both give DateTime.MinValue. The Z at the end of the expected text appears only
    /// for the UTC kind.
    /// </summary>
    public static TheoryData<string, object?, string, DateTimeKind> StoredDates => new()
    {
        { "a UTC date in memory", utcTime, "2026-12-26T10:00:00.1234567Z", DateTimeKind.Utc },
        { "UTC text", "2026-12-26T10:00:00.1234567Z", "2026-12-26T10:00:00.1234567Z", DateTimeKind.Utc },
        { "text without a zone", "2026-12-26T00:00:00", "2026-12-26T00:00:00.0000000", DateTimeKind.Unspecified },
        { "unreadable text", "yesterday", "0001-01-01T00:00:00.0000000", DateTimeKind.Unspecified },
        { "absent", null, "0001-01-01T00:00:00.0000000", DateTimeKind.Unspecified },
    };

    [SkippableTheory]
    [MemberData(nameof(StoredDates))]
    public void DatesComeBackAsWrittenWhateverTheLocalZone(string form, object? stored, string expected, DateTimeKind kind)
    {
        using var zone = new LocalZoneOverride("Asia/Tokyo", TimeSpan.FromHours(9));
        Skip.IfNot(zone.isActive, "the platform has no zone data");
        var document = new PersistentData();
        if (stored is not null) document.SaveObject("date", stored);

        foreach (var read in new[] { document, PersistentDataTests.RoundTrip(document) })
        {
            var date = read.LoadDateTime("date");
            // Compared by hand so that a failure names the form of the stored date.
            Assert.True(expected == date.ToString("O", CultureInfo.InvariantCulture), $"{form}: {date:O}");
            Assert.Equal(kind, date.Kind);
        }
    }

    /// <summary>
    /// One day, 2 hours, 3 minutes and 4.5 seconds are 93,784.5 seconds, or 937,845,000,000 ticks.
    /// </summary>
    [Theory]
    [InlineData("1.02:03:04.5000000", 937_845_000_000L)]
    [InlineData("not a span", 0L)]
    public void SpansComeBackFromMemoryAndFromText(string text, long ticks)
    {
        var document = new PersistentData();
        document.SaveObject("text", text);
        // For the unreadable case no span is saved, so the later loads also check that an absent
        // entry gives zero.
        if (ticks != 0) document.SaveObject("span", new TimeSpan(ticks));

        Assert.Equal(new TimeSpan(ticks), document.LoadTimeSpan("text"));
        Assert.Equal(new TimeSpan(ticks), document.LoadTimeSpan("span"));
        Assert.Equal(new TimeSpan(ticks), PersistentDataTests.RoundTrip(document).LoadTimeSpan("span"));
    }

    [SkippableFact]
    public void AnOfflineSpanBetweenASavedTrustedTimeAndNowDoesNotShiftByTheUtcOffset()
    {
        using var zone = new LocalZoneOverride("America/New_York", TimeSpan.FromHours(-5));
        Skip.IfNot(zone.isActive, "the platform has no zone data");
        var provider = new FixedTimeProvider { currentTime = utcTime };
        var document = new PersistentData();
        document.SaveObject("lastTimeUpdated", provider.currentTime);

        var loaded = PersistentDataTests.RoundTrip(document).LoadDateTime("lastTimeUpdated");
        provider.currentTime = utcTime.AddHours(2);

        Assert.Equal(DateTimeKind.Utc, loaded.Kind);
        // Subtracting dates ignores their kind. Had the saved 10:00 UTC come back as 05:00 local
        // time, the span would be 7 hours instead of 2.
        Assert.Equal(TimeSpan.FromHours(2), provider.currentTime!.Value - loaded);
    }
}

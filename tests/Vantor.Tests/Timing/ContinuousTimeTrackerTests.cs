/*
 * Checks how the play-time tracker counts days and time, saves them and loads them back. Most
 * tests pin a manual clock, load a tracker through StartTracker and then run frames: the clock
 * decides the date, while the seconds passed to RunFrame decide the time played. Saved values are
 * either written by the tracker itself or put into the document by key, so that matching,
 * unreadable and absent data can all be tried.
 */
using System.Globalization;
using Vantor.Tests.Save;
using Vantor.Tests.Support;

namespace Vantor.Tests.Timing;

public class ContinuousTimeTrackerTests : EngineFixture
{
    private static DateTime Utc(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// Adds the tracker to the scene and loads it before a frame runs; with no saved data it loads
    /// an empty document, which is the fresh-start case.
    /// </summary>
    private ContinuousTimeTracker StartTracker(PersistentData? saved = null)
    {
        var tracker = Add<ContinuousTimeTracker>();
        tracker.LoadData(saved ?? new PersistentData());
        return tracker;
    }

    [Fact]
    public void AFreshStartCountsItsFirstFrameAsDayOne()
    {
        using var clock = new ManualClock(Utc("2026-12-26T10:00:00Z"));
        var tracker = StartTracker();

        Host.RunFrame(0.5);
        Host.RunFrame(0.25);

        Assert.Equal(1, tracker.uniqueDaysPlayed);
        Assert.Equal(new DateTime(2026, 12, 26), tracker.lastDatePlayed);
        // The manual clock has not moved, so these 0.75 seconds can only come from the frame
        // lengths, 0.5 + 0.25.
        Assert.Equal(TimeSpan.FromSeconds(0.75), tracker.inGameTime);
        Assert.Equal(TimeSpan.FromSeconds(0.75), tracker.inGameTimeToday);
        Assert.Equal(TimeSpan.FromSeconds(0.75), tracker.inSessionTime);
    }

    /// <summary>
    /// Midnight is judged in the local zone. 14:59Z at +9 is 23:59 and 15:01Z is 00:01 the next
    /// day, so a day is added; 23:59Z to 00:01Z at +9 is 08:59 to 09:01 on one date, so none is.
    /// </summary>
    [Theory]
    [InlineData("2026-12-26T14:59:00Z", 9, "2026-12-26T15:01:00Z", true)]
    [InlineData("2026-12-26T23:59:00Z", 9, "2026-12-27T00:01:00Z", false)]
    [InlineData("2026-12-27T04:59:00Z", -5, "2026-12-27T05:01:00Z", true)]
    [InlineData("2026-12-26T23:59:00Z", 0, "2026-12-27T00:01:00Z", true)]
    [InlineData("2026-12-26T10:00:00Z", 0, "2026-12-26T23:59:59Z", false)]
    public void PassingLocalMidnightAddsADayAndRestartsTodaysTime(string before, int zoneHours, string after, bool newDay)
    {
        using var clock = new ManualClock(Utc(before), TimeSpan.FromHours(zoneHours));
        var tracker = StartTracker();
        Host.RunFrame(1);
        Host.RunFrame(1);

        clock.UtcNow = Utc(after);
        Host.RunFrame(0.5);

        Assert.Equal(newDay ? 2 : 1, tracker.uniqueDaysPlayed);
        // The frame that crosses midnight belongs wholly to the new day, leaving 0.5; without a
        // new day the sum is 1 + 1 + 0.5.
        Assert.Equal(TimeSpan.FromSeconds(newDay ? 0.5 : 2.5), tracker.inGameTimeToday);
        Assert.Equal(TimeSpan.FromSeconds(2.5), tracker.inGameTime);
    }

    [SkippableFact]
    public void ASavedTrackerLoadsBackTheSameValuesAndCalendarDateInAnotherZone()
    {
        using var clock = new ManualClock(Utc("2026-12-26T10:00:00Z"));
        var tracker = StartTracker();
        Host.RunFrame(1.5);
        tracker.uniqueDaysPlayed = 12;
        // Days and milliseconds are both set, so a text form that drops either would fail the
        // comparison after loading.
        tracker.inGameTime = new TimeSpan(3, 4, 5, 6, 7);
        var document = new PersistentData();
        tracker.SaveData(document);

        // The zone changes only after saving. Midnight UTC on the 26th is 14:00 on the 25th at
        // -10, so a date converted as an instant would come back a day early.
        using var zone = new LocalZoneOverride("Pacific/Honolulu", TimeSpan.FromHours(-10));
        Skip.IfNot(zone.isActive, "the platform has no zone data");
        Assert.Equal(PersistentLoadResolution.successful, tracker.LoadData(PersistentDataTests.RoundTrip(document)));

        Assert.Equal(new TimeSpan(3, 4, 5, 6, 7), tracker.inGameTime);
        Assert.Equal(TimeSpan.FromSeconds(1.5), tracker.inGameTimeToday);
        Assert.Equal(12, tracker.uniqueDaysPlayed);
        Assert.Equal(new DateTime(2026, 12, 26), tracker.lastDatePlayed);
    }

    [Fact]
    public void ContinuingOnTheSavedDateAddsNoDay()
    {
        using var clock = new ManualClock(Utc("2026-12-26T10:00:00Z"));
        var saved = new PersistentData();
        saved.SaveObject(ContinuousTimeTracker.SAVE_KEY_UNIQUE_DAYS_PLAYED, 3);
        saved.SaveObject(ContinuousTimeTracker.SAVE_KEY_IN_GAME_TIME_TODAY, "00:10:00");
        saved.SaveObject(ContinuousTimeTracker.SAVE_KEY_LAST_DATE_PLAYED, "2026-12-26T00:00:00");
        var tracker = StartTracker(saved);

        Host.RunFrame(1);

        Assert.Equal(3, tracker.uniqueDaysPlayed);
        // The saved ten minutes are 600 seconds and the frame adds one; session time starts afresh
        // and holds only that one.
        Assert.Equal(TimeSpan.FromSeconds(601), tracker.inGameTimeToday);
        Assert.Equal(TimeSpan.FromSeconds(1), tracker.inSessionTime);
    }

    [Theory]
    [InlineData("ten minutes", "many", "yesterday")]
    [InlineData(null, null, null)]
    public void UnreadableOrAbsentValuesStartFromZero(string? span, string? days, string? date)
    {
        var saved = new PersistentData();
        if (span is not null) saved.SaveObject(ContinuousTimeTracker.SAVE_KEY_IN_GAME_TIME, span);
        if (days is not null) saved.SaveObject(ContinuousTimeTracker.SAVE_KEY_UNIQUE_DAYS_PLAYED, days);
        if (date is not null) saved.SaveObject(ContinuousTimeTracker.SAVE_KEY_LAST_DATE_PLAYED, date);
        var tracker = Add<ContinuousTimeTracker>();
        // A value other than zero before loading proves that LoadData resets the count instead of
        // leaving it alone.
        tracker.uniqueDaysPlayed = 9;

        Assert.Equal(PersistentLoadResolution.successful, tracker.LoadData(saved));

        Assert.Equal(TimeSpan.Zero, tracker.inGameTime);
        Assert.Equal(0, tracker.uniqueDaysPlayed);
        Assert.Equal(DateTime.MinValue, tracker.lastDatePlayed);
    }

    [Fact]
    public void TheSaveSystemFindsTheTrackerInTheScene()
    {
        var tracker = Add<ContinuousTimeTracker>();

        Assert.Contains(tracker, ReflectionTools.typeImporter.ImportObjects<IPersistentDataSource>());
    }
}

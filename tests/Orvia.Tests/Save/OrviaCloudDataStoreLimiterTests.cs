/*
 * A limiter that decides whether a save goes to the cloud is run here against a clock the tests
 * move by hand. The constructor installs that clock in the static DeviceClock.source and Dispose
 * puts the earlier one back, so the two must stay paired. Limiter() builds a new limiter for each
 * call, and the support contact time passes from one limiter to the next only through the shared
 * DeviceSettings.
 */
using System.Globalization;
using Engine.Device;
using TestSupport;
using Vantor;

namespace Orvia.Tests.Save;

public sealed class OrviaCloudDataStoreLimiterTests : IDisposable
{
    private readonly TemporaryDataFolder data = new();
    private readonly StepClock clock = new();
    /// <summary>
    /// Read by a field initializer, which runs before the constructor body, so it holds the source
    /// as it was before the replacement.
    /// </summary>
    private readonly TimeProvider previousClock = DeviceClock.source;

    public OrviaCloudDataStoreLimiterTests() => DeviceClock.source = clock;

    public void Dispose()
    {
        DeviceClock.source = previousClock;
        data.Dispose();
    }

    [Theory]
    [InlineData(6.99, true)]
    [InlineData(7.0, false)]
    [InlineData(30, false)]
    public void AfterContactingSupportEverySaveReachesTheCloudForLessThanAWeek(double daysLater, bool expected)
    {
        var limiter = Limiter();
        limiter.OnDataStored(new PersistentData());
        limiter.OnPlayerSoughtSupport();
        clock.now += TimeSpan.FromDays(daysLater);
        // Storing again at the moved time leaves no time since the last store, and
        // "onFocusChanged" is not in the allow list, so a true answer has to come from the support
        // contact. The bound is exclusive: 6.99 days passes, 7.0 does not.
        limiter.OnDataStored(new PersistentData());

        Assert.Equal(expected, limiter.ShouldStoreData("onFocusChanged", new PersistentData()));
    }

    [Fact]
    public void TheContactTimeIsStoredInTheInvariantRoundTripFormWhateverTheLanguage()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = ForeignCulture("ar-SA", "dd/MM/yy", "/", "\u066B");
            Limiter().OnPlayerSoughtSupport();
            CultureInfo.CurrentCulture = ForeignCulture("de-DE", "dd.MM.yyyy", ".", ",");

            // A second DeviceSettings on the same path shows what reached the file. It is written
            // under one culture and read under another, so a culture-bound step on either side
            // would break the equality.
            var stored = new DeviceSettings(DeviceSettings.Shared.FilePath).GetString(OrviaCloudDataStoreLimiter.LAST_TIME_SOUGHT_SUPPORT_PREF_KEY);
            Assert.Equal(clock.GetLocalNow().DateTime.ToString("o", CultureInfo.InvariantCulture), stored);
            Assert.Equal(clock.GetLocalNow().DateTime, Limiter().GetLastTimeSoughtSupport());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    // The game runs without the runtime's culture data, where every culture formats as the invariant one;
    // the patterns are set here so a culture-bound format or parse still shows.
    private static CultureInfo ForeignCulture(string name, string shortDate, string dateSeparator, string decimalSeparator)
    {
        var culture = new CultureInfo(name);
        culture.DateTimeFormat.ShortDatePattern = shortDate;
        culture.DateTimeFormat.DateSeparator = dateSeparator;
        culture.DateTimeFormat.LongTimePattern = "HH.mm.ss";
        culture.NumberFormat.NumberDecimalSeparator = decimalSeparator;
        return culture;
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a date")]
    public void AnAbsentOrUnreadableContactTimeCountsAsNeverSought(string stored)
    {
        DeviceSettings.Shared.SetString(OrviaCloudDataStoreLimiter.LAST_TIME_SOUGHT_SUPPORT_PREF_KEY, stored);
        var limiter = Limiter();
        limiter.OnDataStored(new PersistentData());

        Assert.Null(limiter.GetLastTimeSoughtSupport());
        Assert.False(limiter.ShouldStoreData("onFocusChanged", new PersistentData()));
    }

    private static OrviaCloudDataStoreLimiter Limiter() => new(isReasonFilterAllowList: true, saveReasonFilter: ["rankUp"]);

    private sealed class StepClock : TimeProvider
    {
        public DateTimeOffset now = new(2026, 5, 4, 8, 0, 0, TimeSpan.Zero);

        /// <summary>
        /// With UTC as the local zone, GetLocalNow gives the same time on every machine.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => now;
    }
}

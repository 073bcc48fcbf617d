/*
 * Covers two decisions around a save: whether a store takes it now, made by
 * DataStoreReasonLimiter, and which of two copies to load, made by DefaultDataResolver. The
 * limiter tests move a manual clock between a recorded store and the next question. The resolver
 * tests compare the returned instance and read the captured log for the reason given.
 */
using Vantor.Tests.Support;

namespace Vantor.Tests.Save;

public class StoreLimiterAndResolverTests : IDisposable
{
    /// <summary>
    /// The limiter measures elapsed time against this clock, so the tests can step across the limit
    /// without waiting.
    /// </summary>
    private readonly ManualClock clock = new(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        clock.Dispose();
    }

    /// <summary>
    /// With an allow list, a listed reason passes at once and an empty list lets the reason
    /// through. An unlisted or null reason waits until more than 300 seconds have passed: 300 is
    /// refused, 301 accepted. With false the list names the reasons to hold back, so null passes.
    /// </summary>
    [Theory]
    [InlineData(true, "", "onFocusChanged", 10, true)]
    [InlineData(true, "rankUp", "rankUp", 10, true)]
    [InlineData(true, "rankUp", "onFocusChanged", 10, false)]
    [InlineData(true, "rankUp", "onFocusChanged", 301, true)]
    [InlineData(true, "rankUp", "onFocusChanged", 300, false)]
    [InlineData(true, "rankUp", null, 10, false)]
    [InlineData(false, "onFocusChanged", "onFocusChanged", 10, false)]
    [InlineData(false, "onFocusChanged", "rankUp", 10, true)]
    [InlineData(false, "onFocusChanged", null, 10, true)]
    public void AStoreTakesASaveByReasonOrOnceTheTimeLimitHasPassed(bool allowList, string filter, string? reason, int secondsAfterLastStore, bool expected)
    {
        // RemoveEmptyEntries turns an empty filter into an empty list instead of a list holding
        // one empty reason.
        var limiter = new DataStoreReasonLimiter(allowList, filter.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(r => (HashedString)r!));
        // Nothing has been stored yet, so even a reason that the row refuses later passes the
        // first time.
        Assert.True(limiter.ShouldStoreData(reason, new PersistentData()));
        // Starts the waiting period that the clock then advances through.
        limiter.OnDataStored(new PersistentData());
        clock.Advance(TimeSpan.FromSeconds(secondsAfterLastStore));

        Assert.Equal(expected, limiter.ShouldStoreData(reason, new PersistentData()));
    }

    /// <summary>
    /// The higher format wins even against a higher number, as in the first two rows. If device and
    /// GUID both differ, the cloud wins, even at 1 against 20. Otherwise the higher number wins,
    /// and a tie goes to the local copy. A null device and GUID count as different from set ones,
    /// so the last row picks the cloud at 2 against 3.
    /// </summary>
    [Theory]
    [InlineData(40, 41, 5, 1, "d", "d", "g", "g", "cloud")]
    [InlineData(41, 40, 1, 5, "d", "d", "g", "g", "local")]
    [InlineData(41, 41, 20, 1, "d1", "d2", "g1", "g2", "cloud")]
    [InlineData(41, 41, 12, 12, "d", "d", "g", "g", "local")]
    [InlineData(41, 41, 12, 13, "d", "d", "g", "g", "cloud")]
    [InlineData(41, 41, 12, 12, "d1", "d2", "g", "g", "local")]
    [InlineData(41, 41, 12, 13, "d1", "d2", "g", "g", "cloud")]
    [InlineData(41, 41, 3, 2, null, "d", null, "g", "cloud")]
    public void OfTwoCopiesTheResolverPicksByFormatThenHistoryThenNumber(int localFormat, int cloudFormat, int localNumber, int cloudNumber, string? localDevice, string? cloudDevice, string? localGuid, string? cloudGuid, string expected)
    {
        var local = Copy(localFormat, localNumber, localDevice, localGuid);
        var cloud = Copy(cloudFormat, cloudNumber, cloudDevice, cloudGuid);

        var picked = new DefaultDataResolver().PickDataToLoad(local, cloud);

        // The resolver hands back one of the two given instances, so identity is compared and not
        // content.
        Assert.Same(expected == "cloud" ? cloud : local, picked);
        Assert.True(log.Contains("[DefaultDataResolver] Both local and cloud saves available. Picking one to use"));
        Assert.True(log.Contains($"[DefaultDataResolver] Using {expected} save"));
    }

    [Fact]
    public void WithOneCopyOrNoneTheResolverSaysSo()
    {
        var copy = Copy(41, 1, "device-secret", "g");
        var resolver = new DefaultDataResolver();

        Assert.Same(copy, resolver.PickDataToLoad(copy, null));
        Assert.Same(copy, resolver.PickDataToLoad(null, copy));
        Assert.Null(resolver.PickDataToLoad(null, null));

        Assert.True(log.Contains("[DefaultDataResolver] Only local save available"));
        Assert.True(log.Contains("[DefaultDataResolver] Only cloud save available"));
        Assert.True(log.Contains("[DefaultDataResolver] Neither local nor cloud save available"));
        // A missing copy is still summarised, as Empty, so the log describes both sides whichever
        // one is absent.
        Assert.Contains(log.Messages(LogLevel.Log), m => m.StartsWith("Cloud Save\n- Empty", StringComparison.Ordinal));
        Assert.Contains(log.Messages(LogLevel.Log), m => m.StartsWith("Local Save\n- firstSaveTimestamp: ", StringComparison.Ordinal) && m.Contains("- saveFormat: 41", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSummaryNeverWritesTheDeviceIdItself()
    {
        new DefaultDataResolver().PickDataToLoad(Copy(41, 1, "device-secret", "g"), null);

        Assert.DoesNotContain(log.Sink.Lines, l => l.Message.Contains("device-secret", StringComparison.Ordinal));
        // The summary writes a fingerprint in place of the ID, so log lines can be matched to a
        // device without revealing it.
        Assert.Contains(log.Messages(LogLevel.Log), m => m.Contains("- deviceGUID: " + DefaultDataResolver.Fingerprint("device-secret"), StringComparison.Ordinal));
    }

    /// <summary>
    /// Assigns the GUID even when it is null, so that rows without one really compare a missing
    /// value.
    /// </summary>
    private static PersistentData Copy(int format, int number, string? device, string? guid) =>
        new() { saveFormat = format, saveNumber = number, deviceGUID = device, saveGUID = guid };
}

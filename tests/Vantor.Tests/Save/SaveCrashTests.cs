/*
 * Kills a saving process again and again and reads the file it leaves after each kill.
 * KilledWriter runs the kills and calls back with the last save reported as finished; the callback
 * checks that the document is whole and recent.
 */
using Newtonsoft.Json.Linq;
using TestSupport;
using Vantor.Tests.Support;

namespace Vantor.Tests.Save;

/// <summary>A save process killed at any point of its write loop leaves a whole save on disk.</summary>
public class SaveCrashTests
{
    [Fact]
    public void KillingTheProcessMidSaveLeavesTheLastOrThePreviousSave()
    {
        using var data = new TemporaryDataFolder();
        using var log = new LogCapture();
        var highestReported = 0;
        var kills = KilledWriter.KillRepeatedly(data.Path, [], 30, TimeSpan.FromSeconds(90), new Random(20261226), 30, (kill, last) =>
        {
            var document = new DiskDataStore(SaveSystem.DEVICE_LOCAL_SAVE_FILENAME) { compressData = true }.GetStoredData();
            Assert.NotNull(document);
            var number = document!.saveNumber;
            // One more than the last is allowed, because the kill can fall after the file is in
            // place but before the save is reported.
            Assert.True(number == last || number == last + 1, $"kill {kill}: the file holds save {number}, the last finished save was {last}");
            // Each entry carries the number of its save, so a file mixing two saves would fail
            // here.
            Assert.All(Enumerable.Range(0, 200), i => Assert.Equal(number, document.LoadObject<JObject?>("entry" + i, null)!.Value<int>("number")));
            highestReported = Math.Max(highestReported, last);
        });
        // Keeps a slow machine from passing with hardly any kills made.
        Assert.True(kills >= 10, $"only {kills} kills in the time allowed");
        Assert.Empty(Directory.GetFiles(data.Path, "saveData.unreadable-*"));
        Assert.True(highestReported > kills, "the children saved more than once each");
    }
}

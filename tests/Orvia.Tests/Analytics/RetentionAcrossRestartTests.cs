using Newtonsoft.Json.Linq;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;

namespace Orvia.Tests.Analytics;

/// <summary>
/// A retention day's attribution event goes out once per saved game, also when the game is closed right after
/// sending it, before any save of its own, and started again the same day.
/// </summary>
public sealed class RetentionAcrossRestartTests : IDisposable
{
    private readonly TimeProvider previousClock = DeviceClock.source;

    public void Dispose() => DeviceClock.source = previousClock;

    /// <summary>Two days after the real now, so a save first written by this test is two days old.</summary>
    private sealed class TwoDaysOn : TimeProvider
    {
        private readonly DateTimeOffset now = DateTimeOffset.UtcNow.AddDays(2);

        public override DateTimeOffset GetUtcNow() => now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    private static List<string?> Tracked(GameStart game) =>
        [.. File.ReadAllLines(Path.Combine(game.Data.Path, AnalyticsEventFile.FolderName, AnalyticsEventFile.FileName))
            .Select(JObject.Parse)
            .Where(l => (string?)l["consumer"] == DesktopAttributionService.ConsumerName && (string?)l["name"] == "trackEvent")
            .Select(l => (string?)l["properties"]!["token"])];

    [Fact]
    public void A_game_closed_without_its_exit_save_sends_no_retention_day_twice()
    {
        string folder;
        using (var first = new GameStart())
        {
            Assert.True(first.RunUntilLoaded());
            first.Data.keep = true;
            folder = first.Data.Path;
            DeviceClock.source = new TwoDaysOn();
            Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);
            Assert.Equal(["w7m2d2", "w7m2d1"], Tracked(first));
            // Closed as a killed app is: no save on the way out.
            SaveSystem.instance!.shouldSaveOnExit = false;
        }

        using var again = new GameStart(dataFolder: folder);
        again.Data.keep = false;
        Assert.True(again.RunUntilLoaded());
        var before = Tracked(again).Count;

        Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);

        Assert.Equal([2, 1], GameState.current.retentionEventsSent);
        Assert.Empty(Tracked(again).Skip(before));
    }
}

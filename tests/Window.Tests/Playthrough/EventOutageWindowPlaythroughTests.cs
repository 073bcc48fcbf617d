using System.Globalization;
using Engine.Diagnostics;
using Vantor;
using static Window.Tests.EventWindowPlaythroughTests;

namespace Window.Tests;

/// <summary>
/// The live event played in the real window while the game's studio server fails its requests, then
/// answers again: the play goes on, the events show unavailable, and the newest points reach the board.
/// Its own class, beside the new player's playthrough, so the two can run side by side.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class EventOutageWindowPlaythroughTests
{
    [SkippableFact]
    public void The_event_plays_on_through_a_failing_studio_server_and_its_newest_points_reach_the_board_once_it_answers()
    {
        using var window = WindowSession.Open("playthrough-event-outage");
        window.UseRepositoryContent();
        var log = new MemoryLogSink();
        var clock = new FastClock(start);
        var previousClock = DeviceClock.source;
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var dataFolder = Engine.Device.ApplicationInfo.PersistentDataPath;
        Directory.CreateDirectory(Path.Combine(dataFolder, "studio-server"));
        var server = Orvia.StudioServer.StudioServerHost.StartAsync(new Orvia.StudioServer.StudioServerOptions
        {
            DataDirectory = Path.Combine(dataFolder, "studio-server"),
            Clock = () => clock.Now.UtcDateTime,
            // As the game's own server does, its hosted backend keeps the device's time.
            BackendClock = () => clock.Now.UtcDateTime,
            Embedded = true,
            Log = _ => { },
        }).GetAwaiter().GetResult();
        using var proxy = new FailingStudioProxy(server.Address);
        try
        {
            using var scope = Log.BeginScope(log);
            DeviceClock.source = clock;

            WindowPlayer? player = null;
            var script = new EventWindowScript(clock, () => player!.Frame, HomeRank, 0, ExtraEventSecondsPerFrame, stagePrefix: "outage-");
            // The downloads come from the same server through the proxy, which never fails them.
            WindowPlayer.PlaySession(script.PlayIntoServerErrors(proxy, 1500), clock, GameSecondsPerFrame, keyboard, null, out player,
                studioContent: true, studioServerUrl: proxy.BaseUrl);
            var firstFailure = script.failure;
            if (firstFailure is null)
                WindowPlayer.PlaySession(script.ReturnThroughTimeOuts(proxy, 1500), clock, GameSecondsPerFrame, keyboard, null, out player,
                    studioContent: true, studioServerUrl: proxy.BaseUrl);

            var report = Pacing(script, player.Frame) + string.Format(CultureInfo.InvariantCulture,
                "outage: {0} uploads answered before it, {1} requests failed, points {2:0} to {3:0} over {4} frames of 5xx answers, {5:0} held and {6:0} on the board after it\n",
                script.uploadsBeforeOutage, proxy.FailedRequests, script.pointsThroughErrors.Before, script.pointsThroughErrors.After, script.pointsThroughErrors.Frames,
                script.pointsAfterRecovery.Held, script.pointsAfterRecovery.Known)
                + "points through the outage:\n" + string.Join("\n", script.pointsTrace) + "\n"
                + "event backend and save lines:\n" + string.Join("\n", log.Lines.Where(l => l.Message.StartsWith("[OrviaEventBackendSystem]", StringComparison.Ordinal)
                    || l.Message.StartsWith("[Save", StringComparison.Ordinal) || l.Message.Contains("Airport", StringComparison.Ordinal)).Select(l => $"{l.Level}: {l.Message}").Take(400)) + "\n";
            File.WriteAllText(Path.Combine(RepositoryPaths.Artifacts, "window-playthrough-events-outage.txt"), report);

            Assert.True(script.failure is null, script.failure + "\n" + report);
            Assert.True(proxy.FailedRequests > 0, "the game asked nothing of the server while it failed");
            Assert.True(script.pointsThroughErrors.Frames >= 1400, "the play stopped while the server failed\n" + report);
            Assert.True(script.mapShowedUnavailable, "the events were not shown unavailable while the server was down");
            Assert.True(script.timerHiddenWhileDown, "the event timer showed while the event service was down");
            Assert.True(script.pointsAfterRecovery.Held > 0, "no points held once the server answered again\n" + report);
            Assert.Equal(script.pointsAfterRecovery.Held, script.pointsAfterRecovery.Known);
            // The internet check reports the unreachable server at error level, as it should.
            AssertNoErrorsButOpenFaults(log, "window-playthrough-events-outage.txt", OutageReport);
        }
        finally
        {
            DeviceClock.source = previousClock;
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}

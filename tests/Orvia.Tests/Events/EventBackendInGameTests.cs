/*
 * Runs the game against a real studio server, embedded in the game or started on its own, and
 * checks login, the event list, score uploads and standings. Tests start a GameStart, wait in
 * RunUntil for login and events, join through JoinRunningEvent, and then change the wallet and
 * wait for the score to reach the server's store. The schedule tests replace the device clock,
 * which the embedded server shares, and put it back afterwards. Nearly everything is reached
 * through static instances, so only one game may run at a time.
 */
using Orvia.Backend;
using Orvia.Economy;
using Orvia.StudioServer;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Events;

/// <summary>
/// The game started as the app starts it, with its own studio server on loopback: it logs in, lists
/// the events, and in a joined event airport uploads its points and keeps its standing, also across
/// a restart of game and server.
/// </summary>
public sealed class EventBackendInGameTests
{
    public const string EventAirport = "lte_island";

    private static OrviaEventBackendSystem Backend => OrviaEventBackendSystem.instance!;

    /// <summary>
    /// Login and the event list arrive separately, so both are awaited. The pattern also covers the
    /// time before the backend's instance exists.
    /// </summary>
    internal static bool LoggedInWithEvents(GameStart game) =>
        game.RunUntil(() => OrviaEventBackendSystem.instance is { dataSettings.isLogin: true } backend && backend.GetActiveEvents().Any(), 600, 30);

    /// <summary>Joins the running event and plays its airport, as the switch scene would load it.</summary>
    internal static (EventObject Joined, AirportController Airport) JoinRunningEvent()
    {
        // Single throws unless exactly one event is running, so a wrong schedule fails here.
        var running = Backend.GetActiveEvents().Single();
        Assert.True(WorldService.instance!.StartEvent(running.EventID));
        var model = GameplayDataSystem.instance!.LoadAirportModel(EventAirport)!;
        var airport = new AirportController(model);
        // The airport is listed and made current before Initialize, so code that asks for the
        // current airport during that call finds this one.
        GameState.current.airports[model.id!] = airport;
        GameState.current.currentAirportID = model.id;
        CurrentAirport.instance = airport;
        airport.Initialize();
        return (running, airport);
    }

    /// <summary>
    /// Adds to the balance already held, in the airport's own point currency: 120, then 30, then 50
    /// makes 200.
    /// </summary>
    internal static void AddPoints(AirportController airport, double points) =>
        GameState.current.wallet[airport.model!.pointCurrency] = GameState.current.wallet[airport.model.pointCurrency] + points;

    [Fact]
    public void At_start_the_game_logs_in_to_its_own_server_and_lists_the_running_event_and_the_next()
    {
        // Capturing begins before the game starts, so the log check at the end covers the login
        // and the first event list.
        using var log = new LogCapture();
        using var game = new GameStart(withDownloads: true);
        Assert.True(game.RunUntilLoaded());

        Assert.True(LoggedInWithEvents(game));

        var active = Backend.GetActiveEvents().ToList();
        var future = Backend.GetFutureEvents().ToList();
        Assert.Equal(EventAirport, Assert.IsType<OrviaEventData>(Assert.Single(active).Data).airportID!.originalString);
        Assert.Equal(EventAirport, Assert.IsType<OrviaEventData>(Assert.Single(future).Data).airportID!.originalString);
        // The next event begins at the very instant the running one ends, so there is no gap
        // without an event.
        Assert.Equal(active[0].EventEndDate, future[0].EventStartDate);
        Assert.False(Backend.isDownForMaintanence);
        Assert.True(game.RunUntil(() => Orvia.Frontend.InternetCheckSystem.instance!.isConectionAvailable));
        Assert.Equal("orvia", Backend.dataSettings.gameID);
        // Answers are logged by code, status and size only.
        Assert.False(log.Contains("EventList"));
    }

    /// <summary>
    /// Stands still until a test assigns now, so hours can pass in one step.
    /// </summary>
    private sealed class SetClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset now = now;

        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>A game started at 20:00 on 3 February on a clock of the test's, logged in with its events listed.</summary>
    private static void OnSetClock(Action<GameStart, SetClock> test)
    {
        var previous = DeviceClock.source;
        var clock = new SetClock(new DateTimeOffset(2026, 2, 3, 20, 0, 0, TimeSpan.Zero));
        // Set before the game starts, because the embedded server draws up its events from this
        // clock during the start.
        DeviceClock.source = clock;
        try
        {
            using var game = new GameStart(withDownloads: true);
            Assert.True(game.RunUntilLoaded());
            Assert.True(LoggedInWithEvents(game));
            test(game, clock);
        }
        finally
        {
            // The using inside the try has disposed the game by now, so the clock is put back only
            // after game and server have stopped using it.
            DeviceClock.source = previous;
        }
    }

    [Fact]
    public void The_embedded_server_schedules_its_events_on_the_games_clock() => OnSetClock((game, clock) =>
    {
        // At 20:00 on 3 February the event stamped 1 February still runs. Six hours later it is
        // 02:00 on 4 February, past its end, and the one stamped 4 February has taken over.
        Assert.Equal("lte_island_202602010000", Backend.GetActiveEvents().Single().EventID);

        // Six hours on, past the event's end: the next one runs and another is coming.
        clock.now = clock.now.AddHours(6);
        game.Host.RunFrames(3);
        Backend.RefreshEvents();
        // The event stamped 7 February was not in the first list, so seeing it proves that a new
        // answer came from the server.
        Assert.True(game.RunUntil(() => Backend.GetFutureEvents().SingleOrDefault()?.EventID == "lte_island_202602070000"));
        Assert.Equal("lte_island_202602040000", Backend.GetActiveEvents().Single().EventID);
    });

    [Fact]
    public void Once_a_listed_event_ends_the_game_asks_for_the_list_again_by_itself() => OnSetClock((game, clock) =>
    {
        Assert.Equal("lte_island_202602040000", Backend.GetFutureEvents().Single().EventID);

        // Past its end the next one runs, and the one after it, listed only now, is coming.
        clock.now = clock.now.AddHours(6);
        // Nothing asks for a refresh here, unlike in the test above, so the new event can only
        // appear if the backend asks again by itself.
        Assert.True(game.RunUntil(() => Backend.GetFutureEvents().SingleOrDefault()?.EventID == "lte_island_202602070000"));
        Assert.Equal("lte_island_202602040000", Backend.GetActiveEvents().Single().EventID);
    });

    [Fact]
    public void A_joined_event_airport_uploads_its_points_and_keeps_its_standing_across_a_restart()
    {
        // Declared outside the first game's block, because the second game needs the same folder
        // and event.
        string folder;
        string eventID;
        using (var game = new GameStart(withDownloads: true))
        {
            // Keeps the data folder when the first game is disposed, so the second one finds the
            // save and the server's scores.
            game.Data.keep = true;
            folder = game.Data.Path;
            Assert.True(game.RunUntilLoaded());
            Assert.True(LoggedInWithEvents(game));
            var (joined, airport) = JoinRunningEvent();
            eventID = joined.EventID!;
            Assert.True(GameState.current.hasParticipatedInEvent);

            AddPoints(airport, 120);
            // The record turns up only after the upload and the answer with the standing, so the
            // wait covers a missing record as well as one with no position yet.
            Assert.True(game.RunUntil(() => GameState.current.inProgressEventRewardsDatas.GetValueOrDefault(eventID) is { doesKnowLeaderboardPosition: true }));
            var record = GameState.current.inProgressEventRewardsDatas[eventID];
            Assert.Equal(120, record.lastKnownPoints);
            Assert.InRange(record.lastKnownLeaderboardPosition, 1, record.lastKnownLeaderboardSize);
            // The record must hold the very rewards object of the airport's model, not just equal
            // values.
            Assert.Same(airport.model!.eventRewards, record.eventRewardsModel);

            // More points while the spacing after a success runs: uploaded once it has passed, with the points current then.
            AddPoints(airport, 30);
            game.Host.RunFrames(30);
            // Thirty frames on, the server still has 120 though the wallet holds 150: a new upload
            // waits for the spacing to pass.
            Assert.Equal(120, StoredScore(game, eventID));
            AddPoints(airport, 50);
            // The upload sends the balance at that moment, so both additions arrive together as
            // 120 + 30 + 50 = 200.
            Assert.True(game.RunUntil(() => StoredScore(game, eventID) == 200, 900));

            // Two askers at once: each hears its own answer.
            LeaderboardStatus? standing = null;
            LeaderboardStatus? alsoAsked = null;
            Backend.lastKnownLeaderboardStatus = default;
            // Both requests go out before any frame runs, so they are open together, and the wait
            // ends only when each callback has fired.
            Backend.GetLeaderboardStatus(status => standing = status);
            Backend.GetLeaderboardStatus(status => alsoAsked = status);
            Assert.True(game.RunUntil(() => standing is not null && alsoAsked is not null));
            Assert.Equal(standing!.Value.position, alsoAsked!.Value.position);
            Assert.Equal(eventID, standing!.Value.eventID);
            Assert.Equal(200, standing.Value.response!.User!.Score);
            Assert.NotEqual(-1, standing.Value.tier);
        }
        // The first block has disposed its game and embedded server, so the score has to come from
        // what they left in the folder.
        using (var restarted = new GameStart(dataFolder: folder, withDownloads: true))
        {
            Assert.True(restarted.RunUntilLoaded());
            Assert.True(LoggedInWithEvents(restarted));
            Assert.True(GameState.current.participatingEvents.ContainsKey(eventID));
            GetUserLeaderboardResponse? answer = null;
            Backend.GetLeaderboardUser(eventID, (_, response) => answer = response);
            Assert.True(restarted.RunUntil(() => answer is not null));
            // No points are added after the restart, so 200 can only be the score stored earlier.
            Assert.Equal(200, answer!.User!.Score);
        }
    }

    /// <summary>
    /// Gives -1 when the player has no entry, which keeps that apart from a score of 0. It reads
    /// the embedded server's store, so it needs a game that runs its own server.
    /// </summary>
    internal static long StoredScore(GameStart game, string eventID) =>
        game.StudioServer!.host!.Store.FindEntry(eventID, Identity.cloudUserID!)?.Score ?? -1;

    [Fact]
    public async Task A_standalone_server_serves_the_game_the_same_way()
    {
        using var server = new TestSupport.TempFolder();
        var gameFolder = new TestSupport.TempFolder().Path;
        // Started before the game, which needs the server's address to be given at its own start.
        var host = await StudioServerHost.StartAsync(new StudioServerOptions
        {
            DataDirectory = server.Path,
            Log = _ => { },
        });
        try
        {
            using var game = new GameStart(dataFolder: gameFolder, studioServerUrl: host.Address, withDownloads: true);
            // With an address given, the game must not start a server of its own, or the checks
            // below could be met by the wrong one.
            Assert.Null(game.StudioServer);
            Assert.True(game.RunUntilLoaded());
            Assert.True(LoggedInWithEvents(game));
            Assert.Equal(host.Address, Backend.dataSettings.serverURL);
            var (joined, airport) = JoinRunningEvent();
            AddPoints(airport, 75);
            // Reads the standalone host's store directly, because StoredScore looks at the
            // embedded server, which this game does not have.
            Assert.True(game.RunUntil(() => host.Store.FindEntry(joined.EventID!, Identity.cloudUserID!)?.Score == 75));
        }
        finally
        {
            // The game was disposed at the end of the try block, so the server stops only after
            // its client has gone, also when an assertion fails.
            await host.StopAsync(TimeSpan.FromSeconds(1));
        }
    }
}

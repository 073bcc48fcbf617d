/*
 * Runs the real game through GameStart against a studio server that is unreachable, damaged, in
 * maintenance or reached through a FaultFront that spoils chosen answers. Tests with their own
 * server start the host first, then the front on the host's address, then the game on the front's.
 * RunUntil advances the game until a condition holds, and the outcome is read from shared
 * instances such as OrviaEventBackendSystem.instance, from the log, or from the server's store.
 * Tests that pass no studioServerUrl use the server embedded in the game, which keeps its store in
 * the game's data folder.
 */
using Orvia.Backend;
using Orvia.Frontend;
using Orvia.StudioServer;
using Orvia.StudioServer.Tests;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;

namespace Orvia.Tests.Events;

/// <summary>
/// The game against its studio server with faults between them: the start always ends, the
/// internet check tells the player once, and no point is lost however the uploads fail.
/// </summary>
public sealed class StudioFaultsInGameTests
{
    /// <summary>
    /// False while no UISystem exists yet, so it can be polled from the first frame. It matches on
    /// the popup's ID alone and does not tell which message the popup carries.
    /// </summary>
    private static bool PopupShown() => UISystem.instance?.GetEntityByID(UIConstants.popup_simple_okay) is not null;

    [Fact]
    public void The_start_ends_when_no_server_answers_and_the_player_is_told_once()
    {
        // Opened before the game so that lines written during the start are captured too.
        using var log = new LogCapture();
        using var game = new GameStart(studioServerUrl: "http://127.0.0.1:9/", withDownloads: true);

        // The hosted backend is served by the same server: its login fails first, and the player goes on offline.
        Assert.True(game.RunUntil(() => Engine.Scenes.EngineObject.FindFirstObjectOfType<AccountConnectErrorPopup>() is not null));
        Engine.Scenes.EngineObject.FindFirstObjectOfType<AccountConnectErrorPopup>()!.SceneObject.FindChild("Card/PlayOffline")!
            .GetComponent<Engine.UI.Widgets.Button>()!.Press();
        Assert.True(game.RunUntilLoaded());
        Assert.True(game.RunUntil(() => PopupShown()));

        // The server here is unreachable and has announced nothing, yet the maintenance flag is
        // set: it stands for any such loss of the events, not only for declared maintenance.
        Assert.True(OrviaEventBackendSystem.instance!.isDownForMaintanence);
        Assert.False(InternetCheckSystem.instance!.isConectionAvailable);
        Assert.True(log.Contains("[InternetCheckSystem][CheckInternetConection] error ConnectionError"));
    }

    [Theory]
    [InlineData(Fault.BadData)]
    [InlineData(Fault.Truncated)]
    [InlineData(Fault.MissingMembers)]
    public async Task A_login_answer_that_cannot_be_read_is_a_failed_login_and_the_start_ends(Fault fault)
    {
        using var server = new TestSupport.TempFolder();
        var gameFolder = new TestSupport.TempFolder().Path;
        var host = await StudioServerHost.StartAsync(new StudioServerOptions { DataDirectory = server.Path, Log = _ => { } });
        var front = await FaultFront.StartAsync(host.Address);
        // Set before the game exists, so the very first login already meets the fault.
        front.fault = fault;
        front.operation = "login";
        try
        {
            using var game = new GameStart(dataFolder: gameFolder, studioServerUrl: front.Address, withDownloads: true);
            Assert.True(game.RunUntilLoaded());
            // Waits for the first counted retry, so the checks below see the state that one failed
            // login leaves behind.
            Assert.True(game.RunUntil(() => OrviaEventBackendSystem.instance!.retryCount == 1));

            var backend = OrviaEventBackendSystem.instance!;
            // Ready means only that the system has finished starting. Whether it is online has to
            // be read from isLogin and hasFatalErrors.
            Assert.Equal(SystemStatus.ready, backend.systemStatus);
            Assert.False(backend.dataSettings.isLogin);
            Assert.True(backend.hasFatalErrors);
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before this runs and
            // makes no calls to a stopped server. The front goes before the host it forwards to.
            await front.DisposeAsync();
            await host.StopAsync(TimeSpan.FromSeconds(1));
        }
    }

    [Fact]
    public void A_damaged_studio_store_is_set_aside_with_a_logged_error_and_the_events_come_online()
    {
        var folder = new TestSupport.TempFolder().Path;
        // The empty file must be in place before the game starts its embedded server on this
        // folder. SQLite itself accepts a zero-byte file as a new database, so the store has to
        // recognise this damage by a check of its own.
        File.WriteAllBytes(Path.Combine(folder, StudioStore.FileName), []);
        using var log = new LogCapture();
        using var game = new GameStart(dataFolder: folder, withDownloads: true);

        Assert.True(game.RunUntilLoaded());
        Assert.True(game.RunUntil(() => game.StudioServer!.isSettled));
        // isSettled says only that the start attempt is over; a non-null url is what shows that it
        // succeeded.
        Assert.NotNull(game.StudioServer!.url);
        Assert.True(game.RunUntil(() => log.Contains("[StudioStore] The store ", LogLevel.Error)), "the damaged store was not reported as an error");
        Assert.True(game.RunUntil(() => OrviaEventBackendSystem.instance!.dataSettings.isLogin), "the events did not come online");
        // Exactly one file may be set aside: none would mean the damaged store was lost, several
        // that it was replaced repeatedly.
        Assert.Single(Directory.GetFiles(folder, "studioServer.damaged-*.sqlite"));
    }

    [Fact]
    public void The_start_ends_when_the_embedded_server_cannot_start()
    {
        var folder = new TestSupport.TempFolder().Path;
        // A folder where the database file belongs: the server cannot open its store.
        Directory.CreateDirectory(Path.Combine(folder, StudioStore.FileName));
        using var log = new LogCapture();
        using var game = new GameStart(dataFolder: folder, withDownloads: true);

        Assert.True(game.RunUntilLoaded());
        // A failed start must settle as well, with a null url, or whatever waits for the server
        // would never go on.
        Assert.True(game.RunUntil(() => game.StudioServer!.isSettled));
        Assert.Null(game.StudioServer!.url);
        Assert.True(game.RunUntil(() => OrviaEventBackendSystem.instance!.hasFatalErrors));
        // The server's lines reach the log on the main thread, at the next frame.
        Assert.True(game.RunUntil(() => log.Contains("[EmbeddedStudioServer] Could not start")));
    }

    [Fact]
    public void Without_a_reachable_network_the_check_sends_nothing_and_closing_the_popup_with_the_network_back_checks_again()
    {
        using var game = new GameStart(withDownloads: true);
        // Set before the first RunUntilLoaded, so the check made during the start already finds
        // the network unreachable.
        Engine.Device.DeviceSettings.Shared.SetInt(DesktopNetworkReachability.FORCE_UNREACHABLE_SETTING, 1);

        Assert.True(game.RunUntilLoaded());
        Assert.True(game.RunUntil(() => PopupShown()));
        var check = InternetCheckSystem.instance!;
        // The popup came from the reachability setting alone; no request was sent to find out.
        Assert.Equal(0, check.checksSent);

        // The network has to be back before the popup closes, because closing it is what starts
        // the new check; nothing here calls CheckInternet.
        Engine.Device.DeviceSettings.Shared.SetInt(DesktopNetworkReachability.FORCE_UNREACHABLE_SETTING, 0);
        UISystem.instance!.DespawnID(UIConstants.popup_simple_okay);
        Assert.True(game.RunUntil(() => check.isConectionAvailable));
        Assert.Equal(1, check.checksSent);

        // With the connection already known to be available, another call must send nothing. The
        // five frames give a wrongly sent request time to show in the count, which stays at 1.
        check.CheckInternet();
        game.Host.RunFrames(5);
        Assert.Equal(1, check.checksSent);
    }

    [Theory]
    [InlineData(Fault.ServerError)]
    [InlineData(Fault.Truncated)]
    public async Task A_failed_event_list_is_asked_for_again_and_the_events_come_back_without_a_restart(Fault fault)
    {
        using var server = new TestSupport.TempFolder();
        var gameFolder = new TestSupport.TempFolder().Path;
        var host = await StudioServerHost.StartAsync(new StudioServerOptions { DataDirectory = server.Path, Log = _ => { } });
        var front = await FaultFront.StartAsync(host.Address);
        try
        {
            using var game = new GameStart(dataFolder: gameFolder, studioServerUrl: front.Address, withDownloads: true);
            Assert.True(game.RunUntilLoaded());
            // Login and a first event list must succeed before the fault is set, so that only the
            // refresh below fails.
            Assert.True(EventBackendInGameTests.LoggedInWithEvents(game));
            var backend = OrviaEventBackendSystem.instance!;
            // Shortens the wait before the system retries by itself, which the last RunUntil of
            // this test depends on.
            backend.dataSettings.retryConnectDelay = 1;
            front.operation = "getevents";
            front.fault = fault;

            backend.RefreshEvents();
            Assert.True(game.RunUntil(() => backend.isDownForMaintanence));
            Assert.Empty(backend.GetActiveEvents());
            // Cleared only after the failure was seen; cleared earlier, the test could pass
            // without any list having failed.
            front.fault = Fault.None;

            Assert.True(game.RunUntil(() => !backend.isDownForMaintanence && backend.GetActiveEvents().Any(), 600, 30));
            Assert.True(backend.dataSettings.isLogin);
        }
        finally
        {
            await front.DisposeAsync();
            await host.StopAsync(TimeSpan.FromSeconds(1));
        }
    }

    [Fact]
    public async Task A_start_during_maintenance_meets_the_events_once_maintenance_ends()
    {
        using var server = new TestSupport.TempFolder();
        var gameFolder = new TestSupport.TempFolder().Path;
        var host = await StudioServerHost.StartAsync(new StudioServerOptions { DataDirectory = server.Path, Log = _ => { }, Maintenance = true });
        try
        {
            // Set through the callback rather than after loading, so that retries begun during the
            // start use the short delay too.
            using var game = new GameStart(systems => systems.GetComponent<OrviaEventBackendSystem>()!.dataSettings.retryConnectDelay = 1,
                dataFolder: gameFolder, studioServerUrl: host.Address, withDownloads: true);
            Assert.True(game.RunUntilLoaded());
            var backend = OrviaEventBackendSystem.instance!;
            // Maintenance does not block the login, only the events: the player ends up logged in
            // with the flag set and an empty list.
            Assert.True(game.RunUntil(() => backend.dataSettings.isLogin, 600, 30));
            Assert.True(game.RunUntilBackendQuiet());
            Assert.True(backend.isDownForMaintanence);
            Assert.Empty(backend.CurrentEvents);

            // Switched on the running host without telling the game, which has to find out through
            // its own retries.
            host.Maintenance.Set(false);
            Assert.True(game.RunUntil(() => !backend.isDownForMaintanence && backend.GetActiveEvents().Any(), 600, 30));
        }
        finally
        {
            await host.StopAsync(TimeSpan.FromSeconds(1));
        }
    }

    [Fact]
    public async Task A_health_check_answering_ok_in_lower_case_is_a_failure()
    {
        using var server = new TestSupport.TempFolder();
        var gameFolder = new TestSupport.TempFolder().Path;
        var host = await StudioServerHost.StartAsync(new StudioServerOptions { DataDirectory = server.Path, Log = _ => { } });
        var front = await FaultFront.StartAsync(host.Address);
        // The status must be compared with its letter case: an answer that differs only in case
        // leaves the connection unavailable and raises the popup.
        front.fault = Fault.LowerCaseStatus;
        front.operation = "healthcheck";
        try
        {
            using var log = new LogCapture();
            using var game = new GameStart(dataFolder: gameFolder, studioServerUrl: front.Address, withDownloads: true);
            Assert.True(game.RunUntilLoaded());
            Assert.True(game.RunUntil(() => PopupShown()));
            Assert.False(InternetCheckSystem.instance!.isConectionAvailable);
            Assert.True(log.Contains("[InternetCheckSystem][CheckInternetConection] error "));
        }
        finally
        {
            await front.DisposeAsync();
            await host.StopAsync(TimeSpan.FromSeconds(1));
        }
    }

    [Fact]
    public async Task No_point_is_lost_however_the_uploads_fail_on_the_way()
    {
        using var server = new TestSupport.TempFolder();
        var gameFolder = new TestSupport.TempFolder().Path;
        var host = await StudioServerHost.StartAsync(new StudioServerOptions { DataDirectory = server.Path, Log = _ => { } });
        var front = await FaultFront.StartAsync(host.Address);
        // Longer than the two-second client timeout set below, so an upload under Fault.Slow times
        // out before its answer comes.
        front.slowness = TimeSpan.FromSeconds(5);
        try
        {
            using var game = new GameStart(dataFolder: gameFolder, studioServerUrl: front.Address, withDownloads: true);
            Assert.True(game.RunUntilLoaded());
            Assert.True(game.RunUntil(() => OrviaEventBackendSystem.instance is { dataSettings.isLogin: true } b && b.GetActiveEvents().Any(), 600, 30));
            // Shortened only after login and events have arrived, so the start itself runs under
            // the normal timeout.
            Vantor.DravikBackend.HttpHelper.Instance.timeoutSeconds = 2;
            var running = OrviaEventBackendSystem.instance!.GetActiveEvents().Single();
            Assert.True(WorldService.instance!.StartEvent(running.EventID));
            var model = GameplayDataSystem.instance!.LoadAirportModel(EventBackendInGameTests.EventAirport)!;
            var airport = new AirportController(model);
            // The airport is registered and made current before Initialize, so that code run there
            // already finds it in the game state.
            GameState.current.airports[model.id!] = airport;
            GameState.current.currentAirportID = model.id;
            airport.Initialize();
            front.operation = "addscore";

            // A running total, not an increment: the seven faults raise it from 100 to 700, and
            // the last step makes it 701.
            var points = 0.0;
            foreach (var fault in new[] { Fault.ServerError, Fault.Dropped, Fault.Truncated, Fault.LowerCaseStatus, Fault.Maintenance, Fault.Slow, Fault.BadData })
            {
                front.fault = fault;
                // Read before the wallet changes, so the wait below ends only on a call that
                // arrives after this count was taken.
                var calls = front.callCount;
                GameState.current.wallet[model.pointCurrency] = points += 100;
                // After each failure the next upload waits twice as long (a minute and more after six), so the bound
                // is in game time past the longest wait, not in the wall-clock seconds a loaded machine takes; the
                // wall-clock part outlasts the slow fault's client timeout, which may end only after those frames ran.
                Assert.True(game.RunUntil(() => front.callCount > calls, 60 * 400, 60), $"no upload through {fault}");
            }
            front.fault = Fault.None;
            GameState.current.wallet[model.pointCurrency] = points += 1;

            // The server must end with exactly 701. A lower score would mean points lost with a
            // failed upload, a higher one that a repeated upload was added twice.
            Assert.True(game.RunUntil(() => host.Store.FindEntry(running.EventID!, Identity.cloudUserID!)?.Score == (long)points, 60 * 400, 30));
            // The server's score alone is not enough: the game must also have taken in the answer
            // and recorded the same total as its last known points.
            Assert.True(game.RunUntil(() => GameState.current.inProgressEventRewardsDatas.GetValueOrDefault(running.EventID!)?.lastKnownPoints == points, 60 * 10));
        }
        finally
        {
            await front.DisposeAsync();
            await host.StopAsync(TimeSpan.FromSeconds(1));
        }
    }
}

using Engine.Device;
using Engine.Diagnostics;
using Orvia.Backend;
using Orvia.StudioServer;
using Orvia.StudioServer.Tests;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.Cloud;
using Vantor.DravikBackend;

namespace Orvia.Tests.Events;

/// <summary>
/// Many installs on one standalone studio server (the server's own process), which serves both of their
/// backends: they meet on one event board, and a reinstall that keeps its device id finds its cloud save there.
/// </summary>
public sealed class SharedServerInGameTests : IAsyncLifetime
{
    private readonly TestSupport.TempFolder serverData = new();
    private ServerProcess server = null!;

    public async Task InitializeAsync() => server = await ServerProcess.StartAsync(serverData.File("data"));

    public Task DisposeAsync()
    {
        server.Dispose();
        serverData.Dispose();
        return Task.CompletedTask;
    }

    /// <summary>Starts an install on the server, joins the running event and plays its points until the board has them; answers the player and the event.</summary>
    private static (string Player, string EventID) PlayTheEvent(GameStart game, double points)
    {
        Assert.True(game.RunUntilLoaded());
        Assert.True(EventBackendInGameTests.LoggedInWithEvents(game));
        var player = Identity.cloudUserID!;
        var (joined, airport) = EventBackendInGameTests.JoinRunningEvent();
        var eventID = joined.EventID!;
        EventBackendInGameTests.AddPoints(airport, points);
        Assert.True(game.RunUntil(() => GameState.current.inProgressEventRewardsDatas.GetValueOrDefault(eventID) is { doesKnowLeaderboardPosition: true } known
            && known.lastKnownPoints == (long)points, 900));
        return (player, eventID);
    }

    [Fact]
    public void Two_installs_on_one_server_join_the_same_event_and_see_each_other_on_its_board_between_the_rivals()
    {
        string first, eventID;
        using (var game = new GameStart(studioServerUrl: server.Address, withDownloads: true))
            (first, eventID) = PlayTheEvent(game, 75);

        using var second = new GameStart(studioServerUrl: server.Address, withDownloads: true);
        var (player, secondEvent) = PlayTheEvent(second, 60);
        Assert.NotEqual(first, player);
        Assert.Equal(eventID, secondEvent);

        // The board as the second install reads it: both players with their points, among the simulated rivals.
        LeadersResponse? board = null;
        OrviaEventBackendSystem.instance!.dataSettings.GetLeaderboard(eventID, (_, answer) => board = answer);
        Assert.True(second.RunUntil(() => board is not null));
        var leaders = board!.Leaders;
        Assert.Equal(75, Assert.Single(leaders, l => l.UserID == first).Score);
        Assert.Equal(60, Assert.Single(leaders, l => l.UserID == player).Score);
        Assert.Contains(leaders, l => l.UserID!.StartsWith(Boards.RivalPrefix, StringComparison.Ordinal));
        Assert.Equal(leaders.Count, leaders.Select(l => l.Position).Distinct().Count());
    }

    [Fact]
    public void A_reinstall_that_keeps_its_device_id_gets_its_cloud_save_back_from_the_server()
    {
        string player, deviceId;
        using (var game = new GameStart(studioServerUrl: server.Address))
        {
            Assert.True(game.RunUntilLoaded());
            Assert.True(game.RunUntil(() => ServiceProvider.DefaultProvider.GetService<IPlayFabClient>().isLoggedIn && Identity.cloudUserID is not null));
            player = Identity.cloudUserID!;
            deviceId = DeviceSettings.Shared.GetString(DeviceIdAuthenticator.FALLBACK_DEVICE_ID_PLAYERPREF_KEY)!;
            GameState.current.wallet["diamonds"] = 4321;
            // The exit save goes up to the server as the install closes.
        }
        using (var store = LocalBackendDatabase.OpenReadOnly(Path.Combine(serverData.File("data"), LocalBackendDatabase.DefaultFileName)))
            Assert.Contains(LocalCloudScripts.SAVE_DATA_KEY, store.GetUserData(player, false, null).Keys);

        // A fresh data folder that only keeps the device id, as a reinstall on the same machine does.
        using var reinstalled = new TestSupport.TempFolder();
        var settings = new DeviceSettings(reinstalled.File(DeviceSettings.DefaultFileName));
        settings.SetString(DeviceIdAuthenticator.FALLBACK_DEVICE_ID_PLAYERPREF_KEY, deviceId);
        settings.Save();
        using var log = new LogCapture();
        using var again = new GameStart(dataFolder: reinstalled.Path, studioServerUrl: server.Address);
        Assert.True(again.RunUntilLoaded());

        Assert.True(again.RunUntil(() => log.Contains("[DefaultDataResolver] Using cloud save")));
        Assert.Equal(player, Identity.cloudUserID);
        Assert.True(again.RunUntil(() => GameState.current.wallet["diamonds"] == 4321));
    }
}

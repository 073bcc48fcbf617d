using Engine.Device;
using Engine.Diagnostics;
using Orvia.Backend;
using Orvia.StudioServer;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Cloud;
using Vantor.DravikBackend;

namespace Orvia.Tests.Events;

/// <summary>
/// Many installs on one standalone studio server, which serves both of their backends: they meet on
/// one event board, and a reinstall that keeps its device id finds its cloud save there.
/// </summary>
public sealed class SharedServerInGameTests : IAsyncLifetime
{
    private readonly TestSupport.TempFolder serverData = new();
    private StudioServerHost server = null!;

    public async Task InitializeAsync() => server = await StudioServerHost.StartAsync(new StudioServerOptions { DataDirectory = serverData.Path, Log = _ => { } });

    public async Task DisposeAsync()
    {
        await server.StopAsync(TimeSpan.FromSeconds(1));
        serverData.Dispose();
    }

    /// <summary>Starts an install on the server, joins the running event and plays its points; answers the player and the event.</summary>
    private (string Player, string EventID) PlayTheEvent(GameStart game, double points)
    {
        Assert.True(game.RunUntilLoaded());
        Assert.True(EventBackendInGameTests.LoggedInWithEvents(game));
        var player = Identity.cloudUserID!;
        var (joined, airport) = EventBackendInGameTests.JoinRunningEvent();
        EventBackendInGameTests.AddPoints(airport, points);
        Assert.True(game.RunUntil(() => server.Store.FindEntry(joined.EventID!, player)?.Score == (long)points, 900));
        return (player, joined.EventID!);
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
            Assert.True(game.RunUntil(() => Identity.cloudUserID is not null && ServiceProvider.DefaultProvider.GetService<Vantor.BackendSupport.PlayFabSupport.IPlayFabClient>().isLoggedIn));
            player = Identity.cloudUserID!;
            deviceId = DeviceSettings.Shared.GetString(DeviceIdAuthenticator.FALLBACK_DEVICE_ID_PLAYERPREF_KEY)!;
            GameState.current.wallet["diamonds"] = 4321;
            // The exit save goes up to the server as the install closes.
        }
        Assert.Contains(Platform.Services.LocalCloudScripts.SAVE_DATA_KEY, server.BackendStore.GetUserData(player, false, null).Keys);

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

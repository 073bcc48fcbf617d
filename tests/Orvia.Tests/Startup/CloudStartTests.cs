using Orvia.Tests.Support;
using Platform.Services;
using Vantor;
using Vantor.Cloud;

namespace Orvia.Tests.Startup;

public class CloudStartTests
{
    [Fact]
    public void The_game_logs_in_through_the_device_at_start_and_back_onto_the_same_account_next_time()
    {
        string folder, account;
        using (var first = new GameStart { keepDataFolder = true })
        {
            Assert.True(first.RunUntilLoaded());
            account = CloudAuthenticationSystem.instance!.currentPlayFabID!;
            Assert.False(string.IsNullOrEmpty(account));
            Assert.Equal(SystemStatus.ready, PlayerCloudDataSystem.instance!.systemStatus);
            Assert.Equal(SystemStatus.ready, TitleCloudDataSystem.instance!.systemStatus);
            folder = first.DataFolder;
        }

        using var second = new GameStart(dataFolder: folder);
        Assert.True(second.RunUntilLoaded());
        Assert.Equal(account, CloudAuthenticationSystem.instance!.currentPlayFabID);
        Assert.Equal(1, second.Backend!.RequestCount("Login"));
    }

    [Fact]
    public void Without_a_reachable_backend_the_start_waits_for_the_player_and_playing_offline_finishes_it()
    {
        using var game = new GameStart(s => s.GetComponent<LocalBackendPump>()!.client!.InjectFault("*", LocalBackendFault.Unreachable()));
        Assert.True(game.Host.RunUntil(() => CloudAuthenticationSystem.instance is { hasLoginFailure: true }));
        game.Host.RunFrames(30);
        Assert.False(SystemLoader.instance!.isLoadingComplete);

        CloudAuthenticationSystem.instance!.ResolveLoginFailure(LoginFailedResolution.playOffline);

        Assert.True(game.RunUntilLoaded());
    }
}

/*
 * Runs whole game starts against a local backend to check login, cloud saves and the handling of
 * failed logins. Tests that need a second start keep the first one's data folder, dispose that
 * start, and open another on the same folder. Failure tests inject faults into the backend client
 * through the setup callback, then run frames until the login popup or a resolution message
 * appears. The systems are reached through static instances, so a test reads the start that is
 * currently running.
 */
using Engine.Scenes;
using Orvia.Startup;
using Engine.UI.Widgets;
using Orvia.Frontend;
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
        // The block disposes the first start before the second one opens the same folder and takes
        // over the static instances.
        using (var first = new GameStart())
        {
            Assert.True(first.RunUntilLoaded());
            account = CloudAuthenticationSystem.instance!.currentPlayFabID!;
            Assert.False(string.IsNullOrEmpty(account));
            Assert.Equal(SystemStatus.ready, PlayerCloudDataSystem.instance!.systemStatus);
            Assert.Equal(SystemStatus.ready, TitleCloudDataSystem.instance!.systemStatus);
            // Lets the folder outlive this start's disposal; the path is copied out because the
            // second start needs it after the block.
            first.Data.keep = true;
            folder = first.Data.Path;
        }

        using var second = new GameStart(dataFolder: folder);
        Assert.True(second.RunUntilLoaded());
        Assert.Equal(account, CloudAuthenticationSystem.instance!.currentPlayFabID);
        // A login that needed a second attempt would count 2 here.
        Assert.Equal(1, second.Backend!.RequestCount("Login"));
    }

    [Fact]
    public void A_save_is_kept_in_the_players_backend_data_split_over_keys_and_a_new_device_file_comes_back_from_it()
    {
        string folder, account;
        double diamonds;
        using (var first = new GameStart())
        {
            Assert.True(first.RunUntilLoaded());
            account = CloudAuthenticationSystem.instance!.currentPlayFabID!;
            // Moves the balance off its starting value, so a new wallet cannot pass for the
            // restored one.
            GameState.current.wallet["diamonds"] += 7;
            diamonds = GameState.current.wallet["diamonds"];
            Assert.True(SaveSystem.instance!.Save(CloudAuthenticationSystem.SAVE_REASON_CLOUD_CONFLICT_RESOLVED));
            // Gives the save a few frames to reach the backend before its stored data is read.
            first.Host.RunFrames(5);

            // Reads the backend's database directly, so the check does not depend on the game's
            // own loading.
            var stored = first.Backend!.Database.GetUserData(account, false, null);
            Assert.Contains("save_data", stored.Keys);
            Assert.Contains(OrviaCloudSave.GAME_STATE_SPLIT_ID, stored.Keys);
            Assert.True(first.Backend.RequestCount("ExecuteCloudScript") >= 1);
            Assert.True(SaveSystem.instance.lastSavedData!.ContainsKey(GameStateService.GAME_STATE_SAVE_KEY));
            first.Data.keep = true;
            folder = first.Data.Path;
        }

        StartOnANewDevice(folder, account, diamonds);
    }

    [Fact]
    public void The_save_made_as_the_app_closes_still_reaches_the_players_backend_data()
    {
        string folder, account;
        double diamonds;
        using (var first = new GameStart())
        {
            Assert.True(first.RunUntilLoaded());
            first.Host.RunFrames(5);
            account = CloudAuthenticationSystem.instance!.currentPlayFabID!;
            // No save is requested after this change; leaving the block closes the game, and that
            // closing save has to carry the 11 diamonds.
            GameState.current.wallet["diamonds"] += 11;
            diamonds = GameState.current.wallet["diamonds"];
            first.Data.keep = true;
            folder = first.Data.Path;
        }

        StartOnANewDevice(folder, account, diamonds);
    }

    /// <summary>Starts again without the device's save file, so only the backend remembers the wallet, and checks it came back.</summary>
    private static void StartOnANewDevice(string folder, string account, double diamonds)
    {
        // With the file left in place, the wallet could come from the device and the test would
        // prove nothing about the backend.
        File.Delete(Path.Combine(folder, SaveSystem.DEVICE_LOCAL_SAVE_FILENAME));

        using var second = new GameStart(dataFolder: folder);
        Assert.True(second.RunUntilLoaded());
        // The same account must come back first, since the stored wallet belongs to it.
        Assert.Equal(account, CloudAuthenticationSystem.instance!.currentPlayFabID);
        Assert.Equal(diamonds, GameState.current.wallet["diamonds"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Contacting_support_opens_the_cloud_limiters_support_period_only_when_the_cloud_store_is_attached(bool attach)
    {
        using var game = new GameStart(s => s.GetComponent<OrviaPlayerCloudDataSystem>()!.attachToSaveSystem = attach);
        Assert.True(game.RunUntilLoaded());
        var cloud = (OrviaPlayerCloudDataSystem)PlayerCloudDataSystem.instance!;

        Messenger.Dispatch(OrviaPlayerCloudDataSystem.MESSAGE_PLAYER_CONTACTED_SUPPORT);

        Assert.Equal(attach, cloud.limiter is not null);
        // A missing limiter yields null, which counts as false, so the detached case compares
        // false with false.
        Assert.Equal(attach, cloud.limiter?.IsUserSeekingSupport() ?? false);
        Assert.Equal(attach, Engine.Device.DeviceSettings.Shared.HasKey(OrviaCloudDataStoreLimiter.LAST_TIME_SOUGHT_SUPPORT_PREF_KEY));
    }

    private sealed class SignedInGameCenter : IGameCenterProvider
    {
        public string? localPlayerId => "G:1234567890";
        /// <summary>
        /// Answers within the call itself and reports success, so the player counts as signed in
        /// without any frames passing.
        /// </summary>
        public void Authenticate(Action<bool, string?> onAnswer) => onAnswer(true, null);
        public Vantor.BackendSupport.PlayFabSupport.GameCenterVerification GetIdentityVerification() => new(null, null, null, null);
    }

    [Theory]
    [InlineData(30, true)]
    [InlineData(31, false)]
    public void An_old_save_with_game_center_signed_in_skips_the_popup_once_and_retries_with_any_account(int saveFormat, bool skipped)
    {
        using var game = new GameStart(s =>
        {
            // Registered in the setup callback, along with the fault, so both are in place before
            // the test runs any frames.
            ServiceProvider.DefaultProvider.AddService<IGameCenterProvider>(new SignedInGameCenter());
            ((LocalPlayFabClient)s.GetComponent<LocalBackendPump>()!.client!).InjectFault("*", LocalBackendFault.Unreachable());
        });
        // Written before the first frames are run below, so that loading finds a save of the
        // chosen format.
        File.WriteAllText(game.Data.File(SaveSystem.DEVICE_LOCAL_SAVE_FILENAME), $"{{\"saveGUID\":\"{Guid.NewGuid()}\",\"saveFormat\":{saveFormat}}}");
        var resolutions = new List<object?>();
        Messenger.RegisterObserver(CloudAuthenticationSystem.MESSAGE_LOGIN_FAILURE_RESOLVED, new Listener(), p => resolutions.Add(p![CloudAuthenticationSystem.PARAM_RESOLUTION]));

        // Either event ends the wait, because the skipped case sends a resolution where the other
        // shows the popup.
        Assert.True(game.Host.RunUntil(() => Popup() is not null || resolutions.Count > 0));
        // Leaves time for the retry to fail in turn, and for a second automatic resolution to show
        // up in the list if one were sent.
        game.Host.RunFrames(10);

        // A retry that fails too brings the popup back, and this time it waits for the player.
        Assert.Equal(skipped ? [LoginFailedResolution.retryAny] : [], resolutions);
        Assert.True(Popup() is { IsAlive: true, state: UIEntityState.visible or UIEntityState.spawning });
    }

    private sealed class Listener : IMessageObserver;

    /// <summary>
    /// Searches anew on each call, so a null result means that no popup exists at that moment.
    /// </summary>
    private static AccountConnectErrorPopup? Popup() => EngineObject.FindFirstObjectOfType<AccountConnectErrorPopup>();

    /// <summary>
    /// Needs an open popup with that button under its card; otherwise the null dereference fails
    /// the test.
    /// </summary>
    private static void Press(string button) => Popup()!.SceneObject.FindChild("Card/" + button)!.GetComponent<Button>()!.Press();

    [Fact]
    public void Without_a_reachable_backend_the_login_failed_popup_waits_for_the_player_and_offline_play_starts_the_game()
    {
        // The pattern covers all requests and no count is given, so offline play is the way on in
        // this test.
        using var game = new GameStart(s => ((LocalPlayFabClient)s.GetComponent<LocalBackendPump>()!.client!).InjectFault("*", LocalBackendFault.Unreachable()));
        Assert.True(game.Host.RunUntil(() => Popup() is not null));
        // Loading must still be incomplete after 30 more frames, which shows that the popup holds
        // the start until a button is pressed.
        game.Host.RunFrames(30);
        Assert.False(SystemLoader.instance!.isLoadingComplete);

        Press("PlayOffline");

        Assert.True(game.RunUntilLoaded());
        Assert.True(game.Host.RunUntil(() => Popup() is null));
        // Offline play finishes loading without an account, so the id stays null or empty.
        Assert.True(string.IsNullOrEmpty(CloudAuthenticationSystem.instance!.currentPlayFabID));
    }

    [Fact]
    public void Trying_again_once_the_backend_answers_logs_in_and_closes_the_popup()
    {
        // The count of 1 makes only the first login fail, so the retry pressed below reaches a
        // backend that answers.
        using var game = new GameStart(s => ((LocalPlayFabClient)s.GetComponent<LocalBackendPump>()!.client!).InjectFault("Login", LocalBackendFault.Unreachable(1)));
        Assert.True(game.Host.RunUntil(() => Popup() is not null));

        Press("Retry");

        Assert.True(game.RunUntilLoaded());
        Assert.False(string.IsNullOrEmpty(CloudAuthenticationSystem.instance!.currentPlayFabID));
        Assert.True(game.Host.RunUntil(() => Popup() is null));
    }
}

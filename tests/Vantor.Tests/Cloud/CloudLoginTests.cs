/*
 * Tests the login at start-up, where groups of authenticators are tried in turn until one reaches
 * the stored account or, with none stored, creates one. AddLogin sets up the system, and Host runs
 * frames until it is ready, has failed or finds a ban. An account id put into Identity.cloudUserID
 * before AddLogin becomes the target that a login has to match. After a failure the system waits
 * for ResolveLoginFailure, which can play offline, retry, or retry with any account allowed. The
 * observers set up in the constructor record the messages in the order they are sent.
 */
using Engine.Device;
using Engine.Scenes;
using Platform.Services;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.Cloud;
using Vantor.Tests.Support;

namespace Vantor.Tests.Cloud;

public class CloudLoginTests : BackendFixture, IMessageObserver
{
    private readonly List<string> messages = [];
    private readonly List<SmartDictionary?> idChanges = [];

    public CloudLoginTests()
    {
        foreach (var name in new[] { CloudAuthenticationSystem.MESSAGE_ACCOUNT_CREATED, CloudAuthenticationSystem.MESSAGE_LOGGED_IN, CloudAuthenticationSystem.MESSAGE_LINKED })
            Messenger.RegisterObserver(name, this, () => messages.Add(name));
        // Goes into both lists: messages shows its order or absence, and idChanges keeps the
        // payload.
        Messenger.RegisterObserver(CloudAuthenticationSystem.MESSAGE_ID_CHANGED, this, p =>
        {
            messages.Add(CloudAuthenticationSystem.MESSAGE_ID_CHANGED);
            idChanges.Add(p);
        });
    }

    private bool RunUntilReadyOr(CloudAuthenticationSystem system, Func<bool> other) =>
        Host.RunUntil(() => system.systemStatus == SystemStatus.ready || other());

    [Fact]
    public void A_first_start_creates_an_account_through_the_device_and_stores_it()
    {
        var system = AddLogin(Group("Fallback", true, Device()));

        Assert.True(Host.RunUntil(() => system.systemStatus == SystemStatus.ready));

        Assert.False(string.IsNullOrEmpty(system.currentPlayFabID));
        Assert.Equal(system.currentPlayFabID, system.storedAccountId);
        // The exact list also shows that a first account is not announced as an ID change,
        // although the stored id went from empty to set.
        Assert.Equal([CloudAuthenticationSystem.MESSAGE_ACCOUNT_CREATED, CloudAuthenticationSystem.MESSAGE_LOGGED_IN], messages);
        Assert.True(Log.Contains("Logged in with PF ID \"" + system.currentPlayFabID + "\" for authenticator \"Device\""));
    }

    [Fact]
    public void The_next_start_logs_back_onto_the_stored_account_with_the_same_installation_id()
    {
        var first = AddLogin(Group("Fallback", true, Device()));
        Assert.True(Host.RunUntil(() => first.systemStatus == SystemStatus.ready));
        var account = first.currentPlayFabID;
        // Plays the end of one process and the start of the next. The old system is destroyed and
        // the loader's process state reset before the second one is added, and messages is cleared
        // so that the comparison below covers the second start alone.
        EngineObject.Destroy(first.SceneObject);
        Host.RunFrame();
        Restart();
        SystemLoader.ResetProcessState();
        messages.Clear();

        var second = AddLogin(Group("Fallback", true, Device()));
        Assert.True(Host.RunUntil(() => second.systemStatus == SystemStatus.ready));

        Assert.Equal(account, second.currentPlayFabID);
        Assert.Equal([CloudAuthenticationSystem.MESSAGE_LOGGED_IN], messages);
    }

    [Fact]
    public void A_login_that_reaches_another_account_is_undone_and_the_next_authenticator_is_tried()
    {
        // A settings file of its own gives this device a different id, and so a different account.
        var otherDevice = new DeviceSettings(Path.Combine(Folder, "other.json"));
        var stored = CreateAccountWithCustomId(Device(settings: Settings).GetDeviceID());
        CreateAccountWithCustomId(Device(settings: otherDevice).GetDeviceID());
        // Makes this account the target. Other is tried first and logs into the wrong one, which
        // must be undone without announcing an ID change before Device gets its turn.
        Identity.cloudUserID = stored;

        var system = AddLogin(Group("Explicit", false, Device("Other", otherDevice)), Group("Fallback", true, Device()));
        Assert.True(Host.RunUntil(() => system.systemStatus == SystemStatus.ready));

        Assert.Equal(stored, system.currentPlayFabID);
        Assert.True(Log.Contains("does not match the target PF ID \"" + stored + "\" for authenticator \"Other\""));
        Assert.DoesNotContain(CloudAuthenticationSystem.MESSAGE_ID_CHANGED, messages);
    }

    [Fact]
    public void No_authenticator_reaching_the_stored_account_is_a_login_failure()
    {
        // The target belongs to an identity this device does not hold, so no authenticator here
        // can reach it.
        Identity.cloudUserID = CreateAccountWithCustomId("someone-else");
        var system = AddLogin(Group("Fallback", true, Device()));
        var failures = 0;
        system.onLoginFailed += () => failures++;

        Assert.True(Host.RunUntil(() => failures > 0));
        // Further frames show that the failure is not raised a second time and that the system
        // does not become ready after all.
        Host.RunFrames(5);

        Assert.True(system.hasLoginFailure);
        Assert.NotEqual(SystemStatus.ready, system.systemStatus);
        Assert.True(string.IsNullOrEmpty(system.currentPlayFabID));
        Assert.Equal(1, failures);
    }

    [Fact]
    public void An_empty_group_list_fails_at_once()
    {
        var system = AddLogin();
        var failed = false;
        // Subscribed after AddLogin, so the failure has to come in a later frame to be seen, even
        // with nothing to try.
        system.onLoginFailed += () => failed = true;
        Assert.True(Host.RunUntil(() => failed));
        Assert.True(system.hasLoginFailure);
    }

    [Fact]
    public void A_banned_account_stops_the_run_without_a_failure()
    {
        var id = CreateAccountWithCustomId(Device().GetDeviceID());
        Client.Database.SetBanned(id, true);
        // The second group could log in with the same device. The single Login request counted
        // below shows that a ban ends the run instead of moving on to it.
        var system = AddLogin(Group("Implicit", true, Device()), Group("Fallback", true, Device("Second")));
        var banned = 0;
        system.onAccountBanned += () => banned++;

        Assert.True(Host.RunUntil(() => banned > 0));

        Assert.True(system.isBanned);
        // A ban is kept apart from a login failure, so there is nothing to retry or resolve.
        Assert.False(system.hasLoginFailure);
        Assert.Equal(1, Client.RequestCount("Login"));
    }

    [Theory]
    [InlineData(LocalBackendFaultKind.error)]
    [InlineData(LocalBackendFaultKind.timeOut)]
    public void An_unreachable_backend_fails_the_login_then_playing_offline_readies_and_a_retry_logs_in(LocalBackendFaultKind kind)
    {
        // The fault has to last beyond one request; ClearFaults ends it before the retry.
        Client.InjectFault("Login", new LocalBackendFault(kind) { times = 0 });
        var system = AddLogin(Group("Fallback", true, Device()));
        var resolutions = new List<object?>();
        Messenger.RegisterObserver(CloudAuthenticationSystem.MESSAGE_LOGIN_FAILURE_RESOLVED, this, p => resolutions.Add(p![CloudAuthenticationSystem.PARAM_RESOLUTION]));
        Assert.True(Host.RunUntil(() => system.hasLoginFailure));
        Assert.True(Log.Contains("Failed to log into \"Device\" with error", LogLevel.Warning));

        // Takes effect within the call, with no frame in between. The failure stays pending while
        // the game is played offline, and that is what allows the later retry to be accepted.
        system.ResolveLoginFailure(LoginFailedResolution.playOffline);
        Assert.Equal(SystemStatus.ready, system.systemStatus);
        Assert.True(system.hasLoginFailure);

        Client.ClearFaults();
        system.ResolveLoginFailure(LoginFailedResolution.retry);
        // Waits for the account id, since the status has been ready from the offline choice on and
        // would end the wait at once.
        Assert.True(Host.RunUntil(() => !string.IsNullOrEmpty(system.currentPlayFabID)));
        Assert.Equal([LoginFailedResolution.playOffline, LoginFailedResolution.retry], resolutions);
    }

    [Fact]
    public void An_answer_without_a_pending_failure_is_refused()
    {
        var system = AddLogin(Group("Fallback", true, Device()));
        Assert.True(Host.RunUntil(() => system.systemStatus == SystemStatus.ready));

        // With no failure pending the call only logs an error. The count stays at the one Login
        // request from the start, so a stray answer cannot begin a second login.
        system.ResolveLoginFailure(LoginFailedResolution.retry);

        Assert.True(Log.Contains("ResolveLoginFailure called when not expecting a resolution", LogLevel.Error));
        Assert.Equal(1, Client.RequestCount("Login"));
    }

    [Fact]
    public void A_retry_any_accepts_another_account_and_announces_the_change()
    {
        // Only the identity "gone" leads to this account, so the first run fails. retryAny then
        // drops the target, and as the device has no account yet, a new one is created: the change
        // carries this id as the previous one and PARAM_IS_NEW as true.
        var previous = CreateAccountWithCustomId("gone");
        Identity.cloudUserID = previous;
        var system = AddLogin(Group("Fallback", true, Device()));
        Assert.True(Host.RunUntil(() => system.hasLoginFailure));

        system.ResolveLoginFailure(LoginFailedResolution.retryAny);
        Assert.True(Host.RunUntil(() => system.systemStatus == SystemStatus.ready));

        Assert.Equal(system.currentPlayFabID, system.storedAccountId);
        var change = Assert.Single(idChanges);
        Assert.Equal(previous, change![CloudAuthenticationSystem.PARAM_PREVIOUS_ID]);
        Assert.Equal(true, change[CloudAuthenticationSystem.PARAM_IS_NEW]);
    }

    [Fact]
    public void Unsupported_authenticators_are_initialised_but_never_authenticated_or_tried()
    {
        // Has no provider, so it is unsupported on the desktop. Initialising it is still expected;
        // authenticating and logging in are the steps that must be skipped.
        var google = new GooglePlayAuthenticator("Google");
        var system = AddLogin(Group("Explicit", false, google), Group("Fallback", true, Device()));

        Assert.True(Host.RunUntil(() => system.systemStatus == SystemStatus.ready));

        Assert.False(google.isPlatformSupported);
        Assert.True(Log.Contains("Initializing Google"));
        Assert.False(Log.Contains("Attempting to authenticate Google"));
        Assert.False(Log.Contains("Attempting to log in with Google"));
    }

    [Fact]
    public void Losing_focus_during_the_start_is_remembered_and_after_it_changes_nothing()
    {
        var system = AddLogin(Group("Fallback", true, Device()));
        ApplicationInfo.RaiseFocusChanged(false);
        // Regaining focus does not clear the flag, which is still set once the system is ready.
        ApplicationInfo.RaiseFocusChanged(true);
        Assert.True(system.didLoseFocusDuringStartUp);
        Assert.True(Host.RunUntil(() => system.systemStatus == SystemStatus.ready));
        Assert.True(system.didLoseFocusDuringStartUp);
    }

    [Fact]
    public void The_device_secret_and_the_session_never_reach_the_log()
    {
        // Kept in a variable so that the id the system logged in with can be read afterwards and
        // searched for in the log.
        var device = Device();
        var system = AddLogin(Group("Fallback", true, device));
        // Makes the request for account info fail, so that lines written on an error are searched
        // too. The login must still become ready.
        Client.InjectFault("GetAccountInfo", LocalBackendFault.Error(BackendError.SERVICE_UNAVAILABLE, "ServiceUnavailable"));
        Assert.True(Host.RunUntil(() => system.systemStatus == SystemStatus.ready));
        Host.RunFrames(5);

        var secret = device.GetDeviceID();
        Assert.All(Log.Sink.Lines, line => Assert.DoesNotContain(secret, line.Message));
        // Checks the text forms as well, since an object placed in a log message is written
        // through ToString.
        Assert.DoesNotContain(secret, new LoginRequest(PlayFabLinkKind.customId, secret, true).ToString());
        Assert.DoesNotContain(secret, device.GetAuthenticationData().ToString());
    }
}

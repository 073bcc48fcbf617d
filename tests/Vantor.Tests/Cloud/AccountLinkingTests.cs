/*
 * Tests linking a platform identity to the account already logged in, above all when that identity
 * belongs to another account. LogInAsA starts a login system that normally ends on a new account A
 * through the device, AccountBWithGoogle gives the Google identity to an account B beforehand, and
 * Link runs the linking routine to its end. On a conflict the scripted resolver picks the local
 * game, the remote game or an abort, so its answer must be set before Link. The tests then compare
 * the account, the save locks, the recorded save calls and the messages.
 */
using Platform.Services;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.Cloud;
using Vantor.Tests.Support;

namespace Vantor.Tests.Cloud;

public class AccountLinkingTests : BackendFixture, IMessageObserver
{
    private const string GoogleUser = "g-1234567890";

    private readonly List<string> messages = [];
    private readonly List<SmartDictionary?> idChanges = [];
    /// <summary>
    /// The prompt keeps Google from signing in silently, so the start passes over it and reaches
    /// account A through the device. The force-link test switches this off.
    /// </summary>
    private readonly FakeGooglePlayGames games = new(GoogleUser) { needsPrompt = true };
    private readonly GooglePlayAuthenticator google;
    private readonly ScriptedResolver resolver = new();
    /// <summary>
    /// Null until LogInAsA has run, so Link must come after it.
    /// </summary>
    private RecordingLoginSystem system = null!;
    private string accountA = "";

    public AccountLinkingTests()
    {
        google = new GooglePlayAuthenticator("Google") { provider = games };
        foreach (var name in new[] { CloudAuthenticationSystem.MESSAGE_LINKED, CloudAuthenticationSystem.MESSAGE_UNLINKED, CloudAuthenticationSystem.MESSAGE_CLOUD_CONFLICT_RESOLVED })
            Messenger.RegisterObserver(name, this, () => messages.Add(name));
        // ID changes go into a list of their own because their payload is checked. They do not
        // show up in messages, which matters where that list is compared exactly.
        Messenger.RegisterObserver(CloudAuthenticationSystem.MESSAGE_ID_CHANGED, this, p => idChanges.Add(p));
    }

    /// <summary>
    /// The Explicit group offers Google first, and the Fallback group may create an account from
    /// the device. accountA is whatever account the start reached, which is B when Google can sign
    /// in silently.
    /// </summary>
    private void LogInAsA(bool attachResolver = true)
    {
        AddLoader();
        system = Add<RecordingLoginSystem>(configure: s =>
        {
            s.authenticationGroups =
            [
                Group("Explicit", false, google),
                new AuthenticationGroup { name = "Fallback", allowAccountCreation = true, loginSilentlyOnStartup = true, forceLinkToAccount = true, authenticators = [Device()] },
            ];
            if (attachResolver) s.cloudConflictResolver = resolver;
        });
        Assert.True(Host.RunUntil(() => system.systemStatus == SystemStatus.ready));
        accountA = system.currentPlayFabID!;
        Host.RunFrames(3);
    }

    private string AccountBWithGoogle()
    {
        var b = Client.Database.CreateAccount(DateTime.UtcNow);
        // GooglePlayAuthenticator keeps its identity under the androidDeviceId kind, so this link
        // makes Google lead to B.
        Client.Database.SetLink(b, PlayFabLinkKind.androidDeviceId, GoogleUser);
        return b;
    }

    private void Link()
    {
        var routine = system.StartRoutine(system.LinkOrLoginToAuthenticator(google));
        var ok = Host.RunUntil(() => !routine.IsRunning);
        // Proves only that the routine ended, not that the link worked. If it hangs, the captured
        // log becomes the failure text.
        Assert.True(ok, string.Join("\n", Log.Sink.Lines.Select(l => l.Message)));
    }

    [Fact]
    public void Linking_a_free_platform_account_takes_no_lock()
    {
        LogInAsA();
        Link();

        Assert.Equal([CloudAuthenticationSystem.MESSAGE_LINKED], messages);
        Assert.Equal(1, Client.RequestCount("Link"));
        // Nobody else holds the identity, so one Link request is enough and no lock, unlock or
        // save is recorded.
        Assert.Empty(system.calls);
        Assert.Equal(accountA, Client.Database.FindLinkedAccount(PlayFabLinkKind.androidDeviceId, GoogleUser));
    }

    [Fact]
    public void Keeping_the_local_game_moves_it_to_the_other_account_and_writes_its_cloud_copy_past_the_limiter()
    {
        var b = AccountBWithGoogle();
        LogInAsA();
        resolver.answer = CloudConflictResolution.useLocal;

        Link();

        // The claimed identity is logged as a warning, unlike the link failure without a conflict
        // further down, which is an error.
        Assert.True(Log.Contains("Failed to link Google to " + accountA + ", with error", LogLevel.Warning));
        Assert.Equal(b, system.storedAccountId);
        Assert.Equal(b, system.currentPlayFabID);
        var change = Assert.Single(idChanges);
        Assert.Equal(accountA, change![CloudAuthenticationSystem.PARAM_PREVIOUS_ID]);
        Assert.Equal(false, change[CloudAuthenticationSystem.PARAM_IS_NEW]);
        // The lock is released before the forced save, so linking does not block the write to B's
        // cloud copy. The last unlock repeats the release and must do no harm.
        Assert.Equal(["lock linkingCloudProvider", "unlock linkingCloudProvider", "save cloudConflictResolved force=True", "unlock linkingCloudProvider"], system.calls);
        Assert.Empty(system.locks);
        Assert.Contains(CloudAuthenticationSystem.MESSAGE_CLOUD_CONFLICT_RESOLVED, messages);
    }

    [Fact]
    public void Taking_the_remote_game_clears_the_local_save_restarts_and_keeps_the_locks()
    {
        var b = AccountBWithGoogle();
        LogInAsA();
        resolver.answer = CloudConflictResolution.useRemote;

        Link();

        Assert.Equal(b, system.storedAccountId);
        // No unlock and no save follow the clearing. The locks stay held through the restart, so
        // the old game is not written back over the one to be loaded.
        Assert.Equal(["lock linkingCloudProvider", "clear local"], system.calls);
        Assert.Contains(CloudAuthenticationSystem.SAVE_LOCK_LINKING_CLOUD_PROVIDER, system.locks);
        Assert.Equal(1, resolver.resets);
    }

    [Fact]
    public void Aborting_goes_back_to_the_stored_account_with_the_locks_released()
    {
        AccountBWithGoogle();
        LogInAsA();
        resolver.answer = CloudConflictResolution.abort;
        resolver.userInvoked = false;

        Link();
        // The end of the routine does not mean that A is logged in again, so the return is awaited
        // separately.
        Assert.True(Host.RunUntil(() => system.currentPlayFabID == accountA));

        Assert.Equal(accountA, system.storedAccountId);
        Assert.Empty(system.locks);
        // The passing login to B must stay unannounced, or listeners would react to an account
        // change that does not last.
        Assert.Empty(idChanges);
        Assert.DoesNotContain(CloudAuthenticationSystem.MESSAGE_CLOUD_CONFLICT_RESOLVED, messages);
    }

    [Fact]
    public void Without_a_resolver_the_conflict_is_aborted_logged_and_unlocked()
    {
        AccountBWithGoogle();
        LogInAsA(attachResolver: false);

        Link();
        Assert.True(Host.RunUntil(() => system.currentPlayFabID == accountA));

        // A missing resolver ends like an abort, with the old account back and the locks free, but
        // also leaves an error in the log.
        Assert.True(Log.Contains("cloudConflictResolver cannot be null", LogLevel.Error));
        Assert.Empty(system.locks);
        Assert.Equal(accountA, system.storedAccountId);
    }

    [Fact]
    public void A_resolver_that_throws_leaves_save_and_load_unlocked()
    {
        AccountBWithGoogle();
        LogInAsA();
        resolver.throwOnAsk = true;

        // Runs a fixed number of frames instead of calling Link, so the test does not depend on
        // how a routine that threw reports IsRunning.
        system.StartRoutine(system.LinkOrLoginToAuthenticator(google));
        Host.RunFrames(10);

        Assert.True(Log.Contains("resolver broke", LogLevel.Exception));
        Assert.Empty(system.locks);
        Assert.Equal(accountA, system.storedAccountId);
    }

    [Fact]
    public void A_link_and_conflict_login_that_both_fail_keep_the_old_login_and_save_unannounced()
    {
        LogInAsA();
        Client.InjectFault("Link", LocalBackendFault.Unreachable(1));
        // The login that would open the conflict fails too, so no other account is reached and the
        // resolver has nothing to decide.
        Client.InjectFault("Login", LocalBackendFault.Unreachable(1));

        Link();

        Assert.True(Log.Contains("Failed to link Google", LogLevel.Error));
        Assert.True(Log.Contains("Encountered error while logging in authenticator.", LogLevel.Error));
        Assert.Equal(accountA, system.currentPlayFabID);
        Assert.Equal(0, resolver.asked);
        // The forced save runs even though no conflict was resolved, and the message of the same
        // name must still not be sent.
        Assert.Contains("save cloudConflictResolved force=True", system.calls);
        Assert.Empty(system.locks);
        Assert.DoesNotContain(CloudAuthenticationSystem.MESSAGE_CLOUD_CONFLICT_RESOLVED, messages);
    }

    [Fact]
    public void A_platform_login_force_links_the_device_id_of_a_fallback_group()
    {
        var b = AccountBWithGoogle();
        // Google can now sign in silently, so the start lands on B. forceLinkToAccount on the
        // Fallback group then attaches the device id to B as well.
        games.needsPrompt = false;
        LogInAsA();

        Assert.Equal(b, system.currentPlayFabID);
        Assert.Equal(b, Client.Database.FindLinkedAccount(PlayFabLinkKind.customId, Device().GetDeviceID()));
        Assert.Contains(CloudAuthenticationSystem.MESSAGE_LINKED, messages);
    }

    [Fact]
    public void Unlinking_detaches_the_identity_and_a_failed_unlink_is_passed_on()
    {
        LogInAsA();
        Link();
        // Starts as non-null, so the null checked below can only have come from the callback.
        BackendError? answer = new(0, "unset", "");

        var routine = system.StartRoutine(system.UnlinkAuthenticator(google, e => answer = e));
        Assert.True(Host.RunUntil(() => !routine.IsRunning));
        Assert.Null(answer);
        Assert.Null(Client.Database.FindLinkedAccount(PlayFabLinkKind.androidDeviceId, GoogleUser));
        Assert.Contains(CloudAuthenticationSystem.MESSAGE_UNLINKED, messages);

        // The identity is already detached, so this second unlink has nothing to remove, and its
        // error must reach both the callback and the log.
        routine = system.StartRoutine(system.UnlinkAuthenticator(google, e => answer = e));
        Assert.True(Host.RunUntil(() => !routine.IsRunning));
        Assert.NotNull(answer);
        Assert.True(Log.Contains("Failed to unlink Google. Reason:", LogLevel.Error));
    }
}

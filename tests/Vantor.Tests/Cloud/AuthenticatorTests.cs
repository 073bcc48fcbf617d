/*
 * Checks authenticators directly, without running a login system: where they get an identity, what
 * they do when asked silently, and how they answer on a platform that does not support them. Small
 * in-memory providers play the platform SDKs and call back before returning; their counters let a
 * test prove that a dialog or platform call did not happen. Providers, the secure store and the
 * settings are assigned to an authenticator before it is used, except where the lack of a platform
 * is the point.
 */
using Engine.Device;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.Cloud;
using Vantor.Tests.Support;

namespace Vantor.Tests.Cloud;

public class AuthenticatorTests : BackendFixture
{
    /// <summary>
    /// Overrides just the reading of the identifier, so the choice of a fallback id and its storage
    /// run through the inherited code.
    /// </summary>
    private sealed class UnknownDeviceAuthenticator(string identifier) : DeviceIdAuthenticator("Device")
    {
        protected override string? ReadDeviceUniqueIdentifier() => identifier;
    }

    /// <summary>
    /// Reports success whatever the id looks like, so refusing a bad id is left to
    /// GameCenterAuthenticator.
    /// </summary>
    private sealed class FakeGameCenter(string? playerId) : IGameCenterProvider
    {
        public int authentications;
        public string? localPlayerId => playerId;
        public void Authenticate(Action<bool, string?> onAnswer)
        {
            authentications++;
            onAnswer(true, null);
        }
        public GameCenterVerification GetIdentityVerification() => new("https://example.invalid/key", "salt", "sig", "1");
    }

    /// <summary>
    /// Stays logged out and without a token even after a dialog, so the dialog count is the only
    /// trace of a login attempt.
    /// </summary>
    private sealed class FakeFacebook : IFacebookLoginProvider
    {
        public int loginDialogs;
        public bool isInitialized { get; private set; }
        public void Initialize(Action onInitialized) { isInitialized = true; onInitialized(); }
        public bool isLoggedIn => false;
        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action onCompleted) { loginDialogs++; onCompleted(); }
        public (string Token, string UserId)? currentAccessToken => null;
        public void LogOut() { }
    }

    private sealed class FakeApple : ISignInWithAppleBridge
    {
        /// <summary>
        /// Counts logins and credential checks together; zero means the bridge was not asked for
        /// either.
        /// </summary>
        public int calls;
        public void Login(Action<int, AppleUserInfo?> onAnswer) { calls++; onAnswer(0, null); }
        public void GetCredentialState(string appleUserId, Action<UserCredentialState> onAnswer) { calls++; onAnswer(UserCredentialState.Authorized); }
    }

    private sealed class MemoryKeychain : ISecureCredentialStore
    {
        public readonly Dictionary<string, string> values = [];
        public string? Get(string key) => values.GetValueOrDefault(key);
        public void Set(string key, string value) => values[key] = value;
        public void Delete(string key) => values.Remove(key);
    }

    [Theory]
    [InlineData("n/a")]
    [InlineData("")]
    public void A_device_without_an_identifier_makes_its_fallback_id_once_and_keeps_it(string identifier)
    {
        var id = new UnknownDeviceAuthenticator(identifier) { settings = Settings }.GetDeviceID();

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        // Reads the file again to show that GetDeviceID itself wrote the id to disk. The second
        // authenticator must then return that id and not make a new one, or the player would
        // appear as another device.
        var reopened = new DeviceSettings(Settings.FilePath);
        Assert.Equal(id, reopened.GetString(DeviceIdAuthenticator.FALLBACK_DEVICE_ID_PLAYERPREF_KEY));
        Assert.Equal(id, new UnknownDeviceAuthenticator(identifier) { settings = reopened }.GetDeviceID());
    }

    [Fact]
    public void The_desktop_device_is_always_supported_and_authenticated_and_never_asked_to_sign_in()
    {
        var device = Device();
        Assert.True(device.isPlatformSupported);
        Assert.True(device.isAuthenticated);
        // The device already counts as authenticated, so callers have no reason to get here, and a
        // call throws instead of answering.
        Assert.Throws<NotSupportedException>(() => device.Authenticate(true, _ => { }));
    }

    [Theory]
    [InlineData("G:1234567890", true)]
    [InlineData("G:12", false)]
    [InlineData("", false)]
    public void Game_center_accepts_only_ids_the_expression_finds_and_authenticates_once(string playerId, bool accepted)
    {
        var platform = new FakeGameCenter(playerId);
        var gameCenter = new GameCenterAuthenticator("GameCenter") { provider = platform };
        AuthenticationData? first = null;
        gameCenter.Authenticate(false, d => first = d);
        // Must not reach the platform again, even if the first id was refused: authentications
        // stays at 1 in all three rows.
        gameCenter.Authenticate(false, _ => { });

        Assert.Equal(accepted, gameCenter.isAuthenticated);
        // A refused id still yields a data object, but without a user. "G:12", for example, gives
        // a null userID and the error line checked below.
        Assert.Equal(accepted ? playerId : null, first!.userID);
        Assert.Equal(1, platform.authentications);
        Assert.Equal(!accepted, Log.Contains($"[GameCenter] The player ID \"{playerId}\" does not match the acceptable regex", LogLevel.Error));
    }

    [Fact]
    public void Facebook_silently_while_logged_out_opens_no_dialog()
    {
        var sdk = new FakeFacebook();
        var facebook = new FacebookAuthenticator("Facebook") { provider = sdk };
        AuthenticationData? data = null;
        facebook.Authenticate(true, d => data = d);
        Assert.Equal(0, sdk.loginDialogs);
        // The silent answer still arrives, as data marked not authenticated; Google and Apple
        // below answer null instead.
        Assert.False(data!.isAuthenticated);
    }

    [Fact]
    public void Google_sign_in_that_needs_the_screen_logs_the_status_and_keeps_the_previous_data()
    {
        var games = new FakeGooglePlayGames("g-1") { needsPrompt = true };
        var google = new GoogleSignInAuthenticator("GoogleSignIn") { provider = games };
        // Starts as non-null, so the null expected below proves that the callback ran.
        AuthenticationData? data = new("x", "y");
        google.Authenticate(true, d => data = d);
        Assert.Null(data);
        Assert.True(Log.Contains("Google Play error: UiSignInRequired", LogLevel.Error));
    }

    [Fact]
    public void Apple_silently_with_nothing_stored_answers_at_once_without_the_platform()
    {
        var bridge = new FakeApple();
        var apple = new AppleAuthenticator("Apple") { provider = bridge, secureStore = new MemoryKeychain(), settings = Settings };
        var answered = false;
        // Turns true only if the callback ran and was given null, so one flag covers both.
        apple.Authenticate(true, d => answered = d is null);
        Assert.True(answered);
        Assert.Equal(0, bridge.calls);
    }

    [Fact]
    public void An_apple_token_left_in_plain_settings_moves_into_the_secure_store()
    {
        var keychain = new MemoryKeychain();
        // Puts the token where plain settings hold it. Once GetAuthenticationData has answered, it
        // must sit under the same key in the secure store and be gone from the settings, so that
        // no readable copy stays behind.
        Settings.SetString(AppleAuthenticator.IDENTITY_TOKEN_KEY, "legacy-token");
        var apple = new AppleAuthenticator("Apple") { provider = new FakeApple(), secureStore = keychain, settings = Settings };

        Assert.Equal("legacy-token", apple.GetAuthenticationData().token);
        Assert.False(Settings.HasKey(AppleAuthenticator.IDENTITY_TOKEN_KEY));
        Assert.Equal("legacy-token", keychain.values[AppleAuthenticator.IDENTITY_TOKEN_KEY]);
    }

    /// <summary>
    /// Created without a provider, which leaves these authenticators unsupported on the desktop.
    /// </summary>
    public static TheoryData<PlayFabAuthenticator> PlatformIdentities() =>
    [
        new FacebookAuthenticator(), new GameCenterAuthenticator(), new AppleAuthenticator(), new GoogleSignInAuthenticator(), new GooglePlayAuthenticator(),
    ];

    [Theory]
    [MemberData(nameof(PlatformIdentities))]
    public void Platform_identities_are_not_supported_on_the_desktop_and_answer_so_without_a_request(PlayFabAuthenticator authenticator)
    {
        BackendError? loginError = null, linkError = null;
        authenticator.Login(true, (_, e) => loginError = e);
        authenticator.Link(false, e => linkError = e);
        // Gives any queued request the chance to answer. The counts below then show that
        // NOT_SUPPORTED came from the authenticator and not from the backend.
        Client.DeliverAnswers();

        Assert.False(authenticator.isPlatformSupported);
        Assert.False(authenticator.isAuthenticated);
        Assert.Equal(BackendError.NOT_SUPPORTED, loginError!.code);
        Assert.Equal(BackendError.NOT_SUPPORTED, linkError!.code);
        Assert.Equal(0, Client.RequestCount("Login") + Client.RequestCount("Link"));
    }

    [Fact]
    public void Link_kinds_read_from_the_account_info()
    {
        var info = new UserAccountInfo();
        // The two Google authenticators look at different link kinds, so a Play link does not
        // count as a Google sign-in. Missing account info means no match, not an exception.
        info.SetLinkedId(PlayFabLinkKind.androidDeviceId, "play-id");
        Assert.True(new GooglePlayAuthenticator().AccountHasMatchingLinkType(info));
        Assert.False(new GoogleSignInAuthenticator().AccountHasMatchingLinkType(info));
        Assert.False(Device().AccountHasMatchingLinkType(null));
    }
}

/*
 * Supplies the current Facebook access token to backend logins and links, and its user id to
 * account comparisons. Initialize and Authenticate both go through AfterInitialization, which
 * waits for the SDK to start where that is required and then reports the identity. No identity is
 * stored here: the token is read from the provider each time, so a login or link needs a Facebook
 * session to exist already.
 */
using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>Facebook login: the current access token is the credential, its user id the identity.</summary>
public class FacebookAuthenticator(string name = nameof(FacebookAuthenticator)) : PlatformIdentityAuthenticator<IFacebookLoginProvider>(name)
{
    public bool initializeSDK = true;
    public List<string> facebookPermissions = ["public_profile"];

    public override PlayFabLinkKind linkKind => PlayFabLinkKind.facebook;

    public override void Initialize(Action callback) => AfterInitialization(false, _ => callback());

    public override void Authenticate(bool silently, AuthenticationCallback callback) => AfterInitialization(!silently, data => callback(data));

    private void AfterInitialization(bool loginAfterInit, Action<AuthenticationData?> callback)
    {
        var sdk = Provider;
        if (sdk is null)
        {
            callback(GetAuthenticationData());
            return;
        }
        // Runs at once or as the SDK's initialization callback, so isInitialized is tested again
        // here. Only a non-silent call with an initialized SDK and no session starts a Facebook
        // login; otherwise the current token is reported as it is.
        void Step()
        {
            if (loginAfterInit && sdk.isInitialized && !sdk.isLoggedIn)
                sdk.LogInWithReadPermissions(facebookPermissions, () => callback(GetAuthenticationData()));
            else
                callback(GetAuthenticationData());
        }
        if (!initializeSDK || sdk.isInitialized) Step();
        else sdk.Initialize(Step);
    }

    public override AuthenticationData? GetAuthenticationData() =>
        Provider?.currentAccessToken is { } token ? new AuthenticationData(token.Token, token.UserId) : new AuthenticationData(null, null);

    public override void RevokeAuthenticationData() => Provider?.LogOut();

    protected override string? GetLinkedIdToCompare() => Provider?.currentAccessToken?.UserId;

    /// <summary>
    /// Throws before a request is built, so without a token the caller's callback is not invoked.
    /// </summary>
    private string AccessToken() =>
        Provider?.currentAccessToken?.Token ?? throw new InvalidOperationException($"{name} has no access token");

    protected override void SendLogin(bool allowAccountCreation, PlayFabAuthenticatorCallback<LoginResult> callback) =>
        SendLogin(new LoginRequest(linkKind, AccessToken(), allowAccountCreation), callback);

    protected override void SendLink(bool forceLink, PlayFabAuthenticatorCallback callback) =>
        SendLink(new LinkRequest(linkKind, AccessToken(), forceLink), callback);
}

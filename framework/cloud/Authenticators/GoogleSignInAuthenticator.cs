/*
 * Keeps two things apart: the Play Games user id, held in authenticationData for account
 * comparison, and the server auth code, requested anew for each login or link. Authenticate
 * activates the provider if needed, signs in and stores the data. SendLogin and SendLink then ask
 * that data for a code, which goes through RequestServerAuthCode to the provider, and send the
 * backend request from the code's callback.
 */
using Engine.Diagnostics;
using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>Google sign-in through Play Games: logs in and links with a fresh server auth code each time.</summary>
public class GoogleSignInAuthenticator(string name = nameof(GoogleSignInAuthenticator)) : PlatformIdentityAuthenticator<IGooglePlayGamesProvider>(name)
{
    public string? iOSClientID;
    public string? webClientID;
    public bool hasInitialized;
    /// <summary>
    /// Null until the first successful sign-in; a later failed one leaves the earlier data in
    /// place.
    /// </summary>
    protected GoogleAuthenticationData? authenticationData;

    public override PlayFabLinkKind linkKind => PlayFabLinkKind.google;

    /// <summary>
    /// Separate from the inherited Initialize(Action), which only calls its callback; unless this
    /// runs earlier, activation waits for the first Authenticate that finds a provider.
    /// </summary>
    public void Initialize()
    {
        Provider?.ActivateWithProfileScope();
        hasInitialized = true;
    }

    public override void Authenticate(bool silently, AuthenticationCallback callback)
    {
        var games = Provider;
        if (games is null)
        {
            callback(authenticationData);
            return;
        }
        if (!hasInitialized) Initialize();
        games.SignIn(silently ? GoogleSignInInteractivity.NoPrompt : GoogleSignInInteractivity.CanPromptAlways, status =>
        {
            if (status == GoogleSignInStatus.Success) authenticationData = new GoogleAuthenticationData(this, games.userId);
            else Log.Error($"Google Play error: {status}");
            callback(authenticationData);
        });
    }

    internal void RequestServerAuthCode(Action<string?> callback, bool reauthenticateIfNeeded)
    {
        if (Provider is { } games) games.GetAnotherServerAuthCode(reauthenticateIfNeeded, callback);
        else callback(null);
    }

    public override AuthenticationData? GetAuthenticationData() => authenticationData;

    public override void RevokeAuthenticationData() => Provider?.SignOut();

    protected override string? GetLinkedIdToCompare() => authenticationData?.userID;

    /// <summary>
    /// Login and link need a completed sign-in: without one this throws before a code is requested,
    /// and the callback is not called.
    /// </summary>
    private GoogleAuthenticationData Data =>
        authenticationData ?? throw new InvalidOperationException($"{name} has no authentication data");

    protected override void SendLogin(bool allowAccountCreation, PlayFabAuthenticatorCallback<LoginResult> callback) =>
        Data.GetServerAuthCode(code => SendLogin(new LoginRequest(linkKind, code, allowAccountCreation), callback), true);

    protected override void SendLink(bool forceLink, PlayFabAuthenticatorCallback callback) =>
        Data.GetServerAuthCode(code => SendLink(new LinkRequest(linkKind, code, forceLink), callback), true);
}

/*
 * Signs in through the Play Games provider and remembers the user id in playerID, the value used
 * for backend logins, links and account comparison. Authenticate fills it from the sign-in
 * callback, so Login and Link belong after that callback. No server auth code is requested; the
 * user id itself is what the request carries.
 */
using Engine.Diagnostics;
using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>Google Play Games: the Play Games user id is kept on the account as its Android device id.</summary>
public class GooglePlayAuthenticator(string name = nameof(GooglePlayAuthenticator)) : PlatformIdentityAuthenticator<IGooglePlayGamesProvider>(name)
{
    // Nothing sets the flag, so every call signs in again, as the provider expects.
    public bool hasAlreadyAuthenticated;
    public string? playerID;

    public override PlayFabLinkKind linkKind => PlayFabLinkKind.androidDeviceId;

    public override void Authenticate(bool silently, AuthenticationCallback callback)
    {
        var games = Provider;
        if (hasAlreadyAuthenticated || games is null)
        {
            callback(GetAuthenticationData());
            return;
        }
        games.ActivateWithProfileScope();
        // Even a silent call may prompt once here, since silently maps to CanPromptOnce and not to
        // NoPrompt.
        games.SignIn(silently ? GoogleSignInInteractivity.CanPromptOnce : GoogleSignInInteractivity.CanPromptAlways, status =>
        {
            // A failed sign-in leaves playerID alone, so the callback can still receive the id of
            // an earlier success.
            if (status == GoogleSignInStatus.Success) playerID = games.userId;
            else Log.Error($"Google Play error: {status}");
            callback(GetAuthenticationData());
        });
    }

    public override AuthenticationData GetAuthenticationData() => new(null, playerID);

    public override void RevokeAuthenticationData() => throw new NotSupportedException($"{name} cannot sign the player out");

    protected override string? GetLinkedIdToCompare() => playerID;

    protected override void SendLogin(bool allowAccountCreation, PlayFabAuthenticatorCallback<LoginResult> callback) =>
        SendLogin(new LoginRequest(linkKind, playerID, allowAccountCreation), callback);

    protected override void SendLink(bool forceLink, PlayFabAuthenticatorCallback callback) =>
        SendLink(new LinkRequest(linkKind, playerID, forceLink), callback);
}

/*
 * Signs the local player in through the platform provider and keeps the accepted id in playerID,
 * which then feeds the authentication data, the account comparison and the login and link
 * requests. Authenticate has to succeed before those carry an identity. The base class checks for
 * a provider before it calls SendLogin or SendLink, which is why both dereference Provider without
 * a test.
 */
using System.Text.RegularExpressions;
using Engine.Diagnostics;
using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>
/// Game Center: the local player's id, checked against an expression, with the platform's identity
/// verification sent along so the backend can check it. It authenticates at most once per process.
/// </summary>
public class GameCenterAuthenticator(string name = nameof(GameCenterAuthenticator)) : PlatformIdentityAuthenticator<IGameCenterProvider>(name)
{
    /// <summary>
    /// Searched for anywhere in the id, it needs a run of at least eight digits or letters a to g:
    /// "G:12345678" passes, while "G:1234567" has a run of only seven and is rejected.
    /// </summary>
    public string acceptableIdRegex = @"\S*[abcdefgABCDEFG0123456789]{8,}";
    public bool hasAlreadyAuthenticated;
    public string? playerID;

    public override PlayFabLinkKind linkKind => PlayFabLinkKind.gameCenter;

    public override void Authenticate(bool silently, AuthenticationCallback callback)
    {
        var platform = Provider;
        if (hasAlreadyAuthenticated || platform is null)
        {
            callback(GetAuthenticationData());
            return;
        }
        // Set before the sign-in starts, so a second call made while it is pending starts no other
        // and gets the current playerID at once.
        hasAlreadyAuthenticated = true;
        platform.Authenticate((success, errorText) =>
        {
            if (success)
            {
                playerID = platform.localPlayerId;
                if (string.IsNullOrEmpty(playerID) || !Regex.IsMatch(playerID, acceptableIdRegex, RegexOptions.None, TimeSpan.FromSeconds(1)))
                {
                    // A rejected id turns a successful sign-in into a logged error with no
                    // identity.
                    errorText = "[" + name + "] The player ID \"" + playerID + "\" does not match the acceptable regex";
                    playerID = null;
                }
            }
            if (!string.IsNullOrEmpty(errorText)) Log.Error(errorText);
            callback(GetAuthenticationData());
        });
    }

    public override AuthenticationData GetAuthenticationData() => new(null, playerID);

    public override void RevokeAuthenticationData() => throw new NotSupportedException($"{name} cannot sign the player out of Game Center");

    protected override string? GetLinkedIdToCompare() => playerID;

    protected override void SendLogin(bool allowAccountCreation, PlayFabAuthenticatorCallback<LoginResult> callback) =>
        SendLogin(new LoginRequest(linkKind, playerID, allowAccountCreation) { verification = Provider!.GetIdentityVerification() }, callback);

    protected override void SendLink(bool forceLink, PlayFabAuthenticatorCallback callback) =>
        SendLink(new LinkRequest(linkKind, playerID, forceLink) { verification = Provider!.GetIdentityVerification() }, callback);
}

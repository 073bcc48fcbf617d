namespace Vantor.Cloud;

/// <summary>A Google Play Games identity: the user id, and fresh server auth codes on request.</summary>
public class GoogleAuthenticationData(GoogleSignInAuthenticator authenticator, string? userID) : AuthenticationData(null, userID)
{
    public GoogleSignInAuthenticator authenticator { get; } = authenticator;

    public void GetServerAuthCode(Action<string?> callback, bool reauthenticateIfNeeded) =>
        authenticator.RequestServerAuthCode(callback, reauthenticateIfNeeded);
}

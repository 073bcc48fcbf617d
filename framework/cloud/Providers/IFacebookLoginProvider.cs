namespace Vantor.Cloud;

/// <summary>What the Facebook authenticator needs of the Facebook SDK. Present only on platforms where Facebook login runs.</summary>
public interface IFacebookLoginProvider
{
    bool isInitialized { get; }
    void Initialize(Action onInitialized);
    bool isLoggedIn { get; }
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action onCompleted);

    /// <summary>The current access token's text and user id; null when not logged in.</summary>
    (string Token, string UserId)? currentAccessToken { get; }

    void LogOut();
}

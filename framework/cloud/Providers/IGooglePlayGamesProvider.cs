namespace Vantor.Cloud;

public enum GoogleSignInInteractivity
{
    NoPrompt = 0,
    CanPromptAlways = 1,
    CanPromptOnce = 2,
}

public enum GoogleSignInStatus
{
    Success = 0,
    UiSignInRequired = 1,
    DeveloperError = 2,
    NetworkError = 3,
    InternalError = 4,
    Canceled = 5,
    AlreadyInProgress = 6,
    Failed = 7,
    NotAuthenticated = 8,
}

/// <summary>What the two Google authenticators need of Google Play Games.</summary>
public interface IGooglePlayGamesProvider
{
    /// <summary>Activates Play Games and initialises it with the OAuth scope "profile".</summary>
    void ActivateWithProfileScope();

    void SignIn(GoogleSignInInteractivity interactivity, Action<GoogleSignInStatus> onAnswer);

    string? userId { get; }

    void GetAnotherServerAuthCode(bool reauthenticateIfNeeded, Action<string?> onAnswer);

    void SignOut();
}

using Vantor.Cloud;

namespace Vantor.Tests.Cloud;

/// <summary>Google Play Games as a test plays it: a fixed user id and a scripted sign-in status.</summary>
public sealed class FakeGooglePlayGames(string userId) : IGooglePlayGamesProvider
{
    public GoogleSignInStatus status = GoogleSignInStatus.Success;

    /// <summary>Signs in only when the player may be asked, as a first use does.</summary>
    public bool needsPrompt;
    public readonly List<GoogleSignInInteractivity> signIns = [];

    public string? userId { get; private set; }

    public void ActivateWithProfileScope()
    {
    }

    public void SignIn(GoogleSignInInteractivity interactivity, Action<GoogleSignInStatus> onAnswer)
    {
        signIns.Add(interactivity);
        var answer = needsPrompt && interactivity != GoogleSignInInteractivity.CanPromptAlways ? GoogleSignInStatus.UiSignInRequired : status;
        if (answer == GoogleSignInStatus.Success) userId = userIdToSignIn;
        onAnswer(answer);
    }

    private readonly string userIdToSignIn = userId;

    public void GetAnotherServerAuthCode(bool reauthenticateIfNeeded, Action<string?> onAnswer) => onAnswer("code-for-" + userId);

    public void SignOut() => userId = null;
}

namespace Vantor.Cloud;

public enum UserCredentialState
{
    Revoked = 0,
    Authorized = 1,
    NotFound = 2,
}

public enum UserDetectionStatus
{
    LikelyReal = 0,
    Unknown = 1,
    Unsupported = 2,
}

/// <summary>What the Sign in with Apple login answers; only the user id and the identity token are used.</summary>
public sealed record AppleUserInfo(string? userId, string? email, string? displayName, string? idToken, string? error, UserDetectionStatus userDetectionStatus);

/// <summary>The native Sign in with Apple part: a login and a credential-state check.</summary>
public interface ISignInWithAppleBridge
{
    /// <summary>A non-zero result means success.</summary>
    void Login(Action<int, AppleUserInfo?> onAnswer);

    void GetCredentialState(string appleUserId, Action<UserCredentialState> onAnswer);
}

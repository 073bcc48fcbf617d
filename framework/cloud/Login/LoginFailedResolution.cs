namespace Vantor.Cloud;

/// <summary>The player's answer to a login that reached no account.</summary>
public enum LoginFailedResolution
{
    /// <summary>Log in again towards the stored account.</summary>
    retry = 0,

    /// <summary>Log in again accepting any account.</summary>
    retryAny = 1,

    /// <summary>Start the game without a backend login.</summary>
    playOffline = 2,
}

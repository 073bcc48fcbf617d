using Engine.Diagnostics;

namespace Vantor.Cloud;

/// <summary>The player's answers to a login run that reached no account.</summary>
public partial class CloudAuthenticationSystem
{
    public const string MESSAGE_LOGIN_FAILURE_RESOLVED = "loginFailureResolved";

    /// <summary>The one entry point for an answer; refused while no failure is pending.</summary>
    public virtual void ResolveLoginFailure(LoginFailedResolution resolution)
    {
        if (!hasLoginFailure)
        {
            Log.Error(LogTag + "ResolveLoginFailure called when not expecting a resolution");
            return;
        }
        switch (resolution)
        {
            case LoginFailedResolution.playOffline:
                PlayOffline();
                break;
            case LoginFailedResolution.retryAny:
                ForgetAndRetryLogin();
                break;
            case LoginFailedResolution.retry:
                RetryLogin();
                break;
        }
        Messenger.Dispatch(MESSAGE_LOGIN_FAILURE_RESOLVED, new SmartDictionary { [PARAM_RESOLUTION] = resolution });
    }

    /// <summary>Logs in again towards the stored account, letting groups ask the player to sign in.</summary>
    public virtual void RetryLogin() => StartRoutine(LoginRoutine(true, storedCloudUserID));

    /// <summary>Logs in again accepting any account; nothing stored is erased.</summary>
    public virtual void ForgetAndRetryLogin() => StartRoutine(LoginRoutine(true, null));

    /// <summary>Lets the game start without a backend login; the failure stays pending, so a later retry is still accepted.</summary>
    public virtual void PlayOffline() => systemStatus = SystemStatus.ready;
}

using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>
/// Linking platform accounts to the logged-in account, unlinking them, the forced links after each
/// login, and the conflict when a link lands on another account: save and load stay locked while
/// the resolver decides, and every way out of the conflict except taking the other account's game
/// (which restarts) releases them.
/// </summary>
public partial class CloudAuthenticationSystem
{
    public const string MESSAGE_CLOUD_CONFLICT_RESOLVED = "cloudConflictResolved";
    public const string SAVE_REASON_CLOUD_CONFLICT_RESOLVED = "cloudConflictResolved";
    public const string SAVE_LOCK_LINKING_CLOUD_PROVIDER = "linkingCloudProvider";
    public const string PARAM_RESOLUTION = "resolution";

    /// <summary>Attached by the resolver when it starts; a later one replaces it.</summary>
    public ICloudConflictResolver? cloudConflictResolver;

    // Set by a useRemote resolution: the locks then stay until the restart, so no save can write the
    // old game over the cleared store.
    private bool keepLinkLocksForRestart;

    /// <summary>The link button: link, or, when the identity belongs to another account, settle the conflict.</summary>
    public virtual IEnumerator LinkOrLoginToAuthenticator(PlayFabAuthenticator authenticator)
    {
        yield return AuthenticateIfNecessary(false, authenticator);
        if (!authenticator.isAuthenticated)
        {
            Log.Warning(LogTag + "Cannot link/login to " + authenticator.name + " because it is not authenticated");
            yield break;
        }
        var linked = new Ref<bool>(false);
        yield return TryLinkingAuthenticator(false, authenticator, linked);
        if (linked) yield break;

        keepLinkLocksForRestart = false;
        LockSaveAndLoad(SAVE_LOCK_LINKING_CLOUD_PROVIDER);
        try
        {
            yield return TryLoginWithAuthenticator(false, authenticator, CreateConflictLoginCallback(authenticator));
            if (currentPlayFabID != storedCloudUserID) yield return ResolveConflictedLoginRoutine();
            else ResolveConflictedLogin(CloudConflictResolution.useLocal, false);
        }
        finally
        {
            // Also reached when a step above threw and the routine was ended.
            if (!keepLinkLocksForRestart) UnlockSaveAndLoad(SAVE_LOCK_LINKING_CLOUD_PROVIDER);
        }
    }

    public virtual PlayFabAuthenticatorCallback<LoginResult> CreateConflictLoginCallback(PlayFabAuthenticator authenticator) =>
        (result, error) =>
        {
            if (error is not null)
            {
                Log.Error(LogTag + "Encountered error while logging in authenticator.\n" + error);
                return;
            }
            isCloudConflictForNewAccount = result?.NewlyCreated ?? false;
            if (isCloudConflictForNewAccount) OnAuthenticationEvent(MESSAGE_ACCOUNT_CREATED, authenticator);
        };

    /// <summary>Asks the resolver and waits for its one answer. Without a resolver the conflict is aborted.</summary>
    public virtual IEnumerator ResolveConflictedLoginRoutine()
    {
        if (cloudConflictResolver is null)
        {
            Log.Error(LogTag + nameof(cloudConflictResolver) + " cannot be null; going back to the stored account");
            ResolveConflictedLogin(CloudConflictResolution.abort, false);
            yield break;
        }
        var answered = false;
        cloudConflictResolver.ResolveCloudConflict((resolution, isUserInvoked) =>
        {
            if (answered) return;
            try
            {
                ResolveConflictedLogin(resolution, isUserInvoked);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, LogTag + "Carrying out the conflict resolution " + resolution + " failed");
            }
            finally
            {
                answered = true;
            }
        });
        yield return new WaitUntil(() => answered);
    }

    public virtual void ResolveConflictedLogin(CloudConflictResolution resolution, bool isUserInvoked)
    {
        Log.Info($"{LogTag}Resolved conflict with resolution {resolution}, user invoked: {isUserInvoked}");
        switch (resolution)
        {
            case CloudConflictResolution.useLocal:
                ResolveConflictWithLocal();
                break;
            case CloudConflictResolution.useRemote:
                ResolveConflictWithRemote();
                break;
            case CloudConflictResolution.abort:
                ResolveConflictWithAbort();
                break;
        }
        if (isUserInvoked) Messenger.Dispatch(MESSAGE_CLOUD_CONFLICT_RESOLVED, new SmartDictionary { [PARAM_RESOLUTION] = resolution });
    }

    /// <summary>
    /// The local game moves to the account now logged in. Its save is written to that account's
    /// cloud copy at once, past the cloud limiter, so the next start cannot take the other game back.
    /// </summary>
    public virtual void ResolveConflictWithLocal()
    {
        SetNewCloudID(currentPlayFabID, isCloudConflictForNewAccount);
        UnlockSaveAndLoad(SAVE_LOCK_LINKING_CLOUD_PROVIDER);
        SaveGame(SAVE_REASON_CLOUD_CONFLICT_RESOLVED, true);
    }

    /// <summary>The other account's cloud game is taken: the local save is cleared and the game restarts, the locks still held.</summary>
    public virtual void ResolveConflictWithRemote()
    {
        keepLinkLocksForRestart = true;
        SetNewCloudID(currentPlayFabID, isCloudConflictForNewAccount);
        ClearLocalSave();
        cloudConflictResolver?.ResetGame();
    }

    /// <summary>Back to the stored account: the other login ends and the start-up login runs again.</summary>
    public virtual void ResolveConflictWithAbort()
    {
        Client?.ForgetAllCredentials();
        UnlockSaveAndLoad(SAVE_LOCK_LINKING_CLOUD_PROVIDER);
        StartRoutine(LoginRoutine(false, storedCloudUserID));
    }

    public virtual IEnumerator UnlinkAuthenticator(PlayFabAuthenticator authenticator, PlayFabAuthenticatorCallback? callback)
    {
        Log.Info(LogTag + "Unlinking " + authenticator.name);
        var done = false;
        var succeeded = false;
        authenticator.Unlink(error =>
        {
            done = true;
            if (error is not null) Log.Error($"{LogTag}Failed to unlink {authenticator.name}. Reason: {error}");
            else
            {
                succeeded = true;
                Log.Info(LogTag + "Successfully unlinked " + authenticator.name);
            }
            callback?.Invoke(error);
        });
        yield return new WaitUntil(() => done);
        if (succeeded) OnAuthenticationEvent(MESSAGE_UNLINKED, authenticator);
    }

    public virtual void RefreshForceLinks() =>
        GetPlayFabUserAccountInfo(accountInfo =>
        {
            if (accountInfo is null)
            {
                Log.Warning(LogTag + "Could not get user account info to refresh forced links");
                return;
            }
            if (IsAlive && SceneObject.ActiveInHierarchy) StartRoutine(RefreshForceLinks(accountInfo));
        });

    public virtual IEnumerator RefreshForceLinks(UserAccountInfo accountInfo)
    {
        foreach (var group in authenticationGroups.ToList())
        {
            if (!group.forceLinkToAccount) continue;
            foreach (var authenticator in group.authenticators.ToList())
                if (authenticator.isAuthenticated && !authenticator.AccountHasMatchingLinkType(accountInfo))
                    yield return TryLinkingAuthenticator(true, authenticator, null);
        }
    }

    public virtual IEnumerator TryLinkingAuthenticator(bool forceLink, PlayFabAuthenticator authenticator, Ref<bool>? isSuccessful)
    {
        isSuccessful ??= new Ref<bool>(false);
        Log.Warning(LogTag + "Attempting to link " + authenticator.name + " to " + currentPlayFabID);
        var done = false;
        authenticator.Link(forceLink, error =>
        {
            isSuccessful.value = error is null;
            done = true;
            if (error is null)
            {
                Log.Info(LogTag + "Successfully linked " + authenticator.name + " to " + currentPlayFabID);
                OnAuthenticationEvent(MESSAGE_LINKED, authenticator);
                return;
            }
            var line = $"{LogTag}Failed to link {authenticator.name} to {currentPlayFabID}, with error\n{error}";
            if (error.code == BackendError.LINKED_ACCOUNT_ALREADY_CLAIMED) Log.Warning(line);
            else Log.Error(line);
        });
        yield return new WaitUntil(() => done);
    }
}

using Engine.Diagnostics;
using Engine.Hosting;

namespace Vantor.Cloud;

/// <summary>
/// Settles a save conflict when a link lands on an account with its own cloud save. It downloads
/// the cloud copy again and decides alone only when one side is empty; otherwise the player picks
/// (<see cref="PromptUserToPickSave"/>). A failed download is not an empty cloud side: the cloud
/// copy is unknown, so the link is aborted and neither save is touched.
/// </summary>
public abstract class DefaultCloudConflictResolver : BaseBehaviour, ICloudConflictResolver
{
    /// <summary>The scene the framework's restart loads.</summary>
    public string resetScene = "Reset";

    private CloudConflictResolutionCallback? pendingCallback;

    private string logTag => "[" + GetType().Name + "] ";

    /// <summary>A conflict waits for its answer.</summary>
    public bool isResolving => pendingCallback is not null;

    protected override void OnStart()
    {
        base.OnStart();
        if (CloudAuthenticationSystem.exists) CloudAuthenticationSystem.instance!.cloudConflictResolver = this;
        else Log.Error(logTag + "Could not find CloudAuthenticationSystem in the scene to attach to");
    }

    /// <summary>Keeps the callback (a second conflict replaces it) and downloads the cloud copy again.</summary>
    public virtual void ResolveCloudConflict(CloudConflictResolutionCallback callback)
    {
        pendingCallback = callback;
        if (PlayerCloudDataSystem.exists) PlayerCloudDataSystem.instance!.RefreshCloudDataStore(OnRefreshedCloudDataStore);
        else OnRefreshedCloudDataStore(false);
    }

    public virtual void OnRefreshedCloudDataStore(bool isSuccessful)
    {
        if (!isSuccessful)
        {
            Log.Error(logTag + "Could not download the remote save, so it cannot be compared; cancelling the link so that neither save is lost");
            ResolveConflictWithResolution(CloudConflictResolution.abort, false);
            return;
        }
        var local = GetPersistentLocalData();
        var cloud = GetPersistentCloudData();
        if (IsPersistentDataEmpty(cloud))
        {
            Log.Info(logTag + "Silently choosing to use the local save because the remote save is empty");
            ResolveConflictWithResolution(CloudConflictResolution.useLocal, false);
        }
        else if (IsPersistentDataEmpty(local))
        {
            Log.Info(logTag + "Silently choosing to use the remote save because the local save is empty");
            ResolveConflictWithResolution(CloudConflictResolution.useRemote, false);
        }
        else
        {
            Log.Info(logTag + "Prompting the user to pick between the local and remote save");
            PromptUserToPickSave(local!, cloud!);
        }
    }

    /// <summary>Asks the player to pick; the answer goes to <see cref="ResolveConflictWithResolution"/>.</summary>
    public abstract void PromptUserToPickSave(PersistentData localSave, PersistentData cloudSave);

    /// <summary>Answers the pending conflict once.</summary>
    public void ResolveConflictWithResolution(CloudConflictResolution resolution, bool isUserInvoked)
    {
        var callback = pendingCallback;
        if (callback is null)
        {
            Log.Error(logTag + "ResolveConflictWithResolution: There is no conflict to resolve");
            return;
        }
        pendingCallback = null;
        callback(resolution, isUserInvoked);
    }

    /// <summary>The local store's save; the last loaded save when it holds none.</summary>
    public virtual PersistentData? GetPersistentLocalData()
    {
        if (!SaveSystem.exists) return null;
        var saveSystem = SaveSystem.instance!;
        return saveSystem.localDataStore?.GetStoredData() ?? saveSystem.lastLoadedData;
    }

    /// <summary>The cloud store's save as the last download left it.</summary>
    public virtual PersistentData? GetPersistentCloudData() =>
        SaveSystem.exists ? SaveSystem.instance!.cloudDataStore?.GetStoredData() : null;

    public virtual bool IsPersistentDataEmpty(PersistentData? save) => save is null || save.Count == 0;

    /// <summary>Restarts the framework through its reset scene.</summary>
    public virtual void ResetGame()
    {
        if (EngineRuntime.Current is not { } runtime || !runtime.LoadScene(resetScene))
            Log.Error(logTag + "Could not load the scene \"" + resetScene + "\" to restart");
    }
}

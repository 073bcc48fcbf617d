using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.PlayerSupport;

namespace Vantor.Cloud;

/// <summary>
/// Where the player cloud data system plugs in: the save system's cloud slot, filled with a cloud
/// store (split over keys when splits are set) and downloaded before this system is ready, and the
/// support system, whose profile it keeps as XML under a player data key.
/// </summary>
public partial class PlayerCloudDataSystem : IPlayerSupportProfileProvider
{
    public bool attachToSupportSystem = true;
    public string playerSupportProfileKey = "support_profile";
    public bool attachToSaveSystem = true;
    public bool isCloudReasonFilterAllowList;
    public List<string> cloudSaveReasonFilter = [];

    /// <summary>Non-empty selects the split player-data store.</summary>
    public List<SaveSplit> saveSplits = [];

    /// <summary>The save system's cloud slot, read as a cloud store.</summary>
    public CloudDataStore? cloudDataStore
    {
        get => SaveSystem.exists ? SaveSystem.instance!.cloudDataStore as CloudDataStore : null;
        set
        {
            if (SaveSystem.exists) SaveSystem.instance!.cloudDataStore = value;
        }
    }

    protected virtual void AttachToSupportSystemIfWanted()
    {
        if (attachToSupportSystem && PlayerSupportSystem.exists) PlayerSupportSystem.instance!.profileProvider = this;
    }

    protected virtual void AttachToSaveSystem()
    {
        if (!SaveSystem.exists)
        {
            Log.Error("[PlayerCloudDataSystem] There is no save system to attach the cloud store to");
            systemStatus = SystemStatus.ready;
            return;
        }
        var store = ShouldUsePlayerDataDataStore() ? CreatePlayerDataDataStore() : CreateCloudScriptDataStore();
        store.encryptor = null;
        store.compressData = SaveSystem.instance!.shouldCompressSaveData;
        store.limiter = CreateDataStoreLimiter();
        store.client = client;
        cloudDataStore = store;
        // Ready once the cloud copy is known, or known to be unavailable.
        RefreshCloudDataStore(_ => systemStatus = SystemStatus.ready);
    }

    public virtual bool ShouldUsePlayerDataDataStore() => saveSplits.Count > 0;

    public virtual CloudDataStore CreatePlayerDataDataStore()
    {
        var store = new PlayerDataDataStore();
        foreach (var split in saveSplits)
            store.saveSplitters.Add(new SimpleKeySplitter(split.id, split.keys.Select(k => (HashedString)k).ToList()));
        return store;
    }

    public virtual CloudDataStore CreateCloudScriptDataStore() => new CloudScriptDataStore();

    public virtual IDataStoreLimiter CreateDataStoreLimiter() =>
        new DataStoreReasonLimiter(isCloudReasonFilterAllowList, cloudSaveReasonFilter.Select(r => (HashedString)r));

    /// <summary>Downloads the cloud copy again; false at once without a cloud store.</summary>
    public virtual void RefreshCloudDataStore(CloudDataCallback callback)
    {
        if (cloudDataStore is { } store) store.DownloadData(callback);
        else callback(false);
    }

    // ---- the support profile

    public const string UPDATE_SUPPORT_PROFILE_METHOD_NAME = "UpdateSupportProfile";

    /// <summary>The stored profile, from the player's read-only data; a malformed one counts as none.</summary>
    public virtual void GetSupportProfile(Action<bool, SupportProfile?> callback) =>
        GetPlayerReadOnlyData([playerSupportProfileKey], (success, data) =>
        {
            if (!success || data is null || !data.TryGetValue(playerSupportProfileKey, out var xml) || string.IsNullOrEmpty(xml))
            {
                callback(false, null);
                return;
            }
            var profile = SupportProfile.DeserializeXml(xml);
            callback(!profile.isMalformed, profile.isMalformed ? null : profile);
        });

    /// <summary>
    /// The profile belongs to the backend: the game never writes it, but reports through a script what
    /// it consumed and set, and the script takes out only actions the stored profile holds, each once.
    /// Changes made while the request is in flight stay for the next upload.
    /// </summary>
    public virtual void UpdateSupportProfile(IPlayerSupportProfile? profile, Action<bool>? callback)
    {
        if (profile is not SupportProfile supportProfile)
        {
            Log.Error("[PlayerCloudDataSystem] Only a downloaded or new support profile can be uploaded");
            callback?.Invoke(false);
            return;
        }
        var changes = supportProfile.TakeChanges();
        if (changes.isEmpty)
        {
            callback?.Invoke(true);
            return;
        }
        if (RequireClient(callback) is not { } backend) return;
        var argument = new JObject
        {
            ["consumedActions"] = new JArray(changes.consumedActions),
            ["properties"] = new JObject(changes.properties.Select(p => new JProperty(p.Key, p.Value))),
        }.ToString(Newtonsoft.Json.Formatting.None);
        backend.ExecuteCloudScript(new ExecuteCloudScriptRequest(UPDATE_SUPPORT_PROFILE_METHOD_NAME, argument),
            result => HandleCloudScriptResult(result, successful =>
            {
                if (successful) supportProfile.AcknowledgeChanges(changes);
                callback?.Invoke(successful);
            }),
            error => HandlePlayFabError(error, callback));
    }

    void IPlayerSupportProfileProvider.GetSupportProfile(Action<IPlayerSupportProfile?> callback) =>
        GetSupportProfile((_, profile) => callback(profile));

    void IPlayerSupportProfileProvider.SetSupportProfile(IPlayerSupportProfile? playerSupportProfile, Action<bool> callback) =>
        UpdateSupportProfile(playerSupportProfile, callback);
}

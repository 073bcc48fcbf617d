using System.Globalization;
using System.Text;
using Engine.Device;
using Engine.Diagnostics;
using Vantor.PlayerSupport;

namespace Vantor;

/// <summary>
/// Saves and loads the whole game. Each save builds a fresh document from every data source and
/// offers it to the local store and then the cloud store; at start the system loads once: it
/// picks a copy, hands it to every source in turn, and falls back to the other copy or a fresh
/// save when a source refuses. Save and load locks hold either off while other parts need that.
/// </summary>
public class SaveSystem : BehaviourSystemWithExplicitDependencies<SaveSystem>
{
    public const string DEVICE_LOCAL_SAVE_FILENAME = "saveData.dat";
    public const string EDITOR_LOCAL_SAVE_FILENAME = "editorSaveData.dat";
    public const string SAVE_REASON_ON_DESTROY = "onDestroy";
    public const string SAVE_REASON_ON_FOCUS_CHANGED = "onFocusChanged";
    public const string MESSAGE_GAME_SAVED = "saveDataSaved";
    public const string MESSAGE_GAME_LOADED = "saveDataLoaded";
    public const string PARAM_DATA = "data";
    public const string NOTABLE_ERROR_TYPE = "failedToLoadSave";
    public const string SAVE_LOCK_LOADING_SAVE = "Loading Save";
    public const string SOURCE_FAILED_FILE_TAG = "sourceFailed";
    public const string REFUSED_FILE_TAG = "refused";
    public const string AUTOMATIC_SNAPSHOT_NAME = "AutoSave/Game Loaded/{0:MMM dd yyyy HH:mm:ss}";
    public const string AUTOMATIC_SNAPSHOT_NOTES = "Automatically generated save snapshot when the save system loaded correctly";
    public const double AUTOMATIC_SNAPSHOT_LIFESPAN_HOURS = 336;

    // Values set on the component in the scene.
    public bool shouldSaveOnUnfocus = true;
    public bool shouldSaveOnExit = true;
    public bool shouldLoadOnStart = true;
    public bool useDifferentFileForEditor = true;
    public bool shouldCompressSaveData = true;

    /// <summary>When set, the local file is encrypted with its key and IV; the game ships without one.</summary>
    public AESKeychain? localKeychain;

    public bool createSaveSnapshotOnLoad = true;
    public bool UseLocalSaveDataForEditor = true;
    public string saveBehaviourSupportProperty = "saveBehaviour";

    public IPersistentDataResolver? dataResolver = new DefaultDataResolver();
    public IPersistentDataStore? localDataStore;
    public IPersistentDataStore? cloudDataStore;

    public readonly OperationLock saveLock = new();
    public readonly OperationLock loadLock = new();

    private readonly List<IPersistentDataSource> sources = [];
    private bool listensForFocus;

    public IReadOnlyList<IPersistentDataSource> dataSources => sources;

    /// <summary>The document the sources were last loaded from; none before the first load. Saves do not change it.</summary>
    public PersistentData? lastLoadedData { get; protected set; }

    /// <summary>The document of the last save that reached the stores.</summary>
    public PersistentData? lastSavedData { get; protected set; }

    /// <summary>The format number written into new documents; the game state sets it when it starts.</summary>
    public int saveFormat { get; set; }

    /// <summary>The player's support profile, held by the player support service; none without one.</summary>
    public IPlayerSupportProfile? supportProfile =>
        ServiceProvider.DefaultProvider.TryGetService<IPlayerSupportProfileHolder>(out var holder) ? holder!.supportProfile : null;

    public string localSaveFileName =>
        isRunningInDevelopmentEditor && useDifferentFileForEditor ? EDITOR_LOCAL_SAVE_FILENAME : DEVICE_LOCAL_SAVE_FILENAME;

    /// <summary>The desktop game has no development editor; the editor-only branches stay for hosts that have one.</summary>
    protected virtual bool isRunningInDevelopmentEditor => false;

    /// <summary>Appends the source; no duplicate check, so a source registered twice is asked twice.</summary>
    public void RegisterDataSource(IPersistentDataSource dataSource) => sources.Add(dataSource);

    protected override void OnStart()
    {
        localDataStore ??= CreateLocalDataStore();
        ApplicationInfo.FocusChanged += OnApplicationFocus;
        listensForFocus = true;
        base.OnStart();
    }

    protected override void OnDestroy()
    {
        if (listensForFocus) ApplicationInfo.FocusChanged -= OnApplicationFocus;
        listensForFocus = false;
        base.OnDestroy();
        if (shouldSaveOnExit) Save(SAVE_REASON_ON_DESTROY);
    }

    /// <summary>The save file store: compressed as set, encrypted only with a keychain.</summary>
    protected virtual DiskDataStore CreateLocalDataStore()
    {
        var store = new DiskDataStore(localSaveFileName) { compressData = shouldCompressSaveData };
        if (localKeychain is not null)
        {
            try
            {
                store.encryptor = new AESEncryptor(localKeychain.key, localKeychain.iv);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "[SaveSystem] The keychain's key or IV is not usable; the save file is written without encryption");
            }
        }
        return store;
    }

    public override void InitializeSystem()
    {
        foreach (var source in ReflectionTools.typeImporter.ImportObjects<IPersistentDataSource>())
            sources.Add(source);
        Log.Info("[SaveSystem] Initializing with imported data source: " + string.Join(", ", sources.Select(s => s.GetType().Name)));
        var hasStore = localDataStore is not null || cloudDataStore is not null;
        var hasSource = sources.Count > 0;
        var hasResolver = dataResolver is not null;
        if (hasStore && hasSource && hasResolver)
        {
            systemStatus = SystemStatus.ready;
        }
        else
        {
            systemStatus = SystemStatus.failed;
            Log.Error($"[SaveSystem] Failed. Has data store {hasStore}. Has data source {hasSource}. Has resolver {hasResolver}");
        }
        if (shouldLoadOnStart) Load();
    }

    protected virtual void OnApplicationFocus(bool isFocused)
    {
        if (!isFocused && shouldSaveOnUnfocus) Save(SAVE_REASON_ON_FOCUS_CHANGED);
    }

    [Obsolete("Give the reason of the save.")]
    public virtual void Save() => Save(null);

    /// <summary>
    /// True when every store that took the document stored it. False, with nothing announced, when
    /// the system is not ready, a save lock is held, a source failed to write, or a store failed.
    /// </summary>
    public virtual bool Save(string? reason)
    {
        PersistentData? document;
        try
        {
            document = AggregatePersistentDataFromSources();
        }
        catch (Exception exception)
        {
            // A source that cannot write would leave its entries out; the stored copy is kept instead.
            Log.Exception(exception, $"[SaveSystem] A data source could not write the save for \"{reason}\"; nothing was stored");
            return false;
        }
        if (document is null) return false;
        if (!saveLock.isUnlocked)
        {
            var warning = new StringBuilder("[SaveSystem] Skipping save because the save operation lock is set");
            foreach (var name in saveLock) warning.Append('\n').Append(name.originalString);
            Log.Warning(warning.ToString());
            return false;
        }
        var storedLocally = StoreDataIfCan(localDataStore, reason, document);
        var storedInCloud = StoreDataIfCan(cloudDataStore, reason, document);
        if (!storedLocally || !storedInCloud)
        {
            Log.Error($"[SaveSystem] The save for \"{reason}\" failed: local store {(storedLocally ? "ok" : "failed")}, cloud store {(storedInCloud ? "ok" : "failed")}");
            return false;
        }
        lastSavedData = document;
        Messenger.Dispatch(MESSAGE_GAME_SAVED, new SmartDictionary { [PARAM_DATA] = document });
        return true;
    }

    /// <summary>Offers the document to the store when its limiter admits it; false only when the store tried and failed.</summary>
    public virtual bool StoreDataIfCan(IPersistentDataStore? dataStore, HashedString? reason, PersistentData data)
    {
        if (dataStore is null) return true;
        if (!dataStore.ShouldStoreData(reason, data))
        {
            Log.Info($"[SaveSystem] Skipping saving to {dataStore.GetType().Name} for \"{reason}\"");
            return true;
        }
        return dataStore.StoreData(data);
    }

    /// <summary>The document a save would store, built from every source in list order; none unless ready.</summary>
    public virtual PersistentData? AggregatePersistentDataFromSources()
    {
        if (systemStatus != SystemStatus.ready)
        {
            Log.Warning($"[SaveSystem] Skipping save because the save system status is currently {systemStatus}");
            return null;
        }
        var document = CreateInitialSaveData();
        foreach (var source in sources) source.SaveData(document);
        return document;
    }

    /// <summary>Deletes the local copy.</summary>
    public virtual void ClearLocalData() => localDataStore?.ClearStoredData();

    /// <summary>A document that starts a new save history, its header in the order the stores write it.</summary>
    public virtual PersistentData CreateNewSaveData()
    {
        var now = DeviceClock.source.GetLocalNow().DateTime;
        var document = new PersistentData
        {
            firstSaveTimestamp = now,
            lastSaveTimestamp = now,
            saveFormat = saveFormat,
            saveNumber = 0,
            gameVersion = VantorInfo.gameVersion,
            deviceGUID = Identity.deviceID,
        };
        return document;
    }

    /// <summary>A new document that continues the loaded history: same first time and saveGUID, the next number.</summary>
    public virtual PersistentData CreateInitialSaveData()
    {
        var document = CreateNewSaveData();
        if (lastLoadedData is { } loaded)
        {
            document.firstSaveTimestamp = loaded.firstSaveTimestamp;
            document.saveGUID = loaded.saveGUID;
            document.saveNumber = loaded.saveNumber + 1;
        }
        return document;
    }

    /// <summary>The start-up load: the chosen copy, else the other copy, else a fresh save; then "saveDataLoaded".</summary>
    public virtual void Load()
    {
        if (systemStatus != SystemStatus.ready)
        {
            Log.Warning($"[SaveSystem] Skipping load because the save system status is currently {systemStatus}");
            return;
        }
        if (!loadLock.isUnlocked)
        {
            Log.Warning("[SaveSystem] Skipping load because the load operation lock is set");
            return;
        }
        var document = GetPersistentDataToUse();
        saveLock.Add(SAVE_LOCK_LOADING_SAVE);
        try
        {
            var resolution = Load(document);
            if (resolution == PersistentLoadResolution.successful)
            {
                Log.Info("[SaveSystem] Load successful");
                lastLoadedData = document;
                StoreAutomaticSnapshot(document!);
            }
            else
            {
                KeepRefusedLocalCopy(document, resolution);
                var loaded = false;
                if (resolution == PersistentLoadResolution.useAlternate)
                {
                    Log.Info("[SaveSystem] Loading an alternate save");
                    var alternate = GetAlternateDataToUse(document);
                    if (Load(alternate) == PersistentLoadResolution.successful)
                    {
                        lastLoadedData = alternate;
                        loaded = true;
                    }
                }
                if (!loaded)
                {
                    Log.Info("[SaveSystem] Loading an empty save");
                    var fresh = CreateNewSaveData();
                    lastLoadedData = fresh;
                    Load(fresh);
                }
            }
        }
        finally
        {
            saveLock.Remove(SAVE_LOCK_LOADING_SAVE);
        }
        Messenger.Dispatch(MESSAGE_GAME_LOADED, new SmartDictionary { [PARAM_DATA] = lastLoadedData });
    }

    /// <summary>
    /// Gives the document to every source in turn. A source that refuses it stops the load with its
    /// answer. A source that throws is reported and skipped, and the others still load: one bad
    /// entry never resets the whole save. The document is then kept beside the save file, because
    /// the next save writes that source's entries afresh.
    /// </summary>
    public virtual PersistentLoadResolution Load(PersistentData? persistentData)
    {
        if (persistentData is null) return PersistentLoadResolution.useEmpty;
        var failed = new List<string>();
        foreach (var source in sources)
        {
            var name = source.GetType().Name;
            Log.Info("[SaveSystem] Giving persistent data to " + name);
            PersistentLoadResolution resolution;
            try
            {
                resolution = source.LoadData(persistentData);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
                Log.Error("[SaveSystem] Loading stopped because the source " + name + " threw an exception");
                Messenger.DispatchWithNamedParameters(CommonMessages.MESSAGE_NOTABLE_ERROR,
                    CommonMessages.PARAM_ERROR_TYPE.originalString, NOTABLE_ERROR_TYPE,
                    CommonMessages.PARAM_ERROR_DESCRIPTION.originalString, string.IsNullOrEmpty(exception.Message) ? "An exception was thrown" : exception.Message);
                failed.Add(name);
                continue;
            }
            if (resolution != PersistentLoadResolution.successful)
            {
                Log.Warning($"[SaveSystem] Loading stopped because the source {name} reported {resolution}");
                return resolution;
            }
        }
        if (failed.Count > 0 && localDataStore is DiskDataStore disk)
            disk.StoreAside(persistentData, SOURCE_FAILED_FILE_TAG, "The save could not be read by " + string.Join(", ", failed));
        return PersistentLoadResolution.successful;
    }

    /// <summary>The copy to load: as the support profile instructs once, else the resolver's pick.</summary>
    public virtual PersistentData? GetPersistentDataToUse()
    {
        var local = localDataStore?.GetStoredData();
        var cloud = cloudDataStore?.GetStoredData();
        if (supportProfile is { } profile && !string.IsNullOrEmpty(saveBehaviourSupportProperty))
        {
            var behaviour = profile.GetProperty(saveBehaviourSupportProperty, SaveBehaviour.@default);
            Log.Info($"[SaveSystem] The player's support profile has the save behaviour `{behaviour}`");
            if (behaviour == SaveBehaviour.clearSave)
            {
                profile.ConsumeProperty(saveBehaviourSupportProperty);
                return null;
            }
            if (local is { Count: > 0 } && cloud is { Count: > 0 })
            {
                if (behaviour == SaveBehaviour.preferCloudSource)
                {
                    profile.ConsumeProperty(saveBehaviourSupportProperty);
                    return cloud;
                }
                if (behaviour == SaveBehaviour.preferLocalSource)
                {
                    profile.ConsumeProperty(saveBehaviourSupportProperty);
                    return local;
                }
            }
        }
        if (isRunningInDevelopmentEditor && UseLocalSaveDataForEditor) return local;
        return dataResolver?.PickDataToLoad(local, cloud);
    }

    /// <summary>The other copy than <paramref name="dataUsed"/>: the local one when the cloud copy was used, else the cloud one.</summary>
    public virtual PersistentData? GetAlternateDataToUse(PersistentData? dataUsed)
    {
        var local = localDataStore?.GetStoredData();
        var cloud = cloudDataStore?.GetStoredData();
        return dataUsed is not null && ReferenceEquals(dataUsed, cloud) ? local : cloud;
    }

    /// <summary>
    /// A local copy that a source refused is about to be replaced by the other copy or a fresh
    /// save, which the next save writes over the file: it is kept beside the file first. A copy of
    /// a newer format needs no copy, as saving stays locked for the whole run.
    /// </summary>
    private void KeepRefusedLocalCopy(PersistentData? document, PersistentLoadResolution resolution)
    {
        if (document is null || localDataStore is not DiskDataStore disk) return;
        if (cloudDataStore is not null && ReferenceEquals(document, cloudDataStore.GetStoredData())) return;
        if (saveLock.Contains(VersionedDataSource.SAVE_LOCK_UNKNOWN_SAVE_FORMAT)) return;
        disk.StoreAside(document, REFUSED_FILE_TAG, $"The local save was refused ({resolution})");
    }

    private void StoreAutomaticSnapshot(PersistentData document)
    {
        if (!isRunningInDevelopmentEditor || !createSaveSnapshotOnLoad) return;
        var snapshot = new SaveSnapshot
        {
            name = string.Format(CultureInfo.InvariantCulture, AUTOMATIC_SNAPSHOT_NAME, DeviceClock.source.GetLocalNow().DateTime),
            notes = AUTOMATIC_SNAPSHOT_NOTES,
            persistentData = document,
        };
        try
        {
            SaveSnapshotUtility.StoreAutomaticSaveSnapshot(snapshot, AUTOMATIC_SNAPSHOT_LIFESPAN_HOURS);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[SaveSystem] Could not store the automatic save snapshot");
        }
    }
}

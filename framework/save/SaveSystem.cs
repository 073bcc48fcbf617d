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
    public const string PARTLY_UNREADABLE_FILE_TAG = "partlyUnreadable";
    public const string BAD_HEADER_FILE_TAG = "badHeader";
    public const string DAMAGED_CLOUD_FILE_TAG = "cloudDamaged";
    public const string CLOUD_FILE_TAG_PREFIX = "cloud";
    /// <summary>Sent after the start-up load when the cloud copy is damaged and there was no local copy to play instead.</summary>
    public const string MESSAGE_CLOUD_COPY_DAMAGED = "cloudSaveDamaged";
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

    // The copies of the running load already written beside the save file, so none is kept twice.
    private readonly HashSet<PersistentData> keptAside = new(ReferenceEqualityComparer.Instance);

    // The cloud copy of the running load that could not be used whole: refused, read with resets, or not unpacking.
    private PersistentData? unusableCloudCopy;

    public IReadOnlyList<IPersistentDataSource> dataSources => sources;

    /// <summary>The document the sources were last loaded from; none before the first load. Saves do not change it.</summary>
    public PersistentData? lastLoadedData { get; protected set; }

    /// <summary>The document of the last save that reached the stores.</summary>
    public PersistentData? lastSavedData { get; protected set; }

    /// <summary>
    /// Why this run stores nothing in the cloud, or none while it does. Set by the start-up load when
    /// the game it loaded is not a whole copy (parts were reset from unreadable entries) or does not
    /// continue a cloud copy that could not be used: saving over that copy would lose what it holds.
    /// </summary>
    public string? cloudSaveWithheldReason { get; private set; }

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
        // A source that registered itself when it started is found by the import as well; it is kept once.
        foreach (var source in ReflectionTools.typeImporter.ImportObjects<IPersistentDataSource>())
            if (!sources.Contains(source)) sources.Add(source);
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
        var storedInCloud = true;
        if (cloudSaveWithheldReason is null) storedInCloud = StoreDataIfCan(cloudDataStore, reason, document);
        else if (cloudDataStore is not null) Log.Info($"[SaveSystem] Not saving to the cloud for \"{reason}\": {cloudSaveWithheldReason}");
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

    /// <summary>
    /// The start-up load: the chosen copy, else the other copy, else a fresh save; then
    /// "saveDataLoaded". A copy that a source refused, or from which a source could read a part
    /// only as its default, is kept beside the save file, and the other copy is tried; a copy with
    /// reset parts is played only when no whole copy exists, and then nothing reaches the cloud.
    /// </summary>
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
        keptAside.Clear();
        unusableCloudCopy = null;
        cloudSaveWithheldReason = null;
        var damagedCloudCopy = KeepDamagedCloudCopy();
        var document = GetPersistentDataToUse();
        saveLock.Add(SAVE_LOCK_LOADING_SAVE);
        var loadedWithResets = false;
        try
        {
            var unreadable = new List<string>();
            var resolution = Load(document, unreadable);
            if (resolution == PersistentLoadResolution.successful && unreadable.Count == 0)
            {
                Log.Info("[SaveSystem] Load successful");
                lastLoadedData = document;
                StoreAutomaticSnapshot(document!);
            }
            else if (resolution == PersistentLoadResolution.useEmpty)
            {
                // A format this game has no loader for: the source compensates or locks saving itself.
                KeepUnusableCopy(document, REFUSED_FILE_TAG, $"was refused ({resolution})", unusable: false);
                LoadEmptySave();
            }
            else
            {
                if (resolution == PersistentLoadResolution.successful) KeepUnusableCopy(document, PARTLY_UNREADABLE_FILE_TAG, "has parts that cannot be read: " + string.Join("; ", unreadable));
                else KeepUnusableCopy(document, REFUSED_FILE_TAG, $"was refused ({resolution})");
                Log.Info("[SaveSystem] Loading an alternate save");
                var alternate = GetAlternateDataToUse(document);
                var alternateUnreadable = new List<string>();
                var alternateResolution = alternate is null ? PersistentLoadResolution.useEmpty : Load(alternate, alternateUnreadable);
                if (alternateResolution == PersistentLoadResolution.successful && alternateUnreadable.Count == 0)
                {
                    lastLoadedData = alternate;
                }
                else
                {
                    if (alternateResolution == PersistentLoadResolution.successful) KeepUnusableCopy(alternate, PARTLY_UNREADABLE_FILE_TAG, "has parts that cannot be read: " + string.Join("; ", alternateUnreadable));
                    else KeepUnusableCopy(alternate, REFUSED_FILE_TAG, $"was refused ({alternateResolution})");
                    if (resolution == PersistentLoadResolution.successful)
                    {
                        // No whole copy: the chosen one is played with its unreadable parts at their
                        // defaults, given to the sources again when the other copy reached them.
                        Log.Warning("[SaveSystem] There is no whole save; loading the chosen one with its unreadable parts reset");
                        if (alternate is not null) Load(document, []);
                        lastLoadedData = document;
                        loadedWithResets = true;
                    }
                    else if (alternateResolution == PersistentLoadResolution.successful)
                    {
                        lastLoadedData = alternate;
                        loadedWithResets = true;
                    }
                    else
                    {
                        LoadEmptySave();
                    }
                }
            }
        }
        finally
        {
            saveLock.Remove(SAVE_LOCK_LOADING_SAVE);
        }
        WithholdCloudSavesIfUnsafe(loadedWithResets);
        if (damagedCloudCopy && localDataStore?.GetStoredData() is null)
            Messenger.Dispatch(MESSAGE_CLOUD_COPY_DAMAGED);
        Messenger.Dispatch(MESSAGE_GAME_LOADED, new SmartDictionary { [PARAM_DATA] = lastLoadedData });
    }

    private void LoadEmptySave()
    {
        Log.Info("[SaveSystem] Loading an empty save");
        var fresh = CreateNewSaveData();
        lastLoadedData = fresh;
        Load(fresh);
    }

    /// <summary>
    /// A cloud copy that does not unpack reads as none, so it is never loaded; its text is kept
    /// beside the save file for support. True when there was one.
    /// </summary>
    private bool KeepDamagedCloudCopy()
    {
        if (cloudDataStore is not IDamagedCopyStore { damagedCopyText: { } text } damaged) return false;
        unusableCloudCopy = damaged.damagedCopyReadableParts ?? new PersistentData();
        if (localDataStore is DiskDataStore disk) disk.StoreTextAside(text, DAMAGED_CLOUD_FILE_TAG, damaged.damageDescription ?? "The cloud save does not unpack");
        else Log.Error("[SaveSystem] " + (damaged.damageDescription ?? "The cloud save does not unpack"));
        return true;
    }

    /// <summary>
    /// Saves stop reaching the cloud for this run when the loaded game had parts reset from
    /// unreadable entries, or when a cloud copy could not be used and the loaded game does not
    /// continue it (the same history, at its number or later): the next upload would replace it.
    /// </summary>
    private void WithholdCloudSavesIfUnsafe(bool loadedWithResets)
    {
        if (cloudDataStore is null) return;
        if (loadedWithResets)
            cloudSaveWithheldReason = "the loaded save had unreadable parts that were reset, and the cloud copy may still hold them";
        else if (unusableCloudCopy is { } cloud && !Continues(lastLoadedData, cloud))
            cloudSaveWithheldReason = "the cloud copy could not be used, and this game does not continue it";
        if (cloudSaveWithheldReason is not null)
            Log.Error("[SaveSystem] Saves will not reach the cloud in this run: " + cloudSaveWithheldReason);
    }

    private static bool Continues(PersistentData? loaded, PersistentData other) =>
        loaded is not null && loaded.saveGUID is { } guid && string.Equals(guid, other.saveGUID, StringComparison.Ordinal) && other.saveNumber <= loaded.saveNumber;

    /// <summary>
    /// Gives the document to every source in turn. A source that refuses it stops the load with its
    /// answer. A source that throws is reported and skipped, and the others still load: one bad
    /// entry never resets the whole save. The document is then kept beside the save file, because
    /// the next save writes that source's entries afresh, and the start-up load takes the other
    /// copy instead when that one is whole.
    /// </summary>
    public virtual PersistentLoadResolution Load(PersistentData? persistentData) => Load(persistentData, []);

    /// <summary>
    /// <see cref="Load(PersistentData)"/>, collecting into <paramref name="unreadable"/> every part
    /// a source could read only as its default, and every source that threw.
    /// </summary>
    protected PersistentLoadResolution Load(PersistentData? persistentData, List<string> unreadable)
    {
        if (persistentData is null) return PersistentLoadResolution.useEmpty;
        var failed = new List<string>();
        using var collecting = UnreadableEntries.Collect(unreadable);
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
        if (failed.Count > 0)
        {
            if (localDataStore is DiskDataStore disk && keptAside.Add(persistentData))
                disk.StoreAside(persistentData, SOURCE_FAILED_FILE_TAG, "The save could not be read by " + string.Join(", ", failed));
            unreadable.AddRange(failed.Select(name => "the source " + name + " threw"));
        }
        return PersistentLoadResolution.successful;
    }

    /// <summary>The copy to load: as the support profile instructs once, else the resolver's pick.</summary>
    public virtual PersistentData? GetPersistentDataToUse()
    {
        var local = localDataStore?.GetStoredData();
        var cloud = cloudDataStore?.GetStoredData();
        KeepLocalCopyWithoutFormat(local);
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
    /// A copy that cannot be played whole is about to be replaced by the other copy or a fresh save,
    /// which the next save writes over it: it is kept beside the file first, a local copy under the
    /// tag, a cloud copy under the tag with the cloud prefix. A copy of a newer format needs no
    /// copy, as saving stays locked for the whole run.
    /// </summary>
    private void KeepUnusableCopy(PersistentData? document, string tag, string description, bool unusable = true)
    {
        if (document is null) return;
        var fromCloud = cloudDataStore is not null && ReferenceEquals(document, cloudDataStore.GetStoredData());
        if (fromCloud && unusable) unusableCloudCopy = document;
        if (localDataStore is not DiskDataStore disk) return;
        if (saveLock.Contains(VersionedDataSource.SAVE_LOCK_UNKNOWN_SAVE_FORMAT) || !keptAside.Add(document)) return;
        if (fromCloud) disk.StoreAside(document, CloudFileTag(tag), "The cloud save " + description);
        else disk.StoreAside(document, tag, "The local save " + description);
    }

    /// <summary>The tag a cloud copy is kept under, for the tag its local copy would have: "refused" gives "cloudRefused".</summary>
    public static string CloudFileTag(string tag) => CLOUD_FILE_TAG_PREFIX + char.ToUpperInvariant(tag[0]) + tag[1..];

    /// <summary>
    /// No game writes a save format below 1: a local copy with one (or with no header at all) is
    /// damaged, and whichever copy the load then takes replaces it at the next save. The file is
    /// copied aside as it is, and reported.
    /// </summary>
    private void KeepLocalCopyWithoutFormat(PersistentData? local)
    {
        if (local is null || local.saveFormat >= 1 || localDataStore is not DiskDataStore disk) return;
        disk.CopyAside(BAD_HEADER_FILE_TAG, $"The local save has the save format {local.saveFormat}, which no game writes");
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

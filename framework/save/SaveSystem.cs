using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Owns the list of data sources and the last loaded document. Every source writes into a fresh
/// document at each save and reads the loaded document at each load.
/// </summary>
public class SaveSystem : BehaviourSystem<SaveSystem>
{
    public const string MESSAGE_GAME_SAVED = "saveDataSaved";
    public const string MESSAGE_GAME_LOADED = "saveDataLoaded";
    public const string PARAM_DATA = "data";

    private readonly List<IPersistentDataSource> sources = [];

    public IReadOnlyList<IPersistentDataSource> dataSources => sources;

    /// <summary>The document of the last load; none before a load.</summary>
    public PersistentData? lastLoadedData { get; protected set; }

    public PersistentData? lastSavedData { get; protected set; }

    public bool shouldLoadOnStart = true;

    /// <summary>Appends without a duplicate check: a source registered twice is asked twice.</summary>
    public void RegisterDataSource(IPersistentDataSource source) => sources.Add(source);

    public override void InitializeSystem()
    {
        foreach (var source in ReflectionTools.typeImporter.ImportObjects<IPersistentDataSource>())
            sources.Add(source);
        Log.Info("[SaveSystem] Initializing with imported data source: " + string.Join(", ", sources.Select(s => s.GetType().Name)));
        systemStatus = SystemStatus.ready;
        if (shouldLoadOnStart) Load();
    }

    /// <summary>The document a save would store, built from every source in list order.</summary>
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

    public virtual bool Save(string? reason)
    {
        var document = AggregatePersistentDataFromSources();
        if (document is null) return false;
        lastSavedData = document;
        Messenger.Dispatch(MESSAGE_GAME_SAVED, new SmartDictionary { [PARAM_DATA] = document });
        return true;
    }

    protected virtual PersistentData CreateInitialSaveData()
    {
        var document = new PersistentData();
        if (lastLoadedData is not null && lastLoadedData.TryGetValue(PersistentData.COMMON_KEY_SAVE_GUID, out var guid))
            document.SaveObject(PersistentData.COMMON_KEY_SAVE_GUID, guid);
        return document;
    }

    /// <summary>The start-up load. Without a stored copy every source starts from an empty document.</summary>
    public virtual void Load() => LoadAndAnnounce(GetPersistentDataToUse() ?? new PersistentData());

    /// <summary>Gives one document to every source in turn; stops at the first that refuses or throws.</summary>
    public virtual PersistentLoadResolution Load(PersistentData? persistentData)
    {
        if (persistentData is null) return PersistentLoadResolution.useEmpty;
        foreach (var source in sources)
        {
            var name = source.GetType().Name;
            PersistentLoadResolution resolution;
            try
            {
                resolution = source.LoadData(persistentData);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
                Log.Error("[SaveSystem] Loading stopped because the source " + name + " threw an exception");
                return PersistentLoadResolution.useAlternate;
            }
            if (resolution != PersistentLoadResolution.successful)
            {
                Log.Warning($"[SaveSystem] Loading stopped because the source {name} reported {resolution}");
                return resolution;
            }
        }
        return PersistentLoadResolution.successful;
    }

    /// <summary>Loads a document into every source and announces it, falling back to a fresh save.</summary>
    public virtual void LoadAndAnnounce(PersistentData document)
    {
        if (Load(document) == PersistentLoadResolution.successful)
        {
            lastLoadedData = document;
        }
        else
        {
            Log.Info("[SaveSystem] Loading an empty save");
            lastLoadedData = new PersistentData();
            Load(lastLoadedData);
        }
        Messenger.Dispatch(MESSAGE_GAME_LOADED, new SmartDictionary { [PARAM_DATA] = lastLoadedData });
    }

    /// <summary>The stored copy to load; the local and cloud stores supply it once they exist.</summary>
    protected virtual PersistentData? GetPersistentDataToUse() => null;
}

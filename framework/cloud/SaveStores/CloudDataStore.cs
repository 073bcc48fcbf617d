using Engine.Diagnostics;
using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>
/// A store whose copy lives in the player's backend data. It keeps the last known cloud copy in
/// memory (as last downloaded, or as last handed to it), downloads it on request and uploads each
/// save its limiter lets through. A save counts as stored for the limiter only once the backend
/// took it. Clearing it, or reading and writing its text directly, is not supported.
/// </summary>
public abstract class CloudDataStore : BaseDataStore, IDamagedCopyStore
{
    /// <summary>The cloud copy; none until the first download or save.</summary>
    public PersistentData? storedData;

    /// <summary>The backend; when none, the client in the service registry.</summary>
    public IPlayFabClient? client;

    public string? damagedCopyText { get; private set; }

    public string? damageDescription { get; private set; }

    public PersistentData? damagedCopyReadableParts { get; private set; }

    // Set by a forced write: the next save passes whatever the limiter says.
    private bool forceNextStore;

    protected IPlayFabClient? Client =>
        client ?? (ServiceProvider.DefaultProvider.TryGetService<IPlayFabClient>(out var registered) ? registered : null);

    protected string LogTag => "[" + GetType().Name + "] ";

    public abstract void DownloadData(CloudDataCallback? callback);

    /// <summary>Lets the next save through to the cloud whatever the limiter says (a resolved account conflict must reach the cloud).</summary>
    public void ForceNextStore() => forceNextStore = true;

    public override bool ShouldStoreData(HashedString? reason, PersistentData persistentData)
    {
        if (!forceNextStore) return base.ShouldStoreData(reason, persistentData);
        forceNextStore = false;
        return true;
    }

    public override PersistentData? GetStoredData() => storedData;

    protected override void StoreEncodedData(string encodedData) => throw new NotSupportedException(LogTag + "Writing the encoded text directly is not supported");

    protected override string? GetEncodedData() => throw new NotSupportedException(LogTag + "Reading the encoded text directly is not supported");

    public override void ClearStoredData() => throw new NotSupportedException(LogTag + "Clearing the cloud copy is not supported");

    /// <summary>Tells the limiter that an upload reached the backend.</summary>
    protected void OnUploadSucceeded(PersistentData uploaded)
    {
        Log.Info(LogTag + "Successfully uploaded cloud data");
        limiter?.OnDataStored(uploaded);
    }

    public virtual void HandlePlayFabError(BackendError error, CloudDataCallback? callback)
    {
        Log.Error("[PlayerCloudDataSystem] Encountered PlayFab error.\n" + error.errorReport);
        callback?.Invoke(false);
    }

    public virtual void OnCloudDataDownloaded(IReadOnlyDictionary<string, UserDataRecord> records, CloudDataCallback? callback)
    {
        storedData = Recombine(records.Select(r => KeyValuePair.Create(r.Key, r.Value.Value)));
        Log.Info(LogTag + "Successfully downloaded cloud data");
        callback?.Invoke(true);
    }

    /// <summary>
    /// One document from the parts, in order; an empty part (a split sent with nothing in it) adds
    /// nothing. None when no part holds an entry, and none when any part does not unpack: the rest
    /// is not the player's game (its header would even pass for a whole save), so the copy is
    /// reported as damaged instead, with its text kept (<see cref="damagedCopyText"/>).
    /// </summary>
    public virtual PersistentData? RecombineIntoPersistentData(IEnumerable<string?> texts) =>
        Recombine(texts.Select((text, index) => KeyValuePair.Create("part " + (index + 1), text)));

    private PersistentData? Recombine(IEnumerable<KeyValuePair<string, string?>> parts)
    {
        damagedCopyText = null;
        damageDescription = null;
        damagedCopyReadableParts = null;
        var texts = parts.ToList();
        PersistentData? document = null;
        var damaged = new List<string>();
        foreach (var (key, text) in texts)
        {
            if (string.IsNullOrEmpty(text)) continue;
            var part = UnpackageAndDeserialize<Dictionary<HashedString, object?>>(text);
            if (part is null)
            {
                damaged.Add(key);
                continue;
            }
            if (part.Count == 0) continue;
            document ??= new PersistentData();
            RecombinePersistentData(document, part);
        }
        if (damaged.Count == 0) return document;
        damageDescription = "The cloud save's " + string.Join(", ", damaged.Select(k => "\"" + k + "\"")) + " does not unpack";
        Log.Error(LogTag + damageDescription + "; the cloud copy is not used");
        damagedCopyText = Newtonsoft.Json.JsonConvert.SerializeObject(texts.ToDictionary(p => p.Key, p => p.Value), Newtonsoft.Json.Formatting.Indented);
        damagedCopyReadableParts = document ?? new PersistentData();
        return null;
    }

    public virtual void RecombinePersistentData(PersistentData persistentData, Dictionary<HashedString, object?> data)
    {
        foreach (var (key, value) in data)
        {
            if (persistentData.ContainsKey(key) && key != PersistentData.COMMON_KEY_SAVE_GUID)
                Log.Error($"[{GetType().Name}] The loaded data already has the key \"{key}\". Possible data loss.");
            persistentData.SaveObject(key, value);
        }
    }
}

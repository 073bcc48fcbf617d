using Engine.Diagnostics;
using Newtonsoft.Json;
using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>
/// The cloud copy as player data spread over keys: each split takes its listed entries under its
/// own key, the rest goes under "save_data". Before each upload the permission script is asked.
/// The split works on a copy, so the saved document and this store's copy keep every entry; a
/// split with nothing in it is still sent, empty, so state the game removed does not come back.
/// </summary>
public class PlayerDataDataStore : CloudDataStore
{
    public string defaultSaveKey = "save_data";
    public string validateCloudScript = "CanSaveCloudData";
    public List<ICloudSaveSplitter> saveSplitters = [];

    public override bool StoreData(PersistentData persistentData)
    {
        storedData = persistentData;
        var backend = Client;
        if (backend is null)
        {
            Log.Error(LogTag + "No backend client to upload cloud data to");
            return false;
        }
        CheckIfCanUploadData(allowed =>
        {
            if (allowed) UploadData(persistentData);
        });
        return true;
    }

    public virtual void CheckIfCanUploadData(CloudDataCallback callback)
    {
        if (string.IsNullOrEmpty(validateCloudScript))
        {
            callback(true);
            return;
        }
        Client!.ExecuteCloudScript(new ExecuteCloudScriptRequest(validateCloudScript, null, true),
            result => OnCanCheckCloudSave(result, callback),
            error => HandlePlayFabError(error, callback));
    }

    public virtual void OnCanCheckCloudSave(ExecuteCloudScriptResult result, CloudDataCallback callback)
    {
        var check = DeserializeCheckCloudSaveResult(result);
        if (!check.result)
        {
            Log.Error(LogTag + "Not allowed to save because reason: " + check.reason);
            callback(false);
            return;
        }
        callback(true);
    }

    public virtual OnCanCheckCloudSaveResult DeserializeCheckCloudSaveResult(ExecuteCloudScriptResult result)
    {
        if (result.Error is { } scriptError) return new OnCanCheckCloudSaveResult(false, scriptError.Error + ": " + scriptError.Message);
        if (string.IsNullOrEmpty(result.FunctionResultJson)) return new OnCanCheckCloudSaveResult(false, "No result from cloud script");
        try
        {
            return JsonSerializer.DeserializeObject<OnCanCheckCloudSaveResult>(result.FunctionResultJson)
                   ?? new OnCanCheckCloudSaveResult(false, "No result from cloud script");
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or ArgumentException)
        {
            return new OnCanCheckCloudSaveResult(false, exception.ToString());
        }
    }

    public virtual void UploadData(PersistentData persistentData)
    {
        Dictionary<string, string?> data;
        try
        {
            data = FormatDataForUpload(persistentData);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, LogTag + "Failed to upload cloud data with error:\nthe save could not be split");
            return;
        }
        Client!.UpdateUserData(data,
            () => OnUploadSucceeded(persistentData),
            error => Log.Error($"{LogTag}Failed to upload cloud data with error:\n{error.errorReport}"));
    }

    /// <summary>Key → packaged part; two parts under one key are a configuration error and fail the upload.</summary>
    public virtual Dictionary<string, string?> FormatDataForUpload(PersistentData persistentData)
    {
        var data = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (key, part) in SplitPersistentData(persistentData))
        {
            if (!data.TryAdd(key, SerializeAndPackage(part)))
                throw new InvalidOperationException($"Two parts of the cloud save share the key \"{key}\"");
        }
        return data;
    }

    /// <summary>Each split's part (empty when none of its keys is in the save), then the rest under the default key.</summary>
    public virtual IEnumerable<(string Key, Dictionary<HashedString, object?> Part)> SplitPersistentData(PersistentData persistentData)
    {
        var rest = new PersistentData(persistentData);
        foreach (var splitter in saveSplitters)
        {
            splitter.TrySplit(rest, out var id, out var part);
            yield return (id, part ?? []);
        }
        if (rest.Count > 0) yield return (defaultSaveKey, rest.ToDictionary(pair => pair.Key, pair => pair.Value));
    }

    public virtual List<string> GetKeysToDownload() => [defaultSaveKey, .. saveSplitters.Select(s => s.splitId)];

    public override void DownloadData(CloudDataCallback? callback)
    {
        if (Client is not { } backend)
        {
            HandlePlayFabError(new BackendError(BackendError.NOT_AUTHENTICATED, "NotAuthenticated", "No backend client is registered"), callback);
            return;
        }
        backend.GetUserData(GetKeysToDownload(), false, records => OnCloudDataDownloaded(records, callback), error => HandlePlayFabError(error, callback));
    }
}

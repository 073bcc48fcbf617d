/*
 * Saving packages the whole document into one string, and the outcome arrives later in a callback.
 * Downloading asks for a single key and leaves it to the base class to unpack the record, replace
 * storedData and answer the caller.
 */
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>The cloud copy as one packaged text, written by the "SaveCloudData" script and read back from read-only player data.</summary>
public class CloudScriptDataStore : CloudDataStore
{
    public string cloudScriptMethod = "SaveCloudData";
    /// <summary>
    /// The upload request does not carry this key, so the script must write under the same one for
    /// a download to find the save.
    /// </summary>
    public string readonlyDataKey = "save_data";

    public override bool StoreData(PersistentData persistentData)
    {
        // Set before anything can fail, so GetStoredData returns this document even if its upload
        // does not succeed.
        storedData = persistentData;
        if (Client is not { } backend)
        {
            Log.Error(LogTag + "No backend client to upload cloud data to");
            return false;
        }
        string text;
        try
        {
            text = SerializeAndPackage(persistentData);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, LogTag + "Could not package the save for the cloud");
            return false;
        }
        var argument = new JObject { ["Data"] = text }.ToString(Newtonsoft.Json.Formatting.None);
        backend.ExecuteCloudScript(new ExecuteCloudScriptRequest(cloudScriptMethod, argument),
            result =>
            {
                // A script's own error arrives through the success callback; without this check
                // the limiter would count a failed save as stored.
                if (result.Error is { } scriptError) Log.Error($"{LogTag}Failed to upload cloud data with error\n{scriptError.Error}: {scriptError.Message}");
                else OnUploadSucceeded(persistentData);
            },
            error => Log.Error($"{LogTag}Failed to upload cloud data with error\n{error.errorReport}"));
        // True means the request was handed over; a later failure is only logged.
        return true;
    }

    public override void DownloadData(CloudDataCallback? callback)
    {
        if (Client is not { } backend)
        {
            HandlePlayFabError(new BackendError(BackendError.NOT_AUTHENTICATED, "NotAuthenticated", "No backend client is registered"), callback);
            return;
        }
        backend.GetUserData([readonlyDataKey], true, records => OnCloudDataDownloaded(records, callback), error => HandlePlayFabError(error, callback));
    }
}

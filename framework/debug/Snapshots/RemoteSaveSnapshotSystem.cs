using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Diagnostics;
using Vantor.Aws;

namespace Vantor;

/// <summary>
/// Whole saves shared between developers through an object store: lists the snapshots under a key prefix in
/// folders (by the "/" in their names), uploads the current save as a new one, and downloads one, writes it as
/// the local save and restarts the game on it. Credentials come from the environment at run time
/// (ORVIA_SNAPSHOT_KEY_ID, ORVIA_SNAPSHOT_SECRET, and ORVIA_SNAPSHOT_ENDPOINT for another store), then the build
/// settings, which the repository leaves empty; without any, a development build uses the platform's own store.
/// A production build makes no request.
/// </summary>
[DependsOnSystem(typeof(AssetLoader))]
[DependsOnSystem(typeof(SaveSystem))]
public sealed partial class RemoteSaveSnapshotSystem : BehaviourSystem<RemoteSaveSnapshotSystem>
{
    public const string SNAPSHOT_EXTENSION = ".savesnapshot";
    public const string KEY_ID_SETTING = "saveSnapshotAwsKeyId";
    public const string SECRET_SETTING = "saveSnapshotAwsSecretKey";
    public const string KEY_ID_VARIABLE = "ORVIA_SNAPSHOT_KEY_ID";
    public const string SECRET_VARIABLE = "ORVIA_SNAPSHOT_SECRET";
    public const string ENDPOINT_VARIABLE = "ORVIA_SNAPSHOT_ENDPOINT";
    public const string SAVE_REASON = "CreateSaveSnapshot";
    public const string MESSAGE_RELOAD = "ReloadGameFromLocalSave";

    public bool showGUI;
    public string newSnapshotName = "";
    public string folderToShow = "";
    public System.Numerics.Vector2 scrollPosition;
    public string resetMessage = MESSAGE_RELOAD;
    public string bucket = "orvia-save-snapshots";
    public string region = "eu-west-1";
    public string prefix = "snapshots/";
    public AwsCredentials? credentials;
    public Uri? endpoint;
    public List<S3Object> saveSnapshotOptions = new();

    /// <summary>Shown under the menu's buttons: what the last request did, for the developer.</summary>
    public string status = "";

    [GeneratedRegex(@"[a-zA-Z0-9\-_ /.+]{4,}")]
    private static partial Regex NewNameRegex();

    public Regex newNameRegex => NewNameRegex();

    /// <summary>Set when the menu closes, for the backdrop that opened with it.</summary>
    public event Action? MenuClosed;

    public override void InitializeSystem()
    {
        try
        {
            LoadCredentials();
        }
        catch (Exception exception)
        {
            // A developer tool never holds up the boot: without credentials it stays inert.
            Log.Exception(exception, "[RemoteSaveSnapshotSystem] The credentials could not be read; the remote save snapshot system is off");
            credentials = null;
        }
        if (credentials is not null)
        {
            Log.Info("[RemoteSaveSnapshotSystem] Credentials loaded, the remote save snapshot system is enabled");
            StartRoutine(LoadSnapshotOptions());
        }
        systemStatus = SystemStatus.ready;
    }

    public void LoadCredentials()
    {
        credentials = null;
        if (VantorInfo.buildSettingsSayProduction) return;
        var keyID = Environment.GetEnvironmentVariable(KEY_ID_VARIABLE);
        var secret = Environment.GetEnvironmentVariable(SECRET_VARIABLE);
        var settings = VantorInfo.instance?.buildSettings;
        if (string.IsNullOrEmpty(keyID) || string.IsNullOrEmpty(secret))
            (keyID, secret) = (settings?.GetValue<string?>(KEY_ID_SETTING, null), settings?.GetValue<string?>(SECRET_SETTING, null));
        if (!string.IsNullOrEmpty(keyID) && !string.IsNullOrEmpty(secret))
        {
            credentials = new AwsCredentials();
            credentials.SetCredentials(keyID, secret);
            endpoint = ReadEndpoint(Environment.GetEnvironmentVariable(ENDPOINT_VARIABLE));
            return;
        }
        if (ServiceProvider.DefaultProvider.TryGetService<ISaveSnapshotStore>(out var store) && store?.Open() is { } own)
            (endpoint, credentials) = (own.Endpoint, own.Credentials);
    }

    /// <summary>An endpoint from outside: https anywhere, plain http only to this machine; anything else is refused.</summary>
    public static Uri? ReadEndpoint(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
            return uri;
        Log.Error($"[RemoteSaveSnapshotSystem] {ENDPOINT_VARIABLE} is not an https address or a loopback http address; the snapshots go to S3");
        return null;
    }

    public S3Request BeginRequest()
    {
        var request = new S3Request { bucket = bucket, region = region, endpoint = endpoint };
        if (credentials is not null) request.ApplyCredentials(credentials);
        return request;
    }

    // ---- step routines ----

    public IEnumerator LoadSnapshotOptions()
    {
        if (credentials is null) yield break;
        using var request = BeginRequest();
        request.BeginListObjects(prefix).Send();
        while (!request.webRequest!.isDone) yield return null;
        var listed = request.FinishListObjects();
        if (listed is not null)
        {
            saveSnapshotOptions = listed;
            status = $"{listed.Count(o => o.key.EndsWith(SNAPSHOT_EXTENSION, StringComparison.Ordinal))} snapshots in the store";
        }
        else
        {
            Log.Error("[RemoteSaveSnapshotSystem] Could not load the list of snapshot options");
            status = "Could not load the list of snapshots";
        }
    }

    public void CreateAndUploadSnapshot()
    {
        if (credentials is null || SaveSystem.instance is not { } saves) return;
        // Only a save that succeeded is shared: a lock-skipped or failed save would upload an older document.
        if (!saves.Save(SAVE_REASON) || saves.lastSavedData is null)
        {
            Log.Warning("[RemoteSaveSnapshotSystem] The game could not be saved just now (a save is held back or failed); nothing was uploaded");
            status = "The game could not be saved just now: nothing was uploaded";
            return;
        }
        var name = string.IsNullOrEmpty(folderToShow) ? newSnapshotName : folderToShow + "/" + newSnapshotName.Trim();
        var snapshot = new SaveSnapshot { name = name, modifiedDate = DeviceClock.localNow, persistentData = saves.lastSavedData };
        StartRoutine(UploadSnapshot(snapshot));
    }

    public string GetKeyForSnapshot(SaveSnapshot snapshot) => prefix + snapshot.name + SNAPSHOT_EXTENSION;

    public IEnumerator UploadSnapshot(SaveSnapshot snapshot)
    {
        var body = Encoding.UTF8.GetBytes(JsonSerializer.SerializeObject(snapshot, indented: true));
        bool uploaded;
        using (var request = BeginRequest())
        {
            request.BeginPutObject(GetKeyForSnapshot(snapshot), body, "text/json", AwsACLs.PRIVATE, "STANDARD").Send();
            while (!request.webRequest!.isDone) yield return null;
            uploaded = request.FinishPutObject();
        }
        status = uploaded ? $"Uploaded \"{snapshot.name}\"" : $"Could not upload \"{snapshot.name}\"";
        if (!uploaded) yield break;
        var listing = LoadSnapshotOptions();
        while (listing.MoveNext()) yield return listing.Current;
        status = $"Uploaded \"{snapshot.name}\"";
    }

    public IEnumerator LoadSnapshot(S3Object s3Object)
    {
        byte[]? body;
        using (var request = BeginRequest())
        {
            request.BeginGetObject(s3Object.key).Send();
            while (!request.webRequest!.isDone) yield return null;
            body = request.FinishGetObject();
        }
        if (body is null)
        {
            status = "Could not download the snapshot";
            yield break;
        }
        // A download is outside input: read through the allow-list binder; one that does not read leaves the local save as it is.
        SaveSnapshot? snapshot = null;
        try
        {
            snapshot = JsonSerializer.DeserializeObject<SaveSnapshot>(Encoding.UTF8.GetString(body));
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"[RemoteSaveSnapshotSystem] The snapshot \"{s3Object.key}\" does not read; the local save is untouched");
        }
        if (snapshot?.persistentData is null)
        {
            if (snapshot is not null) Log.Error($"[RemoteSaveSnapshotSystem] The snapshot \"{s3Object.key}\" holds no save; the local save is untouched");
            status = "The snapshot does not read";
            yield break;
        }
        ApplySnapshot(snapshot);
    }

    public void ApplySnapshot(SaveSnapshot snapshot)
    {
        if (SaveSystem.instance?.localDataStore is not { } store || snapshot.persistentData is null) return;
        if (!store.StoreData(snapshot.persistentData))
        {
            Log.Error("[RemoteSaveSnapshotSystem] The snapshot could not be written as the local save");
            return;
        }
        Messenger.Dispatch(resetMessage);
    }

    // ---- names and folders ----

    public bool IsNewSnapshotNameValid()
    {
        if (string.IsNullOrEmpty(newSnapshotName)) return false;
        var match = newNameRegex.Match(newSnapshotName);
        return match.Success && match.Index == 0 && match.Length == newSnapshotName.Length;
    }

    public static string? GetFolder(string key)
    {
        var last = key.LastIndexOfAny(['/', '\\']);
        return last < 0 ? null : key[..last];
    }

    public IEnumerable<S3Object> GetSnapshotOptionsForFolder(string folder) =>
        saveSnapshotOptions.Where(o => o.key.EndsWith(SNAPSHOT_EXTENSION, StringComparison.Ordinal)
            && string.Equals(GetFolder(WithoutPrefix(o.key)) ?? "", folder, StringComparison.OrdinalIgnoreCase));

    public void GoUpAFolder()
    {
        var last = folderToShow.LastIndexOf('/');
        folderToShow = last < 0 ? "" : folderToShow[..last];
    }

    /// <summary>The listed key without every occurrence of the prefix.</summary>
    private string WithoutPrefix(string key) => prefix.Length == 0 ? key : key.Replace(prefix, "", StringComparison.Ordinal);

    /// <summary>A listed key's file name without its extension, as a button shows it (decoded from the listing's form).</summary>
    public string DisplayName(S3Object option)
    {
        var name = Path.GetFileNameWithoutExtension(WithoutPrefix(option.key));
        return S3Request.DecodeListedKey(name);
    }

    /// <summary>The subfolders of the shown folder, once each, in listing order.</summary>
    public IEnumerable<string> Subfolders()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var option in saveSnapshotOptions)
        {
            if (option.key.Length < prefix.Length) continue;
            var rest = option.key[prefix.Length..];
            if (!rest.StartsWith(folderToShow, StringComparison.OrdinalIgnoreCase) || !rest.EndsWith(SNAPSHOT_EXTENSION, StringComparison.Ordinal)) continue;
            if (folderToShow.Length > 0) rest = rest.Replace(folderToShow + "/", "", StringComparison.Ordinal);
            var slash = rest.IndexOf('/');
            if (slash < 0) continue;
            var subfolder = rest[..slash];
            if (seen.Add(subfolder)) yield return subfolder;
        }
    }

    public void OpenFolder(string subfolder) => folderToShow = folderToShow.Length == 0 ? subfolder : folderToShow + "/" + subfolder;

    public void CloseMenu()
    {
        showGUI = false;
        MenuClosed?.Invoke();
    }
}

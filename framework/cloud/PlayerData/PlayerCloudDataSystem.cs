using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>
/// Reads and writes the logged-in player's own data on the backend: the cloud copy of the save
/// (through the store it plugs into the save system), the personal mail, the support profile, plain
/// player data and the display name. It waits for the login and never fails.
/// </summary>
[DependsOnSystem(typeof(CloudAuthenticationSystem))]
public partial class PlayerCloudDataSystem : BehaviourSystemWithExplicitDependencies<PlayerCloudDataSystem>
{
    public const string PERSONAL_MAIL_KEY = "mail";
    public const string CLAIM_MAIL_METHOD_NAME = "ClaimMail";

    private const string ErrorLine = "[PlayerCloudDataSystem] Encountered PlayFab error.\n";

    public bool getMailOnLoad = true;

    /// <summary>The backend to use; when none, the client in the service registry.</summary>
    public IPlayFabClient? client;

    protected IPlayFabClient? Client =>
        client ?? (ServiceProvider.DefaultProvider.TryGetService<IPlayFabClient>(out var registered) ? registered : null);

    public override void InitializeSystem()
    {
        AttachToSupportSystemIfWanted();
        if (attachToSaveSystem) AttachToSaveSystem();
        else systemStatus = SystemStatus.ready;
        if (getMailOnLoad) GetMail(AddMailToMailSystem);
    }

    // ---- plain player data

    public virtual void UpdatePlayerData(IReadOnlyDictionary<string, string?> data, Action<bool>? callback)
    {
        if (RequireClient(callback) is not { } backend) return;
        backend.UpdateUserData(data, () => callback?.Invoke(true), error => HandlePlayFabError(error, callback));
    }

    /// <summary>No keys, or an empty list, asks for all of them.</summary>
    public virtual void GetPlayerData(IReadOnlyList<string>? keys, Action<bool, Dictionary<string, string?>?>? callback) =>
        GetUserData(keys, false, callback);

    public virtual void GetPlayerReadOnlyData(IReadOnlyList<string>? keys, Action<bool, Dictionary<string, string?>?>? callback) =>
        GetUserData(keys, true, callback);

    private void GetUserData(IReadOnlyList<string>? keys, bool readOnly, Action<bool, Dictionary<string, string?>?>? callback)
    {
        if (RequireClient(callback is null ? null : ok => callback(ok, null)) is not { } backend) return;
        backend.GetUserData(keys is { Count: > 0 } ? keys : null, readOnly,
            records => HandleUserDataRecords(records, callback),
            error => HandlePlayFabError(error, callback));
    }

    protected virtual void HandleUserDataRecords(IReadOnlyDictionary<string, UserDataRecord>? records, Action<bool, Dictionary<string, string?>?>? callback)
    {
        var map = new Dictionary<string, string?>(StringComparer.Ordinal);
        if (records is not null)
            foreach (var (key, record) in records) map[key] = record.Value;
        callback?.Invoke(true, map);
    }

    public virtual void UpdateDisplayName(string displayName, Action<bool>? callback)
    {
        if (RequireClient(callback) is not { } backend) return;
        backend.UpdateUserTitleDisplayName(displayName, () => callback?.Invoke(true), error => HandlePlayFabError(error, callback));
    }

    // ---- mail

    /// <summary>The personal mail; fails when the "mail" key is absent.</summary>
    public virtual void GetMail(Action<bool, List<RemoteLetter>?> callback) =>
        GetPlayerReadOnlyData([PERSONAL_MAIL_KEY], (success, data) =>
        {
            if (success && data is not null && data.TryGetValue(PERSONAL_MAIL_KEY, out var text)) callback(true, DeserializeMail(text));
            else callback(false, null);
        });

    public virtual List<RemoteLetter> DeserializeMail(string? text) => RemoteLetterReader.ReadList(text, "Unable to deserialize player mail");

    public virtual void AddMailToMailSystem(bool success, List<RemoteLetter>? letters)
    {
        if (!success || letters is null || !MailSystem.exists) return;
        foreach (var letter in letters) MailSystem.instance!.AddNonPersistentLetter(letter);
    }

    /// <summary>Confirms a claim with the backend's "ClaimMail" script; a script error refuses it.</summary>
    public virtual void ClaimMail(string letterGuid, Action<bool>? callback)
    {
        if (RequireClient(callback) is not { } backend) return;
        var argument = new JObject { ["guid"] = letterGuid }.ToString(Newtonsoft.Json.Formatting.None);
        backend.ExecuteCloudScript(new ExecuteCloudScriptRequest(CLAIM_MAIL_METHOD_NAME, argument),
            result => HandleCloudScriptResult(result, callback),
            error => HandlePlayFabError(error, callback));
    }

    protected virtual void HandleCloudScriptResult(ExecuteCloudScriptResult result, Action<bool>? callback)
    {
        if (result.Error is { } scriptError)
        {
            Log.Error(ErrorLine + "(" + scriptError.Error + ", " + scriptError.Message + ")\n" + scriptError.StackTrace);
            callback?.Invoke(false);
            return;
        }
        callback?.Invoke(true);
    }

    // ---- failures

    protected virtual void HandlePlayFabError(BackendError error, Action<bool>? callback)
    {
        Log.Error(ErrorLine + error);
        callback?.Invoke(false);
    }

    protected virtual void HandlePlayFabError<T>(BackendError error, Action<bool, T?>? callback)
    {
        Log.Error(ErrorLine + error);
        callback?.Invoke(false, default);
    }

    /// <summary>The backend client, or null after the failure has been logged and answered.</summary>
    private IPlayFabClient? RequireClient(Action<bool>? callback)
    {
        if (Client is { } backend) return backend;
        HandlePlayFabError(new BackendError(BackendError.NOT_AUTHENTICATED, "NotAuthenticated", "No backend client is registered"), callback);
        return null;
    }
}

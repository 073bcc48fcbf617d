using Engine.Device;
using Engine.Scenes;

namespace Vantor;

/// <summary>
/// Connects the crash reporter to the app: tags reports with the player's id (following every id change)
/// and attaches this run's log, the local save file and the save last loaded. Attachments leave the
/// device, so login secrets, session tickets and tokens are removed from them first.
/// </summary>
public class AppCenterLogAttacher : BaseBehaviour, IMessageObserver
{
    public const string DeviceLogFileName = "device-log.txt";
    public const string SaveFileName = "saveFile.dat";
    public const string LastLoadedSaveFileName = "lastLoadedSaveFile.dat";


    public string userIDKey = "cloudUserID";
    public string unknownUserID = "unknown";
    public bool includeCurrentSave = true;
    public bool includeLoadedSave = true;

    /// <summary>The local save file's name in the persistent data folder.</summary>
    public string localSaveFileName = "saveData.dat";

    public ICrashReporter? crashReporter;

    public string currentUserID { get; private set; } = "";

    protected override void OnStart()
    {
        if (crashReporter is null && ServiceProvider.DefaultProvider.TryGetService<ICrashReporter>(out var registered)) crashReporter = registered;
        if (crashReporter is null) return;
        crashReporter.SetAttachmentProvider(AttachLogToError);
        crashReporter.EnableUnhandledExceptionReporting();
        UpdateUserID(Identity.GetID(userIDKey));
        Messenger.RegisterObserver(Identity.MESSAGE_ID_CHANGED, this, OnIdChanged);
    }

    /// <summary>Every id change, of any kind, reads the user id again; the message's own value wins for its kind.</summary>
    private void OnIdChanged(SmartDictionary parameters) =>
        UpdateUserID(parameters.GetValue<string?>("kind", null) == userIDKey
            ? parameters.GetValue<string?>("value", null)
            : Identity.GetID(userIDKey));

    public void UpdateUserID(string? id)
    {
        currentUserID = string.IsNullOrEmpty(id) ? unknownUserID : id;
        crashReporter?.SetUserID(currentUserID);
    }

    public IReadOnlyList<CrashAttachment> AttachLogToError(CrashReport report)
    {
        var attachments = new List<CrashAttachment>();
        if (!LogWriter.exists || !EngineObject.IsLive(this)) return attachments;

        TryAdd(attachments, DeviceLogFileName, () => LogWriter.instance!.GetCurrentLogContent());
        if (includeCurrentSave) TryAdd(attachments, SaveFileName, ReadLocalSave);
        if (includeLoadedSave) TryAdd(attachments, LastLoadedSaveFileName, WriteLoadedSave);
        return attachments;
    }

    private string? ReadLocalSave()
    {
        var path = Path.Combine(ApplicationInfo.PersistentDataPath, localSaveFileName);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    private static string? WriteLoadedSave() =>
        SaveSystem.instance?.lastLoadedData is { } data ? JsonSerializer.SerializeObject(data) : null;

    /// <summary>A failure while building one attachment skips only that one.</summary>
    private static void TryAdd(List<CrashAttachment> into, string name, Func<string?> read)
    {
        try
        {
            var text = read();
            if (!string.IsNullOrEmpty(text)) into.Add(new CrashAttachment(name, SecretRedactor.Redact(text)));
        }
        catch (Exception)
        {
            // A report with fewer attachments is still worth sending.
        }
    }
}

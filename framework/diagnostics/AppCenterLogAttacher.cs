using Engine.Device;
using Engine.Scenes;

namespace Vantor;

/// <summary>
/// Connects the crash reporter to the app: tags reports with the player's id (following every id change)
/// and attaches this run's log, the start of the local save file and of the save last loaded (about a
/// megabyte of each at most). Attachments leave the device, so login secrets, session tickets and
/// tokens are removed from them first.
/// </summary>
public class AppCenterLogAttacher : BaseBehaviour, IMessageObserver
{
    public const string DeviceLogFileName = "device-log.txt";
    public const string SaveFileName = "saveFile.dat";
    public const string LastLoadedSaveFileName = "lastLoadedSaveFile.dat";

    /// <summary>The most of a save that one attachment carries: enough for support to see what the player had.</summary>
    public const int DefaultMaximumSaveAttachmentChars = 1024 * 1024;

    public string userIDKey = "cloudUserID";
    public string unknownUserID = "unknown";
    public bool includeCurrentSave = true;
    public bool includeLoadedSave = true;

    /// <summary>The local save file's name in the persistent data folder.</summary>
    public string localSaveFileName = "saveData.dat";

    /// <summary>Each save attachment is cut after this many characters, with a line saying so.</summary>
    public int maximumSaveAttachmentChars = DefaultMaximumSaveAttachmentChars;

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

    /// <summary>
    /// The start of the save file as stored. A report comes at every logged exception, so it never reads
    /// more than it attaches, nor any of a file larger than a save can be (that file is damage, and is
    /// set aside by the save store).
    /// </summary>
    private string? ReadLocalSave()
    {
        var path = Path.Combine(ApplicationInfo.PersistentDataPath, localSaveFileName);
        var file = new FileInfo(path);
        if (!file.Exists) return null;
        var limit = SaveSystem.instance?.localDataStore is BaseDataStore store ? store.maximumTextBytes : BaseDataStore.DefaultMaximumTextBytes;
        if (file.Length > limit) return $"The save file is {file.Length} bytes, more than the {limit} a save can be; none of it is attached.";
        using var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        var buffer = new char[(int)Math.Min(maximumSaveAttachmentChars, file.Length)];
        var read = reader.ReadBlock(buffer, 0, buffer.Length);
        var text = new string(buffer, 0, read);
        return reader.Peek() < 0 ? text : text + CutNote(file.Length + " bytes in the file");
    }

    /// <summary>The loaded save as JSON, written only up to the attachment's size.</summary>
    private string? WriteLoadedSave()
    {
        if (SaveSystem.instance?.lastLoadedData is not { } data) return null;
        var text = new CappedTextWriter(maximumSaveAttachmentChars);
        try
        {
            using var writer = new Newtonsoft.Json.JsonTextWriter(text) { CloseOutput = false, AutoCompleteOnClose = false };
            JsonSerializer.serializer.Serialize(writer, data);
        }
        catch (CappedTextWriter.FullException)
        {
            return text + CutNote("more in the save");
        }
        return text.ToString();
    }

    private string CutNote(string whole) => $"\n[cut after {maximumSaveAttachmentChars} characters; {whole}]";

    /// <summary>Text that stops the writer once it holds its limit, so a large save is never written out whole.</summary>
    private sealed class CappedTextWriter(int limit) : StringWriter(System.Globalization.CultureInfo.InvariantCulture)
    {
        public sealed class FullException : Exception;

        public override void Write(char value) => Append([value]);

        public override void Write(char[] buffer, int index, int count) => Append(buffer.AsSpan(index, count));

        public override void Write(ReadOnlySpan<char> buffer) => Append(buffer);

        public override void Write(string? value) => Append(value.AsSpan());

        private void Append(ReadOnlySpan<char> text)
        {
            var builder = GetStringBuilder();
            var room = limit - builder.Length;
            if (text.Length <= room)
            {
                builder.Append(text);
                return;
            }
            builder.Append(text[..Math.Max(0, room)]);
            throw new FullException();
        }
    }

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

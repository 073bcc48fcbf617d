using System.Globalization;
using System.Text;
using Engine.Device;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// The local save: one file under the persistent data folder. Each save replaces the file whole
/// (a temporary file beside it, flushed, then moved over it), so a crash mid-write leaves the
/// previous save. A file that exists but does not read as a save is moved aside under a
/// time-stamped name and reported, never overwritten by the fresh save that replaces it.
/// </summary>
public class DiskDataStore : BaseDataStore
{
    public const string UNREADABLE_FILE_TAG = "unreadable";

    private static readonly UTF8Encoding utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);

    public readonly string fileName;

    public DiskDataStore(string fileName) => this.fileName = fileName;

    public string path => Path.Combine(ApplicationInfo.PersistentDataPath, fileName);

    protected override void StoreEncodedData(string encodedData) => AtomicFile.WriteAllBytes(path, utf8WithoutMark.GetBytes(encodedData));

    /// <summary>The file's text; none when there is no file. A file larger than the text limit is refused as damaged.</summary>
    protected override string? GetEncodedData()
    {
        var file = new FileInfo(path);
        if (!file.Exists) return null;
        if (file.Length > maximumTextBytes)
            throw new InvalidDataException($"The save file is {file.Length} bytes, more than the {maximumTextBytes} a save can be");
        return File.ReadAllText(file.FullName, Encoding.UTF8);
    }

    public override PersistentData? GetStoredData()
    {
        string? text;
        try
        {
            text = GetEncodedData();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"[DiskDataStore] Could not read the save file {path}: {exception.Message}");
            SetAside(UNREADABLE_FILE_TAG, exception.Message);
            return null;
        }
        if (text is null) return null;
        var document = string.IsNullOrWhiteSpace(text) ? null : UnpackageAndDeserialize<PersistentData>(text);
        if (document is null) SetAside(UNREADABLE_FILE_TAG, text.Length == 0 ? "The save file is empty" : "The save file does not read as a save");
        return document;
    }

    public override void ClearStoredData()
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>
    /// Moves the file aside as "{name}.{tag}-{UTC time}{extension}" and reports it as a notable
    /// error; the path it was moved to, or none when there was no file or it could not be moved.
    /// </summary>
    public virtual string? SetAside(string tag, string description) =>
        File.Exists(path) ? KeepAside(tag, description, target => File.Move(path, target)) : null;

    /// <summary>Writes the document beside the save file as <see cref="SetAside"/> names it, in this store's packaging, and reports it.</summary>
    public virtual string? StoreAside(PersistentData document, string tag, string description) =>
        StoreTextAside(SerializeAndPackage(document), tag, description);

    /// <summary>Writes a text (a copy that does not read as a document) beside the save file as <see cref="SetAside"/> names it, and reports it.</summary>
    public virtual string? StoreTextAside(string text, string tag, string description) =>
        KeepAside(tag, description, target => AtomicFile.WriteAllBytes(target, utf8WithoutMark.GetBytes(text)));

    /// <summary>Copies the file, byte for byte, beside itself as <see cref="SetAside"/> names it, and reports it; the file stays.</summary>
    public virtual string? CopyAside(string tag, string description) =>
        File.Exists(path) ? KeepAside(tag, description, target => File.Copy(path, target)) : null;

    private string? KeepAside(string tag, string description, Action<string> keep)
    {
        var target = AsidePath(path, tag);
        try
        {
            keep(target);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"[DiskDataStore] Could not keep the save data aside as {target}");
            return null;
        }
        Log.Error($"[DiskDataStore] {description}; it was kept as {target}");
        Messenger.DispatchWithNamedParameters(CommonMessages.MESSAGE_NOTABLE_ERROR,
            CommonMessages.PARAM_ERROR_TYPE.originalString, SaveSystem.NOTABLE_ERROR_TYPE,
            CommonMessages.PARAM_ERROR_DESCRIPTION.originalString, $"{description}; kept as {Path.GetFileName(target)}");
        return target;
    }

    private static string AsidePath(string source, string tag)
    {
        var folder = Path.GetDirectoryName(source)!;
        var stem = Path.GetFileNameWithoutExtension(source);
        var extension = Path.GetExtension(source);
        var stamp = DeviceClock.utcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var candidate = Path.Combine(folder, $"{stem}.{tag}-{stamp}{extension}");
        for (var n = 2; File.Exists(candidate); n++)
            candidate = Path.Combine(folder, $"{stem}.{tag}-{stamp}-{n}{extension}");
        return candidate;
    }
}

using Engine.Diagnostics;
using Newtonsoft.Json;

namespace Vantor;

/// <summary>
/// A named copy of a whole save document, for development. Only <see cref="notes"/> and
/// <see cref="persistentData"/> are written; the name ("/" makes subfolders), path and dates
/// describe the file it lives in.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public class SaveSnapshot
{
    public string? name;

    [JsonProperty("notes", Order = 0)]
    public string? notes;

    [JsonProperty("persistentData", Order = 1)]
    public PersistentData? persistentData;

    public string? path;

    public DateTime modifiedDate;

    /// <summary>Whether <see cref="notes"/> and <see cref="persistentData"/> have been read; true for a snapshot made in memory.</summary>
    public bool isLoaded { get; private set; } = true;

    /// <summary>A mark for tools.</summary>
    public bool isFavourited { get; set; }

    /// <summary>A snapshot of a file, not yet read: its name is the path below <paramref name="directory"/> without the extension.</summary>
    public static SaveSnapshot CreateFromFile(string directory, string path)
    {
        var relative = Path.GetRelativePath(directory, path).Replace(Path.DirectorySeparatorChar, '/');
        var withoutExtension = relative.EndsWith(SaveSnapshotUtility.SAVE_SNAPSHOT_EXTENSION, StringComparison.OrdinalIgnoreCase)
            ? relative[..^SaveSnapshotUtility.SAVE_SNAPSHOT_EXTENSION.Length]
            : relative;
        return new SaveSnapshot
        {
            name = Uri.UnescapeDataString(withoutExtension),
            path = path,
            modifiedDate = File.GetLastWriteTime(path),
            isLoaded = false,
        };
    }

    /// <summary>Reads the file once. A missing or unreadable file is logged and leaves the fields as they were; the snapshot counts as loaded either way.</summary>
    public void Load()
    {
        if (isLoaded) return;
        try
        {
            var read = JsonSerializer.DeserializeObject<SaveSnapshot>(File.ReadAllText(path!));
            notes = read.notes;
            persistentData = read.persistentData;
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[SaveSnapshot] Could not read the snapshot " + path);
        }
        isLoaded = true;
    }
}

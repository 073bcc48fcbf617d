using System.Text;
using Engine.Device;

namespace Vantor;

/// <summary>Save snapshot files (".savesnapshot") in a folder under the persistent data folder.</summary>
public static class SaveSnapshotUtility
{
    public const string SAVE_SNAPSHOT_EXTENSION = ".savesnapshot";
    public const string SAVE_SNAPSHOT_FOLDER = "Vantor Save Snapshots";

    public static string saveSnapshotDirectory => Path.Combine(ApplicationInfo.PersistentDataPath, SAVE_SNAPSHOT_FOLDER) + "/";

    /// <summary>
    /// The folder, the name with every ":" turned into "-", and the extension. A name that would
    /// lead outside the folder (".." parts, a rooted path) is refused.
    /// </summary>
    public static string GetPathForSnapshot(SaveSnapshot snapshot)
    {
        var folder = Path.GetFullPath(saveSnapshotDirectory);
        var name = (snapshot.name ?? "").Replace(':', '-');
        var path = Path.GetFullPath(Path.Combine(folder, name + SAVE_SNAPSHOT_EXTENSION));
        if (Path.IsPathRooted(name) || !path.StartsWith(folder, StringComparison.Ordinal))
            throw new ArgumentException($"The snapshot name \"{snapshot.name}\" leads outside the snapshot folder", nameof(snapshot));
        return path;
    }

    /// <summary>Writes the snapshot's JSON (UTF-8, indented), replacing the file. Errors reach the caller.</summary>
    public static void StoreSaveSnapshot(SaveSnapshot snapshot, string? path = null)
    {
        path ??= GetPathForSnapshot(snapshot);
        AtomicFile.WriteAllBytes(path, new UTF8Encoding(false).GetBytes(JsonSerializer.SerializeObject(snapshot, indented: true)));
    }

    /// <summary>
    /// Stores the snapshot, then (unless the lifespan is 0) deletes the snapshot files in its folder
    /// and below whose last write lies <paramref name="maxLifespanHours"/> or more before now.
    /// </summary>
    public static void StoreAutomaticSaveSnapshot(SaveSnapshot snapshot, double maxLifespanHours)
    {
        var path = GetPathForSnapshot(snapshot);
        StoreSaveSnapshot(snapshot, path);
        if (maxLifespanHours == 0) return;
        // Compared in UTC, so a change of the clocks to or from summer time does not shift the ages.
        var oldest = DeviceClock.utcNow - TimeSpan.FromHours(maxLifespanHours);
        foreach (var file in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, "*" + SAVE_SNAPSHOT_EXTENSION, SearchOption.AllDirectories))
            if (File.GetLastWriteTimeUtc(file) <= oldest) File.Delete(file);
    }

    /// <summary>Every snapshot file in the folder and below, not yet read, in the file system's order.</summary>
    public static IEnumerable<SaveSnapshot> FindAllSaveSnapshots()
    {
        var folder = Path.GetFullPath(saveSnapshotDirectory);
        if (!Directory.Exists(folder)) yield break;
        foreach (var file in Directory.EnumerateFiles(folder, "*" + SAVE_SNAPSHOT_EXTENSION, SearchOption.AllDirectories))
            yield return SaveSnapshot.CreateFromFile(folder, Path.GetFullPath(file));
    }
}

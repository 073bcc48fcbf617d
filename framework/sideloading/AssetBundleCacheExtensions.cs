using System.IO.Compression;
using Engine.Assets;
using Engine.Diagnostics;

namespace Vantor.Sideloading;

/// <summary>
/// Downloaded asset bundles. A bundle travels as one archive of its folder (its "bundle.json" and
/// files); the cache checks the archive's SHA-256 on every load and unpacks it afresh into its own
/// folder, so nothing altered on disk since the download reaches the game. Entry names are checked
/// like ids: nothing is written outside the bundle's folder.
/// </summary>
public static class AssetBundleCacheExtensions
{
    public const string UNPACKED_FOLDER = "Bundles";

    /// <summary>More entries than this is not a bundle of this game.</summary>
    public const int MaxEntries = 1024;

    /// <summary>The unpacked size a bundle may reach.</summary>
    public const long MaxUnpackedBytes = 512L * 1024 * 1024;

    /// <summary>Where downloaded bundles are unpacked: a folder per bundle id below it.</summary>
    public static string unpackedRoot => Path.Combine(SideloaderCache.cacheRoot, UNPACKED_FOLDER);

    /// <summary>The downloaded bundle of that id; none when there is no newer downloaded copy or it is unusable.</summary>
    public static AssetBundle? LoadAssetBundle(this SideloaderCache cache, string? assetID)
    {
        if (!cache.IsAssetCachedAndNewer(assetID) || !SideloaderAssetID.TryNormalize(assetID, out var id)) return null;
        var archive = cache.LoadAsset(assetID);
        if (archive is null) return null;
        return TryUnpack(archive, unpackedRoot, id) ? AssetBundle.LoadFromFolder(unpackedRoot, id) : null;
    }

    /// <summary>The bundle (or none) to the callback, at once: unpacking is a file copy of a checked archive.</summary>
    public static void LoadAssetBundleAsync(this SideloaderCache cache, string? assetID, Action<AssetBundle?>? callback) =>
        callback?.Invoke(cache.LoadAssetBundle(assetID));

    /// <summary>
    /// Unpacks the archive into root/id, replacing what was there; false (and nothing left behind) for an
    /// archive that is unreadable, too large, or names an entry outside the bundle's folder.
    /// </summary>
    public static bool TryUnpack(byte[] archive, string root, string id)
    {
        if (!SideloaderAssetID.TryResolveUnder(root, id, out var target)) return false;
        var staging = target + ".unpacking";
        try
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
            Directory.CreateDirectory(staging);
            using (var zip = new ZipArchive(new MemoryStream(archive, writable: false), ZipArchiveMode.Read))
            {
                if (zip.Entries.Count > MaxEntries) return Refuse(id, "it has too many entries", staging);
                long total = 0;
                foreach (var entry in zip.Entries)
                {
                    if (entry.FullName.EndsWith('/')) continue;
                    if (!SideloaderAssetID.IsSafe(entry.FullName) || !SideloaderAssetID.TryResolveUnder(staging, entry.FullName, out var file))
                        return Refuse(id, $"the entry \"{entry.FullName}\" would leave its folder", staging);
                    total += entry.Length;
                    if (entry.Length < 0 || total > MaxUnpackedBytes) return Refuse(id, "it unpacks too large", staging);
                    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                    using var from = entry.Open();
                    using var to = File.Create(file);
                    // The declared length is not trusted: copy at most that many bytes.
                    CopyAtMost(from, to, entry.Length);
                }
            }
            if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
            Directory.Move(staging, target);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Exception(e, $"[SideloaderCache] Could not unpack the bundle \"{id}\"");
            TryDelete(staging);
            return false;
        }
    }

    private static void CopyAtMost(Stream from, Stream to, long limit)
    {
        var buffer = new byte[81920];
        long copied = 0;
        int read;
        while (copied < limit && (read = from.Read(buffer, 0, (int)Math.Min(buffer.Length, limit - copied))) > 0)
        {
            to.Write(buffer, 0, read);
            copied += read;
        }
    }

    private static bool Refuse(string id, string reason, string staging)
    {
        Log.Error($"[SideloaderCache] Refusing the bundle \"{id}\": {reason}");
        TryDelete(staging);
        return false;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[SideloaderCache] Could not remove \"{folder}\": {e.Message}");
        }
    }
}

using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Engine.Device;
using Engine.Diagnostics;

namespace Vantor.Sideloading;

/// <summary>
/// Keeps downloaded files on the device and decides, per asset id, whether the downloaded copy or
/// the built-in one is used. Every id passes through <see cref="SideloaderAssetID"/> before it is a
/// key or a path, and every path stays under the cache root. The index is written atomically, once
/// per frame at most, so storing many files costs one index write. The optional cipher is not a
/// protection of the content (its key would ship with the game): integrity comes from the SHA-256
/// each file is stored and read with.
/// </summary>
public class SideloaderCache : BehaviourSystem<SideloaderCache>
{
    public const string LOCAL_CATALOG_RESOURCE = "localResourceCatalog";
    public const string FOLDER_NAME = "VantorSideloader";

    /// <summary>Unset by default: files are then stored in the clear.</summary>
    public AESKeychain? keychain;
    public bool shouldWarnUnknownAssets;

    public AESEncryptor? encryptor;
    public SLCatalog<CachableAssetModel>? localAssetCatalog;
    public SLCatalog<CachableAssetModel> cachedAssetCatalog = new();

    private bool indexDirty;

    public static string cacheRoot => Path.Combine(ApplicationInfo.PersistentDataPath, FOLDER_NAME);

    public static string cachedAssetCatalogPath => Path.Combine(cacheRoot, "catalog.json");

    /// <summary>The file of an asset, or none when the id is not a safe id or would leave the cache root.</summary>
    public static string? GetPathToCachedAsset(string? assetID)
    {
        if (!SideloaderAssetID.TryNormalize(assetID, out var normalized)) return null;
        return SideloaderAssetID.TryResolveUnder(cacheRoot, normalized + ".bin", out var path) ? path : null;
    }

    public override void InitializeSystem()
    {
        LoadCatalogs();
        if (keychain is { m_key.Length: > 0, m_iv.Length: > 0 })
        {
            try
            {
                encryptor = new AESEncryptor(keychain.key, keychain.iv);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[SideloaderCache] The keychain is unusable; files are stored in the clear");
            }
        }
        systemStatus = SystemStatus.ready;
    }

    /// <summary>Reads the built-in and the downloaded index; a damaged index leaves an empty cache.</summary>
    public void LoadCatalogs()
    {
        localAssetCatalog = null;
        // Read straight from the built-in resources: the asset loader itself waits for this cache.
        localAssetCatalog = ReadCatalog(BuiltInAssetReaders.Read<TextAsset>(LOCAL_CATALOG_RESOURCE)?.text, "the local asset catalog");
        if (localAssetCatalog is { assets.Count: > 0 })
            foreach (var model in localAssetCatalog.assets.Values) model.isLocalAsset = true;
        else
            Log.Warning("[SideloaderCache] Could not load the local asset catalog. This means that sideloaded assets will always be favoured over local assets");

        cachedAssetCatalog = null!;
        try
        {
            if (File.Exists(cachedAssetCatalogPath))
                cachedAssetCatalog = ReadCatalog(File.ReadAllText(cachedAssetCatalogPath, Encoding.UTF8), "the cached asset catalog")!;
        }
        catch (Exception e)
        {
            Log.Exception(e, "[SideloaderCache] Could not read the cached asset catalog");
        }
        cachedAssetCatalog ??= new SLCatalog<CachableAssetModel>();
    }

    /// <summary>
    /// A catalog whose keys are re-derived from each record's normalised id: a key and its record can
    /// never disagree, and an entry with an unsafe id is dropped.
    /// </summary>
    private static SLCatalog<CachableAssetModel>? ReadCatalog(string? json, string what)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            var read = JsonSerializer.DeserializeObject<SLCatalog<CachableAssetModel>>(json);
            var clean = new SLCatalog<CachableAssetModel>();
            foreach (var model in read?.assets?.Values ?? Enumerable.Empty<CachableAssetModel>())
            {
                if (model is null || !SideloaderAssetID.TryNormalize(model.id?.originalString, out var id))
                {
                    Log.Error($"[SideloaderCache] Dropping an entry of {what} with an unusable id \"{model?.id?.originalString}\"");
                    continue;
                }
                model.id = id;
                clean.assets[id] = model;
            }
            return clean;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[SideloaderCache] Could not read {what}");
            return null;
        }
    }

    /// <summary>The copy to use: the downloaded one unless the built-in one has a higher format.</summary>
    public CachableAssetModel? GetCachedAssetModel(string? assetID, bool allowLocalModel)
    {
        if (!SideloaderAssetID.TryNormalize(assetID, out var id)) return null;
        CachableAssetModel? local = null;
        if (allowLocalModel) localAssetCatalog?.assets.TryGetValue(id, out local);
        cachedAssetCatalog.assets.TryGetValue(id, out var cached);
        if (local is null) return cached;
        if (cached is null) return local;
        if (cached.format >= local.format) return cached;
        Log.Warning($"[SideloaderCache] The local copy of the asset \"{id}\" is a higher format ({local.format}) than the cached copy ({cached.format}). Using the local copy");
        return local;
    }

    public bool IsAssetCachedAndNewer(string? assetID) => GetCachedAssetModel(assetID, true) is { isLocalAsset: false };

    /// <summary>Every downloaded id, then every built-in id that is not downloaded.</summary>
    public IEnumerable<HashedString> GetAllAssetIDs()
    {
        foreach (var id in cachedAssetCatalog.assets.Keys) yield return id;
        if (localAssetCatalog is null) yield break;
        foreach (var id in localAssetCatalog.assets.Keys)
            if (!cachedAssetCatalog.assets.ContainsKey(id)) yield return id;
    }

    /// <summary>
    /// The ids of <see cref="GetAllAssetIDs"/> that start with the prefix, in the same order, added to
    /// the list: the overlay look-up, a loop over the catalogs without nested iterators.
    /// </summary>
    public void AddAssetIDsStartingWith(string prefix, List<string> into)
    {
        foreach (var id in cachedAssetCatalog.assets.Keys)
            if (id.originalString.StartsWith(prefix, StringComparison.Ordinal)) into.Add(id.originalString);
        if (localAssetCatalog is null) return;
        foreach (var id in localAssetCatalog.assets.Keys)
            if (id.originalString.StartsWith(prefix, StringComparison.Ordinal) && !cachedAssetCatalog.assets.ContainsKey(id)) into.Add(id.originalString);
    }

    /// <summary>
    /// Stores a download when its id is safe and its bytes match the record's SHA-256. The file is
    /// replaced atomically; the index follows at the end of the frame (or <see cref="FlushIndex"/>).
    /// </summary>
    public bool AddAsset(CachableAssetModel model, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(data);
        if (!SideloaderAssetID.TryNormalize(model.id?.originalString, out var id) || GetPathToCachedAsset(id) is not { } path)
        {
            Log.Error($"[SideloaderCache] Refusing to store the asset \"{model.id?.originalString}\": its id is not a safe relative id");
            return false;
        }
        if (!HashMatches(model.sha256, data))
        {
            Log.Error($"[SideloaderCache] Refusing to store the asset \"{id}\": its SHA-256 does not match the catalog");
            return false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Not forced to disk one by one: every read checks the file's SHA-256, and a file a power cut
            // spoiled is forgotten and downloaded again; the index, written once per frame, is.
            AtomicFile.WriteAllBytes(path, encryptor is null ? data : encryptor.Encrypt(data), flushToDisk: false);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[SideloaderCache] Could not store the asset \"{id}\"");
            return false;
        }
        var stored = new CachableAssetModel(model) { id = id };
        cachedAssetCatalog.assets[id] = stored;
        indexDirty = true;
        return true;
    }

    /// <summary>Writes the index now when it changed. Called once per frame and when the cache goes away.</summary>
    public void FlushIndex()
    {
        if (!indexDirty) return;
        indexDirty = false;
        try
        {
            Directory.CreateDirectory(cacheRoot);
            FileTools.SaveFile(cachedAssetCatalogPath, JsonSerializer.SerializeObject(cachedAssetCatalog, indented: true));
        }
        catch (Exception e)
        {
            indexDirty = true;
            Log.Exception(e, "[SideloaderCache] Could not write the cached asset catalog");
        }
    }

    protected override void OnLateUpdate() => FlushIndex();

    protected override void OnDestroy()
    {
        FlushIndex();
        encryptor?.Dispose();
        encryptor = null;
        base.OnDestroy();
    }

    /// <summary>Whether to read a downloaded file, and its path.</summary>
    protected bool StartLoadAsset(string? assetID, out string path, out CachableAssetModel? model)
    {
        path = "";
        model = GetCachedAssetModel(assetID, true);
        if (model is null)
        {
            if (shouldWarnUnknownAssets) Log.Warning($"[SideloaderCache] No cached or local asset \"{assetID}\"");
            return false;
        }
        if (model.isLocalAsset || GetPathToCachedAsset(assetID) is not { } found) return false;
        if (File.Exists(found))
        {
            path = found;
            return true;
        }
        Log.Error($"[SideloaderCache] The asset \"{assetID}\" is in the cache catalog, but no file could be found for it");
        Forget(model);
        return false;
    }

    /// <summary>
    /// Drops an entry whose file is gone or unusable, so the next catalog pass downloads it again instead
    /// of counting it as downloaded. Only the entry the id resolved to goes, under the key it is stored by.
    /// </summary>
    private void Forget(CachableAssetModel model)
    {
        cachedAssetCatalog.assets.Remove(model.id!);
        indexDirty = true;
        FlushIndex();
    }

    /// <summary>The downloaded bytes, checked against the stored SHA-256; none when absent, unreadable or altered.</summary>
    public byte[]? LoadAsset(string? assetID) =>
        StartLoadAsset(assetID, out var path, out var model) ? ReadChecked(path, model!) : null;

    /// <summary>Bytes to the callback; a later frame when there is a file to read, at once otherwise.</summary>
    public void LoadAssetAsync(string? assetID, Action<byte[]?>? callback)
    {
        if (!StartLoadAsset(assetID, out var path, out var model) || !IsActiveAndEnabled)
        {
            callback?.Invoke(model is null || path.Length == 0 ? null : ReadChecked(path, model));
            return;
        }
        StartRoutine(ReadLater(path, model!, callback));
    }

    private IEnumerator ReadLater(string path, CachableAssetModel model, Action<byte[]?>? callback)
    {
        var task = Task.Run(() => File.ReadAllBytes(path));
        while (!task.IsCompleted) yield return null;
        if (task.IsFaulted) Log.Error($"[SideloaderCache] Could not read \"{model.id}\": {task.Exception?.GetBaseException().Message}");
        callback?.Invoke(task.IsCompletedSuccessfully ? Check(task.Result, model) : null);
    }

    private byte[]? ReadChecked(string path, CachableAssetModel model)
    {
        try
        {
            return Check(File.ReadAllBytes(path), model);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[SideloaderCache] Could not read the asset \"{model.id}\"");
            return null;
        }
    }

    private byte[]? Check(byte[] stored, CachableAssetModel model)
    {
        try
        {
            var clear = encryptor is null ? stored : encryptor.Decrypt(stored);
            if (HashMatches(model.sha256, clear)) return clear;
            Log.Error($"[SideloaderCache] The cached file of \"{model.id}\" does not match its SHA-256; using the built-in copy");
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[SideloaderCache] Could not decrypt the asset \"{model.id}\"");
        }
        Forget(model);
        return null;
    }

    /// <summary>True only for a 64-digit hex SHA-256 that equals the data's.</summary>
    public static bool HashMatches(string? expected, ReadOnlySpan<byte> data)
    {
        if (expected is not { Length: 64 }) return false;
        Span<byte> actual = stackalloc byte[32];
        SHA256.HashData(data, actual);
        return string.Equals(Convert.ToHexStringLower(actual), expected, StringComparison.OrdinalIgnoreCase);
    }

    public static string ComputeSha256(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));
}

/// <summary>The cache's bytes as UTF-8 text.</summary>
public static class TextCacheExtensions
{
    public static string? BinaryToString(byte[]? bytes) => bytes is null ? null : new UTF8Encoding(false).GetString(bytes);

    public static string? LoadText(this SideloaderCache cache, string? assetID) => BinaryToString(cache.LoadAsset(assetID));

    public static void LoadTextAsync(this SideloaderCache cache, string? assetID, Action<string?>? callback) =>
        cache.LoadAssetAsync(assetID, bytes => callback?.Invoke(BinaryToString(bytes)));
}

using System.Collections;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Assets;

/// <summary>
/// A folder of assets listed in its "bundle.json", found under a bundle root (the built-in
/// "content/Bundles", or a folder of downloaded bundles) by its id, a relative path such as
/// "airports/1_regional". Ids and file names that would leave their folder are refused and logged.
/// Loading an asset gives the same objects again while they live; unloading the bundle keeps the
/// objects already taken from it unless asked to destroy them too.
/// </summary>
public sealed class AssetBundle
{
    public const string DocumentName = "bundle.json";

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, (BundleAssetKind Kind, string Path)> entries;
    private readonly List<string> names;
    private readonly Dictionary<string, object[]> loaded = new(StringComparer.Ordinal);

    private AssetBundle(string id, string folder, List<string> names, Dictionary<string, (BundleAssetKind, string)> entries)
    {
        Id = id;
        Folder = folder;
        this.names = names;
        this.entries = entries;
    }

    /// <summary>The built-in bundles: "Bundles" in the content folder.</summary>
    public static string BuiltInRoot => Path.Combine(Resources.ContentRoot, "Bundles");

    public string Id { get; }

    public string Folder { get; }

    /// <summary>False once unloaded; nothing more can be loaded from it then.</summary>
    public bool IsLoaded { get; private set; } = true;

    /// <summary>True when the folder holds a bundle document; refused ids give false without logging.</summary>
    public static bool Exists(string root, string bundleId) =>
        TryLocate(root, bundleId, log: false, out var folder) && File.Exists(Path.Combine(folder, DocumentName));

    /// <summary>Reads the bundle now; null when it is missing (nothing logged), refused or unreadable (logged).</summary>
    public static AssetBundle? LoadFromFolder(string root, string bundleId)
    {
        if (!TryLocate(root, bundleId, log: true, out var folder)) return null;
        var documentFile = Path.Combine(folder, DocumentName);
        string json;
        try
        {
            if (!File.Exists(documentFile)) return null;
            if (!LinkedPaths.StaysInside(folder, documentFile))
            {
                Log.Error($"[AssetBundle] Refusing bundle \"{bundleId}\": its document links out of the bundle folder");
                return null;
            }
            json = File.ReadAllText(documentFile);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[AssetBundle] Could not read bundle \"{bundleId}\": {exception.Message}");
            return null;
        }
        BundleDocument? document;
        try
        {
            document = JsonSerializer.Deserialize<BundleDocument>(json, JsonOptions);
        }
        catch (JsonException exception)
        {
            Log.Error($"[AssetBundle] Could not read bundle \"{bundleId}\": {exception.Message}");
            return null;
        }
        var normalizedId = ResourcePath.TryNormalize(bundleId, out var id, out _) ? id : bundleId;
        return Build(normalizedId, folder, document?.Assets ?? []);
    }

    /// <summary>Reads the bundle; the request completes at the start of the next frame.</summary>
    public static AssetLoadRequest<AssetBundle> LoadFromFolderAsync(string root, string bundleId) =>
        AssetLoadRequest<AssetBundle>.NextFrame(LoadFromFolder(root, bundleId));

    /// <summary>
    /// Reads the bundle and calls back exactly once in a later frame, from a routine on the host: with the
    /// bundle, or null when it could not be read. A host that cannot run routines (inactive or destroyed)
    /// is answered at once; one that goes away while waiting is answered with null.
    /// </summary>
    public static void LoadFromFolderAsync(string root, string bundleId, Component host, Action<AssetBundle?> callback)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(callback);
        if (!host.IsActiveAndEnabled)
        {
            callback(LoadFromFolder(root, bundleId));
            return;
        }
        host.StartRoutine(Deliver(LoadFromFolderAsync(root, bundleId), callback));
    }

    public IReadOnlyList<string> GetAllAssetNames() => names;

    public bool Contains(string name) => entries.ContainsKey(name);

    /// <summary>The asset of exactly that name when it is a T (its sub-assets are not matched); else null.</summary>
    public T? LoadAsset<T>(string name) where T : class => LoadAssetWithSubAssets(name).FirstOrDefault() as T;

    /// <summary>
    /// The asset of exactly that name followed by its sub-assets (an atlas's sprites, a sprite's texture);
    /// empty when the bundle has no such asset or it cannot be read (logged).
    /// </summary>
    public object[] LoadAssetWithSubAssets(string name)
    {
        if (!IsLoaded)
        {
            Log.Error($"[AssetBundle] Bundle \"{Id}\" is unloaded; \"{name}\" cannot be loaded from it");
            return [];
        }
        if (name is null || !entries.TryGetValue(name, out var entry)) return [];
        // Objects released elsewhere are made afresh; the rest are handed out again.
        if (loaded.TryGetValue(name, out var known) && known.All(AssetLifetime.IsLive)) return [.. known];
        var made = Read(name, entry.Kind, entry.Path);
        if (made.Length > 0) loaded[name] = made;
        return [.. made];
    }

    /// <summary>As <see cref="LoadAssetWithSubAssets"/>; the request completes at the start of the next frame.</summary>
    public AssetLoadRequest<object[]> LoadAssetWithSubAssetsAsync(string name) =>
        AssetLoadRequest<object[]>.NextFrame(LoadAssetWithSubAssets(name));

    /// <summary>Closes the bundle. With unloadAllLoadedObjects the objects taken from it are destroyed as well; otherwise they stay usable.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsLoaded) return;
        IsLoaded = false;
        if (unloadAllLoadedObjects)
            foreach (var objects in loaded.Values)
                foreach (var asset in objects) AssetLifetime.Release(asset);
        loaded.Clear();
    }

    public override string ToString() => Id;

    private static IEnumerator Deliver(AssetLoadRequest<AssetBundle> request, Action<AssetBundle?> callback)
    {
        var answered = false;
        try
        {
            yield return request;
            answered = true;
            callback(request.Asset);
        }
        finally
        {
            if (!answered)
            {
                // Stopped before the answer (its host went away): still exactly one callback.
                answered = true;
                request.Asset?.Unload(false);
                callback(null);
            }
        }
    }

    private static bool TryLocate(string root, string bundleId, bool log, out string folder)
    {
        folder = "";
        if (!ResourcePath.TryNormalize(bundleId, out var relative, out var reason))
        {
            if (log) Log.Error($"[AssetBundle] Refusing bundle id \"{bundleId}\": {reason}");
            return false;
        }
        var rootFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        folder = Path.GetFullPath(Path.Combine(rootFolder, relative));
        // Bundle folders are written by downloads: a link inside may lead anywhere.
        if (folder.StartsWith(rootFolder, StringComparison.Ordinal) && (!Directory.Exists(folder) || LinkedPaths.StaysInside(rootFolder, folder))) return true;
        if (log) Log.Error($"[AssetBundle] Refusing bundle id \"{bundleId}\": it leaves the bundle folder");
        return false;
    }

    private static AssetBundle Build(string id, string folder, List<BundleAssetDocument> assets)
    {
        var names = new List<string>();
        var entries = new Dictionary<string, (BundleAssetKind, string)>(StringComparer.Ordinal);
        var inside = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        foreach (var asset in assets)
        {
            BundleAssetKind? kind = asset.Type?.ToLowerInvariant() switch
            {
                "sprite" => BundleAssetKind.Sprite,
                "atlas" => BundleAssetKind.Atlas,
                "texture" => BundleAssetKind.Texture,
                "text" => BundleAssetKind.Text,
                "bytes" => BundleAssetKind.Bytes,
                "manifest" => BundleAssetKind.Manifest,
                _ => null,
            };
            if (string.IsNullOrEmpty(asset.Name) || kind is null || entries.ContainsKey(asset.Name))
            {
                Log.Error($"[AssetBundle] Bundle \"{id}\": asset \"{asset.Name}\" needs a new name and a type of sprite, atlas, texture, text, bytes or manifest; skipped");
                continue;
            }
            if (!ResourcePath.TryNormalize(asset.File, out var relative, out var reason)
                || Path.GetFullPath(Path.Combine(inside, relative)) is var path && !path.StartsWith(inside, StringComparison.Ordinal))
            {
                Log.Error($"[AssetBundle] Bundle \"{id}\": refusing the file \"{asset.File}\" of \"{asset.Name}\": {(reason.Length > 0 ? reason : "it leaves the bundle folder")}");
                continue;
            }
            names.Add(asset.Name);
            entries[asset.Name] = (kind.Value, path);
        }
        return new AssetBundle(id, folder, names, entries);
    }

    private object[] Read(string name, BundleAssetKind kind, string path)
    {
        if ((File.Exists(path) || Directory.Exists(path)) && !LinkedPaths.StaysInside(Folder, path))
        {
            Log.Error($"[AssetBundle] Bundle \"{Id}\": refusing \"{name}\": its file links out of the bundle folder");
            return [];
        }
        object[] made = kind switch
        {
            BundleAssetKind.Sprite => SpriteFiles.LoadSprite(path, name) is { } sprite ? [sprite, Named(sprite.Texture, name)] : [],
            BundleAssetKind.Atlas => LoadAtlas(path, name, Folder) is { } atlas ? [atlas, .. atlas.Sprites] : [],
            BundleAssetKind.Texture => TextureLoader.FromFile(path) is { } texture ? [Named(texture, name)] : [],
            BundleAssetKind.Text or BundleAssetKind.Bytes => ReadBytes(path) is { } bytes ? [new DataAsset(name, bytes)] : [],
            BundleAssetKind.Manifest => ReadText(path) is { } text && AssetBundleManifest.Parse(text, name, $"bundle \"{Id}\"/{name}") is { } manifest ? [manifest] : [],
            _ => [],
        };
        if (made.Length == 0 && !File.Exists(path) && !Directory.Exists(path))
            Log.Error($"[AssetBundle] Bundle \"{Id}\" lists \"{name}\" but its file is missing");
        return made;
    }

    private static SpriteAtlas? LoadAtlas(string path, string name, string folder) =>
        Directory.Exists(path) ? SpriteFiles.LoadFolderAtlas(path, name, confinedTo: folder)
        : File.Exists(path) ? SpriteFiles.LoadPackedAtlas(path, name)
        : null;

    private static Texture Named(Texture texture, string name)
    {
        texture.Name = name;
        return texture;
    }

    private static string? ReadText(string path) => ReadBytes(path) is { } bytes ? new DataAsset("", bytes).Text : null;

    private static byte[]? ReadBytes(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[AssetBundle] Could not read {path}: {exception.Message}");
            return null;
        }
    }
}

using System.Collections;
using Engine.Assets;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Loads bundles (with the dependencies the platform's manifest lists) through the asset loader, so a
/// downloaded bundle replaces the built-in one, and loads assets out of them. Every loaded bundle and
/// asset is kept with the set of referencers holding it; what nobody holds is unloaded when asked.
/// Every request is answered exactly once, at once or frames later, with the object or with null.
/// </summary>
[DependsOnSystem(typeof(AssetLoader))]
public class AssetBundleSystem : BehaviourSystem<AssetBundleSystem>
{
    public const string ASSET_BUNDLE_MANIFEST_NAME = AssetBundleManifest.AssetName;
    public const string MESSAGE_UNUSED_ASSET_UNLOADED = "unusedBundledAssetsUnloaded";

    /// <summary>The bundle holding the dependency lists of all bundles.</summary>
    public const string MANIFEST_BUNDLE_ID = "Android";

    private const string SYSTEM_REFERENCER = "AssetBundleSystem";

    public bool logLoadingRequests;
    public bool logLoadedRequests;
    public bool logUnloadedRequests;
    public bool logFailedLoads = true;

    protected readonly Dictionary<HashedString, RefCountedAssetBundle> assetBundles = [];
    protected readonly Dictionary<HashedString, RefCountedAssetArray> assets = [];
    protected readonly Dictionary<HashedString, List<Action<IAssetBundle?>?>> assetBundleLoadRequests = [];

    /// <summary>Loads in progress per bundle id or asset key; counted, so overlapping asset loads keep the key locked until the last ends.</summary>
    protected readonly Dictionary<HashedString, int> currentlyLoadingIDs = [];

    protected AssetBundleManifest? masterManifest;

    public AssetBundleManifest? manifest => masterManifest;

    public override void InitializeSystem()
    {
        LoadAsset<AssetBundleManifest>(MANIFEST_BUNDLE_ID, ASSET_BUNDLE_MANIFEST_NAME, SYSTEM_REFERENCER, loaded =>
        {
            masterManifest = loaded;
            if (loaded is null) Log.Error($"[AssetBundleSystem] Could not load the bundle manifest \"{ASSET_BUNDLE_MANIFEST_NAME}@{MANIFEST_BUNDLE_ID}\"");
            systemStatus = loaded is null ? SystemStatus.failed : SystemStatus.ready;
        });
    }

    public virtual void LoadAsset<T>(string bundleID, string assetID, HashedString? referencer, Action<T?>? callback) where T : class =>
        LoadAsset(bundleID, assetID, null, referencer, callback);

    /// <summary>Loads the asset (or its named sub-asset) of type T for the referencer and hands it, or null, to the callback.</summary>
    public virtual void LoadAsset<T>(string bundleID, string assetID, string? subAssetID, HashedString? referencer, Action<T?>? callback) where T : class
    {
        if (!TryNormalizeBundleID(bundleID, out var id))
        {
            callback?.Invoke(null);
            return;
        }
        if (string.IsNullOrEmpty(assetID))
        {
            Log.Error($"[AssetBundleSystem] Refusing a request without an asset id from the bundle \"{id}\"");
            callback?.Invoke(null);
            return;
        }
        HashedString key = AssetKey(assetID, id);
        var wanted = string.IsNullOrEmpty(subAssetID) ? assetID : subAssetID;
        if (assets.TryGetValue(key, out var holder))
        {
            if (!holder.HasDestroyedObjects)
            {
                // An intact asset without that name and type is a failed request; its holders keep it.
                var found = holder.GetAsset<T>(wanted);
                if (found is null) FailAsset(key.originalString);
                else AddReference(holder, referencer);
                callback?.Invoke(found);
                return;
            }
            Log.Warning($"[AssetBundleSystem] The asset \"{key}\" has been unloaded outside of this system");
            assets.Remove(key);
        }
        BeginLoading(key);
        LoadAssetBundle(id, null, bundle =>
        {
            if (bundle is null)
            {
                FinishAsset(key, wanted, referencer, null, callback);
                return;
            }
            var request = bundle.LoadAssetWithSubAssetsAsync(assetID);
            if (IsActiveAndEnabled) StartRoutine(WaitForAsset(request, key, wanted, referencer, callback));
            else FinishAsset(key, wanted, referencer, request.isDone ? request.asset as object?[] : null, callback);
        });
    }

    /// <summary>
    /// Loads an asset a bundle may or may not hold, such as a picture that overrides art drawn in code: when the
    /// bundle does not list it the callback gets null and nothing is logged, since the caller has its own art.
    /// A bundle that fails to load, or a listed asset that does not load, is still reported.
    /// </summary>
    public virtual void LoadOptionalAsset<T>(string bundleID, string assetID, string? subAssetID, HashedString? referencer, Action<T?>? callback) where T : class
    {
        if (string.IsNullOrEmpty(assetID) || FindAsset(bundleID, assetID, out _) is not null)
        {
            LoadAsset(bundleID, assetID, subAssetID, referencer, callback);
            return;
        }
        LoadAssetBundle(bundleID, null, bundle =>
        {
            if (bundle is null || !bundle.Contains(assetID)) callback?.Invoke(null);
            else LoadAsset(bundleID, assetID, subAssetID, referencer, callback);
        });
    }

    /// <summary>Loads the bundle with its dependencies for the referencer and hands it, or null, to the callback.</summary>
    public virtual void LoadAssetBundle(string bundleID, HashedString? referencer, Action<IAssetBundle?>? callback)
    {
        if (!TryNormalizeBundleID(bundleID, out var id))
        {
            callback?.Invoke(null);
            return;
        }
        if (TryGetLiveBundle(id) is { } holder)
        {
            AddReference(holder, referencer);
            callback?.Invoke(holder.value);
            return;
        }
        StartBundleLoad(id, referencer, callback, withDependencies: true);
    }

    /// <summary>Removes the referencer from the asset's holder; never unloads.</summary>
    public virtual void ReleaseAsset(string bundleID, string assetID, HashedString? referencer)
    {
        if (FindAsset(bundleID, assetID, out _) is { } holder) RemoveReference(holder, referencer);
    }

    /// <summary>Removes the referencer and unloads the asset when nobody holds it any more.</summary>
    public virtual void ReleaseAssetAndTryToUnload(string bundleID, string assetID, HashedString? referencer)
    {
        if (FindAsset(bundleID, assetID, out var key) is not { } holder) return;
        RemoveReference(holder, referencer);
        if (!holder.Unload(false)) return;
        assets.Remove(key);
        if (logUnloadedRequests) Log.Info("[AssetBundleSystem] Unloading resource \"" + assetID + "\"");
    }

    public virtual void ReleaseAssetBundle(string bundleID, HashedString? referencer)
    {
        if (ResourcePath.TryNormalize(bundleID, out var id, out _) && assetBundles.TryGetValue(id, out var holder))
            RemoveReference(holder, referencer);
    }

    /// <summary>Removes the referencer from every bundle holder, then from every asset holder.</summary>
    public virtual void ReleaseAll(HashedString? referencer)
    {
        if (HashedString.IsNullOrEmpty(referencer)) return;
        foreach (var holder in assetBundles.Values) holder.RemoveReference(referencer!);
        foreach (var holder in assets.Values) holder.RemoveReference(referencer!);
    }

    /// <summary>Unloads every bundle and asset nobody holds, then tells "unusedBundledAssetsUnloaded".</summary>
    public virtual void UnloadUnusedResources()
    {
        Unload(forceUnload: false);
        Messenger.Dispatch(MESSAGE_UNUSED_ASSET_UNLOADED);
    }

    public virtual bool IsAssetBundleLoaded(string bundleID) =>
        ResourcePath.TryNormalize(bundleID, out var id, out _) && assetBundles.ContainsKey(id);

    /// <summary>Whether the asset is kept by this system now: loaded and not unloaded since, held or not.</summary>
    public virtual bool IsAssetLoaded(string bundleID, string assetID) => FindAsset(bundleID, assetID, out _) is not null;

    public virtual bool IsBundleLocked(string bundleID) =>
        ResourcePath.TryNormalize(bundleID, out var id, out _)
        && (IsLoading(id) || assetBundles.TryGetValue(id, out var holder) && holder.referenceCount > 0);

    public virtual bool IsAssetLocked(string bundleID, string assetID)
    {
        if (!ResourcePath.TryNormalize(bundleID, out var id, out _)) return false;
        HashedString key = AssetKey(assetID, id);
        return IsLoading(key) || assets.TryGetValue(key, out var holder) && holder.referenceCount > 0;
    }

    protected override void OnDestroy()
    {
        Unload(forceUnload: true);
        base.OnDestroy();
    }

    protected static string AssetKey(string assetID, string bundleID) => string.Format("{0}@{1}", assetID, bundleID);

    private void StartBundleLoad(string id, HashedString? referencer, Action<IAssetBundle?>? callback, bool withDependencies)
    {
        HashedString key = id;
        if (assetBundleLoadRequests.TryGetValue(key, out var waiting))
        {
            // Another load of this bundle is under way; its end answers this request too.
            waiting.Add(callback);
            return;
        }
        assetBundleLoadRequests[key] = [callback];
        BeginLoading(key);
        if (logLoadingRequests) Log.Info($"[AssetBundleSystem] Loading bundle \"{id}\"");
        if (IsActiveAndEnabled) StartRoutine(LoadBundle(id, referencer, withDependencies));
        else FinishBundle(id, referencer, null);
    }

    private IEnumerator LoadBundle(string id, HashedString? referencer, bool withDependencies)
    {
        IAssetBundle? bundle = null;
        var finished = false;
        try
        {
            var dependencyFailed = false;
            var dependencies = withDependencies && masterManifest is not null ? masterManifest.GetAllDependencies(id) : [];
            foreach (var dependency in dependencies)
            {
                if (!TryNormalizeBundleID(dependency, out var dependencyID))
                {
                    dependencyFailed = true;
                    break;
                }
                if (TryGetLiveBundle(dependencyID) is { } loaded)
                {
                    AddReference(loaded, referencer);
                    continue;
                }
                var answered = false;
                StartBundleLoad(dependencyID, referencer, result =>
                {
                    answered = true;
                    dependencyFailed = result is null;
                }, withDependencies: false);
                while (!answered) yield return null;
                if (dependencyFailed) break;
            }
            if (!dependencyFailed && AssetLoader.instance is { } loader)
            {
                var arrived = false;
                loader.LoadAssetAsync<IAssetBundle>(id, result =>
                {
                    bundle = result;
                    arrived = true;
                });
                while (!arrived) yield return null;
            }
            finished = true;
            FinishBundle(id, referencer, bundle);
        }
        finally
        {
            // Stopped before its end (the system went away): the waiting requests still get their one answer.
            if (!finished)
            {
                bundle?.Unload(false);
                FinishBundle(id, referencer, null);
            }
        }
    }

    private void FinishBundle(string id, HashedString? referencer, IAssetBundle? bundle)
    {
        HashedString key = id;
        var waiting = assetBundleLoadRequests.GetValueOrDefault(key) ?? [];
        assetBundleLoadRequests.Remove(key);
        if (bundle is not null)
        {
            if (logLoadedRequests) Log.Info($"[AssetBundleSystem] Loaded bundle \"{id}\"");
            var holder = new RefCountedAssetBundle(bundle);
            AddReference(holder, referencer);
            assetBundles[key] = holder;
        }
        else if (logFailedLoads)
        {
            Log.Warning($"[AssetBundleSystem] Could not load the bundle \"{id}\"");
        }
        EndLoading(key);
        foreach (var callback in waiting) callback?.Invoke(bundle);
    }

    private IEnumerator WaitForAsset<T>(AssetRequest request, HashedString key, string wanted, HashedString? referencer, Action<T?>? callback) where T : class
    {
        var finished = false;
        try
        {
            while (!request.isDone) yield return null;
            finished = true;
            FinishAsset(key, wanted, referencer, request.asset as object?[], callback);
        }
        finally
        {
            if (!finished) FinishAsset(key, wanted, referencer, null, callback);
        }
    }

    private void FinishAsset<T>(HashedString key, string wanted, HashedString? referencer, object?[]? objects, Action<T?>? callback) where T : class
    {
        EndLoading(key);
        var holder = new RefCountedAssetArray(WithAtlasViews(objects ?? []));
        var found = holder.GetAsset<T>(wanted);
        if (found is null)
        {
            FailAsset(key.originalString);
            callback?.Invoke(null);
            return;
        }
        if (logLoadedRequests) Log.Info($"[AssetBundleSystem] Loaded asset \"{key}\"");
        // An overlapping load of the same asset finished first: join its holder so neither referencer is lost.
        if (assets.TryGetValue(key, out var earlier) && !earlier.HasDestroyedObjects && earlier.GetAsset<T>(wanted) is { } shared)
        {
            AddReference(earlier, referencer);
            callback?.Invoke(shared);
            return;
        }
        AddReference(holder, referencer);
        assets[key] = holder;
        callback?.Invoke(found);
    }

    /// <summary>Each sprite atlas is followed by its view as an <see cref="ISpriteAtlas{TSprite}"/>, under the same name.</summary>
    private static object?[] WithAtlasViews(object?[] objects) =>
        [.. objects.SelectMany(o => o is SpriteAtlas atlas ? new object?[] { atlas, new BundledSpriteAtlas(atlas) } : [o])];

    private void FailAsset(string key)
    {
        if (logFailedLoads) Log.Warning($"[AssetBundleSystem] Could not load the asset \"{key}\"");
    }

    private RefCountedAssetBundle? TryGetLiveBundle(string id)
    {
        HashedString key = id;
        if (!assetBundles.TryGetValue(key, out var holder)) return null;
        if (holder.value is { isLoaded: true }) return holder;
        Log.Warning($"[AssetBundleSystem] The asset bundle \"{id}\" has been unloaded outside of this system");
        assetBundles.Remove(key);
        return null;
    }

    private RefCountedAssetArray? FindAsset(string bundleID, string assetID, out HashedString key)
    {
        key = null!;
        if (!ResourcePath.TryNormalize(bundleID, out var id, out _) || string.IsNullOrEmpty(assetID)) return null;
        key = AssetKey(assetID, id);
        return assets.GetValueOrDefault(key);
    }

    private void Unload(bool forceUnload)
    {
        UnloadAll(assetBundles, forceUnload);
        UnloadAll(assets, forceUnload);
    }

    private void UnloadAll<THolder>(Dictionary<HashedString, THolder> holders, bool forceUnload) where THolder : IRefCountedObject
    {
        foreach (var (id, holder) in holders.ToList())
        {
            if (!holder.Unload(forceUnload)) continue;
            holders.Remove(id);
            if (logUnloadedRequests) Log.Info($"[AssetBundleSystem] Unloading resource \"{id}\"");
        }
    }

    /// <summary>Bundle ids become folder paths: only relative ids that stay inside the bundle folder are accepted.</summary>
    private static bool TryNormalizeBundleID(string? bundleID, out string id)
    {
        if (ResourcePath.TryNormalize(bundleID, out id, out var reason)) return true;
        Log.Error($"[AssetBundleSystem] Refusing bundle id \"{bundleID}\": {reason}");
        return false;
    }

    private bool IsLoading(HashedString key) => currentlyLoadingIDs.ContainsKey(key);

    private void BeginLoading(HashedString key) => currentlyLoadingIDs[key] = currentlyLoadingIDs.GetValueOrDefault(key) + 1;

    private void EndLoading(HashedString key)
    {
        if (!currentlyLoadingIDs.TryGetValue(key, out var count)) return;
        if (count <= 1) currentlyLoadingIDs.Remove(key);
        else currentlyLoadingIDs[key] = count - 1;
    }

    private static void AddReference(IRefCountedObject holder, HashedString? referencer)
    {
        if (!HashedString.IsNullOrEmpty(referencer)) holder.AddReference(referencer!);
    }

    private static void RemoveReference(IRefCountedObject holder, HashedString? referencer)
    {
        if (!HashedString.IsNullOrEmpty(referencer)) holder.RemoveReference(referencer!);
    }
}

namespace Vantor.Sideloading;

/// <summary>
/// Serves a downloaded copy when the cache chooses one and the built-in copy otherwise, and extends
/// built-in JSON lists with downloaded overlays. Every call asks the cache afresh.
/// </summary>
public class SideloaderAssetLoaderService : LocalAssetLoaderService
{
    public readonly SideloaderAssetLoaderConfiguration SideloaderConfiguration;

    public SideloaderAssetLoaderService(SideloaderAssetLoaderConfiguration configuration) : base(configuration.Local) =>
        SideloaderConfiguration = configuration;

    private static SideloaderCache? cache => SideloaderCache.exists ? SideloaderCache.instance : null;

    public override T? LoadAsset<T>(string id) where T : class
    {
        if (cache is { } live && typeof(T) == typeof(TextAsset) && live.LoadText(id) is { } text)
            return new TextAsset(id, text) as T;
        if (cache is { } withBundles && IsBundleType<T>() && withBundles.LoadAssetBundle(id) is { } bundle)
            return new EngineAssetBundle(bundle) as T;
        return base.LoadAsset<T>(id);
    }

    public override void LoadAssetAsync<T>(string id, Action<T?>? callback) where T : class
    {
        if (cache is { } live && typeof(T) == typeof(TextAsset))
        {
            live.LoadTextAsync(id, text =>
            {
                if (text is not null) callback?.Invoke(new TextAsset(id, text) as T);
                else base.LoadAssetAsync(id, callback);
            });
            return;
        }
        if (cache is { } withBundles && IsBundleType<T>())
        {
            withBundles.LoadAssetBundleAsync(id, bundle =>
            {
                if (bundle is not null) callback?.Invoke(new EngineAssetBundle(bundle) as T);
                else base.LoadAssetAsync(id, callback);
            });
            return;
        }
        base.LoadAssetAsync(id, callback);
    }

    public override List<T>? LoadAllJson<T>(string id) => LoadAllJsonWithOverlays<T>(id);

    /// <summary>This engine has no editor, so the candidates are always the cache's ids.</summary>
    public override IEnumerable<string> GetIDsForLocalAssets() => GetIDsForCachedAssets();

    public virtual IEnumerable<string> GetIDsForCachedAssets()
    {
        if (cache is not { } live) yield break;
        foreach (var id in live.GetAllAssetIDs()) yield return id.originalString;
    }

    /// <summary>The overlay ids of a base id: the pattern is filled once, not once per candidate.</summary>
    public override IEnumerable<string> GetOverlayIDs(string baseID)
    {
        if (!AreOverlaysSupported())
        {
            Engine.Diagnostics.Log.Warning("[LocalAssetLoader] Overlays are not currently supported.");
            yield break;
        }
        var prefix = Configuration.OverlayPrefix.Replace(BASE_ID_TOKEN, baseID, StringComparison.Ordinal);
        var found = new List<string>();
        cache!.AddAssetIDsStartingWith(prefix, found);
        foreach (var id in found) yield return id;
    }

    public override bool AreOverlaysSupported() => !string.IsNullOrEmpty(Configuration.OverlayPrefix) && cache is not null;
}

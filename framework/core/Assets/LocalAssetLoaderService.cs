using System.Collections;
using Engine.Assets;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Serves the assets built into the application. Every internal call goes through the virtual
/// operations, so a derived service (the sideloader's, which serves downloads first and supplies
/// overlays) changes the base logic too. Asset ids become file paths, so only relative ids that
/// stay inside the content folder are accepted.
/// </summary>
public class LocalAssetLoaderService : IAssetLoaderWithOverlays
{
    public const string BASE_ID_TOKEN = "{baseID}";

    public readonly LocalAssetLoaderConfiguration Configuration;

    public LocalAssetLoaderService(LocalAssetLoaderConfiguration configuration) => Configuration = configuration;

    /// <summary>The built-in resource of that path and type; null when there is none.</summary>
    public virtual T? LoadAsset<T>(string id) where T : class =>
        TryNormalizeID(id, out var path) ? BuiltInAssetReaders.Read<T>(path) : null;

    public virtual void LoadAssetAsync<T>(string id, Action<T?>? callback) where T : class
    {
        var request = CreateRequest<T>(id);
        var host = Configuration.RoutineHost;
        if (host is null || !host.IsActiveAndEnabled)
        {
            // Without a live host no routine could run; answer now rather than never.
            callback?.Invoke(request.isDone ? request.asset as T : null);
            return;
        }
        host.StartRoutine(WaitForAssetToLoad(request, callback));
    }

    /// <summary>
    /// The JSON asset as a T; null when absent or unreadable. A list skips, with a log, each row
    /// it cannot read and keeps the others, so one bad row of static data costs only that row.
    /// </summary>
    public virtual T? LoadJson<T>(string id)
    {
        var asset = LoadAsset<TextAsset>(id);
        if (asset is null) return default;
        try
        {
            if (typeof(T).IsGenericType && typeof(T).GetGenericTypeDefinition() == typeof(List<>))
                return (T)readRows.MakeGenericMethod(typeof(T).GetGenericArguments()[0]).Invoke(null, [asset.text, id])!;
            return JsonSerializer.DeserializeObject<T>(asset.text);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is { } inner)
        {
            Log.Exception(inner, $"[LocalAssetLoader] Could not read \"{id}\" as {typeof(T).Name}");
            return default;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[LocalAssetLoader] Could not read \"{id}\" as {typeof(T).Name}");
            return default;
        }
    }

    private static readonly System.Reflection.MethodInfo readRows =
        typeof(LocalAssetLoaderService).GetMethod(nameof(ReadRows), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;

    // A null row says nothing and every reader would have to step around it, so it is skipped too.
    private static List<TRow> ReadRows<TRow>(string text, string id)
    {
        var rows = JsonSerializer.DeserializeRows<TRow>(text, (index, error) =>
            Log.Error($"[LocalAssetLoader] Skipping row {index} of \"{id}\": {error.Message}"));
        var nulls = rows.RemoveAll(row => row is null);
        if (nulls > 0) Log.Error($"[LocalAssetLoader] Skipping {nulls} empty rows of \"{id}\"");
        return rows;
    }

    /// <summary>The base list only: the local service has no overlays.</summary>
    public virtual List<T>? LoadAllJson<T>(string id) => LoadJson<List<T>>(id);

    /// <summary>
    /// Base elements first, then each overlay's in overlay order; nothing is replaced or
    /// de-duplicated here. A missing base counts as empty.
    /// </summary>
    protected List<T> LoadAllJsonWithOverlays<T>(string id)
    {
        var list = LoadJson<List<T>>(id) ?? [];
        foreach (var overlayID in GetOverlayIDs(id))
            AddOverlay(list, overlayID);
        return list;
    }

    /// <summary>Waits for the request, then hands over its asset (null when it is not a T).</summary>
    public virtual IEnumerator WaitForAssetToLoad<T>(AssetRequest request, Action<T?>? callback) where T : class
    {
        do yield return null;
        while (!request.isDone);
        callback?.Invoke(request.asset as T);
    }

    public virtual IEnumerable<string> GetOverlayIDs(string baseID)
    {
        if (!AreOverlaysSupported())
        {
            Log.Warning("[LocalAssetLoader] Overlays are not currently supported.");
            yield break;
        }
        foreach (var id in GetIDsForLocalAssets())
            if (IsOverlayID(baseID, id)) yield return id;
    }

    /// <summary>A device build lists no local asset ids.</summary>
    public virtual IEnumerable<string> GetIDsForLocalAssets() => [];

    public virtual bool IsFileLoadableAsset(string path)
    {
        var name = Path.GetFileName(path);
        if (name.StartsWith('.') || string.Equals(Path.GetExtension(path), ".meta", StringComparison.OrdinalIgnoreCase)) return false;
        return !File.Exists(path) || (File.GetAttributes(path) & FileAttributes.Hidden) == 0;
    }

    /// <summary>A prefix test: with the default pattern "X_overlay", "X_overlayed" counts as well.</summary>
    public virtual bool IsOverlayID(string baseID, string candidateID)
    {
        var prefix = Configuration.OverlayPrefix.Replace(BASE_ID_TOKEN, baseID, StringComparison.Ordinal);
        return candidateID.StartsWith(prefix, StringComparison.Ordinal);
    }

    public virtual void AddOverlay<T>(List<T> list, string overlayID)
    {
        var overlay = LoadJson<List<T>>(overlayID);
        if (overlay is null)
        {
            Log.Error("[SideloaderAssetLoader] Could not load overlay data \"" + overlayID + "\"");
            return;
        }
        list.AddRange(overlay);
    }

    /// <summary>Only the engine's editor lists local overlays, and this engine has no editor.</summary>
    public virtual bool AreOverlaysSupported() => false;

    /// <summary>
    /// Bundles are read from their folder under the bundle root and arrive next frame; other built-in
    /// resources are read at once, so their request is complete when made.
    /// </summary>
    protected virtual AssetRequest CreateRequest<T>(string id) where T : class
    {
        if (!IsBundleType<T>()) return AssetRequest.Completed(LoadAsset<T>(id));
        return new EngineAssetRequest<AssetBundle>(
            AssetBundle.LoadFromFolderAsync(AssetBundle.BuiltInRoot, id),
            bundle => bundle is null ? null : new EngineAssetBundle(bundle));
    }

    protected static bool IsBundleType<T>() => typeof(T) == typeof(IAssetBundle) || typeof(T) == typeof(EngineAssetBundle);

    /// <summary>Relative ids inside the content folder only; anything else is logged and refused.</summary>
    protected static bool TryNormalizeID(string? id, out string path)
    {
        if (ResourcePath.TryNormalize(id, out path, out var reason)) return true;
        Log.Error($"[LocalAssetLoader] Refusing asset id \"{id}\": {reason}");
        return false;
    }
}

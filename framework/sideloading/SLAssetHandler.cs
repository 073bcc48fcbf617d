/*
 * Decides on construction whether a catalog asset needs fetching, by comparing its record with the
 * copy the cache would use, then fetches it as a routine that waits frame by frame. Download does
 * not consult state first, so choosing which handlers to run is left to the caller. Received bytes
 * pass through Store, which checks them before handing them to SideloaderCache.
 */
using System.Collections;
using Engine.Diagnostics;

namespace Vantor.Sideloading;

/// <summary>One asset of the taken-in catalogs and its download.</summary>
public class SLAssetHandler
{
    public readonly XmlAssetModel model;
    public SLAssetState state;
    public SideloaderRequest? webRequest;

    public SLAssetHandler(XmlAssetModel model)
    {
        this.model = model;
        if (!model.IsPlatformSupported(VantorInfo.GetCurrentPlatform(false)) || !SideloaderAssetID.IsSafe(model.idWithoutPlatform))
        {
            state = SLAssetState.invalid;
            return;
        }
        // May be the built-in record, so an asset shipped with the application can count as
        // downloaded without any fetch.
        var cached = SideloaderCache.exists ? SideloaderCache.instance!.GetCachedAssetModel(model.idWithoutPlatform, true) : null;
        // A differing hash alone is not enough: with format 3 cached, a catalog record of format 2
        // stays downloaded, while format 3 with another hash waits for download.
        state = cached is null || (model.format >= cached.format && model.hash != cached.hash)
            ? SLAssetState.waitingToDownload
            : SLAssetState.downloaded;
    }

    /// <summary>
    /// Fetches the file and stores it only when it is no larger than declared and its SHA-256
    /// matches the catalog's. Ends in <see cref="SLAssetState.downloaded"/> or <see cref="SLAssetState.downloadFailed"/>.
    /// </summary>
    public IEnumerator Download(bool verboseLogging)
    {
        var system = SideloaderSystem.instance;
        var url = system is null ? model.url ?? "" : system.ApplyReplacements(model.url ?? "", null, null);
        state = SLAssetState.downloading;
        // A refused request is already done and has no data, so it skips the wait and ends in
        // downloadFailed.
        webRequest = system is null ? SideloaderRequest.Refused(url, "no sideloader is running") : system.CreateAssetRequest(url, model);
        try
        {
            while (!webRequest.isDone) yield return null;
            if (webRequest.error.Length > 0)
                Log.Error($"[SLAssetHandler] Error while downloading asset ({model.id}) at url: {url}\n{webRequest.error}");
            // Store must run before the finally block disposes the request and clears the field.
            var stored = webRequest.succeeded && webRequest.data is { } data && Store(data);
            if (stored)
            {
                state = SLAssetState.downloaded;
                system?.OnAssetStored();
                if (verboseLogging) Log.Info($"[SLAssetHandler] Successfully downloaded asset ({model.id}) at url: {url}");
            }
            else
            {
                state = SLAssetState.downloadFailed;
                if (verboseLogging) Log.Error($"[SLAssetHandler] Failed to download asset ({model.id}) at url: {url}");
            }
        }
        finally
        {
            // Also when the routine is stopped early: a handler is never left downloading.
            if (state == SLAssetState.downloading) state = SLAssetState.downloadFailed;
            webRequest?.Dispose();
            webRequest = null;
        }
    }

    private bool Store(byte[] data)
    {
        if (data.Length > model.fileSize)
        {
            Log.Error($"[SLAssetHandler] The asset ({model.id}) is {data.Length} bytes, more than the {model.fileSize} the catalog declares");
            return false;
        }
        if (!SideloaderCache.HashMatches(model.sha256, data))
        {
            Log.Error($"[SLAssetHandler] The asset ({model.id}) does not match the catalog's SHA-256");
            return false;
        }
        // Stored under the id without its platform prefix, the same key the constructor looks up.
        var copy = new CachableAssetModel(model) { id = model.idWithoutPlatform };
        return SideloaderCache.exists && SideloaderCache.instance!.AddAsset(copy, data);
    }
}

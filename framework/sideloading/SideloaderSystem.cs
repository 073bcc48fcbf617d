using System.Collections;
using System.Globalization;
using Engine.Diagnostics;
using Engine;

namespace Vantor.Sideloading;

/// <summary>
/// Brings the downloaded content up to date at start-up: races the primary catalog over the mirrors,
/// follows its references, makes one handler per listed asset, downloads the automatic ones and turns
/// ready once every required asset is done. Every request has a time-out, so start-up never hangs on
/// the network, and only https addresses on the mirrors' hosts are fetched (plain http on loopback only).
/// </summary>
[DependsOnSystem(typeof(SideloaderCache))]
[DependsOnSystem(typeof(TimeSystem))]
public class SideloaderSystem : BehaviourSystem<SideloaderSystem>, IMakesProgress
{
    /// <summary>Downloads that may transfer at the same time; more wait for a slot.</summary>
    public const int MaxConcurrentDownloads = 4;

    public bool verboseLogging;
    public List<PrimaryCatalogMirror> masterCatalogMirrors = [];
    public bool requireInternetTime = true;
    public float getTimeTimeout = 5f;
    public string timeProviderOverrideID = "";
    public bool isEnabledInEditor;
    public bool isEnabledOnDevice = true;
    public bool isEnabledInDevelopment = true;

    /// <summary>Time-out of one catalog request, in seconds.</summary>
    public float catalogTimeout = 10f;

    /// <summary>Time-out of one file download, in seconds.</summary>
    public float assetTimeout = 120f;

    public XmlCatalog? primaryCatalog;

    /// <summary>
    /// While true, every downloaded catalog must carry a signature of <see cref="catalogSigningKey"/>
    /// (<see cref="CatalogSignature"/>); one that does not is refused like an unreadable one, and with
    /// no key every catalog is. The game turns it on; the framework alone takes catalogs as they come.
    /// </summary>
    public bool requireSignedCatalogs;

    /// <summary>The public key the studio signs its catalogs with.</summary>
    public System.Security.Cryptography.ECDsa? catalogSigningKey;
    public readonly LinkedList<DownloadRequest> downloadCatalogRequests = new();
    public readonly Dictionary<HashedString, SLAssetHandler> assetHandlers = new();

    /// <summary>
    /// True while a catalog or a file is being fetched: every request ends by its own time-out, so a
    /// download that takes long (a slow or silent server) is progress, not a stalled start.
    /// </summary>
    public bool isMakingProgress
    {
        get
        {
            foreach (var handler in assetHandlers.Values)
                if (handler.state == SLAssetState.downloading) return true;
            foreach (var request in downloadCatalogRequests)
                if (request.webRequest is { isDone: false }) return true;
            return false;
        }
    }

    /// <summary>Files stored in the cache by this run; a restart for new content is only worth it above 0.</summary>
    public int assetsStoredThisRun { get; private set; }

    private HttpClient? http;
    private readonly SemaphoreSlim downloadSlots = new(MaxConcurrentDownloads, MaxConcurrentDownloads);
    private readonly HashSet<string> allowedHosts = new(StringComparer.OrdinalIgnoreCase);

    public sealed class DownloadRequest
    {
        public SideloaderRequest? webRequest;
        public XmlCatalog? catalog;
        public bool ignored;
    }

    public bool isEnvironmentEnabled =>
        (isEnabledInEditor || !runningInEditor) && (isEnabledOnDevice || runningInEditor) && (isEnabledInDevelopment || VantorInfo.isProductionBuild);

    // This engine has no editor: every run is a device run.
    private static bool runningInEditor => false;

    public override void InitializeSystem()
    {
        if (!isEnvironmentEnabled)
        {
            systemStatus = SystemStatus.ready;
            Log.Info("[SideloaderSystem] Environment is not supported. Disabling sideloader");
            return;
        }
        http ??= new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = TimeSpan.FromSeconds(catalogTimeout) })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
        StartRoutine(PrepareToStartDownloading());
    }

    protected override void OnDestroy()
    {
        foreach (var request in downloadCatalogRequests) request.webRequest?.Dispose();
        foreach (var handler in assetHandlers.Values) handler.webRequest?.Dispose();
        http?.Dispose();
        http = null;
        base.OnDestroy();
    }

    public virtual IEnumerator PrepareToStartDownloading()
    {
        if (!requireInternetTime)
        {
            yield return DownloadEverything();
            yield break;
        }
        var provider = !TimeSystem.exists ? null
            : string.IsNullOrEmpty(timeProviderOverrideID) ? TimeSystem.instance!.timeProvider : TimeSystem.instance!.GetTimeProvider(timeProviderOverrideID);
        if (provider is null)
        {
            Log.Warning("[SideloaderSystem] The current time is not known. Skipping sideloader");
            systemStatus = SystemStatus.ready;
            yield break;
        }
        if (provider.currentTime is null)
        {
            Log.Info($"[SideloaderSystem] The current time is not known. Waiting up to {getTimeTimeout.ToString(CultureInfo.InvariantCulture)} seconds for it to resolve.");
            yield return WaitForInternetTime(provider);
        }
        if (provider.currentTime is not null) yield return DownloadEverything();
        else
        {
            Log.Warning("[SideloaderSystem] The current time is not known. Skipping sideloader");
            systemStatus = SystemStatus.ready;
        }
    }

    public virtual IEnumerator WaitForInternetTime(ITimeProvider provider)
    {
        var elapsed = 0f;
        _ = provider.currentTime;
        while (elapsed < getTimeTimeout && provider.currentTime is null)
        {
            yield return null;
            elapsed += Time.DeltaTime;
        }
    }

    public virtual IEnumerator DownloadEverything()
    {
        yield return DownloadFastestMirror();
        if (primaryCatalog is null)
        {
            systemStatus = SystemStatus.ready;
            if (masterCatalogMirrors.Count > 0) Log.Warning("[SideloaderSystem] No primary catalog could be downloaded; the content at hand is played");
            yield break;
        }
        StartDownloadingCatalogReferences(primaryCatalog, null);
        yield return WaitForCatalogsToFinishDownloading();
        foreach (var request in downloadCatalogRequests)
        {
            request.webRequest?.Dispose();
            request.webRequest = null;
        }
        yield return DownloadAutomaticAssets();
        StartRoutine(DownloadOptionalAssets());
        systemStatus = SystemStatus.ready;
        var failed = CountFailedAutomaticAssets();
        if (failed == 0) Log.Info("[SideloaderSystem] All required assets have been downloaded");
        else Log.Warning($"[SideloaderSystem] {failed} of the assets to download at start-up could not be downloaded; the copies at hand are played");
    }

    private IEnumerator DownloadFastestMirror()
    {
        primaryCatalog = null;
        allowedHosts.Clear();
        var pending = new List<(SideloaderRequest Request, PrimaryCatalogMirror Mirror)>();
        foreach (var mirror in masterCatalogMirrors)
        {
            var url = ApplyReplacements(mirror.url ?? "", mirror.bucket, mirror.region);
            // A mirror's own host is where its catalogs and files may come from.
            if (Uri.TryCreate(url, UriKind.Absolute, out var mirrorUri)) allowedHosts.Add(mirrorUri.Host);
            pending.Add((CreateRequest(url, XmlCatalog.MaxDocumentChars * 4L, catalogTimeout, null), mirror));
        }
        try
        {
            while (pending.Count > 0 && primaryCatalog is null)
            {
                for (var i = 0; i < pending.Count && primaryCatalog is null; i++)
                {
                    var (request, mirror) = pending[i];
                    if (!request.isDone) continue;
                    if (request.error.Length > 0) Log.Error("[SideloaderSystem] Error while downloading file: " + request.url + "\n" + request.error);
                    if (TextCacheExtensions.BinaryToString(request.data) is { } text && ReadCatalog(text, request.url) is { } catalog)
                    {
                        Log.Info("[SideloaderSystem] Downloaded fastest mirror: " + request.url);
                        catalog.bucket = mirror.bucket;
                        catalog.region = mirror.region;
                        if (catalog.AreConditionsSatisfied()) primaryCatalog = catalog;
                        else Log.Error("[SideloaderSystem] The primary catalog mirror has conditions that are not satisfied. Primary catalog mirrors should not have conditions");
                    }
                    request.Dispose();
                    pending.RemoveAt(i--);
                }
                if (primaryCatalog is null && pending.Count > 0) yield return null;
            }
        }
        finally
        {
            foreach (var (request, _) in pending) request.Dispose();
        }
    }

    public virtual XmlCatalog? ParseXmlCatalog(string? text) => XmlCatalog.Parse(text);

    /// <summary>Downloaded catalogs refused this run: not signed by <see cref="catalogSigningKey"/> while signatures are required.</summary>
    public int catalogsRefused { get; private set; }

    /// <summary>The files marked to download at start-up whose download failed.</summary>
    public int CountFailedAutomaticAssets()
    {
        var failed = 0;
        foreach (var handler in assetHandlers.Values)
            if (handler.state == SLAssetState.downloadFailed && handler.model.flags.HasFlag(XmlAssetFlag.automaticallyDownload)) failed++;
        return failed;
    }

    /// <summary>A downloaded catalog, its signature checked first when signatures are required.</summary>
    private XmlCatalog? ReadCatalog(string? text, string url)
    {
        if (!requireSignedCatalogs || string.IsNullOrEmpty(text)) return ParseXmlCatalog(text);
        if (catalogSigningKey is { } key && CatalogSignature.Verify(text, key) is { } body) return ParseXmlCatalog(body);
        catalogsRefused++;
        Log.Error($"[SideloaderSystem] The catalog at {url} is not signed by the game's content key; it is refused and the content at hand is played");
        return null;
    }

    private void StartDownloadingCatalogReferences(XmlCatalog catalog, LinkedListNode<DownloadRequest>? previousNode)
    {
        foreach (var reference in catalog.references ?? [])
        {
            if (!reference.AreConditionsSatisfied())
            {
                if (verboseLogging) Log.Info($"[SideloaderSystem] Skipping catalog reference because it's conditions are not met. ({reference.id}) {reference.url}");
                continue;
            }
            Log.Info($"[SideloaderSystem] Starting download of catalog reference ({reference.id}) {reference.url}");
            var url = ApplyReplacements(reference.url ?? "", null, null);
            var request = new DownloadRequest { webRequest = CreateRequest(url, XmlCatalog.MaxDocumentChars * 4L, catalogTimeout, null) };
            if (previousNode is null) downloadCatalogRequests.AddLast(request);
            else downloadCatalogRequests.AddAfter(previousNode, request);
        }
    }

    private IEnumerator WaitForCatalogsToFinishDownloading()
    {
        while (true)
        {
            var incomplete = false;
            for (var node = downloadCatalogRequests.First; node is not null; node = node.Next)
            {
                var request = node.Value;
                if (request.webRequest is not { isDone: true } web)
                {
                    if (request.catalog is null) incomplete = true;
                    continue;
                }
                if (request.catalog is not null) continue;
                request.catalog = ReadCatalog(TextCacheExtensions.BinaryToString(web.data), web.url) ?? new XmlCatalog();
                if (web.error.Length > 0) Log.Error("[SideloaderSystem] Error while downloading file: " + web.url + "\n" + web.error);
                Log.Info("[SideloaderSystem] Successfully downloaded catalog at url: " + web.url);
                if (request.catalog.AreConditionsSatisfied())
                {
                    StartDownloadingCatalogReferences(request.catalog, node);
                    incomplete = true;
                    break;
                }
                request.ignored = true;
                if (verboseLogging) Log.Info($"[SideloaderSystem] Ignoring downloaded catalog ({request.catalog.id}) because it has unmet conditions.");
            }
            if (!incomplete) yield break;
            yield return null;
        }
    }

    public void CreateAssetHandlers()
    {
        assetHandlers.Clear();
        foreach (var request in downloadCatalogRequests)
        {
            if (request.catalog is null || request.ignored) continue;
            foreach (var (id, model) in request.catalog.assets)
                assetHandlers[id] = new SLAssetHandler(model);
        }
    }

    /// <summary>Starts the automatic downloads; returns how many were started.</summary>
    public int DownloadAutomaticAssetHandlers()
    {
        var count = 0;
        foreach (var (id, handler) in assetHandlers)
        {
            var flags = handler.model.flags;
            if (handler.state == SLAssetState.waitingToDownload && flags.HasFlag(XmlAssetFlag.automaticallyDownload))
            {
                StartRoutine(handler.Download(verboseLogging));
                count++;
            }
            else if (handler.state == SLAssetState.waitingToDownload && flags.HasFlag(XmlAssetFlag.required))
            {
                // Nothing here will download it: counting it as done keeps start-up from waiting forever.
                Log.Warning($"[SideloaderSystem] The asset ({id}) is marked as `required` but not `automaticallyDownload`. It is not downloaded at start-up and counts as done");
            }
            else if (verboseLogging) Log.Info($"[SideloaderSystem] Skipping asset ({id}) because it's state is ({handler.state})");
        }
        Log.Info($"[SideloaderSystem] Downloading {count} assets that are marked `automaticallyDownload`");
        return count;
    }

    /// <summary>
    /// Every required asset is settled. A required asset that is not downloaded automatically is not
    /// waited for: nothing at start-up would download it.
    /// </summary>
    public bool AreAllRequiredAssetsDone()
    {
        foreach (var handler in assetHandlers.Values)
        {
            if (!handler.model.flags.HasFlag(XmlAssetFlag.required)) continue;
            if (handler.state == SLAssetState.downloading) return false;
            if (handler.state == SLAssetState.waitingToDownload && handler.model.flags.HasFlag(XmlAssetFlag.automaticallyDownload)) return false;
        }
        return true;
    }

    public virtual IEnumerator DownloadAutomaticAssets()
    {
        CreateAssetHandlers();
        DownloadAutomaticAssetHandlers();
        while (!AreAllRequiredAssetsDone()) yield return null;
    }

    public virtual IEnumerator DownloadOptionalAssets()
    {
        yield break;
    }

    internal void OnAssetStored() => assetsStoredThisRun++;

    /// <summary>A file download: bounded by the declared size, one of at most four transfers at a time.</summary>
    public SideloaderRequest CreateAssetRequest(string url, XmlAssetModel model) =>
        CreateRequest(url, Math.Max(model.fileSize, 0), assetTimeout, downloadSlots);

    private SideloaderRequest CreateRequest(string url, long maxBytes, float timeoutSeconds, SemaphoreSlim? slots)
    {
        if (!IsAllowedAddress(url, out var uri, out var reason))
        {
            Log.Error($"[SideloaderSystem] Refusing to fetch \"{url}\": {reason}");
            return SideloaderRequest.Refused(url, reason);
        }
        if (http is null) return SideloaderRequest.Refused(url, "the sideloader is not running");
        return SideloaderRequest.Get(http, url, uri, maxBytes, TimeSpan.FromSeconds(Math.Max(timeoutSeconds, 0.1f)), slots);
    }

    /// <summary>https on a mirror's host; plain http only on loopback.</summary>
    public bool IsAllowedAddress(string url, out Uri uri, out string reason)
    {
        reason = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri!) || url.Any(char.IsControl))
        {
            reason = "it is not an absolute address";
            return false;
        }
        var loopback = uri.IsLoopback;
        if (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && loopback))
        {
            reason = "only https is fetched, except on loopback";
            return false;
        }
        if (allowedHosts.Count > 0 && !allowedHosts.Contains(uri.Host))
        {
            reason = "it is not on the content server's host";
            return false;
        }
        return true;
    }

    /// <summary>Fills "{gameVersion}", "{vantorVersion}", "{random}", "{bucket}" and "{region}".</summary>
    public virtual string ApplyReplacements(string text, string? bucket, string? region)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        text = text.Replace("{gameVersion}", ThreePartVersion(VantorInfo.gameVersion), StringComparison.Ordinal);
        text = text.Replace("{vantorVersion}", ThreePartVersion(VantorInfo.vantorVersion), StringComparison.Ordinal);
        if (text.Contains("{random}", StringComparison.Ordinal))
            text = text.Replace("{random}", Random.Shared.Next(0, int.MaxValue).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        text = text.Replace("{bucket}", bucket ?? primaryCatalog?.bucket ?? "", StringComparison.Ordinal);
        return text.Replace("{region}", region ?? primaryCatalog?.region ?? "", StringComparison.Ordinal);
    }

    private static string ThreePartVersion(string? text) =>
        Version.TryParse(text, out var v) ? $"{v.Major}.{v.Minor}.{Math.Max(v.Build, 0)}" : text ?? "";
}

using System.Collections;
using System.Globalization;
using Engine.Device;
using Engine.Diagnostics;
using Engine.Hosting;
using Vantor;
using Vantor.GDPR;
using Vantor.Sideloading;

namespace Orvia.Frontend;

/// <summary>
/// The game's sideloader. At start-up it tells the player how much will be downloaded, downloads the
/// automatic files and restarts the game so the new data is read, but only when this run stored at
/// least one file: a file that keeps failing never loops the restart. A run with no player (headless) takes
/// the notice's answer without showing it. Later it downloads an event
/// airport's files on request, one at a time, while the network rules allow.
/// </summary>
[DependsOnSystem(typeof(LocalizationSystem))]
[DependsOnSystem(typeof(UISystem))]
public class OrviaSideloaderSystem : SideloaderSystem, IMessageObserver, IWaitsForPlayer
{
    public const string ARG_AIRPORT_ID = "airportID";
    public const string ARG_COMPLETION_CALLBACK = "completionCallback";
    public const string MESSAGE_ASSETS_DOWNLOADED_OR_UPDATED = "assetsDownloadedOrUpdated";
    public const string KEY_LARGE_DESC = "download_consent_large_desc";
    public const string AUDIO_PATTERN = "|audios/mx_";

    public int downloadBatchesInProgress { get; private set; }

    /// <summary>True while the start-up download notice waits for the player's tap.</summary>
    public bool isWaitingForPlayer { get; private set; }

    /// <summary>The studio server whose published content is the mirror, taken once its address settles.</summary>
    public Vantor.DravikBackend.IStudioServerAddress? studioContentServer;

    /// <summary>How long start-up waits for the studio server's address before it goes on without downloads, in seconds.</summary>
    public float studioServerWaitSeconds = 10f;

    public static new OrviaSideloaderSystem? instance => exists ? SideloaderSystem.instance as OrviaSideloaderSystem : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The game plays only catalogs its studio signed: a server, or whoever stands in for it, cannot change what it plays.
        requireSignedCatalogs = true;
        if (EngineRuntime.Current is { } runtime)
        {
            DownloadPopupTemplates.Register(runtime.Templates);
            OptionalAssetsPopupTemplate.Register(runtime.Templates);
        }
    }

    public override void InitializeSystem()
    {
        base.InitializeSystem();
        Messenger.RegisterObserver(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, this, _ => AutomaticallyDownloadAssetsIfAllowed());
        Messenger.RegisterObserver(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED, this, _ => TellOfFailedDownloads());
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    public override IEnumerator PrepareToStartDownloading()
    {
        catalogSigningKey ??= ContentSigningKey.FromBuildSettings();
        if (studioContentServer is { } server)
        {
            // Real time: the wait is for a server starting on another thread, not for game time.
            var until = Environment.TickCount64 + (long)(studioServerWaitSeconds * 1000);
            while (!server.isSettled && Environment.TickCount64 < until) yield return null;
            if (server is { isSettled: true, url: { Length: > 0 } url })
                masterCatalogMirrors.Add(OrviaContentServer.Mirror(OrviaContentServer.StudioContentAddress(url)));
            else
                Log.Warning("[OrviaSideloaderSystem] The studio server has no address; nothing is downloaded this run");
        }
        yield return base.PrepareToStartDownloading();
    }

    private bool failedDownloadsTold;

    /// <summary>A start-up download that was refused or failed is said once a run, on the main screen; the copies at hand are played.</summary>
    private void TellOfFailedDownloads()
    {
        if (failedDownloadsTold || (catalogsRefused == 0 && CountFailedAutomaticAssets() == 0)) return;
        failedDownloadsTold = true;
        DownloadFailureNotice.Show();
    }

    private void AutomaticallyDownloadAssetsIfAllowed()
    {
        if (GameState.current.automaticallyDownloadOptionalAssets) StartDownloadingEventAssets(null);
    }

    public override IEnumerator DownloadAutomaticAssets()
    {
        CreateAssetHandlers();
        var (count, bytes) = GetRequiredAssetSummary();
        if (count == 0) yield break;
        if (EngineRuntime.Current is { HasPlayer: false })
        {
            // No one could tap the notice: take its only answer, and say so, instead of waiting for ever.
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "[OrviaSideloaderSystem] No player to ask; downloading {0} files ({1} bytes) as the notice would", count, bytes));
        }
        else if (UISystem.exists)
        {
            // A first start's consent popup is answered first: the notice would open over it, one card on the other.
            while (IsConsentPending()) yield return null;
            var numbers = new ByteSizeReplacer { ["totalBytes"] = bytes, ["totalFiles"] = count };
            var notice = UISystem.instance!.Spawn(UIConstants.popup_download_consent_prompt, new SmartDictionary
            {
                [Orvia.Economy.OrviaShopController.PARAM_DESC] = LocalizationSystem.localizer.Localize(KEY_LARGE_DESC, numbers),
            });
            isWaitingForPlayer = true;
            try
            {
                while (notice.state < UIEntityState.despawning) yield return null;
            }
            finally
            {
                isWaitingForPlayer = false;
            }
        }
        DownloadAutomaticAssetHandlers();
        while (!AreAllRequiredAssetsDone() || assetHandlers.Values.Any(h => h.state == SLAssetState.downloading)) yield return null;
        while (AreSystemsLoading()) yield return null;
        if (assetsStoredThisRun == 0)
        {
            Log.Warning("[OrviaSideloaderSystem] No downloaded file was stored; going on with the copies at hand");
            yield break;
        }
        if (SystemLoader.exists) SystemLoader.instance!.Enabled = false;
        Log.Info("[OrviaSideloaderSystem] Restarting the game to load the new game data");
        EngineRuntime.Current?.LoadScene(Startup.ResetScene.Name);
    }

    /// <summary>Whether the consent system has yet to let the game go on: its popup (or the blocker) is up or still to come.</summary>
    private static bool IsConsentPending() =>
        GDPRSystem.exists && GDPRSystem.instance!.systemStatus is > SystemStatus.invalid and < SystemStatus.ready;

    /// <summary>Missing automatic files: their number and their declared bytes.</summary>
    public virtual (int Count, long Bytes) GetRequiredAssetSummary()
    {
        var count = 0;
        long bytes = 0;
        foreach (var handler in assetHandlers.Values)
        {
            if (handler.state != SLAssetState.waitingToDownload || !handler.model.flags.HasFlag(XmlAssetFlag.automaticallyDownload)) continue;
            count++;
            bytes = checked(bytes + Math.Max(handler.model.fileSize, 0));
        }
        return (count, bytes);
    }

    /// <summary>Another system is still starting (this one counts while it downloads).</summary>
    public virtual bool AreSystemsLoading() =>
        SystemLoader.exists && (SystemLoader.instance!.GetSystemsCountByStatus(SystemStatus.initializing) > 1
                                || SystemLoader.instance.GetSystemsCountByStatus(SystemStatus.waitingToInitialize) > 0);

    public IEnumerable<SLAssetHandler> GetHandlersForEvent(string? airportID)
    {
        var audio = AUDIO_PATTERN;
        if (!string.IsNullOrEmpty(airportID) && GameplayDataSystem.exists
            && GameplayDataSystem.instance!.LoadAirportModel(airportID)?.orphanData?.GetValue<string?>("musicBank", null) is { Length: > 0 } bank)
            audio = "|audios/" + bank.ToLowerInvariant();
        foreach (var (id, handler) in assetHandlers)
        {
            if (handler.state == SLAssetState.invalid) continue;
            var text = id.originalString;
            if (string.IsNullOrEmpty(airportID) || text.Contains(airportID, StringComparison.Ordinal) || text.Contains("_overlay_event", StringComparison.Ordinal)
                || text.StartsWith("Offers/event/", StringComparison.Ordinal) || text.Contains(audio, StringComparison.Ordinal))
                yield return handler;
        }
    }

    public IEnumerable<SLAssetHandler> GetEventAssetHandlersNotDownloaded(string? airportID) =>
        GetHandlersForEvent(airportID).Where(h => h.state != SLAssetState.downloaded);

    public IEnumerable<SLAssetHandler> GetEventAssetHandlersNeedDownloading(string? airportID) =>
        GetHandlersForEvent(airportID).Where(NeedsDownloading);

    private static bool NeedsDownloading(SLAssetHandler handler) => handler.state is SLAssetState.waitingToDownload or SLAssetState.downloadFailed;

    public bool HaveEventAssetsDownloaded(string? airportID) => !GetEventAssetHandlersNotDownloaded(airportID).Any();

    /// <summary>
    /// The one way in for a screen that is about to open an event airport: answers true at once when its
    /// files are on disk; otherwise asks the player (the consent popup), or shows the running download
    /// when a batch is already under way, and answers with the download's outcome when it ends. A player
    /// who closes the consent popup gets nothing downloaded and no answer: there is nothing to open.
    /// False when the popups cannot be shown.
    /// </summary>
    public void EnsureEventAssetsDownloaded(string airportID, Action<bool> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        if (HaveEventAssetsDownloaded(airportID))
        {
            completion(true);
            return;
        }
        if (!UISystem.exists)
        {
            Log.Warning($"[OrviaSideloaderSystem] The files of \"{airportID}\" are missing and no popup can ask for them");
            completion(false);
            return;
        }
        var popup = downloadBatchesInProgress > 0 ? UIConstants.popup_event_downloading : UIConstants.popup_event_download_consent;
        UISystem.instance!.Spawn(popup, new SmartDictionary
        {
            [ARG_AIRPORT_ID] = airportID,
            [ARG_COMPLETION_CALLBACK] = completion,
        });
    }

    public void StartDownloadingEventAssets(string? airportID) => StartRoutine(DownloadOptionalAssets(GetEventAssetHandlersNeedDownloading(airportID)));

    /// <summary>One batch: the files one after another, each once the network allows it.</summary>
    public virtual IEnumerator DownloadOptionalAssets(IEnumerable<SLAssetHandler> handlers)
    {
        downloadBatchesInProgress++;
        try
        {
            foreach (var handler in handlers)
            {
                while (!IsAllowedToDownload()) yield return null;
                // Another batch may have taken this file while this one waited for the network.
                if (!NeedsDownloading(handler)) continue;
                yield return handler.Download(verboseLogging);
                // An airport model asked for while its files arrived (the downloading popup does) must not keep lacking them.
                if (handler.state == SLAssetState.downloaded) GameplayDataSystem.instance?.OnStaticFileDownloaded(handler.model.idWithoutPlatform);
            }
            Messenger.Dispatch(MESSAGE_ASSETS_DOWNLOADED_OR_UPDATED);
        }
        finally
        {
            downloadBatchesInProgress--;
        }
    }

    public bool IsAllowedToDownload() => NetworkReachabilityExtensions.Current() switch
    {
        NetworkReachability.ReachableViaLocalAreaNetwork => true,
        NetworkReachability.ReachableViaCarrierDataNetwork => GameState.current.useCellularDataForDownloads,
        _ => false,
    };
}

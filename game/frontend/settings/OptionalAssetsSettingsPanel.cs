using Engine;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.Sideloading;

namespace Orvia.Frontend;

/// <summary>
/// How much of the event airports' optional downloads is on the device, a button to fetch the rest, and the
/// two download options (automatic downloads, mobile data) that the sideloader reads from the game state.
/// The files watched are fixed when the panel starts; their states move as the sideloader works.
/// </summary>
public class OptionalAssetsSettingsPanel : Component
{
    public enum State
    {
        needsDownload = 0,
        downloading = 1,
        allDownloadsComplete = 2,
    }

    public const string KEY_NEEDS_DOWNLOAD = "optional_assets_section/needs_download_label";
    public const string KEY_DOWNLOADING = "optional_assets_section/downloading_label";
    public const string KEY_ALL_DOWNLOADED = "optional_assets_section/all_downloaded_label";
    public const string NUMBER_DOWNLOADED_BYTES = "downloadedBytes";
    public const string NUMBER_TOTAL_BYTES = "totalBytes";

    /// <summary>Seconds of frame time between two refreshes of the label.</summary>
    public const float LabelRefreshSeconds = 0.5f;

    public SettingsToggle? autoDownloadToggle;
    public SettingsToggle? useCellDataToggle;
    public SceneObject? downloadButton;
    /// <summary>Shown in the button's place once nothing is missing; optional.</summary>
    public SceneObject? completeBadge;
    public Label? optionalAssetsDownloadLabel;
    /// <summary>The bar's fill, sized to the downloaded share; optional.</summary>
    public RectTransform? progressFill;
    public readonly ByteSizeReplacer numbers = new();
    public List<SLAssetHandler> assetHandlers = [];

    /// <summary>Frame time left before the label refreshes again; at or below zero it refreshes on the next frame.</summary>
    private float labelCooldown;
    private bool? buttonShown;

    protected override void OnStart()
    {
        base.OnStart();
        autoDownloadToggle?.Initialize(() => GameState.current.automaticallyDownloadOptionalAssets, SetAutoDownload);
        useCellDataToggle?.Initialize(() => GameState.current.useCellularDataForDownloads,
            () => GameState.current.useCellularDataForDownloads = !GameState.current.useCellularDataForDownloads);
        assetHandlers = OrviaSideloaderSystem.instance?.GetEventAssetHandlersNotDownloaded(null).ToList() ?? [];
        labelCooldown = 0f;
        Refresh(0f);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        Refresh(Time.DeltaTime);
    }

    private bool SetAutoDownload()
    {
        var on = GameState.current.automaticallyDownloadOptionalAssets = !GameState.current.automaticallyDownloadOptionalAssets;
        if (on && GetState() == State.needsDownload) StartDownloadingOptionalAssets();
        return on;
    }

    /// <summary>The download button's action: the sideloader fetches every event file that waits or failed before.</summary>
    public void StartDownloadingOptionalAssets() => OrviaSideloaderSystem.instance?.StartDownloadingEventAssets(null);

    public State GetState()
    {
        if (assetHandlers.Any(h => h.state == SLAssetState.downloading)) return State.downloading;
        if (OrviaSideloaderSystem.instance is { downloadBatchesInProgress: > 0 }) return State.downloading;
        if (assetHandlers.Any(h => h.state is SLAssetState.waitingToDownload or SLAssetState.downloadFailed)) return State.needsDownload;
        return State.allDownloadsComplete;
    }

    /// <summary>
    /// Bytes (downloaded, total) over the watched files. A failed file counts as downloaded, so the figure never
    /// goes backwards when a retry is needed; the button that comes back says so.
    /// </summary>
    public (long Downloaded, long Total) GetDownloadInformation()
    {
        long downloaded = 0, total = 0;
        foreach (var handler in assetHandlers)
        {
            var size = Math.Max(handler.model.fileSize, 0);
            total += size;
            if (handler.state is SLAssetState.downloaded or SLAssetState.downloadFailed) downloaded += size;
        }
        return (downloaded, total);
    }

    public static string GetLocalizationKeyForState(State state) => state switch
    {
        State.needsDownload => KEY_NEEDS_DOWNLOAD,
        State.downloading => KEY_DOWNLOADING,
        _ => KEY_ALL_DOWNLOADED,
    };

    private void Refresh(float frameSeconds)
    {
        var state = GetState();
        var showButton = state == State.needsDownload;
        if (buttonShown != showButton && downloadButton is not null)
        {
            downloadButton.SetActive(showButton);
            buttonShown = showButton;
        }
        var complete = state == State.allDownloadsComplete;
        if (completeBadge is not null && completeBadge.ActiveSelf != complete) completeBadge.SetActive(complete);
        labelCooldown -= frameSeconds;
        if (labelCooldown > 0f) return;
        labelCooldown = LabelRefreshSeconds;
        var (downloaded, total) = GetDownloadInformation();
        numbers[NUMBER_TOTAL_BYTES] = total;
        numbers[NUMBER_DOWNLOADED_BYTES] = downloaded;
        if (optionalAssetsDownloadLabel is not null)
            optionalAssetsDownloadLabel.Text = LocalizationSystem.localizer.Localize(GetLocalizationKeyForState(state), numbers);
        if (progressFill?.ParentRect is { } bar)
            progressFill.SizeDelta = new System.Numerics.Vector2(total > 0 ? bar.Rect.Width * downloaded / total : bar.Rect.Width, progressFill.SizeDelta.Y);
    }
}

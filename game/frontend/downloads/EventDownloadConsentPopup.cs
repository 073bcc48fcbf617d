/*
 * Sums the missing files of the event airport named in its arguments, then on a tap starts their
 * batch and hands over to the progress popup.
 */
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>Shows the size of an event's download and starts it once or for good.</summary>
public class EventDownloadConsentPopup : UIEntityView
{
    public const string KEY_BODY = "event/download_needed/body";

    public Label? bodyLabel;
    public string? airportID;

    protected override void OnStart()
    {
        base.OnStart();
        airportID = arguments.GetValue<string?>(OrviaSideloaderSystem.ARG_AIRPORT_ID, null);
        if (airportID is null || OrviaSideloaderSystem.instance is not { } sideloader) return;
        long bytes = 0;
        // A negative size counts as zero: 500, -1 and 700 give 1200, shown as "2 KB".
        foreach (var handler in sideloader.GetEventAssetHandlersNeedDownloading(airportID)) bytes += Math.Max(handler.model.fileSize, 0);
        if (bodyLabel is not null) bodyLabel.Text = LocalizationSystem.localizer.Localize(KEY_BODY, new ByteSizeReplacer { ["totalBytes"] = bytes });
    }

    public void DownloadOnce()
    {
        OrviaSideloaderSystem.instance?.StartDownloadingEventAssets(airportID);
        // Passes on the same arguments, so the progress popup gets the airport and the caller's
        // completion callback.
        if (Vantor.UISystem.exists) Vantor.UISystem.instance!.Spawn(UIConstants.popup_event_downloading, arguments);
        Despawn(true);
    }

    public void DownloadForever()
    {
        // Both flags are set first, so the batch can already use mobile data.
        GameState.current.automaticallyDownloadOptionalAssets = true;
        GameState.current.useCellularDataForDownloads = true;
        DownloadOnce();
    }
}

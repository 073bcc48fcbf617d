/*
 * Follows one install from its first start to a playable event airport, using the studio server's
 * content instead of files made up by the test. The script accepts the start-up notice, waits for
 * a new sideloader with the start-up file in its cache, then asks for the event airport through
 * the consent popup. The airport is loaded once before and once after that download, so the test
 * shows that the download made the difference. Values are gathered in locals during the script and
 * asserted after Capture.
 */
using System.Numerics;
using Engine.Scenes;
using Orvia;
using Orvia.Frontend;
using Vantor;
using Vantor.Sideloading;
using static Window.Tests.SceneQuery;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Downloads;

/// <summary>
/// The game's downloads as the app gets them, from its own studio server's published content: a fresh
/// start shows the notice, downloads the start-up file and restarts into it; the event airport then
/// downloads on request and loads through the sideloader's asset loader.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class StudioDownloadsWindowTests
{
    /// <summary>
    /// Serves as the airport's id for loading and downloading, and as the first part of its text
    /// key, "lte_island/name".
    /// </summary>
    private const string EventAirport = "lte_island";
    private static readonly Vector2 rest = new(270, 20);

    [SkippableFact]
    public void A_fresh_start_downloads_from_the_studio_server_restarts_and_the_event_airport_arrives_on_request()
    {
        using var window = WindowSession.Open("studio-downloads");
        var runtime = window.StartGame(studioContent: true);
        var script = new TapScript(runtime, rest);
        string? notice = null;
        // Keeps the first instance itself, so a restart shows as a different reference. It stays
        // null if no sideloader existed when the notice was up.
        object? firstSideloader = null;
        bool? outcome = null;
        var restartedIntoCache = false;
        string? eventName = null;
        // Before and after start at their failing values, true and false, so both must be set by a
        // script step for the test to pass.
        var airportBefore = true;
        var airportAfter = false;

        script.Until("the download notice", () => Find<DownloadConsentPromptPopup>() is not null, 240);
        script.Shot("studio-download-notice.png");
        // Must run before the button is tapped: the restart replaces the sideloader, and the
        // notice goes away with its text.
        script.At(() =>
        {
            notice = Find<DownloadConsentPromptPopup>()?.descriptionLabel?.Text;
            firstSideloader = SideloaderSystem.exists ? SideloaderSystem.instance : null;
        });
        script.Tap("the notice's download button", () => Find<DownloadConsentPromptPopup>()?.SceneObject.FindChild("Card/Continue"));
        // The new instance shows that the restart happened, and the cache entry shows that the
        // file came with it. Either one alone could hold without the other.
        script.Until("the restart into the downloaded start-up file", () => SystemLoader.instance is { isLoadingComplete: true } && SideloaderSystem.exists && !ReferenceEquals(SideloaderSystem.instance, firstSideloader)
            && SideloaderCache.instance!.IsAssetCachedAndNewer("StaticData/Languages/en-US_overlay_events"), 420);
        // Checks the restart once more, now also that the notice has not come back, before
        // anything else is downloaded. The event's name is looked up here as well, so it has to be
        // known before the airport itself is fetched.
        script.At(() =>
        {
            restartedIntoCache = SideloaderSystem.exists && !ReferenceEquals(SideloaderSystem.instance, firstSideloader)
                && SideloaderCache.instance!.IsAssetCachedAndNewer("StaticData/Languages/en-US_overlay_events")
                && Find<DownloadConsentPromptPopup>() is null;
            eventName = LocalizationSystem.localizer.Localize(EventAirport + "/name");
            // Has to come before the popup is spawned. A model found here would mean that the
            // airport did not depend on the download.
            airportBefore = GameplayDataSystem.instance?.LoadAirportModel(EventAirport) is not null;
            UISystem.instance!.Spawn(UIConstants.popup_event_download_consent, new SmartDictionary
            {
                [OrviaSideloaderSystem.ARG_AIRPORT_ID] = EventAirport,
                [OrviaSideloaderSystem.ARG_COMPLETION_CALLBACK] = new Action<bool>(ok => outcome = ok),
            });
        });
        script.Until("the event's download consent popup", () => Find<EventDownloadConsentPopup>() is not null, 40);
        script.Shot("studio-event-download-consent.png");
        script.Tap("the download-once button", () => Find<EventDownloadConsentPopup>()?.SceneObject.FindChild("Card/DownloadOnce"));
        // The files are small and near: the downloading popup is gone within a few frames (its progress is photographed where the files are held back).
        script.Until("the end of the event's download", () => outcome is not null, 240);
        // Runs only after the callback has answered. Loading the same id again must now give a
        // model, which shows that the files are usable and not just present.
        script.At(() => airportAfter = GameplayDataSystem.instance?.LoadAirportModel(EventAirport) is not null);
        script.Shot("studio-event-downloaded.png");

        // The notice is expected to count two files, while the waits above look for the en-US one
        // in the cache.
        script.Capture(window);

        // The event texts of each shipped language.
        Assert.Contains(", files: 2.", notice);
        Assert.True(restartedIntoCache, "the game did not restart into the downloaded start-up file");
        Assert.Equal("Palm Island Getaway", eventName);
        Assert.False(airportBefore, "the event airport was there before its download");
        Assert.True(outcome, "the downloading popup did not report a complete download");
        Assert.True(airportAfter, "the downloaded event airport did not load through the asset loader");
        runtime.Shutdown();
    }
}

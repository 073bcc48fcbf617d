/*
 * Plays the download popups against a loopback server whose catalog and files the test makes up
 * itself. Publish must come before StartGame, since the game is given the server's address at
 * start and reads the signed catalog from there. A TapScript then waits for popups, taps their
 * buttons and copies what it sees into locals, and the asserts after Capture read those locals.
 * The three tests cover an event download on request, a start-up download that ends in a restart,
 * and a start-up file whose bytes do not match the catalog.
 */
using System.Numerics;
using System.Text;
using Engine.Device;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using TestSupport;
using Vantor;
using Vantor.Sideloading;
using static Window.Tests.SceneQuery;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Downloads;

/// <summary>
/// Downloaded content in the window after the real boot, served by a content server on loopback: the
/// start-up notice with its size, and an event's consent and downloading popups played by taps.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class DownloadPopupsWindowTests : IDisposable
{
    private const string EventID = "lte_probe";
    private static readonly Vector2 rest = new(270, 20);

    private readonly LoopbackContentServer server = new();
    /// <summary>
    /// Set in the middle of a script step, so it is a field: Dispose can then end the override even
    /// if the test fails later. It stays null in tests that leave the network alone.
    /// </summary>
    private TestSupport.FixedNetwork? network;

    public void Dispose()
    {
        network?.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Null while the notice is not up, as is the button when the card lacks that child.
    /// </summary>
    private static SceneObject? NoticeButton() => Find<DownloadConsentPromptPopup>()?.SceneObject.FindChild("Card/Continue");

    private static bool NoticeShown() => Find<DownloadConsentPromptPopup>() is not null;

    /// <summary>
    /// Builds a catalog in two levels: catalog.xml refers to files.xml, which lists the assets with
    /// size and SHA-256. Both documents are signed with the test key, while the asset files are
    /// covered by their hash in the list. The delay applies to the asset files only, not to the
    /// catalogs.
    /// </summary>
    private void Publish(TimeSpan delay, params (string Id, string Path, int Size, string Flags)[] files)
    {
        var assets = new StringBuilder();
        foreach (var (id, path, size, flags) in files)
        {
            // The letter x takes one byte in UTF-8, so the size given is the exact byte count that
            // the catalog states and the popups add up.
            var data = Encoding.UTF8.GetBytes(new string('x', size));
            server.Serve("/content/" + path, data).Delay("/content/" + path, delay);
            // The doubled braces leave a literal {bucket} in the interpolated text, for the game
            // to fill in. The hash attribute is just the size as a number; the sha256 attribute is
            // computed from the real bytes.
            assets.Append($"<asset id=\"{id}\" hash=\"{size}\" format=\"1\" url=\"{{bucket}}/{path}\" flags=\"{flags}\" size=\"{size}\" sha256=\"{SideloaderCache.ComputeSha256(data)}\"/>");
        }
        server.Serve("/content/catalog.xml", ContentSigningTestKey.Sign("<catalog id=\"primary\" format=\"1.0\"><reference id=\"files\" url=\"{bucket}/files.xml\"/></catalog>"));
        server.Serve("/content/files.xml", ContentSigningTestKey.Sign($"<catalog id=\"files\" format=\"1.0\">{assets}</catalog>"));
    }

    [SkippableFact]
    public void An_event_download_is_agreed_to_and_followed_to_its_end()
    {
        // The sizes add up to 1,800,000 + 2,400,000 + 900,000 + 4,000 = 5,104,000 bytes, which the
        // consent popup has to show as 5.1 MB. With the flags at "none" the test waits for no
        // start-up notice and asks for the files itself.
        Publish(TimeSpan.Zero,
            ($"StaticData/Airports/{EventID}", "airport.json", 1_800_000, "none"),
            ($"airports/{EventID}_preview", "preview.bin", 2_400_000, "none"),
            ($"airports/{EventID}_shop", "shop.bin", 900_000, "none"),
            ("Offers/event/probe_offer", "offer.xml", 4_000, "none"));
        // The first file arrives at once; the others wait until the progress has been photographed.
        var release = new TaskCompletionSource();
        foreach (var path in new[] { "/content/preview.bin", "/content/shop.bin", "/content/offer.xml" }) server.Gate(path, release.Task);
        using var window = WindowSession.Open("event-download");
        var runtime = window.StartGame(contentServer: server.BaseUrl + "/content");
        var script = new TapScript(runtime, rest);
        // Three states: null until the completion callback has run, then true or false. The script
        // can thus wait for any answer, and the assert at the end tells a failed download from a
        // complete one.
        bool? outcome = null;
        string? body = null;
        // Starts below zero, so a missing popup or progress bar fails the later check just as an
        // unmoved bar does.
        float fillMidway = -1;
        var states = "";
        var warningShown = false;

        script.Step(260);
        script.At(() =>
        {
            // Away from Wi-Fi with mobile data allowed: the popup shows its warning and the switch on.
            network = new TestSupport.FixedNetwork(Vantor.NetworkReachability.ReachableViaCarrierDataNetwork);
            GameState.current.useCellularDataForDownloads = true;
            // The popup is spawned directly with the event's id and a callback. That callback is
            // how the test learns that the download has ended.
            UISystem.instance!.Spawn(UIConstants.popup_event_download_consent, new SmartDictionary
            {
                [OrviaSideloaderSystem.ARG_AIRPORT_ID] = EventID,
                [OrviaSideloaderSystem.ARG_COMPLETION_CALLBACK] = new Action<bool>(ok => outcome = ok),
            });
        });
        script.Until("the event's download consent popup", () => Find<EventDownloadConsentPopup>() is not null, 40);
        script.Shot("event-download-consent.png");
        // Read before the tap, while the consent popup is still there to be read.
        script.At(() => body = Find<EventDownloadConsentPopup>()?.bodyLabel?.Text);

        script.Tap("the download-once button", () => Find<EventDownloadConsentPopup>()?.SceneObject.FindChild("Card/DownloadOnce"));
        script.Until("the downloading popup", () => Find<EventDownloadingPopup>() is not null, 20);
        // Bounded wait for the first file's transfer (it runs off the main thread); the bar follows in the next frames.
        script.At(() => Assert.True(SpinWait.SpinUntil(() => OrviaSideloaderSystem.instance!.assetHandlers[$"StaticData/Airports/{EventID}"].webRequest is not { isDone: false }, TimeSpan.FromSeconds(120)),
            "the event's first file never finished downloading"));
        // Gives the bar time to move after the first file is in. The gate still holds the other
        // three, so the download cannot finish in the meantime.
        script.Step(55);
        script.Shot("event-downloading.png");
        script.At(() =>
        {
            // The bar and the warning are read before the gate opens on the last line of this
            // step. Releasing first would let the remaining files finish and the popup go away
            // while it is being read.
            var popup = Find<EventDownloadingPopup>();
            fillMidway = popup?.progressFill?.SizeDelta.X ?? -1;
            // Text for the failure message only: asset states, the number of handlers the popup
            // watches and the requests the server received.
            states = string.Join(", ", OrviaSideloaderSystem.instance!.assetHandlers.Select(h => $"{h.Key}={h.Value.state}")) + $"; watched {popup?.handlers?.Count}; server saw {string.Join(" ", server.Requests)}";
            warningShown = popup?.cellularWarningRoot?.ActiveInHierarchy == true;
            release.TrySetResult();
        });
        script.Until("the end of the event's download", () => outcome is not null, 260);
        script.Shot("event-downloaded.png");
        script.Step(2);

        script.Capture(window);

        Assert.Contains("5.1\u00A0MB", body);
        Assert.True(fillMidway > 0, $"the progress bar had not moved while the files came in: {states}");
        Assert.True(warningShown, "the mobile-data warning was not shown away from Wi-Fi");
        Assert.True(outcome, "the downloading popup did not report a complete download");
        Assert.True(OrviaSideloaderSystem.instance!.HaveEventAssetsDownloaded(EventID));
        Assert.Null(Find<EventDownloadingPopup>());
        runtime.Shutdown();
    }

    [SkippableFact]
    public void A_fresh_start_shows_the_download_notice_downloads_and_restarts_into_the_cached_copy()
    {
        // The flags make this a start-up download that brings up the notice. Its 120,000 bytes are
        // the 120 KB and one file expected in the description.
        Publish(TimeSpan.FromMilliseconds(300), ("StaticData/DownloadedWelcome", "welcome.json", 120_000, "required, automaticallyDownload"));
        using var window = WindowSession.Open("download-notice");
        var runtime = window.StartGame(contentServer: server.BaseUrl + "/content");
        var script = new TapScript(runtime, rest);
        string? description = null;
        // Holds the hash code of the current sideloader instance, not a number of boots; 0 stands
        // for no instance. A different value later means that the system was built anew.
        var bootsBefore = 0;

        script.Until("the download notice", NoticeShown, 200);
        script.Shot("download-notice.png");
        script.At(() =>
        {
            description = Find<DownloadConsentPromptPopup>()?.descriptionLabel?.Text;
            bootsBefore = SideloaderSystem.exists ? SideloaderSystem.instance!.GetHashCode() : 0;
        });
        script.Tap("the notice's download button", NoticeButton);
        // All four conditions are needed: loading has finished, a sideloader exists, it is not the
        // earlier one, and the file is in the cache. The exists test comes before instance is
        // used, because the system can be absent while the game restarts.
        script.Until("the restart into the cached copy", () => SystemLoader.instance is { isLoadingComplete: true } && SideloaderSystem.exists
            && SideloaderSystem.instance!.GetHashCode() != bootsBefore && SideloaderCache.instance?.IsAssetCachedAndNewer("StaticData/DownloadedWelcome") == true, 400);
        script.Shot("download-notice-after-restart.png");
        // The three flags start at the values that fail the test, so a step that did not run
        // cannot pass for a good result.
        var cached = false;
        var noticeAgain = true;
        var sameSystem = true;
        script.At(() =>
        {
            cached = SideloaderCache.instance?.IsAssetCachedAndNewer("StaticData/DownloadedWelcome") == true;
            noticeAgain = Find<DownloadConsentPromptPopup>() is not null;
            sameSystem = SideloaderSystem.exists && SideloaderSystem.instance!.GetHashCode() == bootsBefore;
        });
        script.Step(2);

        script.Capture(window);

        Assert.Contains("120\u00A0KB, files: 1.", description);
        Assert.True(cached, "the restarted game did not find the downloaded file in its cache");
        Assert.False(noticeAgain, "the notice came back after the restart");
        Assert.False(sameSystem, "the game did not restart after the download");
        runtime.Shutdown();
    }

    [SkippableFact]
    public void A_refused_start_up_download_is_told_to_the_player_on_the_main_screen()
    {
        // Publishes 2,000 bytes of x, then serves 2,000 bytes of y at the same path. The size
        // still agrees with the catalog, so only the SHA-256 tells the two apart.
        Publish(TimeSpan.Zero, ("StaticData/RefusedWelcome", "refused.json", 2_000, "required, automaticallyDownload"));
        // The server sends other bytes than its catalog names: the file is refused.
        server.Serve("/content/refused.json", Encoding.UTF8.GetBytes(new string('y', 2_000)));
        using var window = WindowSession.Open("download-refused");
        var runtime = window.StartGame(contentServer: server.BaseUrl + "/content");
        var script = new TapScript(runtime, rest);
        string? title = null, body = null;

        script.Until("the download notice", NoticeShown, 200);
        script.Tap("the notice's download button", NoticeButton);
        script.Until("the \"Downloads unavailable\" notice", () => Unavailable() is not null, 300);
        script.Shot("download-refused-notice.png");
        // Title and body are copied while the notice is on screen; null stays in the locals if it
        // has gone, and the asserts then fail.
        script.At(() =>
        {
            var notice = Unavailable();
            title = notice?.titleLabel?.text;
            body = notice?.bodyLabel?.text;
        });
        script.Step(2);

        script.Capture(window);

        Assert.Equal("Downloads unavailable", title);
        Assert.StartsWith("Some game content could not be downloaded.", body);
        Assert.Equal(SLAssetState.downloadFailed, OrviaSideloaderSystem.instance!.assetHandlers["StaticData/RefusedWelcome"].state);
        runtime.Shutdown();
    }

    /// <summary>
    /// The popup type is a general one, so the title picks out the right one. IsAlive leaves out
    /// destroyed objects, and null means the notice is not up.
    /// </summary>
    private static Vantor.UI.SimplePopup? Unavailable() =>
        EngineObject.FindObjectsOfType<Vantor.UI.SimplePopup>().FirstOrDefault(p => p.IsAlive && p.titleLabel?.text == "Downloads unavailable");
}

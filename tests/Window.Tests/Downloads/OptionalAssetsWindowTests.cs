/*
 * Drives the optional downloads popup from "nothing downloaded" to "all downloaded" with one tap
 * on its switch. Publish puts two event files and their signed catalogs on a loopback server
 * before the game starts. The script opens the popup, records its text and button, taps the switch
 * and waits first for the files and then for the text. The asserts after Capture compare the
 * recorded state with the panel as it stands at the end, so the popup has to stay open until then.
 */
using System.Numerics;
using System.Text;
using Engine.Scenes;
using Orvia;
using Orvia.Frontend;
using TestSupport;
using Vantor;
using Vantor.Sideloading;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Downloads;

/// <summary>
/// The settings' optional downloads popup in the window over a content server on loopback: it shows what is
/// missing with its download button, and tapping the automatic-download switch fetches the event files at once,
/// after which it reports everything downloaded and the button is gone.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class OptionalAssetsWindowTests : IDisposable
{
    private readonly LoopbackContentServer server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Serves the files and a signed two-level catalog, in which catalog.xml leads to files.xml.
    /// The flags are "none", so the files are left for the player to ask for.
    /// </summary>
    private void Publish(params (string Id, string Path, int Size)[] files)
    {
        var assets = new StringBuilder();
        foreach (var (id, path, size) in files)
        {
            var data = Encoding.UTF8.GetBytes(new string('x', size));
            server.Serve("/content/" + path, data);
            assets.Append($"<asset id=\"{id}\" hash=\"{size}\" format=\"1\" url=\"{{bucket}}/{path}\" flags=\"none\" size=\"{size}\" sha256=\"{SideloaderCache.ComputeSha256(data)}\"/>");
        }
        server.Serve("/content/catalog.xml", ContentSigningTestKey.Sign("<catalog id=\"primary\" format=\"1.0\"><reference id=\"files\" url=\"{bucket}/files.xml\"/></catalog>"));
        server.Serve("/content/files.xml", ContentSigningTestKey.Sign($"<catalog id=\"files\" format=\"1.0\">{assets}</catalog>"));
    }

    /// <summary>
    /// A panel that exists but sits under an inactive object counts as absent, so waits and taps do
    /// not act on a hidden one.
    /// </summary>
    private static OptionalAssetsSettingsPanel? Panel() => Find<OptionalAssetsSettingsPanel>() is { SceneObject.ActiveInHierarchy: true } panel ? panel : null;

    [SkippableFact]
    public void Turning_automatic_downloads_on_fetches_the_missing_event_files()
    {
        // Together 1,800,000 + 640,000 = 2,440,000 bytes, shown as 2.4 MB in both expected texts.
        Publish(("StaticData/Airports/lte_probe", "airport.json", 1_800_000), ("Offers/event/probe_offer", "offer.xml", 640_000));
        using var window = WindowSession.Open("optional-assets");
        var runtime = window.StartGame(contentServer: server.BaseUrl + "/content");
        var script = new TapScript(runtime, new Vector2(270, 20));
        var needed = "";
        var buttonBefore = false;

        // Loading alone is not enough: the popup can only total up files once the sideloader has
        // asset handlers from the catalog.
        script.Until("the loaded game", () => SystemLoader.instance is { isLoadingComplete: true } && OrviaSideloaderSystem.instance is { assetHandlers.Count: > 0 }, 600);
        script.At(() => Assert.NotNull(OptionalAssetsPopup.Open()));
        script.Until("the optional downloads popup", () => Panel() is { optionalAssetsDownloadLabel.Text.Length: > 0 }, 120);
        script.Step(30);
        // Taken before the switch is tapped, because the download changes the text and hides the
        // button.
        script.At(() =>
        {
            needed = Panel()!.optionalAssetsDownloadLabel!.Text;
            buttonBefore = Panel()!.downloadButton!.ActiveInHierarchy;
        });
        script.Shot("settings-optional-assets.png");

        script.Tap("the automatic download switch", () => Panel()?.autoDownloadToggle?.SceneObject);
        // The call gets null in place of an event id, and the test counts on it to cover both
        // published files.
        script.Until("every event file downloaded", () => OrviaSideloaderSystem.instance!.HaveEventAssetsDownloaded(null), 600);
        // A second wait, as the label may follow the finished files some frames later. The ordinal
        // comparison keeps the match independent of culture.
        script.Until("the all-downloaded text", () => Panel()?.optionalAssetsDownloadLabel?.Text.StartsWith("All downloaded", StringComparison.Ordinal) == true, 120);
        script.Step(20);
        script.Shot("settings-optional-assets-downloaded.png");
        script.Step(2);

        script.Capture(window);

        Assert.Equal("0\u00A0KB of 2.4\u00A0MB downloaded", needed);
        Assert.True(buttonBefore, "the download button was not shown while files were missing");
        Assert.True(GameState.current.automaticallyDownloadOptionalAssets);
        // Read from the live panel after the script, unlike the two values recorded earlier. The
        // button must be gone and the badge must have taken its place.
        Assert.False(Panel()!.downloadButton!.ActiveInHierarchy);
        Assert.True(Panel()!.completeBadge!.ActiveInHierarchy);
        Assert.Equal("All downloaded: 2.4\u00A0MB of 2.4\u00A0MB", Panel()!.optionalAssetsDownloadLabel!.Text);
        runtime.Shutdown();
    }
}

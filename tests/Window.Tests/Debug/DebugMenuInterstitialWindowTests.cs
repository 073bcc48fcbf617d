/*
 * Drives one interstitial from the developer menu's row to its closed message, as a script that is
 * queued first and played by the final Capture call. The steps share two things: the frames noted
 * for KeyScript, which supplies the Tab presses and typed letters during playback, and a ClosedAds
 * object, which a Messenger callback fills when the ad closes. The observer is registered before
 * the menu opens, so the message cannot arrive unheard, and it is removed once the response has
 * been checked.
 */
using System.Numerics;
using Engine.Scenes;
using Orvia;
using Orvia.Desktop.Ads;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests.Debug;

/// <summary>
/// An interstitial shown from the developer menu, through the real input path: Tab opens the menu, the filter
/// finds the economy row, a tap on it plays the desktop network's interstitial, Tab puts the menu away so the
/// ad shows whole, and its close button ends it with a paid, closed interstitial.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class DebugMenuInterstitialWindowTests
{
    private const string Filter = "interstitial";

    /// <summary>
    /// Serves both as the identity under which the callback is registered and removed, and as the
    /// place where its result is kept.
    /// </summary>
    private sealed class ClosedAds : IMessageObserver
    {
        /// <summary>
        /// Null until a closed message has brought a response, which is what the script's last wait
        /// polls for.
        /// </summary>
        public InterstitialResponse? response;
    }

    private static DebugUI? Menu => DebugUI.exists ? DebugUI.instance : null;

    /// <summary>
    /// Null while the menu or its actions panel does not exist, so waits and taps can ask for it on
    /// any frame.
    /// </summary>
    private static CategoryView? Economy => Menu?.FindPanel<ActionPanel>(null)?.GetCategoryView(DebugSystem.CATEGORY_ECONOMY);

    private static AdOverlay? Overlay => EngineObject.FindFirstObjectOfType<AdOverlay>();

    [SkippableFact]
    public void The_Show_Interstitial_row_plays_an_interstitial_whose_close_reports_a_paid_ad()
    {
        using var window = WindowSession.Open("debug-menu-interstitial");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();
        var closed = new ClosedAds();
        var script = new TapScript(runtime, new Vector2(-10, -10));
        script.Until("the main screen", () => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true }, 900);
        script.Until("a loaded interstitial", () => AdvertisementService.isInterstitialAvailable, 240);
        script.At(() =>
        {
            // Long enough that the close button, not the countdown, ends it.
            Overlay!.Network.interstitialSeconds = 30;
            Messenger.RegisterObserver(AdvertisementService.MESSAGE_INTERSTITIAL_CLOSED, closed,
                p => closed.response = p.GetValue<InterstitialResponse?>(AdvertisementService.PARAM_RESPONSE, null));
        });

        var openFrame = script.frame;
        script.Until("the open menu", () => Menu is { isUIVisible: true }, 60);
        script.Step(5);
        script.Tap("the filter field", () => Menu?.filterInput?.SceneObject);
        script.Step(4);
        var typeFrame = script.frame;
        script.Until("the typed filter", () => Menu?.filterText == Filter, 90);
        script.Step(10);
        script.At(() =>
        {
            Assert.True(Economy!.SceneObject.ActiveSelf, "The economy category is hidden by the filter");
            // The filter hides rows by deactivating them, so entries still holds the whole
            // category and only the active ones are compared. Exactly one may remain.
            Assert.Equal([DebugSystem.SHOW_INTERSTITIAL], Economy.entries.Where(e => e.SceneObject.ActiveSelf).Select(e => e.text));
        });
        script.Shot("debug-menu-8-interstitial-filter.png");

        script.Tap("the Show Interstitial row", () => Economy?.FindEntry(DebugSystem.SHOW_INTERSTITIAL)?.SceneObject);
        script.Until("the playing interstitial", () => Overlay is { isPlaying: true }, 60);
        // Noted after the wait for the playing ad, so the second Tab comes when the ad is already
        // up and hides the menu over it.
        var hideFrame = script.frame;
        script.Until("the menu put away", () => Menu is { isUIVisible: false }, 30);
        script.Step(20);
        script.At(() =>
        {
            // Putting the menu away must not end the ad; without this check, an early end would
            // only show up later as a close button that cannot be found.
            Assert.True(Overlay!.isPlaying, "The interstitial ended before it was looked at");
            Assert.Equal(Platform.Services.DesktopAdMediationService.Kind.Interstitial, Overlay.Network.current!.Value.kind);
        });
        script.Shot("ad-2-interstitial-from-menu.png");

        script.Tap("the interstitial's close button", () => Overlay?.SceneObject.FindChild("Ad/Close"));
        // Waits for the message rather than for the overlay to stop, because the checks below read
        // the response it carries.
        script.Until("the closed interstitial's message", () => closed.response is not null, 60);
        script.Step(5);
        script.At(() =>
        {
            Assert.False(Overlay!.isPlaying);
            Assert.True(closed.response!.wasSuccessful, "The closed interstitial was not reported as paid");
            // Origin and reason both carry the developer menu's own source, which ties the
            // response to the tapped row and not to an interstitial the game showed by itself.
            Assert.Equal(DebugSystem.AD_ANALYTICS_SOURCE, closed.response.request.analyticsOrigin);
            Assert.Equal(DebugSystem.AD_ANALYTICS_SOURCE, closed.response.request.analyticsReason);
            Messenger.RemoveObserver(closed);
        });
        script.Shot("ad-3-interstitial-closed.png");

        // Keys in playing order: Tab to open, the filter's letters, Tab to hide. Each frame was
        // read from the script just before the wait that needs its key, so moving a step also
        // moves its key.
        script.Capture(window, pointer => new KeyScript(pointer, keyboard!,
            [(openFrame, KeyScript.TabKeysym), .. KeyScript.Typing(typeFrame, Filter), (hideFrame, KeyScript.TabKeysym)]));
    }
}

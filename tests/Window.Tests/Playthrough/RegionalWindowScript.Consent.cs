using Engine.Scenes;
using Orvia.Desktop.Ads;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.SceneQuery;
using AdKind = Platform.Services.DesktopAdMediationService.Kind;

namespace Window.Tests;

/// <summary>
/// The device's first start and the ads the game shows by itself: the consent popup is photographed and accepted
/// by its button before anything else; an interstitial the pacing shows is counted and closed by its close button.
/// </summary>
internal sealed partial class RegionalWindowScript : IMessageObserver
{
    private const string ConsentShot = "playthrough-consent.png";

    public bool consentAccepted { get; private set; }

    /// <summary>Interstitials that opened, as the ad service reported them.</summary>
    public int interstitialsShown { get; private set; }

    /// <summary>Interstitials closed by the player's tap on their close button.</summary>
    public int interstitialsClosed { get; private set; }

    private static SceneObject? ConsentAccept() => Shown<GDPRConsentPopup>()?.SceneObject.FindChild("Card/Accept");

    /// <summary>Times the consent popup and the download notice were on the screen together, one card over the other.</summary>
    public int cardsStacked { get; private set; }

    private static SceneObject? NoticeContinue() => Shown<DownloadConsentPromptPopup>()?.SceneObject.FindChild("Card/Continue");

    /// <summary>
    /// The boot up to the main screen, answering the consent popup when it asks (a device that answered it before is
    /// not asked) and letting the start-up download begin from its notice; the two are answered one at a time.
    /// </summary>
    private IEnumerable<PlayerStep> Boot()
    {
        while (EngineObject.FindFirstObjectOfType<MainScreenView>() is not { isLoaded: true } && frame() < frameBudget)
        {
            if (Find<GDPRConsentPopup>() is not null && Find<DownloadConsentPromptPopup>() is not null)
            {
                cardsStacked++;
                if (ShotOnce("playthrough-cards-stacked.png") is { } stacked) yield return stacked;
            }
            if (NoticeContinue() is { } download && OnScreen(download) && Find<GDPRConsentPopup>() is null)
            {
                yield return PlayerStep.Wait(20);
                taps++;
                yield return PlayerStep.Tap(Centre(download));
            }
            else if (!consentAccepted && ConsentAccept() is { } accept && OnScreen(accept))
            {
                // The card slides in: the picture waits until it is still, and nothing else lies over it.
                yield return PlayerStep.Wait(30);
                if (ShotOnce(ConsentShot) is { } shot) yield return shot;
                consentAccepted = true;
                taps++;
                yield return PlayerStep.Tap(Centre(accept));
            }
            yield return PlayerStep.Hold(10);
        }
    }

    /// <summary>Counts the interstitials from the ad service's own message, so none that shows goes uncounted.</summary>
    private void ListenForInterstitials() =>
        Messenger.RegisterObserver(AdvertisementService.MESSAGE_INTERSTITIAL_OPENED, this, () => interstitialsShown++);

    /// <summary>An interstitial on the screen: closed by its button once it shows one.</summary>
    private PlayerStep? InterstitialStep()
    {
        if (EngineObject.FindFirstObjectOfType<AdOverlay>() is not { } overlay || overlay.Network.current is not { kind: AdKind.Interstitial }) return null;
        // Once tapped, it is gone within a frame or two: the tap is not made twice.
        if (frame() >= busyUntilFrame && overlay.SceneObject.FindChild("Ad/Close") is { ActiveInHierarchy: true } close && OnScreen(close))
        {
            interstitialsClosed++;
            return Start(close, 20);
        }
        return PlayerStep.Wait(5);
    }
}

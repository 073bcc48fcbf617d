using System.Numerics;
using Engine.Device;
using Engine.Mathematics;
using Engine.Scenes;
using Orvia.Frontend;
using Vantor;
using Vantor.GDPR;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Consent;

/// <summary>
/// The consent popup of a device's first start, answered through the real input path: the boot waits at it,
/// nothing is stored before the tap, and the tap leads on to the main screen.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class ConsentWindowTests
{
    private static readonly Vector2 rest = new(270, 20);

    private static SceneObject? AcceptButton() => Shown<GDPRConsentPopup>()?.SceneObject.FindChild("Card/Accept");

    private static bool LoaderFinished() => SystemLoader.instance is { isLoadingComplete: true };

    [SkippableFact]
    public void A_first_start_waits_at_the_consent_popup_until_it_is_accepted_then_reaches_the_main_screen()
    {
        using var window = WindowSession.Open("consent", consented: false);
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);
        bool? storedBeforeTap = null, finishedBeforeTap = null;
        var storedAfter = 0;

        script.Until("the consent popup", () => AcceptButton() is not null, 900);
        // The boot holds: a second later the popup is still the only way on.
        script.Step(60);
        script.At(() =>
        {
            storedBeforeTap = DeviceSettings.Shared.HasKey(GDPRService.CONSENT_KEY);
            finishedBeforeTap = LoaderFinished();
        });
        script.Shot("consent-popup.png");
        var popupFrame = script.frame;

        script.Tap("the consent popup's accept button", AcceptButton);
        script.Until("the main screen", () => Find<MainScreenView>() is { isLoaded: true }, 1800);
        script.Step(30);
        script.At(() => storedAfter = DeviceSettings.Shared.GetInt(GDPRService.CONSENT_KEY));
        script.Shot("consent-main-screen.png");

        var shots = script.Capture(window);

        Assert.False(storedBeforeTap, "consent was stored before the player answered");
        Assert.False(finishedBeforeTap, "the boot went on before the player answered");
        Assert.Equal(1, storedAfter);
        var popup = shots[popupFrame];
        // The card is white in the middle of the dimmed screen; the accept button near its foot is green (y counts up).
        const float cardFoot = 480 - GDPRConsentPopupTemplate.Height / 2;
        popup.AssertNear(Color.FromBytes(255, 255, 255), 52, 480, "the consent card", 20);
        popup.AssertNear(AccountPopupPalette.Green, 115, cardFoot + 66, "the accept button", 40);
    }

    [SkippableFact]
    public void A_player_who_asked_to_be_forgotten_stays_at_the_blocker()
    {
        using var window = WindowSession.Open("consent-blocker");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        DeviceSettings.Shared.SetInt(GDPRService.ASKED_TO_FORGET_KEY, 1);
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);
        bool? finished = null;

        script.Until("the blocker", () => Shown<Vantor.UI.SimplePopup>() is not null, 900);
        // The back key answers nothing here, and time changes nothing.
        var escapeFrame = script.frame + 30;
        script.Step(120);
        script.At(() => finished = LoaderFinished());
        script.Shot("consent-blocker.png");
        var shotFrame = script.frame;

        var shots = script.Capture(window, pointer => new EscapeKeyScript(pointer, keyboard!, escapeFrame));

        Assert.False(finished, "a forgotten player's game went on");
        Assert.NotNull(Shown<Vantor.UI.SimplePopup>());
        shots[shotFrame].AssertNear(Color.FromBytes(255, 255, 255), 270, 480 - 60, "the blocker's card", 20);
    }
}

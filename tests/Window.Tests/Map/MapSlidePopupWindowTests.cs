using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.Map.MapTaps;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Map;

/// <summary>
/// The game as the app starts it, played on the map with the mouse: a tap on the locked security lanes
/// slides up their popup and its buy button opens them; a tap on the check-in desks at their rank's last
/// level ranks them up; Escape returns to the main screen.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class MapSlidePopupWindowTests
{
    private const int StartFrames = 260;
    private const string Security = "security@1_regional";
    private const string Checkin = "checkin@1_regional";

    [SkippableFact]
    public void A_locked_facility_is_opened_and_an_owned_one_ranked_up_from_the_map_and_Escape_returns()
    {
        using var window = WindowSession.Open("map-slide");
        using var keyboard = X11Keyboard.TryOpen();
        using var log = new Engine.Diagnostics.LogCapture();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();

        var script = new TapScript(runtime, new Vector2(270, 300));
        string? securityPopup = null, checkinPopup = null;
        bool securityOwned = false, securityBuilt = false, onMapAfterEscape = true;
        var checkinRankBefore = -1;
        var checkinRankAfter = -1;

        // A rich player: enough cash and customers for every price on the map.
        script.Step(StartFrames - 5);
        script.At(() =>
        {
            GameState.current.AddCurrency(AirportCurrency.cash, 1e12);
            GameState.current.AddCurrency(AirportCurrency.customer, 1e9);
            // Far enough up the ranks that the desks' next rank is allowed.
            GameState.current.currentAirport!.rank = Math.Max(GameState.current.currentAirport.rank, 2);
        });
        script.Step(5);
        script.Tap("the Map tab", () => BottomBarTabs.ShownFace("Map Tab"));
        script.Step(38);
        script.Shot("map-slide-1-map.png");
        script.Step(2);

        script.Tap("the security lanes on the map", () => FacilityArt(Security));
        script.Step(36);
        script.At(() => securityPopup = Vantor.UISystem.instance?.GetEntityByID(UIConstants.popup_map_upgrade)?.entity?.GetType().Name);
        script.Shot("map-slide-2-security-popup.png");
        script.Step(4);
        script.Tap("the slide popup's buy button", BuyButton);
        script.Step(54);
        script.At(() =>
        {
            securityOwned = GameState.current.currentAirport?.GetFacilityController(Security) is not null;
            // Still under its build clouds, or already standing in its owned look.
            securityBuilt = Facility(Security).GetFSM().GetCurrentState() is FacilityBuilding or FacilityUnlocked or FacilityUpgradeable or FacilityMaxOut;
            // The desks are levelled to their rank's last level on the main screen; the rank itself is bought on the map.
            var desks = GameState.current.currentAirport!.GetFacilityController(Checkin)!;
            while (desks.level < desks.maxLevel && desks.BuyLevels(FacilityController.SPECIAL_MULTIPLIER_MAX))
            {
            }

            checkinRankBefore = desks.rank;
        });
        script.Shot("map-slide-3-security-opened.png");
        script.Step(6);

        script.Tap("the check-in desks on the map", () => FacilityArt(Checkin));
        script.Step(37);
        script.At(() => checkinPopup = Vantor.UISystem.instance?.GetEntityByID(UIConstants.popup_map_facility_upgrade)?.entity?.GetType().Name);
        script.Shot("map-slide-4-checkin-rank-popup.png");
        script.Step(3);
        script.Tap("the slide popup's rank-up button", BuyButton);
        script.Step(70);
        script.At(() => checkinRankAfter = GameState.current.currentAirport!.GetFacilityController(Checkin)!.rank);
        script.Shot("map-slide-5-checkin-ranked-up.png");
        var escapeFrame = script.frame + 10;
        script.Step(40);
        script.At(() => onMapAfterEscape = Find<MapScreen>()!.screenVisible);
        script.Shot("map-slide-6-back-to-main.png");

        script.Capture(window, pointer => new EscapeKeyScript(pointer, keyboard!, escapeFrame));

        var errors = string.Join(" | ", log.Sink.Lines.Where(l => l.Level >= Engine.Diagnostics.LogLevel.Warning && !l.Message.Contains("position for item")).Select(l => l.Message).Take(12));
        Assert.True(securityPopup == nameof(MapSlidePopup), $"the tap on the security lanes opened no slide popup ({securityPopup}); {errors}");
        Assert.True(securityOwned, $"the buy button did not open the security lanes; {errors}");
        Assert.True(securityBuilt, $"the security lanes did not leave their locked look: {Facility(Security).GetFSM().GetCurrentState()?.GetType().Name}");
        Assert.True(checkinPopup == nameof(MapSlidePopup), $"the tap on the check-in desks opened no rank popup ({checkinPopup}); {errors}");
        Assert.True(checkinRankAfter == checkinRankBefore + 1, $"the check-in desks did not rank up ({checkinRankBefore} → {checkinRankAfter}); {errors}");
        Assert.False(onMapAfterEscape, "Escape did not return to the main screen");
    }
}

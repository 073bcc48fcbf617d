using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.Map.MapTaps;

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

    private static T? Find<T>() where T : Component => EngineObject.FindFirstObjectOfType<T>();

    [SkippableFact]
    public void A_locked_facility_is_opened_and_an_owned_one_ranked_up_from_the_map_and_Escape_returns()
    {
        using var window = WindowSession.Open("map-slide");
        using var keyboard = X11Keyboard.TryOpen();
        using var log = new Engine.Diagnostics.LogCapture();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();

        var checks = new Dictionary<int, Action>();
        var fixedRunner = new FixedDeltaRunner(runtime, 1.0 / 60, frame =>
        {
            if (checks.TryGetValue(frame, out var check)) check();
        });
        var pointer = new ScriptedPointer(fixedRunner, new Vector2(270, 300));
        var s = StartFrames;
        pointer.Wait(s).Tap(() => BottomBarTabs.Centre("Map Tab")).Wait(40)
            .Tap(() => FacilityCentre(Security)).Wait(40)
            .Tap(BuyButtonCentre).Wait(60)
            .Tap(() => FacilityCentre(Checkin)).Wait(40)
            .Tap(BuyButtonCentre).Wait(80);
        const int securityOpen = StartFrames + 80, securityBought = StartFrames + 140, checkinOpen = StartFrames + 185, checkinBought = StartFrames + 260;
        const int escapeFrame = StartFrames + 270;
        var back = StartFrames + 300;
        pointer.Wait(40);

        // A rich player: enough cash and customers for every price on the map.
        checks[s - 5] = () =>
        {
            GameState.current.AddCurrency(AirportCurrency.cash, 1e12);
            GameState.current.AddCurrency(AirportCurrency.customer, 1e9);
            // Far enough up the ranks that the desks' next rank is allowed.
            GameState.current.currentAirport!.rank = Math.Max(GameState.current.currentAirport.rank, 2);
        };
        string? securityPopup = null, checkinPopup = null;
        bool securityOwned = false, securityBuilt = false, onMapAfterEscape = true;
        var checkinRankBefore = -1;
        var checkinRankAfter = -1;
        checks[securityOpen] = () => securityPopup = Vantor.UISystem.instance?.GetEntityByID(UIConstants.popup_map_upgrade)?.entity?.GetType().Name;
        checks[securityBought] = () =>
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
        };
        checks[checkinOpen] = () => checkinPopup = Vantor.UISystem.instance?.GetEntityByID(UIConstants.popup_map_facility_upgrade)?.entity?.GetType().Name;
        checks[checkinBought] = () => checkinRankAfter = GameState.current.currentAirport!.GetFacilityController(Checkin)!.rank;
        checks[back] = () => onMapAfterEscape = Find<MapScreen>()!.screenVisible;

        window.CaptureFrames(new Dictionary<int, string>
        {
            [StartFrames + 40] = "map-slide-1-map.png",
            [securityOpen] = "map-slide-2-security-popup.png",
            [securityBought] = "map-slide-3-security-opened.png",
            [checkinOpen] = "map-slide-4-checkin-rank-popup.png",
            [checkinBought] = "map-slide-5-checkin-ranked-up.png",
            [back] = "map-slide-6-back-to-main.png",
        }, new EscapeKeyScript(pointer, keyboard!, escapeFrame), back);

        var errors = string.Join(" | ", log.Sink.Lines.Where(l => l.Level >= Engine.Diagnostics.LogLevel.Warning && !l.Message.Contains("position for item")).Select(l => l.Message).Take(12));
        Assert.True(securityPopup == nameof(MapSlidePopup), $"the tap on the security lanes opened no slide popup ({securityPopup}); {errors}");
        Assert.True(securityOwned, $"the buy button did not open the security lanes; {errors}");
        Assert.True(securityBuilt, $"the security lanes did not leave their locked look: {Facility(Security).GetFSM().GetCurrentState()?.GetType().Name}");
        Assert.True(checkinPopup == nameof(MapSlidePopup), $"the tap on the check-in desks opened no rank popup ({checkinPopup}); {errors}");
        Assert.True(checkinRankAfter == checkinRankBefore + 1, $"the check-in desks did not rank up ({checkinRankBefore} → {checkinRankAfter}); {errors}");
        Assert.False(onMapAfterEscape, "Escape did not return to the main screen");
    }
}

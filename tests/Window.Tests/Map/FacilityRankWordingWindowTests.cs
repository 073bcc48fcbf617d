using System.Numerics;
using Engine.Scenes;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.Map.MapTaps;
using static Window.Tests.SceneQuery;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Map;

/// <summary>
/// One facility, three places that name how far it has come: the map's slide popup and the details popup
/// count its rank with the same word and number ("Rank 1", "Rank 1 of 4"), and its card counts the levels
/// within that rank ("Lv 25"), so no place calls a rank a level.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class FacilityRankWordingWindowTests
{
    private const string Checkin = "checkin@1_regional";

    [SkippableFact]
    public void The_map_panel_and_the_details_name_the_same_rank_and_the_card_the_level()
    {
        using var window = WindowSession.Open("facility-rank-wording");
        var script = new TapScript(window.StartGame(), new Vector2(270, 20));
        string? header = null, from = null, to = null, details = null, card = null;

        script.Until("the main screen", () => Find<MainScreenView>() is { isLoaded: true }, 260);
        script.Step(10);
        script.At(() =>
        {
            GameState.current.AddCurrency(AirportCurrency.cash, 1e12);
            GameState.current.AddCurrency(AirportCurrency.customer, 1e9);
            GameState.current.currentAirport!.rank = Math.Max(GameState.current.currentAirport.rank, 2);
            // The desks at their rank's last level: the map offers their next rank.
            var desks = GameState.current.currentAirport.GetFacilityController(Checkin)!;
            while (desks.level < desks.maxLevel && desks.BuyLevels(FacilityController.SPECIAL_MULTIPLIER_MAX))
            {
            }
        });
        script.Step(20);
        script.At(() => card = EngineObject.FindObjectsOfType<OwnedFacilityView>().FirstOrDefault(v => v.SceneObject.ActiveInHierarchy)?.levelLabel?.Text);
        script.Tap("the Map tab", () => BottomBarTabs.ShownFace("Map Tab"));
        script.Step(40);
        script.Tap("the check-in desks on the map", () => FacilityArt(Checkin));
        script.Until("the check-in desks' slide popup", () => Find<MapSlidePopup>() is not null, 50);
        script.At(() =>
        {
            var popup = Find<MapSlidePopup>() ?? throw new Xunit.Sdk.XunitException("the tap on the check-in desks opened no slide popup");
            (header, from, to) = (popup.levelLabel?.Text, popup.levelFromText?.Text, popup.levelToText?.Text);
        });
        script.Shot("facility-rank-1-map-panel.png");
        script.At(() =>
        {
            Messenger.Dispatch(MapSlidePopup.MESSAGE_CLOSE_POPUP_MAP_POPUP);
            var desks = GameState.current.currentAirport!.GetFacilityController(Checkin);
            UISystem.instance!.Spawn(UIConstants.popup_facility_details, new SmartDictionary { ["facilityController"] = desks });
        });
        script.Until("the check-in desks' details", () => Find<FacilityDetailsPopup>() is not null, 60);
        script.At(() => details = Find<FacilityDetailsPopup>()?.currentRankText?.Text);
        script.Shot("facility-rank-2-details.png");
        script.Step(2);
        script.Capture(window);

        Assert.Equal("Rank 1", header);
        Assert.Equal(("Rank 1", "Rank 2"), (from, to));
        Assert.StartsWith(header + " of ", details);
        Assert.StartsWith("Lv ", card);
    }
}

using System.Numerics;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using static Window.Tests.Map.MapTaps;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Map;

/// <summary>
/// The game as the app starts it, on the map with the mouse: the check-in desks at their rank's last level
/// slide up their rank popup, whose requirement bar lists the next rank's requirements when tapped, one
/// requirement row each, filled with its requirement as the goal details fill theirs.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class MapRequirementsWindowTests
{
    private const int StartFrames = 260;
    private const string Checkin = "checkin@1_regional";

    [SkippableFact]
    public void The_rank_popups_requirement_bar_lists_each_requirement_of_the_next_rank_as_a_requirement_row()
    {
        using var window = WindowSession.Open("map-requirements");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(270, 300));
        var expected = new List<string?>();
        var shown = new List<string?>();

        script.Step(StartFrames);
        script.At(() =>
        {
            GameState.current.AddCurrency(AirportCurrency.cash, 1e12);
            GameState.current.AddCurrency(AirportCurrency.customer, 1e9);
            var airport = GameState.current.currentAirport!;
            airport.rank = Math.Max(airport.rank, 2);
            var desks = airport.GetFacilityController(Checkin)!;
            while (desks.level < desks.maxLevel && desks.BuyLevels(FacilityController.SPECIAL_MULTIPLIER_MAX))
            {
            }
        });
        script.Step(5);
        script.Tap("the Map tab", () => BottomBarTabs.ShownFace("Map Tab"));
        script.Step(38);
        script.Tap("the check-in desks on the map", () => FacilityArt(Checkin));
        script.Until("the check-in desks' rank popup", () => Shown<MapSlidePopup>() is not null, 60);
        script.Step(10);
        script.Tap("the rank popup's requirement bar", () => Find<MapSlidePopup>()?.requirementButton?.SceneObject);
        script.Until("the requirements popup", () => Shown<MapRequirementsPopUp>() is not null, 60);
        script.Step(10);
        script.At(() =>
        {
            var popup = Find<MapRequirementsPopUp>()!;
            expected.AddRange(popup.requeriments.Select(i => i.label));
            shown.AddRange(popup.requerimentsContainer!.GetComponentsInChildren<GoalRequirementView>().Select(r => r.info?.label));
        });
        script.Shot("map-requirements.png");
        script.Step(4);

        script.Capture(window);

        Assert.True(expected.Count >= 2, $"the desks' next rank asks for {expected.Count} requirement(s); the bar shows from two");
        Assert.Equal(expected, shown);
    }
}

using System.Numerics;
using Engine.Scenes;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests.Aircraft;

/// <summary>
/// The aircraft screen's routes tab counts the aircraft whose next rank the player can pay for: with the
/// Island Hopper's second rank in the wallet its green badge shows 1, and once the cash is spent it goes.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class RoutesTabBadgeWindowTests
{
    private static SceneObject? ButtonNamed(string name) =>
        EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => (b.SceneObject.Name == name || b.SceneObject.Parent?.Name == name) && b.SceneObject.ActiveInHierarchy)?.SceneObject;

    /// <summary>The badge on the routes tab, found under the tab itself.</summary>
    private static UpgradeAircraftIndicator? Badge() =>
        EngineObject.FindObjectsOfType<UpgradeAircraftIndicator>().FirstOrDefault(b => IsUnder(b.SceneObject, AircraftScreenTemplate.RoutesTabName));

    private static bool IsUnder(SceneObject obj, string name)
    {
        for (var at = obj.Parent; at is not null; at = at.Parent)
            if (at.Name == name) return true;
        return false;
    }

    [SkippableFact]
    public void The_routes_tab_counts_the_aircraft_whose_next_rank_the_wallet_covers()
    {
        using var window = WindowSession.Open("routes-tab-badge");
        var script = new TapScript(window.StartGame(), new Vector2(270, 20));
        var targets = new TapTargets();

        script.Step(255);
        script.At(() =>
        {
            // The Island Hopper owned, the airport at the rank its second rank asks for, and its price at hand.
            var airport = GameState.current.currentAirport!;
            airport.rank = Math.Max(airport.rank, 1);
            GameState.current.AddCurrency(AirportCurrency.cash, 50);
            Assert.True(airport.OpenAircraft(airport.model!.aircraftModels!.First(a => a.id == "islander")));
            GameState.current.AddCurrency(AirportCurrency.cash, 2000);
        });
        script.Step(5);
        script.Tap(() => targets.Centre(ButtonNamed("Aircraft Tab"), "the aircraft tab"));
        script.Step(40);
        script.Shot("routes-tab-badge-1-upgradable.png");
        var shown = (visible: false, text: "");
        UpgradeAircraftIndicator? found = null;
        script.At(() =>
        {
            found = Badge();
            shown = (found?.indicatorRoot?.ActiveInHierarchy == true, found?.countText?.text ?? "");
        });

        // The cash goes elsewhere: the next poll hides the badge.
        script.At(() => GameState.current.RemoveCurrency(AirportCurrency.cash, GameState.current.GetCurrency(AirportCurrency.cash)));
        script.Step(10);
        script.Shot("routes-tab-badge-2-spent.png");
        var hidden = false;
        // The badge found before: a hidden badge is no longer among the active objects a search finds.
        script.At(() => hidden = found is { IsAlive: true } badge && badge.indicatorRoot?.ActiveInHierarchy != true);
        script.Step(2);
        script.Capture(window);

        targets.AssertNothingMissing();
        Assert.True(shown.visible, "the routes tab shows no badge for the Island Hopper's affordable rank");
        Assert.Equal("1", shown.text);
        Assert.True(hidden, "the routes tab's badge stayed after the cash was spent");
    }
}

using System.Numerics;
using Engine.Scenes;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor.UI;

namespace Window.Tests.Main;

/// <summary>
/// The bottom bar as a new player meets it: a fraction of a star banked on a route shows no "0" badge on the
/// aircraft tab; once a whole star waits the badge reads it, and with every tab's badges lit at once none
/// covers another.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class BottomBarBadgesWindowTests
{
    private const int StartFrames = 260;

    private static AircraftController? FirstRoute => GameState.current.currentAirport?.aircrafts.generators.FirstOrDefault();

    private static ClaimAircraftCurrencyIndicator ClaimBadge =>
        EngineObject.FindObjectsOfType<ClaimAircraftCurrencyIndicator>(includeInactive: true).FirstOrDefault(b => IsOnBar(b.SceneObject))
        ?? throw new Xunit.Sdk.XunitException("no stars-to-claim badge on the bar: " + string.Join(",", EngineObject.FindObjectsOfType<ClaimAircraftCurrencyIndicator>(true).Select(b => Path(b.SceneObject))));

    private static string Path(SceneObject? o) => o is null ? "" : Path(o.Parent) + "/" + o.Name;

    [SkippableFact]
    public void A_fraction_of_a_star_shows_no_badge_and_every_tabs_badges_read_side_by_side()
    {
        using var window = WindowSession.Open("bottom-bar-badges");
        var script = new TapScript(window.StartGame(), new Vector2(270, 20));
        string? fractionShown = null, wholeShown = null, thousandsShown = null;

        script.Until(() => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true }, StartFrames);
        script.Step(10);
        script.At(() =>
        {
            var airport = GameState.current.currentAirport!;
            GameState.current.AddCurrency(AirportCurrency.cash, 1_000_000);
            Assert.True(airport.OpenAircraft(airport.model!.aircraftModels!.First()), "the first aircraft could not be bought");
            FirstRoute!.cachedCurrency = 0.2;
        });
        script.Step(20);
        script.At(() => fractionShown = ClaimBadge.indicatorRoot!.ActiveInHierarchy ? ClaimBadge.countText!.text : null);
        script.At(() => FirstRoute!.cachedCurrency = 12.4);
        script.Step(20);
        script.At(() =>
        {
            wholeShown = ClaimBadge.indicatorRoot!.ActiveInHierarchy ? ClaimBadge.countText!.text : null;
            // Every badge of the bar at once, with a typical count, to look at them side by side.
            foreach (var badge in EngineObject.FindObjectsOfType<UIIndicator>(includeInactive: true))
            {
                if (badge.indicatorRoot is not { } root || !IsOnBar(root)) continue;
                badge.SceneObject.SetActive(true);
                root.SetActive(true);
                // A badge that had nothing to count has no text yet: give it a count like the others'.
                foreach (var label in root.GetComponentsInChildren<Engine.UI.Label>())
                    if (string.IsNullOrEmpty(label.Text)) label.Text = "3";
            }
        });
        script.Step(2);
        script.Shot("bottom-bar-badges.png");
        // A long-played airport's stars, with the new-aircraft corner empty: the count takes the room.
        script.At(() =>
        {
            FirstRoute!.cachedCurrency = 25_790;
            foreach (var badge in EngineObject.FindObjectsOfType<NewAircraftIndicator>(includeInactive: true).Cast<UIIndicator>()
                         .Concat(EngineObject.FindObjectsOfType<LTEAircraftIndicator>(includeInactive: true)))
                if (IsOnBar(badge.SceneObject)) badge.indicatorRoot!.SetActive(false);
        });
        script.Step(20);
        script.At(() => thousandsShown = ClaimBadge.indicatorRoot!.ActiveInHierarchy ? ClaimBadge.countText!.text : null);
        script.Shot("bottom-bar-badges-thousands.png");
        script.Step(2);
        script.Capture(window);

        Assert.Null(fractionShown);
        Assert.Equal("12", wholeShown);
        Assert.Equal("25.7K", thousandsShown);
    }

    private static bool IsOnBar(SceneObject obj)
    {
        for (var at = obj; at is not null; at = at.Parent)
            if (at.Name == "Bar") return true;
        return false;
    }
}

using Engine.Scenes;
using Engine.UI.Widgets;
using Orvia;
using Orvia.DynamicNumbers;
using Orvia.Frontend;

namespace Window.Tests;

/// <summary>
/// The aircraft goals: while a goal on the belt asks for an aircraft, or its next rank, that the cash covers, the
/// bottom bar's aircraft tab opens the routes; there the player buys the aircraft, continues its reveal, buys the
/// next rank in its preview (waiting out its celebration, putting the collection away), and goes back to the airport once nothing more can be bought.
/// </summary>
internal sealed partial class RegionalWindowScript
{
    private PlayerStep? AircraftScreenStep()
    {
        if (EngineObject.FindFirstObjectOfType<AircraftUnlockedPopup>() is { } unlocked)
            return unlocked.revealed && unlocked.continueButton is { } go && OnScreen(go) ? PlayerStep.Tap(Centre(go)) : PlayerStep.Wait(5);
        // A rank's celebration closes by itself. The preview opens over the collection, so it is bought (or
        // left) first; the collection is then put away with the back key.
        if (EngineObject.FindObjectsOfType<AircraftUpgradePopup>().Any(p => p.IsAlive)) return PlayerStep.Wait(5);
        if (EngineObject.FindFirstObjectOfType<AircraftUpgradePreviewPopup>() is { } preview)
            return preview.buyButton is { } buy && Tappable(buy) ? PlayerStep.Tap(Centre(buy.SceneObject)) : PlayerStep.Back();
        if (EngineObject.FindObjectsOfType<AircraftCollectionPopup>().FirstOrDefault(p => p.IsAlive) is { } collection) return CollectionStep(collection);
        if (EngineObject.FindFirstObjectOfType<AircraftScreen>() is not { } routes) return null;
        if (HangarStep(routes) is { } inTheHangar) return inTheHangar;

        // An owned aircraft whose next rank the cash covers, then an aircraft on offer that it covers.
        var upgrade = routes.entries.Where(e => e.IsAlive && e.couldUpgrade).Select(e => e.upgradeButton).FirstOrDefault(b => b is not null && Interactable(b));
        // Only aircraft bought on their card: a shop-sold one (the unique seaplane) opens the shop's popup instead.
        var buyable = routes.unownedEntries.Where(e => e.IsAlive && e.model is { isLinear: true } && e.model.ranks.FirstOrDefault()?.cost is { } cost && cost.CanAfford(GameState.current.wallet))
            .Select(e => e.buyButton).FirstOrDefault(b => b is not null && Interactable(b));
        if ((upgrade ?? buyable) is { } target)
        {
            if (!OnScreen(target.SceneObject, routes.scrollRect)) return ScrollTowards(target.SceneObject, routes.scrollRect);
            if (upgrade is null) aircraftBought++;
            return PlayerStep.Tap(Centre(target.SceneObject));
        }
        if (BoostStep(routes) is { } boost) return boost;
        return EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.Parent?.Name == "Main Tab" && b.SceneObject.ActiveInHierarchy) is { } main
            ? PlayerStep.Tap(Centre(main.SceneObject))
            : PlayerStep.Back();
    }

    /// <summary>The aircraft tab, while an unfinished goal on the belt asks for an aircraft or a rank of it that can be bought with the cash at hand.</summary>
    private PlayerStep? AircraftGoalStep()
    {
        var wanted = EngineObject.FindObjectsOfType<GoalView>().Any(v => v.controller is { isComplete: false } goal && !v.IsAnimatingOut
            && v.SceneObject.ActiveInHierarchy && goal.subGoals is [{ numberCondition.lhs: AircraftRankDynamicNumber { specificAircraft: { } id } }] && CanBuyNext(id));
        if (!wanted || EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.Parent?.Name == "Aircraft Tab" && b.SceneObject.ActiveInHierarchy) is not { } tab) return null;
        return PlayerStep.Tap(Centre(tab.SceneObject));
    }

    private static bool CanBuyNext(Vantor.HashedString aircraftID)
    {
        var airport = Airport;
        if (airport?.model?.aircraftModels?.FirstOrDefault(a => a.id == aircraftID) is not { } model) return false;
        var next = (airport.aircrafts.GetGeneratorController(aircraftID)?.rawRank ?? -1) + 1;
        if (next >= model.ranks.Count) return false;
        var row = model.ranks[next];
        return new AircraftAcquirer(model, row, row.normalVariant, []).IsAcquirable() && row.cost?.CanAfford(GameState.current.wallet) == true;
    }
}

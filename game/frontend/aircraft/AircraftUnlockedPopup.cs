using System.Collections;
using Engine.Scenes;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// The "popup_aircraft_unlocked" entity: the reveal of a newly bought aircraft. Its picture starts dark and
/// locked and lights up, then its route card shows the aircraft as owned, and the crew that comes with its
/// rank is dealt out. The continue button or the back key closes it.
/// </summary>
public class AircraftUnlockedPopup : UIEntityView
{
    public const float RevealDelay = 0.6f;

    public AircraftView? aircraftView;
    public SceneObject? aircraftIcon, newCrewGrid, continueButton;
    /// <summary>Makes one new-staff card in the grid: (grid, staff id, index, count of cards).</summary>
    public Func<SceneObject, HashedString, int, int, RankUpNewStaffView>? newStaffTemplate;

    public AircraftController? aircraftController { get; private set; }
    public CrewUnlockModel? crewUnlockModel { get; private set; }
    public bool revealed { get; private set; }
    public int crewCount { get; private set; }

    public bool hasUnlockedStaff => crewUnlockModel is { unlockIDAtRank.Count: > 0 };

    protected override void OnStart()
    {
        base.OnStart();
        aircraftController = arguments.GetValue<AircraftController?>(AircraftAcquirer.ARG_AIRCRAFT_CONTROLLER, null);
        if (aircraftController?.model is not { } model) return;
        if (aircraftIcon is not null) AircraftIconArt.Draw(aircraftIcon, model, aircraftController.variantModel, locked: true);
        aircraftView?.SceneObject.SetActive(false);

        var airport = GameState.current.currentAirport;
        crewUnlockModel = airport?.model?.crewUnlockModel?.FirstOrDefault(row => row.aircraft == model.id);
        if (crewUnlockModel?.unlockIDAtRank.TryGetValue(aircraftController.rank, out var staffIDs) == true && newCrewGrid is not null && newStaffTemplate is not null)
        {
            // Every listed member, owned already or not; an id the airport has no staff of would be a blank card.
            var known = staffIDs.Where(id => airport?.model?.workerModels?.ContainsKey(id) == true).ToList();
            for (var i = 0; i < known.Count; i++)
            {
                var card = newStaffTemplate(newCrewGrid, known[i], i, known.Count);
                card.Initialize(known[i]);
                card.SceneObject.SetActive(false);
                crewCount++;
            }
        }
        StartRoutine(Reveal());
    }

    private IEnumerator Reveal()
    {
        yield return new WaitForSeconds(RevealDelay);
        InitializeAsOwned();
        yield return new WaitForSeconds(0.3f);
        StartCrewAnim();
    }

    /// <summary>The picture lights up and the route card shows the aircraft as the player's.</summary>
    public void InitializeAsOwned()
    {
        if (aircraftController?.model is not { } model) return;
        revealed = true;
        if (aircraftIcon is not null) AircraftIconArt.Draw(aircraftIcon, model, aircraftController.variantModel);
        if (aircraftView is not null)
        {
            aircraftView.SceneObject.SetActive(true);
            aircraftView.Initialize(aircraftController, null);
        }
    }

    /// <summary>Deals the new crew cards out, one after the other.</summary>
    public void StartCrewAnim()
    {
        if (newCrewGrid is null || crewUnlockModel is null) return;
        StartRoutine(DealCrew());
    }

    /// <summary>Closing the reveal opens the collection on the new aircraft, with fireworks and without its first premium variant.</summary>
    protected override void OnDestroy()
    {
        // Not while the whole UI is torn down.
        if (aircraftController?.model is { } model && EngineObject.IsLive(UISystem.instance))
        {
            UISystem.instance!.Spawn(UIConstants.popup_aircraft_collection, new SmartDictionary
            {
                [AircraftCollectionPopup.ARG_HIGHLIGHT_AIRCRAFT_MODEL] = model,
                [AircraftCollectionPopup.ARG_START_WITH_FIREWORKS] = true,
                [AircraftCollectionPopup.ARG_DONT_INCLUDE_PREMIUM_FOR_AIRCRAFT] = model.id,
                [AircraftCollectionPopup.ARG_DONT_INCLUDE_PREMIUM_FOR_RANK] = 0,
            });
            aircraftController = null;
        }
        base.OnDestroy();
    }

    private IEnumerator DealCrew()
    {
        foreach (var card in newCrewGrid!.ToList())
        {
            card.SetActive(true);
            yield return new WaitForSeconds(0.25f);
        }
    }
}

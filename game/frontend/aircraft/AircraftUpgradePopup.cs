using System.Collections;
using Engine;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// The "popup_aircraft_upgrade_popup" entity: the celebration of a rank just bought. It shows the aircraft's
/// route page of the collection behind the fade overlay; once every entry is ready the overlay fades out, the
/// new rank's entry arrives, the popup states what the upgrade added, and after a while the overlay fades in
/// again and takes the popup away.
/// </summary>
public class AircraftUpgradePopup : AircraftCollectionPopup
{
    public const string TRIGGER_PLAY_ANIM = "PlayAnim";
    /// <summary>Seconds the "what it added" animation plays before it reports its end.</summary>
    public const float PlayAnimSeconds = 1.2f;

    public Label? upgradeCurrencyLabel, customerCurrencyLabel;
    public SceneObject? addedRoot;
    public float timerTilAutoClose = 5f;
    public float timeDelay = 1.5f;

    public AircraftController? aircraftController;
    public AircraftController? downgradedController;
    public FadeInOutOverlay? overlay;
    public UIEntityController? overlayController;
    public int requestPending;
    public int count;
    public float currentTimerTilClose;
    public bool isDoneQueingUp;
    public bool animFinished;
    public (bool added, AircraftCollectionEntry? entry) pair;

    public bool animPlayed { get; private set; }
    public bool closing { get; private set; }

    protected override IEnumerator Setup()
    {
        aircraftController = arguments.GetValue<AircraftController?>(AircraftAcquirer.ARG_AIRCRAFT_CONTROLLER, null);
        if (aircraftController is { } aircraft)
        {
            if (downgradedController is null)
            {
                downgradedController = new AircraftController(aircraft) { isPremiumVariant = false };
                downgradedController.rawRank -= 1;
                downgradedController.RecalculateCarriedOverOutput();
            }
            overlayController = UISystem.instance?.GetEntityByID(UIConstants.overlay_fade_in_out);
            overlay = overlayController?.entity as FadeInOutOverlay;
            if (overlay is null) Log.Error("[AircraftUpgradePopup] The fade overlay is not there; the celebration shows without it");
            else overlay.shouldFadeIn = true;
            Initialize(aircraft);
        }
        addedRoot?.SetActive(false);
        yield return null;
    }

    public void Initialize(AircraftController aircraft)
    {
        if (aircraft.id is not { } id) return;
        SetupOwnedEntriesForPageGroup(id, [aircraft], null, false);
        numbers["customer"] = aircraft.outputPerCycle - (downgradedController?.outputPerCycle ?? 0);
        numbers["upgrade"] = aircraft.starsPerCycle - (downgradedController?.starsPerCycle ?? 0);
        numbers["pageGroupAircraftCount"] = count;
        OwnedFacilityView.SetText(titleLabel, OwnedFacilityView.Localize("route/" + id.originalString, numbers));
        OwnedFacilityView.SetText(subtitleLabel, OwnedFacilityView.Localize("aircraft_colelction/subtitle", numbers));
        OwnedFacilityView.SetText(upgradeCurrencyLabel, OwnedFacilityView.Localize("aircraft_upgrade_upgrade_currency_added", numbers));
        OwnedFacilityView.SetText(customerCurrencyLabel, OwnedFacilityView.Localize("aircraft_upgrade_customer_currency_added", numbers));
        // Entries ready while they were still being queued report before the queue is done: finish for them now.
        if (requestPending <= 0) OnAllEntriesReady();
    }

    /// <summary>
    /// The route page of only the owned variants: the first variant waits for this popup to start its arrival,
    /// the others appear at once.
    /// </summary>
    public override int SetupOwnedEntriesForPageGroup(HashedString kind, List<AircraftController> aircraftControllers, HashedString? localizationKey, bool includeUnowned)
    {
        isDoneQueingUp = false;
        pair = (false, null);
        AircraftCollectionPage? page = null;
        foreach (var aircraft in aircraftControllers)
        {
            if (aircraft.model is not { } model) continue;
            foreach (var variant in GetAllVariantsForRoute(aircraft, includeUnowned))
            {
                requestPending++;
                var first = page is null;
                if (first)
                {
                    page = CreatePage(kind, localizationKey, aircraftControllers);
                    if (page is null) return count;
                    // Set before the entry is made: its portrait is ready at once and would start its own arrival.
                    if (page.entries.Count > 0) page.entries[0].startAnimatorFlow = false;
                    page.isActivePage = true;
                }
                var added = page!.AddAircraft(aircraft, model, variant, count != 0, RequestFinished);
                if (first)
                {
                    pair = added;
                    page.aircraftForHeader = aircraftControllers;
                }
                else if (added.entry?.bobber is { } bobber)
                {
                    bobber.Enabled = true;
                }
                count++;
            }
        }
        isDoneQueingUp = true;
        return count;
    }

    /// <summary>Each entry's report that its portrait is ready; the last one (after queuing) fades the overlay out.</summary>
    public void RequestFinished()
    {
        requestPending--;
        if (requestPending <= 0 && isDoneQueingUp) OnAllEntriesReady();
    }

    private void OnAllEntriesReady()
    {
        if (overlay is not null) overlay.shouldFadeIn = false;
        StartRoutine(WaitToActivateEntry());
    }

    private IEnumerator WaitToActivateEntry()
    {
        yield return new WaitForSeconds(timeDelay);
        timeDelay = 1f;
        pair.entry?.StartAnimatorFlowOutsideOfEntry();
        yield return new WaitForSeconds(1f);
        PlayAnim();
    }

    /// <summary>The "what it added" panel pops in; its end calls <see cref="FinishedAnim"/>.</summary>
    private void PlayAnim()
    {
        animPlayed = true;
        addedRoot?.SetActive(true);
        StartRoutine(AnimEnd());
    }

    private IEnumerator AnimEnd()
    {
        yield return new WaitForSeconds(PlayAnimSeconds);
        FinishedAnim();
    }

    public void FinishedAnim() => animFinished = true;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!animFinished) return;
        currentTimerTilClose += Time.DeltaTime;
        if (currentTimerTilClose < timerTilAutoClose) return;
        animFinished = false;
        CloseScreen();
    }

    /// <summary>The overlay fades in, takes this popup away when opaque, then fades out and goes itself.</summary>
    public void CloseScreen()
    {
        closing = true;
        if (overlay is not null && controller is not null) overlay.DespawnEntityAndSelf(controller);
        else Despawn(true);
    }
}

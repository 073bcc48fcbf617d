using System.Collections;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// The "screen_aircraft" entity: the airport's routes. Every owned aircraft of the current airport, then the
/// ones that can still be bought, each as a route entry, under a header with the fleet's passengers and stars
/// per hour and the airport's passenger capacity. It rebuilds after every change of the fleet, and when it
/// closes every aircraft variant counts as seen.
/// </summary>
public class AircraftScreen : UIEntityView, IMessageObserver
{
    public const string MESSAGE_SNAP_AIRCRAFT_SCREEN_TO_UNOWNED = "snapAircrafScreenToUnowned";
    public const string MESSAGE_SNAP_AIRCRAFT_SCREEN_TO_AIRCRAFT = "snapToAircraft";
    public const string PARAM_SNAP_AIRCRAFT_ID = "aircraftIDToSnapTo";
    public const string MESSAGE_AIRCRAFT_SEEN = "aircraftSeen";
    public const string PARAM_AIRCRAFT_ID = "aircraftID";
    public const string MESSAGE_WORKER_SEEN = "crewWorkerSeen";
    public const string MESSAGE_AIRCRAFT_SCREEN_OPENED = "aircraftScreenOpened";
    public const string ARG_OPEN_AIRCRAFT_ID = "openAircraftID";
    public const string INTRO_EVENT_CONTENT_LOCK = "introEventContentLock";

    public Func<SceneObject, AircraftView>? ownedAircraftTemplate, unownedAircraftTemplate;
    public SceneObject? aircraftContainer, unownedAircraftContainer, unownedHeader;
    public ScrollRect? scrollRect;
    public float contentTopPadding;
    public Label? customerOutputLabel, starOutputLabel, customerCapacityAmount;
    public List<SceneObject> hasStarOutputRoots = [];
    public SceneObject? customerCapacityRoot;
    public TabController? tabController;
    public HangarCollectionView? hangar;

    public List<AircraftView> entries { get; } = [];
    public List<AircraftView> unownedEntries { get; } = [];

    private readonly ShortNumberReplacer shortNumbers = new();

    protected override void OnStart()
    {
        base.OnStart();
        OrviaAudioSystem.SetBackgroundMusic(BgmConstants.BGM_VALUE_AIRCRAFT_SCREEN);
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, this, OnPurchaseCompleted);
        Messenger.RegisterObserver(AircraftAwardableHandler.MESSAGE_AIRCRAFT_UNLOCKED, this, ResetScreen);
        Messenger.RegisterObserver(AircraftController.MESSAGE_AIRCRAFT_RANK_UPGRADED, this, ResetScreen);
        Messenger.RegisterObserver(AircraftController.MESSAGE_PRIMARY_AIRCRAFT_CHANGED, this, ResetScreen);
        Messenger.RegisterObserver(MESSAGE_SNAP_AIRCRAFT_SCREEN_TO_UNOWNED, this, SnapToUnowned);
        Messenger.RegisterObserver(MESSAGE_SNAP_AIRCRAFT_SCREEN_TO_AIRCRAFT, this, SnapToAircraft);
        SetupScreen();

        var openID = arguments.GetValue<HashedString?>(ARG_OPEN_AIRCRAFT_ID, null);
        if (!HashedString.IsNullOrEmpty(openID))
        {
            if (entries.FirstOrDefault(e => e.aircraftID == openID) is { } owned)
            {
                owned.OpenPopup();
                StartRoutine(ScrollToRectTransform(owned.SceneObject.RequireRectTransform()));
            }
            else if (unownedEntries.FirstOrDefault(e => e.aircraftID == openID) is { } unowned)
            {
                StartRoutine(ScrollToRectTransform(unowned.SceneObject.RequireRectTransform()));
            }
        }
        GameState.current.hasVisitedHanger = true;
        Messenger.Dispatch(MESSAGE_AIRCRAFT_SCREEN_OPENED);
    }

    /// <summary>Builds every entry, owned ones first in static order, then those on offer, and the header.</summary>
    public void SetupScreen()
    {
        builds++;
        var airport = GameState.current.currentAirport;
        var visibleItems = AircraftAcquirer.GetVisibleShopItemsForAircraft().ToList();
        var shown = new HashSet<HashedString>();
        foreach (var aircraftModel in airport?.model?.aircraftModels ?? [])
        {
            if (aircraftModel?.id is null) continue;
            if (airport!.aircrafts.GetGeneratorController(aircraftModel.id) is { } owned)
            {
                if (shown.Add(aircraftModel.id)) InitializeOwnedEntry(owned);
                continue;
            }
            if (aircraftModel.visibility == Visibility.ownedOnly || shown.Contains(aircraftModel.id)) continue;
            var eventRequirement = AircraftAcquirer.GetEventRequirement(aircraftModel);
            var listed = aircraftModel.visibility switch
            {
                Visibility.visible => aircraftModel.isLinear || AircraftAcquirer.GetShopItemsForNonLinearAircraftPurchase(aircraftModel, visibleItems, "aircraft_screen").Any(),
                Visibility.whenEventActive => eventRequirement is not null && areEventsUnlocked,
                _ => false,
            };
            if (listed) InitializeUnownedEntry(aircraftModel, eventRequirement is not null);
        }
        unownedHeader?.SetActive(unownedEntries.Count > 0);
        RefreshOutput();
    }

    public void InitializeOwnedEntry(AircraftController aircraft) => SpawnAnimatedAircraftEntry(aircraft);

    public void SpawnAnimatedAircraftEntry(AircraftController aircraft)
    {
        if (ownedAircraftTemplate is null || aircraftContainer is null) return;
        var entry = ownedAircraftTemplate(aircraftContainer);
        // Sharing one list with the cards still to buy, the owned cards stand before that section's header.
        if (unownedHeader is not null && unownedHeader.Parent == aircraftContainer) entry.SceneObject.SetSiblingIndex(unownedHeader.SiblingIndex);
        entry.Initialize(aircraft, this);
        entries.Add(entry);
    }

    public void InitializeUnownedEntry(AircraftModel aircraftModel, bool isForActiveEvent)
    {
        if (unownedAircraftTemplate is null || unownedAircraftContainer is null) return;
        var entry = unownedAircraftTemplate(unownedAircraftContainer);
        entry.InitializeAsUnowned(aircraftModel, this);
        if (isForActiveEvent) entry.SceneObject.SetSiblingIndex(unownedHeader is not null && unownedHeader.Parent == unownedAircraftContainer ? unownedHeader.SiblingIndex + 1 : 0);
        unownedEntries.Add(entry);
    }

    /// <summary>The fleet's passengers and stars per hour, and the airport's passenger capacity.</summary>
    public void RefreshOutput()
    {
        double customers = 0, stars = 0;
        foreach (var entry in entries)
        {
            if (entry.controller is not { } c) continue;
            customers += c.outputPerSecond;
            if (c.cycleDuration > 0) stars += c.starsPerCycle / c.cycleDuration;
        }
        foreach (var root in hasStarOutputRoots) root.SetActive(stars > 0);
        var airport = GameState.current.currentAirport;
        customerCapacityRoot?.SetActive(airport?.hasCustomerCap == true);
        shortNumbers["number"] = airport?.customerCap ?? 0;
        OwnedFacilityView.SetText(customerCapacityAmount, OwnedFacilityView.Localize("shorten_number_floor_if_low", shortNumbers));
        shortNumbers["number"] = Math.Floor(customers * 3600);
        OwnedFacilityView.SetText(customerOutputLabel, OwnedFacilityView.Localize("per_hour_number", shortNumbers));
        shortNumbers["number"] = Math.Floor(stars * 3600);
        OwnedFacilityView.SetText(starOutputLabel, OwnedFacilityView.Localize("per_hour_number", shortNumbers));
    }

    /// <summary>Claims the banked stars of every owned aircraft as one transaction.</summary>
    public void ClaimAll()
    {
        var transaction = Guid.NewGuid().ToString();
        foreach (var entry in entries) entry.Claim(true, transaction);
    }

    /// <summary>How many times the list has been built.</summary>
    public int builds { get; private set; }

    private bool rebuildPending;

    /// <summary>
    /// Rebuilds the list once after the messages of this frame: one purchase sends several (the unlock, the
    /// purchase, the primary choice), and each would otherwise build every entry again.
    /// </summary>
    public void ResetScreen()
    {
        if (rebuildPending) return;
        rebuildPending = true;
        StartRoutine(Rebuild());
    }

    private IEnumerator Rebuild()
    {
        yield return null;
        rebuildPending = false;
        if (UISystem.instance?.GetEntityByID(UIConstants.popup_reward) is { } reward) yield return reward.YieldOnState(UIEntityState.despawning);
        foreach (var entry in entries.Concat(unownedEntries).Where(e => e.IsAlive))
        {
            // Out of the layout at once; the object itself goes at the end of the frame.
            entry.SceneObject.SetActive(false);
            Destroy(entry.SceneObject);
        }
        entries.Clear();
        unownedEntries.Clear();
        SetupScreen();
    }

    /// <summary>
    /// A successful purchase rebuilds the list; one that bought an aircraft also opens the collection on it with
    /// fireworks, once this screen is current again (unless a collection is open already). A normal variant's
    /// premium twin of the same rank is left out there.
    /// </summary>
    public void OnPurchaseCompleted(SmartDictionary arguments)
    {
        if (arguments.GetValue<PurchaseResult?>(PurchaseSystem.PARAM_RESULT, null) is not { isSuccessful: true } result) return;
        ResetScreen();
        var bought = (result.request.purchasable?.items ?? [])
            .Where(i => i.kind == nameof(Orvia.Economy.AwardableKind.aircraft))
            .Select(Orvia.Economy.AircraftAwardableHandler.Parse)
            .FirstOrDefault(d => d.aircraftModel is not null);
        if (bought.aircraftModel is not { } model || UISystem.instance is not { } ui) return;
        if (ui.GetEntityByID(UIConstants.popup_aircraft_collection) is not null) return;
        if (ui.GetEntityData(UIConstants.popup_aircraft_collection)?.Copy() is not { } record) return;
        record.requiredCurrentViews = [UIConstants.screen_aircraft];
        var args = new SmartDictionary
        {
            [AircraftCollectionPopup.ARG_HIGHLIGHT_AIRCRAFT_MODEL] = model,
            [AircraftCollectionPopup.ARG_START_WITH_FIREWORKS] = true,
        };
        if (!bought.isPremium)
        {
            args[AircraftCollectionPopup.ARG_DONT_INCLUDE_PREMIUM_FOR_AIRCRAFT] = model.id;
            args[AircraftCollectionPopup.ARG_DONT_INCLUDE_PREMIUM_FOR_RANK] = bought.rank;
        }
        ui.Spawn(record, args);
    }

    /// <summary>A tab button: asks for the tab by id; the tab bar switches to it and the hangar builds on its first request.</summary>
    public void ShowTab(string tabID) =>
        Messenger.Dispatch(TabCategory.ReceiveMessage(tabID), new SmartDictionary { [TabCategory.PARAM_TAB_SEND_CATEGORY] = tabID });

    public void SnapToUnowned()
    {
        if (scrollRect is null || unownedHeader is null) return;
        ScrollRectTools.SnapVerticalElement(scrollRect, unownedHeader.RequireRectTransform(), new ScrollRectTools.ScrollAlignment(0.5f, 1f));
    }

    public void SnapToAircraft(SmartDictionary arguments)
    {
        var id = arguments.GetValue<HashedString?>(PARAM_SNAP_AIRCRAFT_ID, null);
        if (HashedString.IsNullOrEmpty(id)) return;
        if (entries.FirstOrDefault(e => e.aircraftID == id) is { } entry) StartRoutine(ScrollToRectTransform(entry.SceneObject.RequireRectTransform()));
    }

    /// <summary>After the layout has settled, puts the entry's top at the top of the list.</summary>
    public IEnumerator ScrollToRectTransform(RectTransform rect)
    {
        yield return null;
        if (scrollRect?.Content is not { } content || !rect.SceneObject.IsAlive) yield break;
        var position = ScrollRectTools.GetPositionForVerticalSnap(scrollRect, rect, ScrollRectTools.ScrollAlignment.Top);
        content.AnchoredPosition = position with { Y = position.Y - contentTopPadding };
        scrollRect.RecalculateLayout();
        scrollRect.VerticalNormalizedPosition = Math.Clamp(scrollRect.VerticalNormalizedPosition, 0f, 1f);
        scrollRect.StopMovement();
    }

    /// <summary>Whether live events are open to the player: the intro event's content is unlocked.</summary>
    public static bool areEventsUnlocked
    {
        get
        {
            if (!LockedContentSystem.exists) return false;
            var lockID = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) ? variables!.GetString(INTRO_EVENT_CONTENT_LOCK, null) : null;
            return !string.IsNullOrEmpty(lockID) && LockedContentSystem.IsLockOpen(lockID);
        }
    }

    protected override void OnDestroy()
    {
        if (CurrencyRewardParticleAnimator.exists) CurrencyRewardParticleAnimator.instance!.ReturnObjectsToPool(CurrencyRewardParticleAnimator.AIRCRAFT_POOL_NAME);
        base.OnDestroy();
        OrviaShopController.notEnoughCurrencyContext = null;
        foreach (var aircraft in GameState.current.currentAirport?.aircrafts.generators ?? []) aircraft.ClearUnseen();
        Messenger.Dispatch(MESSAGE_AIRCRAFT_SEEN);
    }
}

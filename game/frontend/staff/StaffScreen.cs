/*
 * Builds and runs the staff screen's card grid. OnStart takes a card from the pool for each staff
 * model that Spawn lets through, files it under owned, available or locked, sorts the three lists
 * and opens the workers tab. From then on the toggles and the worker-upgraded message go through
 * Refresh, which redraws the cards, hides those of the other tab, sorts the owned ones again and
 * updates the count. canShowCrew is the state they share: it must be set before ShowTab or Refresh
 * runs. OnDestroy hands the cards back to the pool and clears the airport's unseen staff.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// "screen_staff": every staff card of the current airport in three sections (owned, available, locked),
/// split by two tabs into workers with managers and crew. A sort button cycles four orders of the owned
/// cards, a label counts owned against total, and a tap on a card opens its details with the other cards
/// of the tab for paging. The grid is built once when the screen starts; leaving it marks all staff seen.
/// </summary>
public class StaffScreen : UIEntityView, IMessageObserver, IStaffDetailsView
{
    /// <summary>
    /// Sent with a worker id when a click marks one member seen, and without arguments when the
    /// screen closes and all are marked, so a receiver has to cope with both.
    /// </summary>
    public const string MESSAGE_WORKER_SEEN = "workerSeen";
    public const string PARAM_WORKER_ID = "workerID";
    public const string TAB_WORKERS = "workers";
    public const string TAB_CREW = "crew";
    public const string TEXT_LIGHT_COLOR_KEY = "textLightColor";
    /// <summary>
    /// Height of a tab's upgrade indicator: 7 units lower while its tab is selected.
    /// </summary>
    public const float indicatorYOffsetTabOn = -116f;
    public const float indicatorYOffsetTabOff = -109f;

    /// <summary>
    /// One entry per sort order, in the order of the switch in RefreshSorting; the length also sets
    /// where AdvanceSorting wraps. Entry 0 is only a prefix, which FormatLocKey completes for the
    /// open tab.
    /// </summary>
    public static readonly string[] sortingLocalizationKeys =
        ["staff_screen/sorting/", "staff_screen/sorting/rarity", "staff_screen/sorting/rank", "staff_screen/sorting/upgradable"];

    public SceneObject? ownedStaffCardContainer, unownedStaffCardContainer, lockedStaffCardContainer;
    public SceneObject? unownedCardsRoot, lockedCardsRoot;
    public Label? countOwnedStaffLabel, sortingLabel, crewButtonLabel, staffButtonLabel;
    public SceneObject? workerOnToggle, workerOffToggle, crewOnToggle, crewOffToggle;
    public Color inactiveLabelColor = Color.FromBytes(190, 205, 235), activeLabelColor = Color.White;
    public RectTransform? workerUpgradeIndicatorTransform, crewUpgradeIndicatorTransform;

    /// <summary>The pool the cards come from; the first live staff-card pool when the template gives none.</summary>
    public ObjectPool? cardPool;

    public bool canShowCrew { get; private set; } = true;
    /// <summary>
    /// Available members outside the crew, counted by Spawn as it files their cards. ShowTab hides
    /// the available section of a tab whose count is 0.
    /// </summary>
    public int staffUnowned { get; private set; }
    public int crewUnowned { get; private set; }
    public int staffLocked { get; private set; }
    /// <summary>
    /// Starts at -1 so that the first AdvanceSorting in OnStart lands on order 0.
    /// </summary>
    public int currentSortingIndex { get; private set; } = -1;
    public List<StaffCardView> ownedCards { get; } = [];
    public List<StaffCardView> unlockedCards { get; } = [];
    public List<StaffCardView> lockedCards { get; } = [];

    private readonly NumberReplacer numbers = new();
    /// <summary>
    /// Filled at the first read of unorderedWorkers and kept for the life of the screen, since the
    /// sorts look ids up in it over and over.
    /// </summary>
    private List<HashedString>? _unorderedWorkers;

    /// <summary>
    /// Runs lazily over the live lists, so none of them may be sorted, extended or cleared while a
    /// loop over it is under way; List would throw on the next step.
    /// </summary>
    public IEnumerable<StaffCardView> allCards
    {
        get
        {
            foreach (var card in ownedCards) yield return card;
            foreach (var card in unlockedCards) yield return card;
            foreach (var card in lockedCards) yield return card;
        }
    }

    /// <summary>The current airport's staff ids in the order of its staff data; the last tie-break of the sorts.</summary>
    public List<HashedString> unorderedWorkers =>
        _unorderedWorkers ??= [.. GameState.current.currentAirport?.model?.workerModels?.Keys ?? Enumerable.Empty<HashedString>()];

    private static AirportController? Airport => GameState.current.currentAirport;

    protected override void OnStart()
    {
        base.OnStart();
        // Needed before the Spawn loop, which gets every card from this pool.
        cardPool ??= ObjectPool.GetPool<StaffCardView>(null);
        // The theme's colour replaces the default before ToggleWorkers paints the tab labels with
        // it.
        if (ColorThemeDecorator.GetColor(TEXT_LIGHT_COLOR_KEY) is { } light) inactiveLabelColor = light;
        OrviaAudioSystem.SetBackgroundMusic(BgmConstants.BGM_VALUE_STAFF_SCREEN);
        TabCategory.Announce(TAB_CREW);
        foreach (var worker in Airport?.model?.workerModels?.Values ?? Enumerable.Empty<WorkerModel>())
        {
            if (worker is not null) Spawn(worker);
        }
        lockedCardsRoot?.SetActive(staffLocked > 0);
        // Moves the index from -1 to 0 and sorts the owned cards for the first time.
        AdvanceSorting();
        // The available and locked lists are sorted here once; the sort button reorders the owned
        // list alone.
        SortCards(unlockedCards, SortByRarity);
        SortCards(lockedCards, SortByUnlockRank);
        // Comes after the spawning because it reads the counts Spawn made and sets which cards are
        // visible.
        ToggleWorkers();
        Messenger.RegisterObserver(AirportController.MESSAGE_WORKER_UPGRADED, this, _ => Refresh());
        Messenger.RegisterObserver(TabCategory.ReceiveMessage(TAB_CREW), this, _ => ToggleCrew());
        Messenger.RegisterObserver(TabCategory.ReceiveMessage(TAB_WORKERS), this, _ => ToggleWorkers());
    }

    protected override void OnDestroy()
    {
        // The cards go back before the lists are cleared, as allCards reads those lists.
        foreach (var card in allCards) ReturnToPool(card);
        ownedCards.Clear();
        unlockedCards.Clear();
        lockedCards.Clear();
        // Emptied before the message goes out, so a receiver that reads unseenStaff finds it
        // already empty.
        if (Airport is { } airport) airport.unseenStaff.Clear();
        Messenger.Dispatch(MESSAGE_WORKER_SEEN);
        base.OnDestroy();
    }

    public void Spawn(WorkerModel worker)
    {
        // The lock state decides the container, the list and the counter. Owned and available
        // members always pass the filter below; locked ones may be left out.
        var state = worker.GetLockState();
        var crew = worker.staffType == StaffType.crew;
        if (state == LockState.locked)
        {
            // A locked worker without an unlock rank of at least 1 gets no card, and neither does
            // locked crew whose aircraft is missing or not visible.
            if (!crew && (worker.GetUnlockRank() ?? 0) < 1) return;
            if (crew && worker.GetAircraftForCrew() is not { visibility: Visibility.visible }) return;
        }
        var (container, list) = state switch
        {
            LockState.owned => (ownedStaffCardContainer, ownedCards),
            LockState.available => (unownedStaffCardContainer, unlockedCards),
            _ => (lockedStaffCardContainer, lockedCards),
        };
        // Without a card the method stops before the list and the counters are touched, so the
        // counters match the cards that were really filed.
        if (TakeCard() is not { } card)
        {
            Engine.Diagnostics.Log.Error($"[StaffScreen] No staff card pool; \"{worker.id}\" has no card");
            return;
        }
        if (container is not null) card.SceneObject.SetParent(container, keepWorldPosition: false);
        card.SceneObject.SetActive(true);
        // Runs before the name label is written, so the blank name of a locked member is what
        // remains.
        card.Initialize(worker, Airport?.model, null);
        // Paired with the removal in ReturnToPool. A pooled card that kept this handler would call
        // it twice per tap after its next use.
        card.onClicked += OnCardClicked;
        // A locked member stays a silhouette without a name.
        OwnedFacilityView.SetText(card.nameLabel, state == LockState.locked ? "" : StaffView.Localize(worker.nameLocalizationKey));
        list.Add(card);
        if (state == LockState.available)
        {
            if (crew) crewUnowned++;
            else staffUnowned++;
        }
        else if (state == LockState.locked)
        {
            staffLocked++;
        }
    }

    /// <summary>
    /// Null for a missing or dead pool, an empty pop, or a pooled object that is not a
    /// StaffCardView.
    /// </summary>
    private StaffCardView? TakeCard() => cardPool is { IsAlive: true } pool ? pool.Pop() as StaffCardView : null;

    public void ReturnToPool(StaffCardView card)
    {
        // Skips cards that are destroyed, have no live pool or are already back, so calling it
        // twice for one card does no harm.
        if (!card.IsAlive || card.pool is not { IsAlive: true } || card.isInPool) return;
        card.onClicked -= OnCardClicked;
        card.ReturnToPool();
    }

    public void ToggleWorkers()
    {
        // The flag is set first: the label colours, the indicators, the card filter and the sort
        // text all read it.
        canShowCrew = false;
        ShowTab(staffUnowned);
        TabCategory.Announce(TAB_WORKERS);
        Refresh();
    }

    public void ToggleCrew()
    {
        canShowCrew = true;
        ShowTab(crewUnowned);
        TabCategory.Announce(TAB_CREW);
        Refresh();
    }

    private void ShowTab(int unownedOfTab)
    {
        if (staffButtonLabel is not null) staffButtonLabel.Color = canShowCrew ? inactiveLabelColor : activeLabelColor;
        if (crewButtonLabel is not null) crewButtonLabel.Color = canShowCrew ? activeLabelColor : inactiveLabelColor;
        unownedCardsRoot?.SetActive(unownedOfTab > 0);
        MoveIndicator(crewUpgradeIndicatorTransform, canShowCrew ? indicatorYOffsetTabOn : indicatorYOffsetTabOff);
        MoveIndicator(workerUpgradeIndicatorTransform, canShowCrew ? indicatorYOffsetTabOff : indicatorYOffsetTabOn);
    }

    private static void MoveIndicator(RectTransform? indicator, float y)
    {
        // Changes the height alone; the horizontal position is kept.
        if (indicator is not null) indicator.AnchoredPosition = indicator.AnchoredPosition with { Y = y };
    }

    public void Refresh()
    {
        // The cards are refreshed before RefreshSorting so that sorting sees their new rank and
        // upgradable state, and the sort has to stay outside this loop because it changes a list
        // the loop reads.
        foreach (var card in allCards)
        {
            card.Refresh();
            card.SceneObject.SetActive(card.isCrew == canShowCrew);
        }
        crewOnToggle?.SetActive(canShowCrew);
        workerOffToggle?.SetActive(canShowCrew);
        crewOffToggle?.SetActive(!canShowCrew);
        workerOnToggle?.SetActive(!canShowCrew);
        RefreshSorting();
        UpdateWorkerCountLabel();
    }

    public void AdvanceSorting()
    {
        // Cycles through the four orders: -1 becomes 0, 2 becomes 3, and 3 wraps to 0.
        currentSortingIndex = (currentSortingIndex + 1) % sortingLocalizationKeys.Length;
        RefreshSorting();
    }

    public string FormatLocKey(int index) =>
        index == 0 ? sortingLocalizationKeys[0] + (canShowCrew ? "aircraft" : "facility") : sortingLocalizationKeys[index];

    public void RefreshSorting()
    {
        // The clamp turns the starting -1 into 0, so a refresh that comes before the first
        // AdvanceSorting still finds a key and an order.
        var index = Math.Clamp(currentSortingIndex, 0, sortingLocalizationKeys.Length - 1);
        OwnedFacilityView.SetText(sortingLabel, StaffView.Localize(FormatLocKey(index)));
        SortCards(ownedCards, index switch
        {
            0 => SortByGenerator,
            1 => SortByRarity,
            2 => SortByRank,
            _ => SortByUpgradable,
        });
    }

    /// <summary>Sorts the list and puts each card's object last among its siblings in that order, so the container shows it.</summary>
    public static void SortCards(List<StaffCardView> cards, Comparison<StaffCardView> comparison)
    {
        // Calling SetAsLastSibling on each card in list order leaves the first card first: every
        // later one is placed behind it.
        cards.Sort(comparison);
        foreach (var card in cards) card.SceneObject.SetAsLastSibling();
    }

    public void UpdateWorkerCountLabel()
    {
        var state = GameState.current;
        if (canShowCrew)
        {
            // The crew total comes from the airport's staff data, not from the cards on screen, so
            // it also covers locked crew that Spawn gave no card.
            numbers["owned"] = state.GetOwnedCrewWorkers().Count();
            numbers["total"] = Airport?.model?.workerModels?.Values.Count(w => w?.staffType == StaffType.crew) ?? 0;
        }
        else
        {
            var owned = state.GetOwnedNonCrewWorkers().Count();
            numbers["owned"] = owned;
            numbers["total"] = owned + staffUnowned + staffLocked;
        }
        OwnedFacilityView.SetText(countOwnedStaffLabel, StaffView.Localize("staff_screen/owned_count", numbers));
    }

    /// <summary>
    /// Gives -1 for a card without a worker or with an id not in the data, which puts it ahead of
    /// the known ones.
    /// </summary>
    private int StaffOrder(StaffCardView card) => card.workerModel?.id is { } id ? unorderedWorkers.IndexOf(id) : -1;

    private int CompareStaffOrder(StaffCardView a, StaffCardView b) => StaffOrder(a).CompareTo(StaffOrder(b));

    /// <summary>
    /// Position in the rarity order, or -1 when the rarity is missing or unknown; SortByRarity
    /// sorts downwards, so those cards come last.
    /// </summary>
    private static int RarityPosition(StaffCardView card) =>
        card.workerModel?.rarityID is { } id ? FrontendDataSystem.instance?.rarityOrder.IndexOf(id) ?? -1 : -1;

    /// <summary>
    /// The operands are swapped to sort downwards: with a upgradable and b not, false compared to
    /// true gives -1, and a comes first.
    /// </summary>
    public int SortByUpgradable(StaffCardView a, StaffCardView b) => b.isUpgradable.CompareTo(a.isUpgradable);

    public int SortByRarity(StaffCardView a, StaffCardView b)
    {
        // Higher positions come first: for a at 3 and b at 1, comparing 1 to 3 gives -1, so a
        // leads.
        var byRarity = RarityPosition(b).CompareTo(RarityPosition(a));
        return byRarity != 0 ? byRarity : CompareStaffOrder(a, b);
    }

    public int SortByRank(StaffCardView a, StaffCardView b)
    {
        // Highest rank first. List.Sort does not keep equal items in place, so the fall back to
        // data order is what gives equal ranks a fixed order.
        var byRank = b.rank.CompareTo(a.rank);
        return byRank != 0 ? byRank : CompareStaffOrder(a, b);
    }

    /// <summary>
    /// Lowest unlock rank first; a member without one counts as 0.
    /// </summary>
    public int SortByUnlockRank(StaffCardView a, StaffCardView b) =>
        (a.workerModel?.GetUnlockRank() ?? 0).CompareTo(b.workerModel?.GetUnlockRank() ?? 0);

    /// <summary>
    /// Puts all workers before all crew, then compares within each group by facility or by
    /// aircraft.
    /// </summary>
    public int SortByGenerator(StaffCardView a, StaffCardView b) => (a.isCrew, b.isCrew) switch
    {
        (true, false) => 1,
        (false, true) => -1,
        (true, true) => SortByAircraft(a, b),
        _ => SortByFacility(a, b),
    };

    /// <summary>
    /// Follows the airport's facility list, then the staff type, then rarity, so the staff of one
    /// facility stand together.
    /// </summary>
    public int SortByFacility(StaffCardView a, StaffCardView b)
    {
        var facilities = Airport?.model?.facilities;
        // Gives -1 when the member has no facility or its id is not in the list; such cards sort
        // ahead of the listed ones.
        int Position(StaffCardView card) =>
            GetFacilityForStaff(card.workerModel) is { } id && facilities is not null ? facilities.FindIndex(f => f.id == id) : -1;
        var byPlace = Position(a).CompareTo(Position(b));
        if (byPlace != 0) return byPlace;
        var byType = (a.workerModel?.staffType ?? StaffType.crew).CompareTo(b.workerModel?.staffType ?? StaffType.crew);
        return byType != 0 ? byType : SortByRarity(a, b);
    }

    public int SortByAircraft(StaffCardView a, StaffCardView b)
    {
        var aircraft = Airport?.model?.aircraftModels;
        // As with facilities, an id that is in no aircraft list gives -1 and sorts first; those
        // cards are then ordered by rarity.
        int Position(StaffCardView card) =>
            GetAircraftForStaff(card.workerModel) is { } id && aircraft is not null ? aircraft.FindIndex(m => m.id == id) : -1;
        var byPlace = Position(a).CompareTo(Position(b));
        return byPlace != 0 ? byPlace : SortByRarity(a, b);
    }

    /// <summary>The first usable generator that is an opened facility of the current airport, else the first usable generator.</summary>
    public static HashedString? GetFacilityForStaff(WorkerModel? worker)
    {
        // Guards the [0] at the end, which would throw on an empty list.
        if (worker is null || worker.usableGenerators.Count == 0) return null;
        var airport = Airport;
        foreach (var id in worker.usableGenerators)
        {
            if (airport?.GetFacilityController(id) is not null) return id;
        }
        return worker.usableGenerators[0];
    }

    /// <summary>
    /// The crew member's aircraft: the one its crew-unlock row names, else its first usable generator. Crew
    /// usually name aircraft tags ("propeller") as generators, which are in no aircraft list.
    /// </summary>
    public static HashedString? GetAircraftForStaff(WorkerModel? worker) => worker?.GetAircraftForCrew()?.id ?? worker?.usableGenerators.FirstOrDefault();

    public void OnCardClicked(StaffCardView card)
    {
        var airportID = Airport?.model?.id;
        // ToList takes a snapshot for the popup, in the order owned, available, locked, so later
        // sorting here does not change the list it was given.
        var tabCards = allCards.Where(c => c.isCrew == canShowCrew && c.airportModel?.id == airportID).ToList();
        UISystem.instance?.Spawn(UIConstants.popup_staff_details, new SmartDictionary
        {
            [StaffDetailsPopup.ARG_WORKER_MODEL] = card.workerModel,
            [StaffDetailsPopup.ARG_ALL_CARDS] = tabCards,
        });
        // Remove is true only if the member was still unseen, so a second tap on the same card
        // sends no message.
        if (card.workerModel?.id is { } id && Airport is { } airport && airport.unseenStaff.Remove(id))
        {
            Messenger.Dispatch(MESSAGE_WORKER_SEEN, new SmartDictionary { [PARAM_WORKER_ID] = id });
            card.Refresh();
        }
    }

    public void OpenDetailsPopupForStaff(string staffID) => OpenDetailsPopupForStaff(new HashedString(staffID));

    /// <summary>
    /// Opens the popup for an id without going through a card, so no card list is passed along. An
    /// unknown id or a missing airport does nothing.
    /// </summary>
    public void OpenDetailsPopupForStaff(HashedString staffID)
    {
        var airport = Airport;
        if (airport?.model?.workerModels is not { } workers || !workers.TryGetValue(staffID, out var worker) || worker is null) return;
        // An entry in staffRanks is not enough: a negative rank counts as not owned.
        var owned = airport.staffRanks.TryGetValue(staffID, out var rank) && rank >= 0;
        var unlockRank = worker.GetUnlockRank() ?? 0;
        // An unowned member opens only if it has an unlock rank of at least 1 that the player has
        // reached: rank 4 stays shut for a player at 3 and opens at 4. The popup is then told that
        // no upgrade is allowed.
        if (!owned && !(unlockRank >= 1 && GameState.current.playerRank >= unlockRank)) return;
        UISystem.instance?.Spawn(UIConstants.popup_staff_details, new SmartDictionary
        {
            [StaffDetailsPopup.ARG_WORKER_MODEL] = worker,
            [StaffDetailsPopup.ARG_CAN_UPGRADE] = owned,
        });
    }
}

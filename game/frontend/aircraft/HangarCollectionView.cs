using System.Collections;
using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The hangar, the aircraft screen's tab "collection": every variant of the current airport the player may
/// see, as numbered cards made over several frames the first time the tab is asked for, sorted by collection
/// number or grouped under route headers, with a count of the owned ones.
/// </summary>
public class HangarCollectionView : BaseBehaviour, IMessageObserver
{
    public const string TAB_ID = "collection";
    public const string KEY_OWNED_COUNT = "aircraft_owned_count_label";
    public const string KEY_SORTING_FORMAT = "aircraft_screen/sorting/{0}";

    /// <summary>Newly made cards per frame while the hangar fills; reused cards cost nothing.</summary>
    public const int NewCardsPerFrame = 6;

    public enum Sorting { number = 0, route = 1 }

    public RectTransform? collectionEntryContainer, collectionRouteContainer;
    public Label? sortingLabel, ownedLabel;

    public Sorting sorting { get; private set; } = Sorting.number;
    public bool isInstantiating { get; private set; } = true;
    public List<HangarCollectionEntryView> entryViews { get; } = [];
    public List<HangarCollectionRouteView> routeViews { get; } = [];

    /// <summary>The pools the cards and headers come from; the first live pool of each kind when not set.</summary>
    public ObjectPool? entryPool, routePool;

    private readonly NumberReplacer numbers = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        Messenger.RegisterObserver(TabCategory.ReceiveMessage(TAB_ID), this, InstantiateCollection);
        Messenger.RegisterObserver(Orvia.Economy.AircraftAwardableHandler.MESSAGE_AIRCRAFT_UNLOCKED, this, RefreshOwnedLabel);
        Messenger.RegisterObserver(Orvia.DynamicNumbers.NumberMessages.AIRCRAFT_VARIATION_UPGRADED, this, RefreshOwnedLabel);
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        ReturnAllEntryViews();
        ReturnAllRouteViews();
        base.OnDestroy();
    }

    /// <summary>Makes the cards the first time the tab is asked for.</summary>
    public void InstantiateCollection()
    {
        if (entryViews.Count > 0 || !isInstantiating || instantiationStarted) return;
        instantiationStarted = true;
        StartRoutine(InstantiateVariants(() => SetSorting(sorting)));
        RefreshOwnedLabel();
        SetSortingLabel();
    }

    private bool instantiationStarted;

    /// <summary>How many cards had to be made rather than taken from the pool.</summary>
    public int madeCards { get; private set; }

    public IEnumerator InstantiateVariants(Action? callback)
    {
        var allocations = 0;
        IReadOnlyList<ShopItemModel> shopItems = AircraftAcquirer.GetVisibleShopItemsForAircraft().ToList().AsReadOnly();
        isInstantiating = true;
        var pool = EntryPool;
        foreach (var (model, variant) in GetAircraftToShow())
        {
            if (pool is null) break;
            var waiting = pool.Count;
            if (pool.Pop() is not HangarCollectionEntryView card) break;
            card.SceneObject.SetParent(collectionEntryContainer?.SceneObject, keepWorldPosition: false);
            card.Initialize(model, variant, shopItems);
            entryViews.Add(card);
            if (waiting > 0) continue;
            madeCards++;
            if (++allocations < NewCardsPerFrame) continue;
            allocations = 0;
            yield return null;
        }
        isInstantiating = false;
        callback?.Invoke();
    }

    public void RefreshOwnedLabel()
    {
        int total = 0, owned = 0;
        foreach (var (model, variant) in GetAircraftToShow())
        {
            total++;
            if (HangarCollectionEntryView.IsOwned(model, variant)) owned++;
        }
        numbers["totalCount"] = total;
        numbers["ownedCount"] = owned;
        OwnedFacilityView.SetText(ownedLabel, OwnedFacilityView.Localize(KEY_OWNED_COUNT, numbers));
    }

    /// <summary>
    /// Every variant of the current airport's aircraft the player may see, in data order: visible and event
    /// aircraft always, owned-only ones while owned, hidden ones never; each route's ranks from the lowest up.
    /// </summary>
    public static IEnumerable<(AircraftModel model, AircraftVariantModel variant)> GetAircraftToShow()
    {
        var airport = CurrentAirport.instance;
        if (airport?.model?.aircraftModels is not { } models) yield break;
        foreach (var model in models)
        {
            if (model is null) continue;
            var shown = model.visibility switch
            {
                Visibility.visible or Visibility.whenEventActive => true,
                Visibility.ownedOnly => airport.aircrafts.GetGeneratorController(model.id) is not null,
                _ => false,
            };
            if (!shown) continue;
            foreach (var variant in HangarCollectionEntryView.GetAllVariantsForRoute(model)) yield return (model, variant);
        }
    }

    public void SetSorting(Sorting newSorting)
    {
        if (isInstantiating) return;
        if (newSorting != sorting) MoveEntriesForSorting(newSorting);
        sorting = newSorting;
        SetSortingLabel();
    }

    /// <summary>The sorting button: number ↔ route.</summary>
    public void AdvanceSorting() => SetSorting(sorting == Sorting.number ? Sorting.route : Sorting.number);

    public void MoveEntriesForSorting(Sorting newSorting)
    {
        switch (newSorting)
        {
            case Sorting.route:
                MoveEntriesForSortingByRoute();
                break;
            case Sorting.number:
                MoveEntriesForSortingByNumber();
                break;
        }
    }

    public void MoveEntriesForSortingByNumber()
    {
        ReturnAllRouteViews();
        foreach (var card in GetEntriesSortedByNumber(null))
        {
            card.SceneObject.SetParent(collectionEntryContainer?.SceneObject, keepWorldPosition: false);
            card.SceneObject.SetAsLastSibling();
        }
    }

    public void MoveEntriesForSortingByRoute()
    {
        var airport = CurrentAirport.instance;
        foreach (var model in airport?.model?.aircraftModels ?? [])
        {
            if (model is null) continue;
            var owned = airport!.aircrafts.GetGeneratorController(model.id) is not null;
            if (!owned && model.visibility is not (Visibility.visible or Visibility.whenEventActive)) continue;
            if (CreateRouteEntry(model) is not { } header) continue;
            foreach (var card in GetEntriesSortedByNumber(model))
            {
                card.SceneObject.SetParent(header.aircraftContainer?.SceneObject, keepWorldPosition: false);
                card.SceneObject.SetAsLastSibling();
            }
        }
    }

    /// <summary>The cards of one aircraft (every card with none) by collection number; equal numbers keep their order.</summary>
    public IEnumerable<HangarCollectionEntryView> GetEntriesSortedByNumber(AircraftModel? model) =>
        entryViews.Where(card => model is null || ReferenceEquals(card.aircraftModel, model)).OrderBy(card => card.variantModel.collectionNumber);

    public HangarCollectionRouteView? CreateRouteEntry(AircraftModel model)
    {
        if (RoutePool?.Pop() is not HangarCollectionRouteView header) return null;
        header.SceneObject.SetParent(collectionRouteContainer?.SceneObject, keepWorldPosition: false);
        header.SceneObject.SetAsLastSibling();
        header.Initialize(model);
        routeViews.Add(header);
        return header;
    }

    public void ReturnAllEntryViews()
    {
        foreach (var card in entryViews)
        {
            if (card.IsAlive && !card.isInPool) card.ReturnToPool();
        }
        entryViews.Clear();
    }

    public void ReturnAllRouteViews()
    {
        foreach (var header in routeViews)
        {
            if (header.IsAlive && !header.isInPool) header.ReturnToPool();
        }
        routeViews.Clear();
    }

    private ObjectPool? EntryPool => entryPool is { IsAlive: true } ? entryPool : ObjectPool.GetPool<HangarCollectionEntryView>(null);

    private ObjectPool? RoutePool => routePool is { IsAlive: true } ? routePool : ObjectPool.GetPool<HangarCollectionRouteView>(null);

    private void SetSortingLabel() =>
        OwnedFacilityView.SetText(sortingLabel, OwnedFacilityView.Localize(string.Format(CultureInfo.InvariantCulture, KEY_SORTING_FORMAT, sorting)));
}

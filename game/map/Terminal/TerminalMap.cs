using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>
/// The airport's map: where every item stands and in which order items are drawn, the layers their
/// animations and icons go in, the purchases their controllers ask for, and the per-frame run of every
/// controller (cosmetics first, then facilities).
/// </summary>
public class TerminalMap : BaseBehaviour
{
    public Transform? FacilitiesLayer;
    public Transform? TopLayer;
    public Transform? IconLayer;
    public MapPositionSets positions = new();

    public AirportController? airController { get; set; }

    public List<IMapItemController> cosmeticMapControllers { get; } = [];

    public List<IMapItemController> facilityControllers { get; } = [];

    /// <summary>True while the map screen is the visible screen.</summary>
    public bool mapVisible { get; set; }

    /// <summary>The rank and locks that decide positions, read when asked.</summary>
    public virtual MapPositionRules Rules => new(airController?.rank ?? 0, MapPositionRules.Current.IsContentUnlocked);

    /// <summary>Whether the items were put on the map; they are, once, when the map starts.</summary>
    public bool itemsLoaded { get; private set; }

    protected override void OnCreate() => airController ??= GameState.current.currentAirport;

    // At the start, not at creation: the loader's kept template is created too, but never started.
    protected override void OnStart()
    {
        base.OnStart();
        Initialize();
    }

    /// <summary>Puts the current airport's items on the map, cosmetics first, then facilities; once, when there is an airport.</summary>
    public void Initialize()
    {
        if (itemsLoaded) return;
        // A map made while the airports switch (the loader makes the next airport's map early) meets no airport, or
        // one not yet built from its data: it waits for the built one, since placing nothing now would leave it empty
        // for good, with no facility to see or open.
        if (airController?.model is null) airController = GameState.current.currentAirport;
        if (airController?.model is null) return;
        itemsLoaded = true;
        LoadCostmetics();
        LoadFacilitiesOnMap();
    }

    // The controllers are walked from a copy (an update may add or remove one); the copy's list is kept
    // from frame to frame instead of two new arrays every frame.
    private readonly List<IMapItemController> updating = [];

    protected override void OnUpdate()
    {
        if (!itemsLoaded) Initialize();
        var start = updating.Count;
        updating.AddRange(cosmeticMapControllers);
        updating.AddRange(facilityControllers);
        var end = updating.Count;
        try
        {
            for (var i = start; i < end; i++) updating[i].OnUpdate();
        }
        finally
        {
            updating.RemoveRange(start, end - start);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var controller in cosmeticMapControllers)
        {
            controller.Destroy();
            if (controller is CosmeticMapController cosmetic) airController?.cosmeticControllers.Remove(cosmetic);
        }
        foreach (var controller in facilityControllers) controller.Destroy();
    }

    /// <summary>
    /// One controller per facility of the airport that has a position and was not fused away, with one view per
    /// template reference of its first rank row; then every facility is ordered by its position's sort index.
    /// </summary>
    public void LoadFacilitiesOnMap()
    {
        airController ??= GameState.current.currentAirport;
        if (airController?.model is not { } model || FacilitiesLayer is null) return;
        foreach (var facility in model.facilities ?? [])
        {
            var id = facility.id?.originalString ?? string.Empty;
            if (GetPositionForItem(id, null) is null || airController.consumedFacilities.Contains(facility.id!))
            {
                Log.Warning($"[TerminalMap][LoadFacilitiesOnMap]  the facility id {id}   doesn't have a position or is already consumed and will be ignored and not added to the map");
                continue;
            }

            var count = Math.Max(facility.ranks.FirstOrDefault()?.templateReference.Count ?? 0, 1);
            var views = new List<CosmeticMapView>(count);
            for (var i = 0; i < count; i++) views.Add(CreateItemView<FacilityMapView>(id, facility.assetBundleId?.originalString));
            facilityControllers.Add(new FacilityMapController(facility, views, this));
        }

        var ordered = facilityControllers.OrderBy(c => GetPositionForItem(c.GetItemID(), null)?.SortIndex ?? 0).ToList();
        facilityControllers.Clear();
        facilityControllers.AddRange(ordered);
        foreach (var controller in facilityControllers.OfType<FacilityMapController>()) controller.SetDepth();
    }

    /// <summary>
    /// One controller per cosmetic of the airport that has a position; a cosmetic with a reset schedule gets the
    /// resettable one. A schedule that does not parse is logged and that cosmetic is built as one that never resets,
    /// so the rest of the map still builds.
    /// </summary>
    public void LoadCostmetics()
    {
        airController ??= GameState.current.currentAirport;
        if (airController?.model is not { } model || FacilitiesLayer is null) return;
        airController.cosmeticControllers.Clear();
        foreach (var cosmetic in model.cosmetics ?? [])
        {
            var id = cosmetic?.id?.originalString ?? string.Empty;
            if (cosmetic is null || GetPositionForItem(id, null) is null)
            {
                Log.Warning($"[TerminalMap][LoadCostmetics]  the cosmetic id {id}   doesn't have a position and will be ignored and not added to the map");
                continue;
            }

            var view = CreateItemView(id, cosmetic.assetBundleId?.originalString);
            CosmeticMapController controller = Orvia.Map.Schedule.CosmeticResetClock.TryParseSchedule(id, cosmetic.ResetRankTime?.originalString, out var parser)
                ? new CosmeticMapControllerVariant(view, cosmetic, this, parser!)
                : new CosmeticMapController(view, cosmetic, this);
            cosmeticMapControllers.Add(controller);
            airController.cosmeticControllers.Add(controller);
        }

        foreach (var controller in cosmeticMapControllers.OfType<CosmeticMapController>()) controller.SetDepth();
    }

    /// <summary>An item view under the facilities layer with its arrow icon, art still to come.</summary>
    public CosmeticMapView CreateItemView(string id, string? assetBundleId) => CreateItemView<CosmeticMapView>(id, assetBundleId);

    public TView CreateItemView<TView>(string id, string? assetBundleId)
        where TView : CosmeticMapView
    {
        var viewObject = UIObject.Create("MapCosmetic - " + id, FacilitiesLayer!.SceneObject);
        var rect = viewObject.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        var view = viewObject.AddComponent<TView>();
        view.ParentView = viewObject;
        view.Initialize(id, assetBundleId ?? "airports/1_regional_map");
        var icon = MapArrowIconTemplate.Build();
        icon.SetParent(viewObject, keepWorldPosition: false);
        icon.SetActive(false);
        view.ArrowIcon = icon.GetComponent<MapArrowIcon>();
        return view;
    }

    /// <summary>
    /// The item's place on the map. Every airport is drawn on the home airport's painted map, whose position file
    /// names the home's items: an item of another airport (an event's "checkin@lte_island") that has no place of its
    /// own takes the place of the home item of the same name, so it can be seen and bought there.
    /// </summary>
    public MapPosition? GetPositionForItem(string id, string? contentLock) =>
        positions.GetPositionForItem(id, contentLock, Rules)
        ?? (HomeCounterpart(id) is { } home ? positions.GetPositionForItem(home, contentLock, Rules) : null);

    /// <summary>"name@airport" as the home airport's "name@1_regional"; none for a home item or an id without an airport.</summary>
    public static string? HomeCounterpart(string id)
    {
        var at = id.IndexOf('@');
        if (at <= 0 || at == id.Length - 1) return null;
        return id[(at + 1)..] == AirportModelLoader.HomeAirportID ? null : id[..(at + 1)] + AirportModelLoader.HomeAirportID;
    }

    public IEnumerable<IMapItemController> GetAllMapControllers() => cosmeticMapControllers.Concat(facilityControllers);

    public IEnumerable<CosmeticMapView> GetAllMapItemViews() => GetAllMapControllers().SelectMany(c => c.GetMapViews());

    public IMapItemController? GetFacilityById(string id) => facilityControllers.FirstOrDefault(c => c.GetItemID() == id);

    public IMapItemController? GetCosmeticById(string id) => cosmeticMapControllers.FirstOrDefault(c => c.GetItemID() == id);

    public int GetSiblingIndexForItem(string id, string? contentLock) =>
        GetSiblingIndexForSortingIndex(GetPositionForItem(id, contentLock)?.SortIndex ?? 0);

    /// <summary>The child index of the first view with the smallest sorting index above the given one; -1 when none is above.</summary>
    public int GetSiblingIndexForSortingIndex(int sortingIndex)
    {
        CosmeticMapView? next = null;
        foreach (var view in GetAllMapItemViews())
        {
            if (view.SortingIndex > sortingIndex && (next is null || view.SortingIndex < next.SortingIndex)) next = view;
        }

        return next?.SceneObject.SiblingIndex ?? -1;
    }

    /// <summary>Opens an item's popup as a tap would, once its art has loaded.</summary>
    public void OpenFacilityPopUp(string openItemId)
    {
        if ((GetFacilityById(openItemId) ?? GetCosmeticById(openItemId)) is { } controller) StartRoutine(ClickWhenLoaded(controller));
    }

    /// <summary>Pays with the airport's cash when it is enough.</summary>
    public void BuyItem(double cost, Action<bool> callback)
    {
        if (cost <= GameState.current.GetCurrency(AirportCurrency.cash))
        {
            GameState.current.RemoveCurrency(AirportCurrency.cash, cost);
            callback(true);
            return;
        }

        callback(false);
    }

    public void BuyItemWithSingleCurrency(SingleCurrencyCost? cost, AwardContext? context, Action<bool> callback)
    {
        var wallet = GameState.current.wallet;
        if (cost is null || !cost.CanAfford(wallet))
        {
            callback(false);
            return;
        }

        cost.DeductCost(wallet);
        if (context is not null) Messenger.DispatchWithNamedParameters(CosmeticMapController.MESSAGE_COSMETIC_UNLOCK_COST_SPENT,
            CosmeticMapController.PARAM_CONTEXT, context, CosmeticMapController.PARAM_COST, cost);
        callback(true);
    }

    private static IEnumerator ClickWhenLoaded(IMapItemController controller)
    {
        while (controller.IsLoading()) yield return null;
        controller.SimulateClickOnView();
    }
}

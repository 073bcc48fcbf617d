using System.Collections;
using Engine.Scenes;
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

    protected override void OnCreate() => airController ??= GameState.current.currentAirport;

    protected override void OnUpdate()
    {
        foreach (var controller in cosmeticMapControllers.ToArray()) controller.OnUpdate();
        foreach (var controller in facilityControllers.ToArray()) controller.OnUpdate();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var controller in cosmeticMapControllers) controller.Destroy();
        foreach (var controller in facilityControllers) controller.Destroy();
    }

    public MapPosition? GetPositionForItem(string id, string? contentLock) => positions.GetPositionForItem(id, contentLock, Rules);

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
        if (context is not null) Messenger.DispatchWithNamedParameters("cosmeticUnlockCostSpent", "cosmeticCostParamContext", context, "cosmeticCostParam", cost);
        callback(true);
    }

    private static IEnumerator ClickWhenLoaded(IMapItemController controller)
    {
        while (controller.IsLoading()) yield return null;
        controller.SimulateClickOnView();
    }
}

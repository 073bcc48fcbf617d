using Engine.Scenes;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Shows a tile's rewards with the widget set its number of rewards calls for, and gives a staff card of a
/// deal the aircraft of the same deal that the card can serve.
/// </summary>
public class ShopItemRewardWidgetSpawnerSwitch : ShopItemComponent
{
    public record Entry(int minRewards, int maxRewards, RewardWidgetSpawner? spawner);

    public List<Entry> entries = [];
    public SceneObject? container;
    public string kindDisallowListParameterKey = ShopItemRewardWidgetSpawner.DISALLOW_KINDS_KEY;
    public SceneObject? aboveMaxRewardsRoot;

    /// <summary>Shows every reward twice, to try a layout with more rewards than the data has.</summary>
    public bool doubleRewardsForLayoutTest;

    public override void Initialize(ShopItemModel shopItem, ShopItemView view)
    {
        base.Initialize(shopItem, view);
        var disallowed = ShopItemRewardWidgetSpawner.DisallowedKinds(shopItem, kindDisallowListParameterKey);
        var list = (view.purchasable?.items ?? []).Where(i => ShopItemRewardWidgetSpawner.IsShown(i, disallowed)).ToList();
        if (doubleRewardsForLayoutTest) list.AddRange(list.ToList());
        if (GetEntry(list.Count) is not { spawner: { } spawner } entry) return;
        for (var i = 1; i <= list.Count; i++)
        {
            if (i > entry.maxRewards)
            {
                aboveMaxRewardsRoot?.SetActive(true);
                return;
            }
            var item = list[i - 1];
            spawner.InstantiateRewardWidget(item, null, container ?? SceneObject, false, CreateRewardWidgetContext(item));
        }
    }

    public override void Refresh()
    {
    }

    /// <summary>The last entry whose least count the number of rewards reaches; none below every entry.</summary>
    public Entry? GetEntry(int count)
    {
        Entry? found = null;
        foreach (var entry in entries)
            if (entry.minRewards <= count) found = entry;
        return found;
    }

    public IRewardContext? CreateRewardWidgetContext(Awardable item)
    {
        if (item.kind != nameof(AwardableKind.staffCard)) return null;
        var (airport, worker) = StaffCardAwardableHandler.ParseAwardable(item);
        if (worker is null || airport is null || airport != GameState.current.currentAirport?.model) return null;
        return GetAircraftRewardForStaff(worker);
    }

    /// <summary>The first known aircraft of the tile's purchasable that the staff member can serve; none without.</summary>
    public IRewardContext? GetAircraftRewardForStaff(WorkerModel workerModel)
    {
        foreach (var item in shopItemView?.purchasable?.items ?? [])
        {
            if (item.kind != nameof(AwardableKind.aircraft)) continue;
            var details = AircraftAwardableHandler.Parse(item);
            if (details.aircraftModel?.id is not { } id || !workerModel.usableGenerators.Contains(id)) continue;
            return details;
        }
        return null;
    }
}

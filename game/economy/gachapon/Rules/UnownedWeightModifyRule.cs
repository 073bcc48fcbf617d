using System.Globalization;
using Orvia;
using Orvia.Economy;

namespace Vantor.GachaponRules;

/// <summary>
/// Publishes the pool of a draw, with unowned items made more or less likely: an item the player has
/// no rank for, whose metadata holds "unownedWeight" above 0, takes that weight in the pool. The pool
/// list is changed in place; the loaded data never is.
/// </summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public class UnownedWeightModifyRule : IGachaponRule
{
    public const string ARG_UNOWNED_WEIGHT = "unownedWeight";

    public bool IsValid(IGachaponPullData data) => data.GetMetaData().ContainsKey(GachaponSystem.ARG_ITEMS);

    public bool IsSourceRule() => false;

    public bool IsStackRule() => false;

    public bool IsItemRule() => true;

    public bool IsModifiableRule() => true;

    public SmartDictionary? Modify(IGachaponPullData data)
    {
        var metaData = data.GetMetaData();
        if (!metaData.TryGetValue(GachaponSystem.ARG_ITEMS, out var pool) || pool is not List<GachaponItem> items) return metaData;
        var airport = GameState.current.currentAirport;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Asked for every item, as the rank query records a held card's rank on the way.
            var staffID = StaffFacts.StaffID(item);
            var rank = airport is null || staffID is null ? -1 : airport.GetWorkerRank(staffID);
            if (item.metaData is not { } itemData || !itemData.ContainsKey(ARG_UNOWNED_WEIGHT) || rank >= 0) continue;
            var unownedWeight = ReadWeight(itemData[ARG_UNOWNED_WEIGHT]);
            items[i] = new GachaponItem(item.id, item.tier, unownedWeight > 0 ? unownedWeight : item.weight, item.metaData, item.rewards);
        }
        metaData[GachaponSystem.ARG_ITEMS] = items;
        return metaData;
    }

    // Unreadable counts as 0 (the old weight stays); so does a value that is not finite, which
    // would leave the running sums without a usable total.
    private static float ReadWeight(object? value)
    {
        var weight = value switch
        {
            string text => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0f,
            _ => SmartDictionary.Cast(value, 0f),
        };
        return float.IsFinite(weight) ? weight : 0f;
    }
}

namespace Vantor;

/// <summary>A pool of items that several models can share; the item order fixes the running sums of the weighted draw.</summary>
public class GachaponSource
{
    public HashedString? id;

    public List<GachaponItem> gachaponItems = [];

    /// <summary>Kept as the data gives it; no operation reads it.</summary>
    public List<HashedString> tiersInBox = [];

    /// <summary>A new list of the items of that tier, taken from the source the store holds under this source's id.</summary>
    public List<GachaponItem> GetSourceItemsByTier(HashedString? tier)
    {
        var result = new List<GachaponItem>();
        if (id is null || !GachaponData.instance.gachaSources.TryGetValue(id, out var stored)) return result;
        foreach (var item in stored.gachaponItems)
            if (item.tier == tier) result.Add(item);
        return result;
    }
}

using Newtonsoft.Json;

namespace Vantor;

/// <summary>A category of the shop; its id is its name.</summary>
public class ShopCategoryModel
{
    public string? name;

    public List<ShopItemModel> items = [];

    [JsonIgnore]
    public HashedString? id => string.IsNullOrEmpty(name) ? null : new HashedString(name);

    /// <summary>The category's own items in list order that are visible now.</summary>
    public IEnumerable<ShopItemModel> GetVisibleItems()
    {
        foreach (var item in items)
        {
            if (item.IsVisible()) yield return item;
        }
    }
}

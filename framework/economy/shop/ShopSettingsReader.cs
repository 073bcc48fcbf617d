using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Reads the shop settings from their JSON form: {"categories": [{"name", "items": [item, …]}]}, each
/// item with its "name" and the members of <see cref="ShopItemModel"/>. An item without a "category"
/// belongs to the category that lists it. Every item is prepared once read.
/// </summary>
public static class ShopSettingsReader
{
    /// <summary>The settings, or none (logged) when the text is not readable as settings.</summary>
    public static ShopSettings? Read(string json, string sourceName)
    {
        ShopSettings? settings;
        try
        {
            settings = JsonSerializer.DeserializeObject<ShopSettings?>(json);
        }
        catch (Exception exception)
        {
            Log.Error($"[ShopSystem] Could not read the shop settings \"{sourceName}\": {exception.Message}");
            return null;
        }
        if (settings is null)
        {
            Log.Error($"[ShopSystem] The shop settings \"{sourceName}\" are empty");
            return null;
        }
        settings.categories.RemoveAll(c => c is null);
        foreach (var category in settings.categories)
        {
            category.items.RemoveAll(i => i is null);
            foreach (var item in category.items)
            {
                if (string.IsNullOrEmpty(item.category)) item.category = category.name;
                item.Prepare();
            }
        }
        return settings;
    }
}

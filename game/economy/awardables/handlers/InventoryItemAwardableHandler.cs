using Engine.Assets;
using Engine.Diagnostics;
using Vantor;

namespace Orvia.Economy;

/// <summary>
/// Counts inventory items (time warps) into the game state's inventory under the item id in the
/// single component. Its texts know a time warp's duration; its icons come from the shop atlas.
/// </summary>
public class InventoryItemAwardableHandler : TerminalAwardableHandler
{
    public const string SHOP_BUNDLE = "shop assets";
    public const string SHOP_ATLAS = "shop_images";
    public const string TOTAL_DAYS_KEY = "totalDays";
    public const string TOTAL_HOURS_KEY = "totalHours";
    public const string TOTAL_MINUTES_KEY = "totalMinutes";

    public InventoryItemAwardableHandler() : base(AwardableKind.inventoryItem)
    {
    }

    public override void Award(Awardable item, AwardContext context)
    {
        if (!TryGetItemID(item, out var itemID)) return;
        GameState.current.inventory.Change(itemID, item.quantity);
    }

    public override double GetAmountOwned(Awardable item) =>
        TryGetItemID(item, out var itemID) ? GameState.current.inventory[itemID] : 0;

    /// <summary>A time warp's texts may also name its duration in whole or fractional days, hours and minutes.</summary>
    public override string? GetLocalizedText(string? localizationKey, Awardable item)
    {
        var itemID = item[0];
        if (!string.IsNullOrEmpty(itemID) && EconomyDataSystem.exists
            && EconomyDataSystem.instance!.timeWarpModels.TryGetValue(itemID, out var warp))
        {
            var seconds = warp.durationSeconds;
            numberReplacer[TOTAL_DAYS_KEY] = seconds / 86400;
            numberReplacer[TOTAL_HOURS_KEY] = seconds / 3600;
            numberReplacer[TOTAL_MINUTES_KEY] = seconds / 60;
        }
        return base.GetLocalizedText(localizationKey, item);
    }

    /// <summary>
    /// The sprite named by the widget model's icon path in the shop atlas, or none. Without an icon path
    /// there is no sprite to look up, so the atlas is not asked for: the widgets then keep the icon they draw.
    /// </summary>
    public override void GetIcon(Awardable item, HashedString? referencer, Action<Texture?>? callback)
    {
        var iconPath = GetRewardWidgetModel(item).iconPath;
        if (string.IsNullOrEmpty(iconPath) || !AssetBundleSystem.exists)
        {
            callback?.Invoke(null);
            return;
        }
        AssetBundleSystem.instance!.LoadAsset<ISpriteAtlas<Texture>>(SHOP_BUNDLE, SHOP_ATLAS, referencer, atlas =>
            callback?.Invoke(atlas?.GetSprite(iconPath)));
    }

    private static bool TryGetItemID(Awardable item, out HashedString itemID)
    {
        itemID = null!;
        if (item.components is not { Length: 1 } components)
        {
            Log.Error($"[InventoryItemAwardableHandler] Awardable had {item.components?.Length ?? 0}, expected 1");
            return false;
        }
        if (string.IsNullOrEmpty(components[0]))
        {
            Log.Error($"[InventoryItemAwardableHandler] Awardable has no item id: {item}");
            return false;
        }
        itemID = components[0]!;
        return true;
    }
}

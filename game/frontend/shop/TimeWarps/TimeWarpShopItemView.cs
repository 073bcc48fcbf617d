using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// A time-warp tile. A warp the player already holds is offered free, with a badge of the held count: the
/// tile then sells a free copy of the item's purchasable, and the shop controller takes one held warp instead
/// of a price. As soon as none is held the item's own price returns.
/// </summary>
public class TimeWarpShopItemView : ShopItemView
{
    public SceneObject? freeTimeWarpRoot;
    public Label? freeTimeWarpCountLabel;

    /// <summary>The warp a purchasable sells: the first inventory item with exactly one component; none without.</summary>
    public static HashedString? GetTimeWarpID(Purchasable? purchasable)
    {
        foreach (var item in purchasable?.items ?? [])
        {
            if (item.kind == nameof(AwardableKind.inventoryItem) && item.components is [{ } id]) return id;
        }
        return null;
    }

    public override void Initialize(ShopItemModel? shopItem, OrviaShopController? shopController, ShopCategoryView? categoryView)
    {
        if (shopItem is not null) ChooseFreeOrPaid(shopItem);
        base.Initialize(shopItem, shopController, categoryView);
    }

    public override void Refresh()
    {
        if (shopItem is not null && ChooseFreeOrPaid(shopItem) is { } held)
        {
            freeTimeWarpRoot?.SetActive(held >= 1);
            if (freeTimeWarpCountLabel is not null) freeTimeWarpCountLabel.Text = held.ToString("F0", CultureInfo.InvariantCulture);
        }
        base.Refresh();
    }

    /// <summary>
    /// Points the item at a free copy while a warp is held, else at its own purchasable; answers the held
    /// count, or none when the item sells no warp.
    /// </summary>
    private double? ChooseFreeOrPaid(ShopItemModel item)
    {
        // The item's own purchasable, not a free copy made by an earlier refresh.
        item.purchasableOverride = null;
        var own = item.GetPurchasable();
        if (GetTimeWarpID(own) is not { } id) return null;
        var held = GameState.current.inventory[id];
        if (held >= 1)
        {
            var free = new Purchasable(own!) { cost = new Vantor.FreeCost() };
            item.purchasableOverride = free;
            purchasable = free;
        }
        else
        {
            purchasable = own;
        }
        return held;
    }
}

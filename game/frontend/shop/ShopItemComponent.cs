using Vantor;

namespace Orvia.Frontend;

/// <summary>A decorator of a shop tile: set up once with the item and its tile, then refreshed with the tile.</summary>
public abstract class ShopItemComponent : BaseBehaviour
{
    public ShopItemModel? shopItem { get; private set; }

    public ShopItemView? shopItemView { get; private set; }

    public virtual void Initialize(ShopItemModel shopItem, ShopItemView view)
    {
        this.shopItem = shopItem;
        shopItemView = view;
    }

    public abstract void Refresh();
}

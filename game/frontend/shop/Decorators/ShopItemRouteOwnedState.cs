using Engine.Scenes;

namespace Orvia.Frontend;

/// <summary>Elements shown or hidden by whether the current airport already flies the aircraft the tile sells.</summary>
public class ShopItemRouteOwnedState : ShopItemComponent
{
    public List<SceneObject> enableIfOwned = [];
    public List<SceneObject> disableIfOwned = [];

    public override void Initialize(Vantor.ShopItemModel shopItem, ShopItemView view)
    {
        base.Initialize(shopItem, view);
        if (ShopItemAircraftItem.FirstKnown(shopItem.GetPurchasable()) is not { } details) return;
        var owned = ShopItemAircraftItem.OwnedController(details) is not null;
        foreach (var element in enableIfOwned) element?.SetActive(owned);
        foreach (var element in disableIfOwned) element?.SetActive(!owned);
    }

    public override void Refresh()
    {
    }
}

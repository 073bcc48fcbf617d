using Vantor;

namespace Orvia.Frontend;

/// <summary>A note on a diamond price that shows only at an event airport, where diamonds come from the home airport's wallet.</summary>
public class ShopItemDiamondTooltip : ShopItemComponent
{
    public const string HOME_AIRPORT_ID = "1_regional";

    public override void Refresh()
    {
        var diamonds = shopItemView?.purchasable?.cost is Vantor.SingleCurrencyCost { currencyID: { } currency } && currency == "diamonds";
        SceneObject.SetActive(diamonds && GameState.current.currentAirportID != HOME_AIRPORT_ID);
    }
}

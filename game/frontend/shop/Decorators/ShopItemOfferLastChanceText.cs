using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.Offers;

namespace Orvia.Frontend;

/// <summary>The offer banner of a tile: "last chance" while the offer selling it is in its last chance, else an optional property text.</summary>
public class ShopItemOfferLastChanceText : ShopItemComponent
{
    public Label? label;
    public SceneObject? root;
    public string lastChanceKey = "shop/offer/lastChance_banner";
    public string? notLastChancePropertyKey;

    public override void Refresh()
    {
        if (!OfferService.exists || OfferService.instance!.FindActiveOfferForPurchasable(shopItem?.GetPurchasable()) is not { } offer) return;
        var localizer = LocalizationSystem.localizer;
        if (offer.isLastChance)
        {
            root?.SetActive(true);
            if (label is not null) label.Text = localizer.Localize(lastChanceKey);
            return;
        }
        if (string.IsNullOrEmpty(notLastChancePropertyKey)) return;
        if (shopItem?.properties?.GetValue<string?>(notLastChancePropertyKey, null) is { } key && label is not null)
            label.Text = localizer.Localize(key);
    }
}

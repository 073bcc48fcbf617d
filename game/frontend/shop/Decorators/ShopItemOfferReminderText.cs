using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.Offers;

namespace Orvia.Frontend;

/// <summary>A "reminder" banner while the offer selling the tile's item has reminded the player.</summary>
public class ShopItemOfferReminderText : ShopItemComponent
{
    public const string KEY_REMINDER = "shop/offer/reminder_banner";

    public Label? label;
    public SceneObject? root;

    public override void Refresh()
    {
        if (!OfferService.exists || OfferService.instance!.FindActiveOfferForPurchasable(shopItem?.GetPurchasable()) is not { hasReminded: true }) return;
        root?.SetActive(true);
        if (label is not null) label.Text = LocalizationSystem.localizer.Localize(KEY_REMINDER);
    }
}

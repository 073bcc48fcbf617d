/*
 * Writes up to three labels of a shop tile from its view and its item properties; Refresh skips a
 * label that is not set and does nothing without a view.
 */
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>A tile's texts: its localised name, the description key of its "description" property, and the amount of its first item.</summary>
public class ShopItemTexts : ShopItemComponent
{
    public const string ARG_DESCRIPTION = "description";
    public const string KEY_AMOUNT = "shop/item/amount";

    public Label? nameLabel;
    public Label? descriptionLabel;
    public Label? amountLabel;

    public override void Refresh()
    {
        if (shopItemView is not { } view) return;
        if (nameLabel is not null) nameLabel.Text = view.GetLocalizedName();
        if (descriptionLabel is not null)
        {
            // A missing or empty property empties the label, so text from an earlier refresh does
            // not stay.
            var key = shopItem?.properties?.GetValue<string?>(ARG_DESCRIPTION, null);
            descriptionLabel.Text = string.IsNullOrEmpty(key) ? string.Empty : LocalizationSystem.localizer.Localize(key, view.numbers, view.shortNumbers);
        }
        if (amountLabel is not null)
        {
            // A quantity of 1 hides the amount and 2 shows it; a tile without items hides it too.
            var show = view.purchasable?.items is { Count: > 0 } items && items[0].quantity > 1;
            amountLabel.SceneObject.SetActive(show);
            if (show) amountLabel.Text = LocalizationSystem.localizer.Localize(KEY_AMOUNT, view.shortNumbers);
        }
    }
}

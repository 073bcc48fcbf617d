/*
 * Fills one label with the purchases left and their maximum, read again at each Refresh, and shows
 * its root only for an item whose maximum is above zero.
 */
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>How many more of an item can be bought before its cooldown, out of its most stacks.</summary>
public class ShopItemTimesCanBuyText : ShopItemComponent
{
    public const string REPLACER_REMAINING = "remainingPulls";
    public const string REPLACER_MAX = "maxPulls";

    public string? timesCanBuyLocalizationKey;
    public Label? timesCanBuyLabel;
    public SceneObject? root;

    private readonly NumberReplacer numbers = new();

    public override void Refresh()
    {
        if (shopItemView is not { } view || shopItem is null) return;
        // An item without the property reads as 0, and the last step then hides the root.
        var max = ShopItemView.ReadProperty(shopItem, ShopItemView.ARG_MAX_STACKS_BEFORE_COOLDOWN, 0);
        numbers[REPLACER_REMAINING] = view.GetTimesCanBuy();
        numbers[REPLACER_MAX] = max;
        if (timesCanBuyLabel is not null && !string.IsNullOrEmpty(timesCanBuyLocalizationKey))
            timesCanBuyLabel.Text = LocalizationSystem.localizer.Localize(timesCanBuyLocalizationKey, numbers);
        root?.SetActive(max > 0);
    }
}

using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Fits a reward text label to its contents: an empty label takes no height; a text wraps, auto-sizes when
/// the item's property asks for it, and grows to its preferred height only when it does not auto-size.
/// </summary>
public class ShopItemRewardText : ShopItemComponent
{
    public Label? label;
    public ContentSizeFitter? contentSizeFitter;
    public LayoutElement? layoutElement;
    public string? autoSizePropertyKey;

    public override void Refresh()
    {
        if (label is null) return;
        if (string.IsNullOrEmpty(label.Text))
        {
            if (contentSizeFitter is not null) contentSizeFitter.VerticalFit = FitMode.PreferredSize;
            if (layoutElement is not null) layoutElement.MinHeight = 0f;
            return;
        }
        label.WordWrap = true;
        var autoSize = shopItem is not null && !string.IsNullOrEmpty(autoSizePropertyKey)
            ? ShopItemView.ReadProperty(shopItem, autoSizePropertyKey, label.AutoSize)
            : label.AutoSize;
        label.AutoSize = autoSize;
        if (contentSizeFitter is not null) contentSizeFitter.VerticalFit = autoSize ? FitMode.Unconstrained : FitMode.PreferredSize;
    }
}

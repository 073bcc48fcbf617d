using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>The ribbon of a tile: the text of its "badge" property's key, hidden when the item has none.</summary>
public class ShopItemBadge : ShopItemComponent
{
    public const string ARG_BADGE = "badge";

    public SceneObject? root;
    public Label? label;

    public override void Refresh()
    {
        var key = shopItem?.properties?.GetValue<string?>(ARG_BADGE, null);
        var show = !string.IsNullOrEmpty(key) && LocalizationSystem.localizer.ContainsKey(key);
        root?.SetActive(show);
        if (show && label is not null) label.Text = LocalizationSystem.localizer.Localize(key!);
    }
}

using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>A label showing the localised text an item property names, with the tile's numbers and replacements.</summary>
public class ShopItemText : ShopItemComponent
{
    public string? propertyKey;
    public Label? label;
    public SceneObject? root;

    public override void Refresh()
    {
        if (string.IsNullOrEmpty(propertyKey) || shopItemView is not { } view) return;
        if (shopItem?.properties?.GetValue<string?>(propertyKey, null) is not { } key) return;
        var localizer = LocalizationSystem.localizer;
        if (label is not null) label.Text = string.IsNullOrEmpty(key) ? string.Empty : localizer.Localize(key, view.numbers, view.shortNumbers, view.replacements);
        root?.SetActive(!string.IsNullOrEmpty(key) && localizer.ContainsKey(key));
    }
}
